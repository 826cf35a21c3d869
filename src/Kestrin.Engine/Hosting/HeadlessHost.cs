using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Hosting;

/// <summary>
/// A host without a window: frames advance one by one by a fixed delta, the pointer is scripted, the random source
/// is seeded and nothing is drawn. Tests drive the game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<ComponentFault> _faults = new();
    private int _reported;

    public HeadlessHost(int randomSeed = 12345, string dataPath = null, float frameDelta = 1f / 60f)
    {
        Runtime = new GameRuntime(randomSeed);
        Runtime.Log.WriteToConsole = false;
        FrameDelta = frameDelta;
        // A test never touches the player's real data folder: without a folder of its own it gets a fresh temporary one.
        Runtime.Platform.persistentDataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "kestrin-headless", Guid.NewGuid().ToString("N"));
        Runtime.FaultRaised += f => { lock (_faults) _faults.Add(f); };
    }

    /// <summary>
    /// Whether a frame in which a component threw fails with <see cref="ComponentFaultException"/> (the default);
    /// a test that provokes a fault on purpose turns it off and checks <see cref="Faults"/>.
    /// </summary>
    public bool FailOnFault { get; set; } = true;

    /// <summary>Every fault components raised since the host started.</summary>
    public IReadOnlyList<ComponentFault> Faults
    {
        get { lock (_faults) return _faults.ToArray(); }
    }

    public GameRuntime Runtime { get; }

    /// <summary>Seconds each frame lasts (1/60 by default).</summary>
    public float FrameDelta { get; set; }

    /// <summary>Configures the game and loads its first scene (ready after one frame).</summary>
    public void Start(IGameSetup game)
    {
        var first = game.Configure(Runtime);
        if (first != null) Runtime.Scenes.LoadScene(first);
        Step();
    }

    /// <summary>Draws each frame after it runs, as a window would (none by default).</summary>
    public IRenderBackend Backend { get; set; }

    /// <summary>Records every frame from now on, for tests that look at what is drawn.</summary>
    public Rendering.RecordingBackend Record()
    {
        var recorder = new Rendering.RecordingBackend();
        Backend = recorder;
        if (Runtime.Walker.List.Frame >= 0) recorder.Render(Runtime);
        return recorder;
    }

    /// <summary>Runs host ticks (a frame each, or <see cref="GameRuntime.FramesPerTick"/>).</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.RunTick(FrameDelta);
            // A scene still putting itself together is not shown: the last complete picture stays, as in a window.
            if (!Runtime.IsSettling) Backend?.Render(Runtime);
            ThrowNewFaults();
        }
    }

    /// <summary>Fails on faults raised since the last check, also those raised outside a frame (by test code).</summary>
    public void ThrowNewFaults()
    {
        ComponentFault[] fresh;
        lock (_faults)
        {
            // Faults raised while failing was off were expected by the test and stay only in Faults.
            if (!FailOnFault) _reported = _faults.Count;
            if (_reported == _faults.Count) return;
            fresh = _faults.GetRange(_reported, _faults.Count - _reported).ToArray();
            _reported = _faults.Count;
        }
        throw new ComponentFaultException(fresh);
    }

    /// <summary>Runs frames until the condition holds; fails with the description after maxFrames.</summary>
    public int StepUntil(Func<bool> condition, string description, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"Waited {maxFrames} frames until {description}, and it never happened.");
    }

    /// <summary>Puts the pointer down at a screen position (pixels of 1080 × 1920, y from the bottom).</summary>
    public void Press(float x, float y) => Runtime.Input.FeedPointerPress(new Vector2(x, y));

    public void MovePointer(float x, float y) => Runtime.Input.FeedPointerMove(new Vector2(x, y));

    /// <summary>Lifts the pointer where it is.</summary>
    public void Release() => Runtime.Input.FeedPointerRelease(Runtime.Input.PointerPosition);

    /// <summary>Press, one frame, release, one frame.</summary>
    public void Tap(float x, float y)
    {
        Press(x, y);
        Step();
        Release();
        Step();
    }

    /// <summary>Taps the centre of the interface element of that name; fails if none is active.</summary>
    public void Click(string objectName)
    {
        var o = Runtime.Scenes.Find(objectName) ?? throw new InvalidOperationException($"No active object named '{objectName}' to click.");
        var rt = o.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{objectName}' is not an interface element.");
        var c = rt.ScreenRect.center;
        Tap(c.X, c.Y);
    }

    /// <summary>Types characters (into the focused text field), then runs one frame.</summary>
    public void Type(string text)
    {
        Runtime.Input.FeedText(text);
        Step();
    }

    public void PressKey(Input.KeyCode key)
    {
        Runtime.Input.FeedKeyTap(key);
        Step();
    }

    public GameObject Find(string name) => Runtime.Scenes.Find(name);

    /// <summary>Jumps every running tween to its end.</summary>
    public void FinishAnimations() => Runtime.Tweens.CompleteAll();

    /// <summary>Ends the game as a quit would (the quit hook runs once), then releases the runtime.</summary>
    public void Dispose()
    {
        try
        {
            Runtime.NotifyApplicationQuitting();
            // A quit step that throws fails the test like a frame would.
            ThrowNewFaults();
        }
        finally
        {
            Backend?.Dispose();
            Runtime.Dispose();
        }
    }
}
