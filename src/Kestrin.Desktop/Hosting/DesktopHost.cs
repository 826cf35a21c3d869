using System.Diagnostics;
using System.Runtime.InteropServices;
using Kestrin.Content;
using Kestrin.Desktop.Audio;
using Kestrin.Desktop.Platform;
using Kestrin.Desktop.Rendering;
using Kestrin.Desktop.Scripting;
using Kestrin.Engine.Audio;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Input;
using Kestrin.Engine.Platform;
using Raylib_cs;

namespace Kestrin.Desktop.Hosting;

/// <summary>
/// The game in a desktop window: the same frame loop as the headless host, then drawing into the 1080 × 1920
/// screen texture, shown letterboxed in a resizable window at the game's target frame rate. The mouse is the finger.
/// A play script, when given, drives the input instead and each frame then lasts exactly 1/60 s of game time.
/// </summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitBadArguments = 2;
    public const int ExitScriptFailed = 3;

    public const string LogFileName = "Kestrin.log";

    /// <summary>The name of the per-user data folder the game keeps its files in.</summary>
    public const string DataFolderName = "Kestrin";

    /// <summary>The window's X11 class and instance name, as the desktop entry's StartupWMClass names it.</summary>
    public const string WindowClass = "Kestrin";

    private readonly DesktopOptions _options;
    private readonly IGameSetup _game;
    private Task _beforeGame;
    private readonly List<Task> _screenshots = new(); // PNGs still being written
    private WindowKeeper _window;

    /// <summary>Work started as soon as the data folder and log exist (the embedded servers); awaited before the game is configured.</summary>
    public Func<GameRuntime, Task> BeforeGame { get; set; }
    private readonly IReadOnlyList<ScriptAction> _script;

    public DesktopHost(DesktopOptions options, IGameSetup game, IReadOnlyList<ScriptAction> script = null)
    {
        _options = options;
        _game = game;
        _script = script;
    }

    /// <summary>Opens the window and runs until it closes, the game quits, the script ends or the frame limit is reached.</summary>
    public int Run()
    {
        // Before anything starts (servers, the data folder's lock): without a display there is nothing to play in.
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return ExitFailed;
        }
        using var runtime = new GameRuntime();
        // Ctrl+C, a closed terminal or a log-out end the game the way its own quit does, so the last save is made.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => QuitOnSignal(c, runtime));
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => QuitOnSignal(c, runtime));
        using var hangUp = OperatingSystem.IsWindows() ? null : PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => QuitOnSignal(c, runtime));
        var data = _options.DataPath ?? PlatformServices.DefaultDataPath(DataFolderName);
        string folderProblem = null;
        try { Directory.CreateDirectory(data); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { folderProblem = e.Message; }
        runtime.Platform.persistentDataPath = data;
        // The game, its mail and its server texts all follow the system language; --language stands in for it.
        if (_options.Language != null) runtime.Platform.systemLanguage = _options.Language;
        // One copy per data folder; a second one waits in its window (below) before it touches anything there,
        // the log included (two programs appending to one file overwrite each other's lines).
        var folderLock = DataFolderLock.TryAcquire(data);
        // Without a writable data folder the game still plays; the save manager tells the player progress is not kept.
        if (folderLock != null) runtime.Log.OpenFile(Path.Combine(data, LogFileName));
        if (folderProblem != null) runtime.Log.LogError($"The data folder '{data}' cannot be created ({folderProblem}).");
        runtime.Log.Log($"{BuildInfo.Describe()} starting; data folder '{data}'.");
        // Servers start while the window opens; the game is configured once they answer.
        var beforeGame = folderLock != null ? BeforeGame?.Invoke(runtime) : null;
        var gameCode = new[] { _game.GetType().Assembly, typeof(GameRuntime).Assembly, typeof(ContentFonts).Assembly, typeof(DesktopHost).Assembly };
        if (_options.JitWarmup ?? !JitWarmup.IsPrecompiled(_game.GetType().Assembly)) JitWarmup.Start(gameCode, runtime.Log);
        else runtime.Log.Log("The game's code is compiled ahead of time; no warm-up.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        // A played game opens where it was last time; a scripted one keeps the window it is given.
        _window = new WindowKeeper(_script == null && folderLock != null ? Path.Combine(data, WindowPlacement.FileName) : null, _options, runtime.Log);
        // Opened under the plain name, which the X11 window class takes (the desktop entry's StartupWMClass); the
        // title then names the version and the commit.
        Raylib.InitWindow(_window.Width, _window.Height, WindowClass);
        if (!Raylib.IsWindowReady())
        {
            runtime.Log.LogError("Could not open a window: no display or no OpenGL 3.3 (under CI run the program through xvfb-run).");
            return ExitFailed;
        }
        Raylib.SetWindowTitle(BuildInfo.Describe());
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        _window.AfterOpen();
        AppIcon.ApplyToWindow(runtime.Log);
        if (folderLock == null)
        {
            folderLock = WaitingForDataFolder.Wait(data, runtime.Log);
            if (folderLock == null)
            {
                Raylib.CloseWindow();
                return ExitOk;
            }
            runtime.Log.OpenFile(Path.Combine(data, LogFileName));
            runtime.Log.Log($"{BuildInfo.Describe()} waited for another copy playing with the data folder '{data}' to close; starting.");
            beforeGame = BeforeGame?.Invoke(runtime);
        }
        using var heldLock = folderLock;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game

        IAudioBackend audio = null;
        RaylibRenderer renderer = null;
        try
        {
            renderer = new RaylibRenderer(runtime);
            audio = RaylibAudioBackend.Open(runtime.Log);
            runtime.Audio.Backend = audio;
            _beforeGame = beforeGame;
            return Loop(runtime, renderer);
        }
        catch (Exception e)
        {
            runtime.Log.LogError($"The game stopped: {e.GetType().Name}: {e.Message} | {e.StackTrace}");
            return ExitFailed;
        }
        finally
        {
            // The game's quit work (closing connections, the last save) runs while everything still exists.
            runtime.NotifyApplicationQuitting();
            runtime.Audio.Backend = new SilentAudioBackend();
            (audio as IDisposable)?.Dispose();
            renderer?.Dispose();
            _window.Save();
            Raylib.CloseWindow();
        }
    }

    private static void QuitOnSignal(PosixSignalContext context, GameRuntime runtime)
    {
        // A second signal while the first quit is still under way ends the process at once, as usual.
        if (runtime.Platform.QuitRequested) return;
        context.Cancel = true;
        runtime.Log.Log($"{context.Signal} received: quitting.");
        runtime.Platform.Quit();
    }

    private int Loop(GameRuntime runtime, RaylibRenderer renderer)
    {
        if (_beforeGame != null)
        {
            try { _beforeGame.GetAwaiter().GetResult(); }
            catch (Exception e) { runtime.Log.LogError($"Start-up work failed: {e.Message}"); }
        }
        var first = _game.Configure(runtime);
        runtime.DefaultFont ??= ContentFonts.LoadDefault();
        if (runtime.DefaultFont == null) runtime.Log.LogError($"The default font '{ContentFonts.PathOf(ContentFonts.BoldFile)}' is missing; texts are not drawn.");
        if (first == null)
        {
            TitleCard.Register(runtime);
            first = TitleCard.SceneName;
        }
        runtime.Scenes.LoadScene(first);
        var startLetterbox = new Letterbox();
        startLetterbox.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        double warmUp = renderer.CompileShaders(startLetterbox);
        runtime.Log.Log(FormattableString.Invariant($"Shaders compiled and prepared for drawing in {warmUp:0} ms."));

        var meter = new FrameRateMeter();
        var pacer = new FramePacer { TargetFps = runtime.Time.targetFrameRate };
        var pendingShots = new List<string>();
        using var frameLog = OpenFrameLog(runtime);
        Action<string> takeShot = null;
        var runner = _script == null ? null : new ScriptRunner(_script, runtime, path =>
        {
            // While a scene settles the window still shows the last complete picture: the shot waits for the next one.
            if (runtime.IsSettling) pendingShots.Add(path);
            else takeShot(path);
        });
        takeShot = path =>
        {
            var full = Path.GetFullPath(path);
            long start = Stopwatch.GetTimestamp();
            _screenshots.Add(renderer.SaveScreenshot(path).ContinueWith(t =>
            {
                if (t.IsFaulted) throw new IOException($"Screenshot '{full}' failed: {t.Exception!.InnerException!.Message}");
                runtime.Log.Log($"Screenshot saved to '{full}'.");
            }, TaskScheduler.Default));
            // Capturing is the script's business, not the game's: neither the figures nor the schedule count it.
            long spent = Stopwatch.GetTimestamp() - start;
            meter.LeaveOut(spent);
            frameLog?.LeaveOut(spent);
            pacer.Postpone(spent / (double)Stopwatch.Frequency);
        };
        var letterbox = new Letterbox();
        Raylib.SetTargetFPS(0); // the pacer keeps time more precisely than Raylib's wait
        bool pointerDown = false;
        int frames = 0;
        Kestrin.Engine.Scenes.Scene lastScene = null;
        int exit = ExitOk;

        while (!Raylib.WindowShouldClose())
        {
            float realDelta = pacer.BeginFrame();
            long workStart = Stopwatch.GetTimestamp();
            letterbox.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (runner == null)
            {
                _window.Poll();
                if (Raylib.IsKeyPressed(KeyboardKey.F12)) SaveUserScreenshot(runtime, renderer);
                FeedPointer(runtime.Input, letterbox, ref pointerDown);
                KeyboardBridge.Poll(runtime.Input);
            }

            runtime.RunTick(runner != null ? 1f / 60f : realDelta);
            long updated = Stopwatch.GetTimestamp();
            bool settling = runtime.IsSettling;
            if (settling)
            {
                // The new scene is still putting itself together: the window keeps the last complete picture
                // (nothing is drawn or swapped), and only the input is read.
                Raylib.PollInputEvents();
            }
            else
            {
                renderer.SetResolution(letterbox);
                renderer.Render(runtime);
            }
            long drawn = Stopwatch.GetTimestamp();
            // The frame is rasterised to the end before its turn comes, so however long that took, the swap
            // shows it at the time the pacer chose: the spare time absorbs the variable work, not the player's eye.
            if (!settling)
            {
                renderer.Compose(letterbox);
                renderer.Finish();
            }
            long finished = Stopwatch.GetTimestamp();
            pacer.TargetFps = runtime.Time.targetFrameRate;
            pacer.WaitForNextFrame();
            long waited = Stopwatch.GetTimestamp();
            if (!settling) renderer.Swap();
            long presented = Stopwatch.GetTimestamp();
            if (!settling && pendingShots.Count > 0)
            {
                foreach (var path in pendingShots) takeShot(path);
                pendingShots.Clear();
            }
            frames++;
            var active = runtime.Scenes.ActiveScene;
            var scene = active?.name;
            var drawnStats = renderer.LastFrame;
            var stages = new FrameStages
            {
                Update = updated - workStart, Draw = drawn - updated, Finish = finished - drawn, Wait = waited - finished,
                Present = presented - waited, Presented = presented,
                Loading = !ReferenceEquals(active, lastScene) || settling || drawnStats.PreparedScene,
            };
            lastScene = active;
            meter.Tick(stages.Update, stages.Draw, stages.Finish + stages.Present, scene);
            frameLog?.Write(frames, scene, stages, drawnStats);

            if (runner != null && !runner.AfterFrame())
            {
                if (runner.Failure != null)
                {
                    runtime.Log.LogError(runner.Failure);
                    exit = ExitScriptFailed;
                }
                break;
            }
            if (runtime.Platform.QuitRequested) break;
            if (_options.MaxFrames > 0 && frames >= _options.MaxFrames) break;
        }
        foreach (var path in pendingShots) takeShot(path);
        runtime.Log.Log(meter.Summary());
        if (meter.MeasuredFrames > 0) runtime.Log.Log(meter.SlowestFrames());
        // A script's screenshots are finished before the program reports how the script went.
        foreach (var shot in _screenshots)
        {
            try { shot.GetAwaiter().GetResult(); }
            catch (IOException e)
            {
                runtime.Log.LogError(e.Message);
                if (runner != null && exit == ExitOk) exit = ExitScriptFailed;
            }
        }
        return exit;
    }

    private FrameLog OpenFrameLog(GameRuntime runtime)
    {
        if (_options.FrameLogPath == null) return null;
        try
        {
            var log = FrameLog.Open(_options.FrameLogPath);
            runtime.Log.Log($"Frame timings go to '{Path.GetFullPath(_options.FrameLogPath)}'.");
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.LogError($"Cannot write the frame log '{_options.FrameLogPath}': {e.Message}");
            return null;
        }
    }

    /// <summary>Mouse to finger: a press counts only on the drawn screen, the release wherever it happens.</summary>
    private static void FeedPointer(InputState input, Letterbox letterbox, ref bool down)
    {
        var mouse = Raylib.GetMousePosition();
        var screen = letterbox.WindowToScreen(mouse);
        if (!down && Raylib.IsMouseButtonPressed(MouseButton.Left) && letterbox.Contains(mouse))
        {
            input.FeedPointerPress(screen);
            down = true;
        }
        else if (down && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            input.FeedPointerRelease(screen);
            down = false;
        }
        else input.FeedPointerMove(screen);
    }

    private void SaveUserScreenshot(GameRuntime runtime, RaylibRenderer renderer)
    {
        var path = Path.Combine(runtime.Platform.persistentDataPath, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        try
        {
            _screenshots.Add(renderer.SaveScreenshot(path).ContinueWith(t =>
            {
                if (t.IsFaulted) runtime.Log.LogError($"Screenshot failed: {t.Exception!.InnerException!.Message}");
                else runtime.Log.Log($"Screenshot saved to '{path}'.");
            }, TaskScheduler.Default));
        }
        catch (Exception e) { runtime.Log.LogError($"Screenshot failed: {e.Message}"); }
    }
}
