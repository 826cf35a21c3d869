using Kestrin.Engine.Audio;
using Kestrin.Engine.Input;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.Resources;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.Timing;
using Kestrin.Engine.Tweening;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Hosting;

/// <summary>
/// One running game: its clock, scenes, objects and services, and the frame loop that both hosts share.
/// Frame order: input, interface events, fixed steps, start, update, sequences, tweens, late update,
/// end-of-frame sequences, destruction, scene change.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    // Live components in the order they went live, one list per frame call, holding only those that have code for
    // it; a component that goes dormant leaves a hole, closed at the end of the frame.
    private readonly List<Component> _fixedCalls = new(), _updateCalls = new(), _lateCalls = new();
    private int _liveCount;
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<GameObject> _buildRoots = new();
    private int _buildDepth;
    private bool _waking;
    private int _templateDepth;
    private bool _liveHoles;
    private float _fixedAccumulator;
    private bool _quitNotified;
    private Scene _settlingScene;
    private int _settlingFrames;
    private bool _startedThisFrame;

    public GameRuntime(int? randomSeed = null)
    {
        Log = new DebugLog();
        Time = new GameTime();
        Coroutines = new CoroutineScheduler(Time, (owner, e) => ReportException(owner, "sequence", e));
        Coroutines.Held = static owner => owner.gameObject.IsHeldByPause;
        Input = new InputState();
        Rendering = new RenderRegistry();
        Walker = new SceneWalker(Rendering, Time);
        Events = new EventSystem(Walker);
        Tweens = new TweenManager
        {
            CallbackFailed = (t, e) => ReportFault(new ComponentFault("Tween", "OnComplete", t.Owner?.name, e)),
            Held = static owner => owner.IsHeldByPause,
        };
        Audio = new AudioSystem();
        Resources = new ResourceLibrary(Log, ReportFault);
        Localization = new LocalizationManager(Log);
        Platform = new PlatformServices();
        Random = new GameRandom(randomSeed);
        Shaders = new ShaderLibrary();
        Scenes = new SceneManager(this);
    }

    public DebugLog Log { get; }
    public GameTime Time { get; }
    public CoroutineScheduler Coroutines { get; }
    public InputState Input { get; }
    public RenderRegistry Rendering { get; }
    public EventSystem Events { get; }

    /// <summary>Turns the scene into the frame's draw list and pointer targets at the end of every frame.</summary>
    public SceneWalker Walker { get; }
    public TweenManager Tweens { get; }
    public AudioSystem Audio { get; }
    public ResourceLibrary Resources { get; }
    public LocalizationManager Localization { get; }
    public PlatformServices Platform { get; }
    public GameRandom Random { get; }
    public ShaderLibrary Shaders { get; }
    public SceneManager Scenes { get; }

    /// <summary>The font texts use when they name none.</summary>
    public Font DefaultFont { get; set; }

    /// <summary>
    /// While true, objects marked <see cref="GameObject.StopsWhenPaused"/> (and their children) stand still: no fixed
    /// steps, updates or late updates, their sequences wait (a timed wait is extended by the time spent paused) and
    /// their tweens do not move. The rest of the game, popups included, runs on.
    /// </summary>
    public bool IsPaused { get; set; }

    /// <summary>Frames a newly shown scene may hold the picture back at most, so a scene that never settles still shows.</summary>
    public const int MostSettlingFrames = 12;

    /// <summary>
    /// True while the active scene, one that asks to be <see cref="Scene.ShownOnceSettled"/>, is still putting itself
    /// together: it was loaded in this frame, or components started in this frame during its first
    /// <see cref="MostSettlingFrames"/> frames. Hosts then keep showing the
    /// last complete picture (the previous scene's, or the loading screen) instead of a half-built one.
    /// </summary>
    public bool IsSettling { get; private set; }

    /// <summary>Objects built from templates or scenes wake only once the whole tree exists.</summary>
    public bool IsBuilding => _buildDepth > 0;

    /// <summary>Count of components that receive frame calls.</summary>
    public int LiveComponentCount => _liveCount;

    /// <summary>Raised for an exception a component, sequence, scene build or resource provider threw; the frame goes on.</summary>
    public event Action<ComponentFault> FaultRaised;

    /// <summary>Raised once when the game is about to end (it quit or its window closed), before anything is torn down.</summary>
    public event Action ApplicationQuitting;

    /// <summary>True once <see cref="NotifyApplicationQuitting"/> has run.</summary>
    public bool IsQuitting => _quitNotified;

    /// <summary>
    /// Tells the game it is ending: raises <see cref="ApplicationQuitting"/> the first time, does nothing after.
    /// Hosts call it when the game quits or the window closes. Every subscriber runs even if an earlier one throws.
    /// </summary>
    public void NotifyApplicationQuitting()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        var handlers = ApplicationQuitting;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { ReportFault(new ComponentFault(d.Method.DeclaringType?.Name ?? "?", "ApplicationQuitting", null, e)); }
        }
    }

    // ---------- objects ----------

    /// <summary>Creates an object (at the root of the active scene, or under a parent).</summary>
    public GameObject CreateObject(string name, Transform parent = null)
    {
        var o = new GameObject(this, name);
        if (parent != null) o.transform.SetParent(parent, false);
        return o;
    }

    /// <summary>
    /// Builds a copy of a template, named after it with "(Clone)"; it wakes once the build is complete. A template
    /// used inside another template's recipe is part of that authored tree and keeps the template's plain name.
    /// </summary>
    public GameObject Instantiate(Prefab prefab, Transform parent = null)
    {
        if (prefab == null) throw new ArgumentNullException(nameof(prefab));
        BeginBuild();
        _templateDepth++;
        GameObject o;
        try
        {
            o = new GameObject(this, _templateDepth > 1 ? prefab.Name : prefab.Name + "(Clone)") { SourcePrefab = prefab };
            if (parent != null) o.transform.SetParent(parent, false);
            prefab.Build(o);
        }
        finally
        {
            _templateDepth--;
            EndBuild();
        }
        return o;
    }

    internal void BeginBuild() => _buildDepth++;

    internal void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // A component woken here may build more objects (a pool filling itself in Awake): that nested wake
        // collects its roots in a list of its own instead of the one being walked.
        bool outermost = !_waking;
        var roots = outermost ? _buildRoots : new List<GameObject>();
        _waking = true;
        try
        {
            foreach (var s in Scenes.LoadedScenes())
                for (int i = 0; i < s.RootObjects.Count; i++) roots.Add(s.RootObjects[i]);
            // Waking is idempotent: objects already awake are skipped.
            for (int i = 0; i < roots.Count; i++) if (!roots[i].IsDestroying) roots[i].AwakenTree();
        }
        finally
        {
            roots.Clear();
            if (outermost) _waking = false;
        }
    }

    /// <summary>Asks for an object's or component's destruction at the end of the frame.</summary>
    public void Destroy(EngineObject target)
    {
        if (target == null || target.IsDestroying) return;
        MarkDestroying(target);
        _destroyQueue.Add(target);
    }

    private static void MarkDestroying(EngineObject target)
    {
        target.IsDestroying = true;
        if (target is Component component) component.gameObject.ComponentsVersion++;
        if (target is GameObject g)
        {
            g.ComponentsVersion++;
            foreach (var c in g.Components) c.IsDestroying = true;
            foreach (var child in g.transform.Children) MarkDestroying(child.gameObject);
        }
    }

    /// <summary>Destroys at once (scene unloads use it).</summary>
    public void DestroyImmediate(EngineObject target)
    {
        if (target == null || target.IsDestroyed) return;
        MarkDestroying(target);
        switch (target)
        {
            case GameObject g: DestroyTree(g); break;
            case Component c: c.DestroyNow(); c.gameObject.RemoveComponent(c); break;
        }
    }

    private void DestroyTree(GameObject g)
    {
        if (g.IsDestroyed) return;
        foreach (var child in g.transform.Children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in g.Components.ToArray()) c.DestroyNow();
        if (g.transform.Parent != null) g.transform.Parent.RemoveChild(g.transform);
        else g.Scene?.RemoveRoot(g);
        g.IsDestroyed = true;
    }

    // ---------- frame calls ----------

    internal void Register(Component c)
    {
        _liveCount++;
        if (!c.CallsKnown)
        {
            c.Calls = FrameCallTypes.Of(c.GetType());
            c.CallsKnown = true;
        }
        if ((c.Calls & FrameCalls.FixedUpdate) != 0) { c.FixedSlot = _fixedCalls.Count; _fixedCalls.Add(c); }
        if ((c.Calls & FrameCalls.Update) != 0) { c.UpdateSlot = _updateCalls.Count; _updateCalls.Add(c); }
        if ((c.Calls & FrameCalls.LateUpdate) != 0) { c.LateSlot = _lateCalls.Count; _lateCalls.Add(c); }
        // A component enabled and disabled again before its first frame is queued once.
        if (!c.Started && !c.StartPending) { c.StartPending = true; _pendingStart.Add(c); }
    }

    internal void Unregister(Component c)
    {
        _liveCount--;
        Vacate(_fixedCalls, ref c.FixedSlot, c);
        Vacate(_updateCalls, ref c.UpdateSlot, c);
        Vacate(_lateCalls, ref c.LateSlot, c);
    }

    private void Vacate(List<Component> calls, ref int slot, Component c)
    {
        if (slot >= 0 && slot < calls.Count && calls[slot] == c)
        {
            calls[slot] = null;
            _liveHoles = true;
        }
        slot = -1;
    }

    internal void ReportException(Component c, string what, Exception e) =>
        ReportFault(new ComponentFault(c?.GetType().Name ?? "?", what, c?.gameObject?.name ?? "?", e));

    /// <summary>Logs a fault the runtime caught and tells whoever listens (a test host fails the test on it).</summary>
    internal void ReportFault(ComponentFault fault)
    {
        Log.LogError($"{fault} | {FirstFrames(fault.Exception)}");
        FaultRaised?.Invoke(fault);
    }

    private static string FirstFrames(Exception e)
    {
        var st = e.StackTrace ?? "";
        var lines = st.Split('\n');
        return string.Join(" <- ", lines.Take(3).Select(l => l.Trim()));
    }

    /// <summary>Frames each host tick runs (a replay watched faster plays 2 or 4 frames a tick); at least 1.</summary>
    public int FramesPerTick { get; set; } = 1;

    /// <summary>One tick of the host: <see cref="FramesPerTick"/> whole frames, each as long as realDelta.</summary>
    public void RunTick(float realDelta)
    {
        int frames = Math.Max(1, FramesPerTick);
        for (int i = 0; i < frames; i++) RunFrame(realDelta);
    }

    /// <summary>Runs one whole frame that lasted realDelta seconds.</summary>
    public void RunFrame(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        Events.Process(Input);

        bool paused = IsPaused;
        _fixedAccumulator += Time.deltaTime;
        Input.InFixedStep = true;
        int steps = 0;
        while (_fixedAccumulator >= Time.fixedDeltaTime - 1e-6f && steps < 8)
        {
            _fixedAccumulator -= Time.fixedDeltaTime;
            steps++;
            for (int i = 0; i < _fixedCalls.Count; i++)
            {
                var c = _fixedCalls[i];
                if (c == null || !c.Started || (paused && c.gameObject.IsHeldByPause)) continue;
                try { c.FixedUpdate(); } catch (Exception e) { ReportException(c, "FixedUpdate", e); }
            }
            Input.EndFixedStep();
        }
        if (steps == 8) _fixedAccumulator = 0;
        Input.InFixedStep = false;

        RunStarts();
        for (int i = 0; i < _updateCalls.Count; i++)
        {
            var c = _updateCalls[i];
            if (c == null || !c.Started || (paused && c.gameObject.IsHeldByPause)) continue;
            try { c.Update(); } catch (Exception e) { ReportException(c, "Update", e); }
        }
        Coroutines.Tick();
        Tweens.Update(Time.deltaTime, Time.unscaledDeltaTime);
        for (int i = 0; i < _lateCalls.Count; i++)
        {
            var c = _lateCalls[i];
            if (c == null || !c.Started || (paused && c.gameObject.IsHeldByPause)) continue;
            try { c.LateUpdate(); } catch (Exception e) { ReportException(c, "LateUpdate", e); }
        }
        Coroutines.Tick(endOfFrame: true);
        Audio.Update(Time.unscaledDeltaTime);
        Scenes.StepAsync();
        EndOfFrame();
        Walker.Build();
        Settle();
    }

    private void Settle()
    {
        var active = Scenes.ActiveScene;
        if (!ReferenceEquals(active, _settlingScene))
        {
            _settlingScene = active;
            _settlingFrames = 0;
        }
        _settlingFrames++;
        IsSettling = active.ShownOnceSettled && _settlingFrames <= MostSettlingFrames && (_settlingFrames == 1 || _startedThisFrame);
        _startedThisFrame = false;
    }

    private void RunStarts()
    {
        // Starts may create more components; those start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.isActiveAndEnabled || c.IsDestroying) continue;
            c.Started = true;
            c.StartPending = false;
            _startedThisFrame = true;
            try { c.Start(); } catch (Exception e) { ReportException(c, "Start", e); }
        }
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed);
    }

    private void EndOfFrame()
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject g: DestroyTree(g); break;
                case Component c when !c.IsDestroyed: c.DestroyNow(); c.gameObject.RemoveComponent(c); break;
            }
        }
        _destroyQueue.Clear();
        Scenes.ProcessPending();
        if (_liveHoles)
        {
            CloseHoles(_fixedCalls, static (c, i) => c.FixedSlot = i);
            CloseHoles(_updateCalls, static (c, i) => c.UpdateSlot = i);
            CloseHoles(_lateCalls, static (c, i) => c.LateSlot = i);
            _liveHoles = false;
        }
    }

    /// <summary>Drops the holes dormant components left in a frame call's list and renumbers the slots of the rest.</summary>
    private static void CloseHoles(List<Component> calls, Action<Component, int> setSlot)
    {
        calls.RemoveAll(static c => c == null);
        for (int i = 0; i < calls.Count; i++) setSlot(calls[i], i);
    }

    public void Dispose() => Log.Dispose();
}
