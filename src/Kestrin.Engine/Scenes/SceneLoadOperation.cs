namespace Kestrin.Engine.Scenes;

/// <summary>Progress of a background scene load; the scene replaces the current one once activation is allowed.</summary>
public sealed class SceneLoadOperation
{
    internal IEnumerator<float> Steps;
    internal ISceneDefinition Definition;

    /// <summary>From 0 to 1; stays at 0.9 while waiting for activation, as loads do.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, the prepared scene waits instead of activating.</summary>
    public bool allowSceneActivation { get; set; } = true;

    internal bool Prepared;
}
