using Kestrin.Engine.Hosting;

namespace Kestrin.Game.Scenes;

/// <summary>The game as a host sees it: registers scenes and content, and starts at the loading scene.</summary>
public sealed class KestrinGame : IGameSetup
{
    public const string LoadingSceneName = "LoadingScene";

    public string Configure(GameRuntime runtime)
    {
        return null;
    }
}
