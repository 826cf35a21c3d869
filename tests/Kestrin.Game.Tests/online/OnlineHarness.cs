using System.Diagnostics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Scenes;
using Kestrin.Engine.Timing;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Save;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Online;

/// <summary>
/// A headless game whose main scene holds the game server client and the save manager (in that order, so the save
/// manager's online start-up finds the client), pointed at a server. Frames are stepped with short real pauses
/// while requests run on their own threads.
/// </summary>
public sealed class OnlineHarness : IDisposable, IGameSetup
{
    public const string SceneName = "MainScene";

    public OnlineHarness(string serverAddress, double timeoutSeconds = 10, string dataPath = null)
    {
        ResetInstances();
        Folder = dataPath == null ? new TempFolder() : null;
        Host = new HeadlessHost(dataPath: dataPath ?? Folder.Path);
        Host.Runtime.Platform.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host.Runtime.Platform.systemLanguage = "English";
        Settings = new OnlineSettings { ServerAddress = serverAddress, RequestTimeoutSeconds = timeoutSeconds };
    }

    public TempFolder Folder { get; }
    public HeadlessHost Host { get; }
    public GameRuntime Runtime => Host.Runtime;
    public OnlineSettings Settings { get; }
    public OnlineManager Online => OnlineManager.instance;
    public MainSave Data => SaveManager.PlayerData;

    /// <summary>More objects for the main scene, built after the client and the save manager.</summary>
    public Action<GameRuntime> BuildExtra { get; set; }

    public string Configure(GameRuntime runtime)
    {
        runtime.Scenes.Register(new SceneDefinition(SceneName, (rt, scene) =>
        {
            rt.CreateObject("OnlineManager").AddComponent<OnlineManager>().settings = Settings;
            rt.CreateObject("SaveManager").AddComponent<SaveManager>().settings = SaveSettings.Default;
            BuildExtra?.Invoke(rt);
        }));
        return SceneName;
    }

    /// <summary>Loads the main scene and lets the online start-up (ranker and server date) finish.</summary>
    public OnlineHarness Start()
    {
        Host.Start(this);
        Settle();
        return this;
    }

    /// <summary>Steps frames until no request is under way.</summary>
    public void Settle() => StepUntil(() => Online == null || Online.requestsUnderWay == 0, "every request is answered");

    /// <summary>Steps frames until the sequence has ended.</summary>
    public void Finish(Coroutine sequence) => StepUntil(() => sequence == null || !sequence.IsRunning, "the sequence ends");

    /// <summary>Steps frames (with a short real pause each) until the condition holds; fails after the real-time limit.</summary>
    public int StepUntil(Func<bool> condition, string description, double seconds = 15)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Waited {seconds} s until {description}, and it never happened.");
            Host.Step();
            frames++;
            Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Registers an account through the game and waits for the answer; returns whether it succeeded.</summary>
    public bool Register(string id, string pw)
    {
        bool ok = false;
        Finish(Online.Register(id, pw, () => ok = true, null));
        return ok;
    }

    public bool LogContains(string fragment) => Runtime.Log.Contains(fragment);

    public void Dispose()
    {
        // Closes the client's connections.
        if (Online != null) Runtime.DestroyImmediate(Online.gameObject);
        Host.Dispose();
        ResetInstances();
        Folder?.Dispose();
    }

    // Class-wide instances outlive a test's runtime: each test starts from a fresh process state.
    private static void ResetInstances()
    {
        SaveManager.ResetProcessState();
        OnlineManager.instance = null;
        PopupManager.instance = null;
    }
}
