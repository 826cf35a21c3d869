using Kestrin.Engine.Hosting;
using Kestrin.Engine.Scenes;

namespace Kestrin.Engine.Objects;

/// <summary>A named scene object with a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object at the root of the runtime's active scene (or of the given scene).</summary>
    public GameObject(GameRuntime runtime, string name = "GameObject", Scene scene = null)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        this.name = name;
        transform = new Transform(this);
        Scene = scene ?? runtime.Scenes.ActiveScene;
        Scene?.AddRoot(this);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public GameRuntime Runtime { get; }
    public Scene Scene { get; private set; }

    /// <summary>The template this object was built from, if any.</summary>
    public Prefab SourcePrefab { get; internal set; }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and all its parents active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.Parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Changes whenever a component is added, removed or marked for destruction.</summary>
    internal int ComponentsVersion;

    /// <summary>What the scene walker found among the components, as of <see cref="PartsVersion"/>.</summary>
    internal UI.InterfaceParts Parts;
    internal int PartsVersion = -1;

    /// <summary>
    /// Marks this object and everything under it as part of what stops while the runtime is paused: its components
    /// get no frame calls, its sequences and its tweens stand still. Everything else (menus, popups) keeps running.
    /// </summary>
    public bool StopsWhenPaused { get; set; }

    /// <summary>True while the runtime is paused and this object or one of its parents stops when paused.</summary>
    public bool IsHeldByPause
    {
        get
        {
            if (!Runtime.IsPaused) return false;
            for (var t = transform; t != null; t = t.Parent)
                if (t.gameObject.StopsWhenPaused) return true;
            return false;
        }
    }

    /// <summary>Activates or deactivates the object; components get enable/disable calls as their hierarchy state changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveChanged(was);
    }

    internal void OnHierarchyActiveChanged(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        // The builder wakes the tree once it is complete; a deactivation must still reach live components at once.
        if (now && Runtime.IsBuilding) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool now)
    {
        if (now && !_activeSelf) return;
        // Components of this object first, then the children: parents wake before children.
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (now) c.HierarchyActivated(); else c.HierarchyDeactivated();
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (child._activeSelf) child.PropagateActive(now);
        }
    }

    /// <summary>Wakes every component of the tree that is active (used after a build).</summary>
    internal void AwakenTree()
    {
        if (!activeInHierarchy) return;
        PropagateActive(true);
    }

    /// <summary>Adds a component; it wakes at once unless the object is inactive or still being built.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already created component instance.</summary>
    public Component AttachComponent(Component c)
    {
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        if (!Runtime.IsBuilding && activeInHierarchy) c.HierarchyActivated();
        return c;
    }

    public T GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroying) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class => (component = GetComponent<T>()) != null;

    /// <summary>Finds a component on this object or any descendant (depth first); inactive ones only when asked.</summary>
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All components of a type on this object and its descendants.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroying) list.Add(t);
        foreach (var child in transform.Children) child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.Parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        ComponentsVersion++;
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in transform.Children) child.gameObject.MoveToScene(scene);
    }

    internal void SetRootScene(Scene scene)
    {
        if (transform.Parent != null) return;
        Scene?.RemoveRoot(this);
        MoveToScene(scene);
        scene.AddRoot(this);
    }

    public override string ToString() => name;
}
