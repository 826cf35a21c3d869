using System.Collections;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Scenes;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Save;

/// <summary>The save manager's tests share its process-wide state, so they never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveManagerCollection
{
    public const string Name = "Save manager process state";
}

/// <summary>A game server stand-in: answers the date request with a fixed reply and counts what was asked.</summary>
public sealed class FakeOnline : IOnlineInitServices
{
    public string dateReply = "20240106";
    public int rankerRequests;
    public int dateRequests;
    public int dailyRewardPopups;

    public void RequestRanker() => rankerRequests++;

    public IEnumerator RequestServerDate(Action<string> onReply)
    {
        dateRequests++;
        yield return null; // the reply arrives on a later frame
        onReply(dateReply);
    }

    public void OpenDailyRewardPopup() => dailyRewardPopups++;
}

/// <summary>The field's jump state, set by the test.</summary>
public sealed class FakeJump : IHeroJumpState
{
    public bool jumping;
    public bool IsHeroJumping => jumping;
}

/// <summary>A headless game whose main scene holds the save manager, over a fresh data folder.</summary>
public sealed class SaveManagerHarness : IDisposable, IGameSetup
{
    public const string SceneName = "MainScene";

    public SaveManagerHarness(bool online = true, string dataPath = null)
    {
        SaveManager.ResetProcessState();
        Folder = dataPath == null ? new TempFolder() : null;
        Host = new HeadlessHost(dataPath: dataPath ?? Folder.Path);
        Host.Runtime.Platform.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public TempFolder Folder { get; }
    public HeadlessHost Host { get; }
    public FakeOnline Online { get; } = new();
    public FakeJump Jump { get; } = new();
    public string DataPath => Host.Runtime.Platform.persistentDataPath;
    public string FilePath => Path.Combine(DataPath, SaveManager.SaveIdentifier);

    /// <summary>Whether the scene's save manager gets the fake server; off to test the lookup among components.</summary>
    public bool AssignOnline { get; set; } = true;

    /// <summary>The save manager's file operations (null: the real disk).</summary>
    public SaveDisk Disk { get; set; }

    /// <summary>More objects for the main scene.</summary>
    public Action<GameRuntime> BuildExtra { get; set; }

    public string Configure(GameRuntime runtime)
    {
        runtime.Scenes.Register(new SceneDefinition(SceneName, (rt, scene) =>
        {
            var manager = rt.CreateObject("SaveManager").AddComponent<SaveManager>();
            manager.settings = SaveSettings.Default;
            manager.disk = Disk;
            manager.jumpState = Jump;
            if (AssignOnline) manager.onlineServices = Online;
            BuildExtra?.Invoke(rt);
        }));
        return SceneName;
    }

    public void Start() => Host.Start(this);

    public void Seconds(float seconds) => Host.Step((int)Math.Round(seconds * 60));

    public void ReloadScene()
    {
        Host.Runtime.Scenes.LoadScene(SceneName);
        Host.Step();
    }

    /// <summary>Puts a record (as JSON text) in the data folder as the save file, as an earlier run would have.</summary>
    public void SeedFile(string json)
    {
        var store = new SaveFileStore(DataPath, SaveSettings.Default);
        store.Write(json);
    }

    /// <summary>The record on the disk once the saves handed to the writer so far are written.</summary>
    public MainSave ReadFile()
    {
        return SavedRecord.OnDisk(DataPath);
    }

    public int SaveManagersAlive()
    {
        int n = 0;
        foreach (var scene in Host.Runtime.Scenes.LoadedScenes())
            foreach (var root in scene.RootObjects)
                if (root.GetComponent<SaveManager>() != null && EngineObject.IsAlive(root)) n++;
        return n;
    }

    public void Dispose()
    {
        Host.Dispose();
        SaveManager.ResetProcessState();
        Folder?.Dispose();
    }
}
