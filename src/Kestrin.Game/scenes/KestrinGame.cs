using Kestrin.Content;
using Kestrin.Engine.Hosting;

namespace Kestrin.Game.Scenes;

/// <summary>The game as a host sees it: registers scenes and content, and starts at the loading scene.</summary>
public sealed class KestrinGame : IGameSetup
{
    public const string LoadingSceneName = "LoadingScene";

    public string Configure(GameRuntime runtime)
    {
        GameContent.Register(runtime);
        if (runtime.DefaultFont == null)
        {
            runtime.DefaultFont = ContentFonts.LoadDefault();
            if (runtime.DefaultFont == null) runtime.Log.LogWarning("The game's font files are missing; texts are measured roughly and drawn with the backend's own font.");
        }
        runtime.Resources.AddProvider(ContentTables.CreateProvider());
        runtime.Scenes.Register(LoadingScene.Create());
        if (!runtime.Scenes.IsRegistered(MainSceneDefinition.Name)) runtime.Scenes.Register(MainSceneDefinition.Create());
        return LoadingSceneName;
    }
}
