using Kestrin.Engine.Objects;

namespace Kestrin.Game.Frame;

/// <summary>
/// The play scene's dispatcher of order-sensitive work: start phases run once in the scene's first frame,
/// per-frame phases run every frame, each in its numeric order and each list in registration order.
/// </summary>
public sealed class ExecutionOrderManager : Component
{
    /// <summary>The dispatcher of the current scene; every registration goes through it.</summary>
    public static ExecutionOrderManager instance;

    /// <summary>Callbacks of each start phase, in registration order.</summary>
    public List<OrderedCallback>[] startFunctionList;

    /// <summary>Callbacks of each per-frame phase, in registration order.</summary>
    public List<OrderedCallback>[] updateFunctionList;

    public int startOrderLength;
    public int updateOrderLength;

    /// <summary>True until the start phases have run.</summary>
    public bool StartOnce = true;

    public ExecutionOrderManager()
    {
        // The lists exist from creation, so components woken before this one in the same scene build can register.
        startOrderLength = Enum.GetValues<StartOrders>().Length;
        updateOrderLength = Enum.GetValues<UpdateOrders>().Length;
        startFunctionList = new List<OrderedCallback>[startOrderLength];
        for (int i = 0; i < startOrderLength; i++) startFunctionList[i] = new List<OrderedCallback>();
        updateFunctionList = new List<OrderedCallback>[updateOrderLength];
        for (int i = 0; i < updateOrderLength; i++) updateFunctionList[i] = new List<OrderedCallback>();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---------- registration (class operations) ----------

    /// <summary>Queues start work of a component's method; once the scene has started it runs at once instead.</summary>
    public static void Bind(StartOrders order, Action callback) => Bind(order, OrderedCallback.Of(callback));

    /// <summary>Queues start work owned by a component; once the scene has started it runs at once instead.</summary>
    public static void Bind(StartOrders order, Component owner, Action callback) => Bind(order, new OrderedCallback(owner, callback));

    /// <summary>Queues start work; once the scene has started it runs at once instead.</summary>
    public static void Bind(StartOrders order, OrderedCallback callback)
    {
        var manager = Resolve(callback.owner, complain: true);
        if (manager == null || !manager.StartOnce)
        {
            // No dispatcher (already complained) or the scene is running: a late component still gets its start work.
            callback.Invoke();
            return;
        }
        manager.startFunctionList[(int)order].Add(callback);
    }

    /// <summary>Runs a component's method every frame in the given phase until released or its owner is destroyed.</summary>
    public static void Bind(UpdateOrders order, Action callback) => Bind(order, OrderedCallback.Of(callback));

    /// <summary>Runs an operation owned by a component every frame in the given phase.</summary>
    public static void Bind(UpdateOrders order, Component owner, Action callback) => Bind(order, new OrderedCallback(owner, callback));

    /// <summary>Runs an operation every frame in the given phase until released or its owner is destroyed.</summary>
    public static void Bind(UpdateOrders order, OrderedCallback callback)
    {
        var manager = Resolve(callback.owner, complain: true);
        manager?.updateFunctionList[(int)order].Add(callback);
    }

    /// <summary>Removes a component's method from a per-frame phase; nothing happens if it is not bound.</summary>
    public static void Release(UpdateOrders order, Action callback) => Release(order, OrderedCallback.Of(callback));

    public static void Release(UpdateOrders order, Component owner, Action callback) => Release(order, new OrderedCallback(owner, callback));

    /// <summary>Removes the first entry equal to the callback (same owner and operation) from a per-frame phase.</summary>
    public static void Release(UpdateOrders order, OrderedCallback callback)
    {
        // Releases also happen while a scene is being torn down, after its dispatcher is gone: nothing to do then.
        var manager = Resolve(callback.owner, complain: false);
        manager?.updateFunctionList[(int)order].Remove(callback);
    }

    private static ExecutionOrderManager Resolve(Component owner, bool complain)
    {
        var current = instance;
        if (current != null && !current.IsDestroying && (owner == null || current.Runtime == owner.Runtime)) return current;
        if (owner == null)
        {
            if (complain) throw new InvalidOperationException("No ExecutionOrderManager in the scene to bind to.");
            return null;
        }
        // The scene's dispatcher may simply not have woken yet: components of one scene wake in the engine's order.
        var found = owner.Runtime.Scenes.FindObjectOfType<ExecutionOrderManager>();
        if (found != null && !found.IsDestroying)
        {
            instance = found;
            return found;
        }
        if (complain)
            owner.Runtime.Log.LogError($"No ExecutionOrderManager in the scene for {owner.GetType().Name} on '{owner.name}'; its ordered work is not dispatched.");
        return null;
    }

    // ---------- running ----------

    /// <summary>Invokes every callback of one start phase now, in order, removing nothing.</summary>
    public void ExecuteFunction(StartOrders order) => InvokeAll(startFunctionList[(int)order]);

    /// <summary>Invokes every callback of one per-frame phase now, in order, removing nothing.</summary>
    public void ExecuteFunction(UpdateOrders order) => InvokeAll(updateFunctionList[(int)order]);

    private static void InvokeAll(List<OrderedCallback> list)
    {
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsOwnerDestroyed) list[i].Invoke();
    }

    protected override void Update()
    {
        if (StartOnce)
        {
            StartOnce = false;
            for (int i = 0; i < startOrderLength; i++) Walk(startFunctionList[i]);
        }
        for (int i = 0; i < updateOrderLength; i++) Walk(updateFunctionList[i]);
    }

    // An exception from a callback leaves this walk (the engine logs it); the next frame walks again from the start.
    private static void Walk(List<OrderedCallback> list)
    {
        // The length is re-read every step: callbacks bound during the walk run in this same walk.
        for (int i = 0; i < list.Count;)
        {
            var callback = list[i];
            if (callback.IsOwnerDestroyed)
            {
                list.RemoveAt(i);
                continue;
            }
            callback.Invoke();
            i++;
        }
    }
}
