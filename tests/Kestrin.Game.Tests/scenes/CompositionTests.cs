/*
 * Checks that KestrinGame works with the GameServices object passed to it. The first test sets
 * conflicting environment variables, starts the game, compares what the live managers hold with
 * the services, and reads the save back under the given pass phrase. The second supplies a
 * recording notice view and checks the calls it receives. Environment variables belong to the
 * whole process, so the first test notes their values beforehand and puts them back in a finally
 * block.
 */
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Save;

namespace Kestrin.Game.Tests.Scenes;

/// <summary>The game runs on what the host hands it, and on nothing it could read by itself.</summary>
public class CompositionTests
{
    // Every setting the game knows, set in the environment to values no test double has: a component that read
    // its settings by itself would end up with one of these (or, for the invalid pass phrase, fail to start).
    private static readonly (string name, string value)[] Poisoned =
    {
        (SaveSettings.EnvironmentVariable, "not-a-phrase"),
        (OnlineSettings.ServerAddressVariable, "http://read-by-the-game.invalid/game/"),
        (OnlineSettings.CouponServerAddressVariable, "http://read-by-the-game.invalid/coupon/"),
        (RealtimeSettings.LoadBalancerVariable, "read-by-the-game.invalid:7000"),
    };

    /// <summary>
    /// Counts the writes and passes them on to the real disk, so the saved file can still be read
    /// back.
    /// </summary>
    private sealed class CountingDisk : SaveDisk
    {
        public int writes;

        public override void WriteFlushed(string path, byte[] bytes)
        {
            // Atomic, so the count stays right even when writes come from a thread other than the
            // test's.
            Interlocked.Increment(ref writes);
            base.WriteFlushed(path, bytes);
        }
    }

    [Fact]
    public void The_game_runs_on_the_services_the_host_hands_it_and_reads_no_setting_itself()
    {
        // ToArray reads the variables now. Left lazy, the query would run in the finally block and
        // restore the poisoned values.
        var saved = Poisoned.Select(p => (p.name, Environment.GetEnvironmentVariable(p.name))).ToArray();
        using var folder = new TempFolder();
        try
        {
            foreach (var (name, value) in Poisoned) Environment.SetEnvironmentVariable(name, value);
            SaveManager.ResetProcessState();
            var disk = new CountingDisk();
            // Every value differs from its poisoned counterpart, so the checks below can tell
            // which source was used. The addresses are local and the platform reports no network.
            var services = new GameServices(
                new OnlineSettings { ServerAddress = "http://127.0.0.1:9/game/", RequestTimeoutSeconds = 1 },
                new RealtimeSettings { LoadBalancerHost = "127.0.0.1", LoadBalancerPort = 9 },
                new SaveSettings("Test-phrase-14"))
            { SaveDisk = disk };
            var host = new HeadlessHost(dataPath: folder.Path);
            host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
            host.Start(new KestrinGame(services));
            // The main scene is not active at once, so the test steps until it is, then two frames
            // more for its objects to settle.
            host.StepUntil(() => host.Runtime.Scenes.ActiveScene.name == MainSceneDefinition.Name, "the main scene is loaded");
            host.Step(2);

            var save = SaveManager.singletone;
            // Same compares references: settings rebuilt from equal values would fail as well.
            Assert.Same(services.Save, save.settings);
            Assert.Same(services.OnlineClient, save.onlineServices);
            Assert.Same(services.Online, OnlineManager.instance.settings);
            Assert.Equal("http://127.0.0.1:9/game/", OnlineManager.instance.serverAddress);
            Assert.Equal(9, services.RealtimeClient.loadBalancePort);
            Assert.Same(Kestrin.Game.Field.AttackSystem.instance, save.jumpState);

            SaveManager.PlayerData.realMoney = 1234d;
            SaveManager.SaveData();
            // Disposed here and not through a using declaration, because the save has to be on the
            // disk before the next lines read it.
            host.Dispose();
            // Written under the pass phrase handed in, not the one in the environment or beside the program.
            var onDisk = new SaveFileStore(folder.Path, services.Save).Load(SaveRecordJson.Deserialize<MainSave>);
            Assert.Equal(SaveLoadOutcome.Loaded, onDisk.Outcome);
            Assert.Equal(1234, onDisk.Record.realMoney.Value);
            Assert.True(disk.writes > 0, "the save went through the disk handed in");
        }
        finally
        {
            // A variable that was not set before has null here, and setting null removes it again.
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
        }
    }

    /// <summary>
    /// All methods append to one list, so the order of calls across them is kept.
    /// </summary>
    private sealed class RecordingNoticeView : Kestrin.Game.Menus.INoticeView
    {
        public readonly List<string> calls = new();
        public void Init() => calls.Add("init");
        public void LoadURL(string url) => calls.Add("load " + url);
        public void SetVisibility(bool visible) => calls.Add(visible ? "show" : "hide");
        public void SetMargins(int left, int top, int right, int bottom) => calls.Add($"margins {left} {top} {right} {bottom}");
    }

    [Fact]
    public void A_notice_opens_in_the_web_view_the_host_provides_instead_of_the_games_own_page()
    {
        var view = new RecordingNoticeView();
        Kestrin.Engine.Objects.GameObject holder = null;
        var services = GameServices.Offline();
        // Keeps the object passed to the factory, so its name can be checked after the popup has
        // opened.
        services.NoticeView = h => { holder = h; return view; };
        using var scene = new Kestrin.Game.Tests.Menus.MenuScene(services: services);

        scene.Popups.Popup(Kestrin.Game.Menus.objectIndex.webviewPopup, new[] { "https://example.org/notice" }, true);
        scene.Host.Step(2);

        Assert.Equal("WebViewObject", holder?.name);
        // The whole sequence is compared, so a missing, extra or reordered call fails: the page is
        // loaded before the view is shown, and the margins come last.
        Assert.Equal(new[] { "init", "load https://example.org/notice", "show", "margins 50 250 50 50" }, view.calls);
        Assert.Null(scene.Host.Find("WebViewArea")); // the game's own page is not built
    }
}
