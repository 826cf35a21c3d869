/*
 * Adapts two delegates to ISceneDefinition, so that SceneManager can run the preparation steps
 * first and then the build.
 */
using Kestrin.Engine.Hosting;

namespace Kestrin.Engine.Scenes;

/// <summary>A scene made from a build delegate and optional preparation steps.</summary>
public sealed class SceneDefinition : ISceneDefinition
{
    private readonly Action<GameRuntime, Scene> _build;
    private readonly Func<GameRuntime, IEnumerable<float>> _prepare;

    public SceneDefinition(string name, Action<GameRuntime, Scene> build, Func<GameRuntime, IEnumerable<float>> prepare = null)
    {
        Name = name;
        _build = build;
        _prepare = prepare;
    }

    public string Name { get; }
    /// <summary>
    /// An absent delegate, or one that returns null, gives an empty sequence, so SceneManager can
    /// enumerate the result without a null check.
    /// </summary>
    public IEnumerable<float> Prepare(GameRuntime runtime) => _prepare?.Invoke(runtime) ?? Array.Empty<float>();
    public void Build(GameRuntime runtime, Scene scene) => _build(runtime, scene);
}
