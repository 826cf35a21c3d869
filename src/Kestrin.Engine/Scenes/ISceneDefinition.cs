using Kestrin.Engine.Hosting;

namespace Kestrin.Engine.Scenes;

/// <summary>How a scene is made: optional preparation steps (reporting progress from 0 to 1), then the build of its objects.</summary>
public interface ISceneDefinition
{
    string Name { get; }

    /// <summary>Work done before the scene's objects exist (content warm-up); each yielded value is the progress so far.</summary>
    IEnumerable<float> Prepare(GameRuntime runtime);

    /// <summary>Creates the scene's objects; they wake once the build returns.</summary>
    void Build(GameRuntime runtime, Scene scene);
}
