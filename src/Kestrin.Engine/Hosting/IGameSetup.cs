namespace Kestrin.Engine.Hosting;

/// <summary>What a game gives a host: it registers its scenes, content and services, then names the first scene.</summary>
public interface IGameSetup
{
    /// <summary>Fills the runtime (scenes, resource providers, fonts, localisation) and returns the first scene's name.</summary>
    string Configure(GameRuntime runtime);
}
