using System.Collections;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Timing;

namespace Kestrin.Engine.Objects;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: Awake (once, when first active), OnEnable,
/// Start (before the first Update), Update / LateUpdate / FixedUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private bool _awake;
    private bool _live; // between OnEnable and OnDisable
    internal bool StartPending;
    internal bool Started;
    internal int FixedSlot = -1, UpdateSlot = -1, LateSlot = -1;

    /// <summary>The frame calls this component's type has code for (found on its first activation).</summary>
    internal FrameCalls Calls;
    internal bool CallsKnown;

    public GameObject gameObject { get; private set; }
    public Transform transform => gameObject.transform;
    public GameRuntime Runtime => gameObject.Runtime;

    /// <summary>Shorthands for the runtime's services.</summary>
    public GameTime Time => gameObject.Runtime.Time;

    public string name => gameObject.name;

    /// <summary>An enabled component on an active object receives updates.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) { GoDormant(); return; }
            if (!gameObject.activeInHierarchy || Runtime.IsBuilding) return;
            EnsureAwake();
            GoLive();
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _live;

    internal void Attach(GameObject owner) => gameObject = owner;

    internal void HierarchyActivated()
    {
        if (IsDestroying) return;
        EnsureAwake();
        if (_enabled && gameObject.activeInHierarchy) GoLive();
    }

    internal void HierarchyDeactivated() => GoDormant();

    // The lifecycle calls are made directly: handing a method group on would allocate a delegate on every
    // activation of a pooled object.
    private void EnsureAwake()
    {
        if (_awake) return;
        _awake = true;
        try { Awake(); } catch (Exception e) { Runtime.ReportException(this, "Awake", e); }
    }

    private void GoLive()
    {
        if (_live || IsDestroying) return;
        _live = true;
        Runtime.Register(this);
        try { OnEnable(); } catch (Exception e) { Runtime.ReportException(this, "OnEnable", e); }
    }

    private void GoDormant()
    {
        if (!_live) return;
        _live = false;
        Runtime.Coroutines.StopAllOf(this);
        Runtime.Unregister(this);
        try { OnDisable(); } catch (Exception e) { Runtime.ReportException(this, "OnDisable", e); }
    }

    internal void DestroyNow()
    {
        GoDormant();
        if (_awake) { try { OnDestroy(); } catch (Exception e) { Runtime.ReportException(this, "OnDestroy", e); } }
        IsDestroyed = true;
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine handle) => handle?.Stop();

    public void StopAllCoroutines() => Runtime.Coroutines.StopAllOf(this);

    public T GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Asks for the destruction of an object or component at the end of this frame.</summary>
    public void Destroy(EngineObject target) => Runtime.Destroy(target);
}
