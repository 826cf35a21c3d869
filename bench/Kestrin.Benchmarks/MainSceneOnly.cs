using Kestrin.Engine.Hosting;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>The game's setup, starting straight at the main scene instead of the loading scene.</summary>
internal sealed class MainSceneOnly(GameServices services = null) : IGameSetup
{
    public string Configure(GameRuntime runtime)
    {
        new KestrinGame(services).Configure(runtime);
        return MainSceneDefinition.Name;
    }
}
