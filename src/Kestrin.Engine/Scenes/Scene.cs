using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Scenes;

/// <summary>A loaded scene: a name and its root objects in order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name) { this.name = name; }

    public string name { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>
    /// Set by a scene that fills itself in over its first frames: hosts keep the last complete picture up until it
    /// has settled (see <see cref="Hosting.GameRuntime.IsSettling"/>).
    /// </summary>
    public bool ShownOnceSettled { get; set; }

    internal void AddRoot(GameObject o) { if (!_roots.Contains(o)) _roots.Add(o); }
    internal void RemoveRoot(GameObject o) => _roots.Remove(o);
    internal int IndexOfRoot(GameObject o) => _roots.IndexOf(o);

    public override string ToString() => name;
}
