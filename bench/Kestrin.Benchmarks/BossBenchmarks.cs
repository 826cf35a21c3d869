/*
 * Measures the time and the allocated bytes of one boss scene frame and one raid scene frame.
 * Setup starts a headless host for each scene, brings it into a fight that does not end and warms
 * it up; BossFrame and RaidFrame then launch attacks at a fixed rhythm and run a single frame per
 * call. Quick takes the same figures without BenchmarkDotNet and finishes with InARow, which
 * repeats scene loads on a host of its own so that Report can show growth. Game state is reached
 * through statics such as SaveManager.PlayerData and the systems' instance members, not through
 * the host.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;
using Kestrin.Game.Boss;
using Kestrin.Game.Menus;
using Kestrin.Game.Raid;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>
/// One headless frame of "BossScene" with the hero's flight and the boss's sequences running, and of
/// "OnlineBossScene" with all three slots in flight. Target: under 0.5 ms; allocation per frame in steady state.
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- --filter '*BossBenchmarks*' --job short
/// Quick look, with 20 fights and 20 raids in a row: ... -- quick-boss
/// </summary>
[MemoryDiagnoser]
public class BossBenchmarks
{
    /// <summary>
    /// Runs the game's full setup but discards the scene name it returns, so that the host opens
    /// the given scene first.
    /// </summary>
    private sealed class FirstScene : IGameSetup
    {
        private readonly string _scene;
        public FirstScene(string scene) => _scene = scene;

        public string Configure(GameRuntime runtime)
        {
            new KestrinGame().Configure(runtime);
            return _scene;
        }
    }

    private const float FrameDelta = 1f / 60f;
    private HeadlessHost _boss, _raid;
    private string _folder;
    /// <summary>
    /// Both counters run on from the warm-up: after its 600 frames the next boss attack is due at
    /// count 630 and the next raid volley at 660.
    /// </summary>
    private int _bossFrame, _raidFrame;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "kestrin-bench-boss-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _boss = StartBoss(Path.Combine(_folder, "boss"));
        _raid = StartRaid(Path.Combine(_folder, "raid"));
        for (int i = 0; i < 600; i++) { BossFrame(); RaidFrame(); }
    }

    private static HeadlessHost Host(string folder, string scene)
    {
        Directory.CreateDirectory(folder);
        var host = new HeadlessHost(7, folder);
        // Set before Start, so the game's setup and first scene already find the network
        // unreachable; StartRaid fills the raid slots by hand.
        host.Runtime.Platform.ReachabilityOverride = NetworkReachability.NotReachable;
        host.Start(new FirstScene(scene));
        return host;
    }

    private static HeadlessHost StartBoss(string folder)
    {
        var host = Host(folder, BossSceneDefinition.Name);
        SaveManager.PlayerData.bossEntranceSecond = 1000;
        SaveManager.PlayerData.swordLevel = 10;
        host.Step(40);
        host.Click("BossSelectButton3");
        host.Step(40);
        // A boss that never falls: every measured frame has its sequences running.
        var boss = BossAttackSystem.instance.BossObject.transform.GetChild(0).gameObject.GetComponent<BossParents>();
        // Doubles near 1e300 lie about 1e284 apart, so subtracting a hit of ordinary size rounds
        // back to the same value.
        boss.hp = 1e300;
        boss.canAttackCount = int.MaxValue;
        return host;
    }

    private static HeadlessHost StartRaid(string folder)
    {
        var host = Host(folder, OnlineBossSceneDefinition.Name);
        SaveManager.PlayerData.bossEntranceSecond = 1000;
        SaveManager.PlayerData.onlineId = "bench";
        host.Step(40);
        host.Click("OnlineBossSelectButton2");
        host.Step();
        // Slot 0 carries the onlineId set above; "other" and "bot" are the names RaidFrame passes
        // to StartAttack, so they have to stay the same in both places.
        OnlineBossAttackSystem.SettingPlayerData(0, -1, 600, "bench");
        OnlineBossAttackSystem.SettingPlayerData(1, 3, 700, "other");
        OnlineBossAttackSystem.SettingPlayerData(2, 9, 800, "bot");
        OnlineBossAttackSystem.bossHp = 1e300;
        PopupManager.instance.HidePopupAll();
        OnlineBossAttackSystem.instance.InitGame();
        host.Step();
        OnlineBossAttackSystem.instance.InitHp();
        host.Step(40);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _boss?.Dispose();
        _raid?.Dispose();
        // The hosts are disposed first because they work in subfolders of this one. An
        // IOException, such as from a file still in use, leaves the folder behind instead of
        // failing the run.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>A boss scene frame: the hero attacks every 70 frames, so a flight and the boss's reaction are always running.</summary>
    [Benchmark]
    public void BossFrame()
    {
        var attack = BossAttackSystem.instance;
        // An attack that comes due while the hero is still in a jump is dropped, not postponed to
        // the next frame: one missed at 70 is tried again at 140.
        if (++_bossFrame % 70 == 0 && !attack.isJumped)
        {
            attack.isJumped = true;
            attack.StartAttack(false);
        }
        _boss.Runtime.RunFrame(FrameDelta);
    }

    /// <summary>A raid frame: all three slots take off every 60 frames, so three flights are always in the air.</summary>
    [Benchmark]
    public void RaidFrame()
    {
        var raid = OnlineBossAttackSystem.instance;
        if (++_raidFrame % 60 == 0)
        {
            // Read once before any slot attacks, so both other players' values are derived from
            // the same starting hp.
            double hp = raid.Boss.hp;
            raid.StartAttack(true, false, 0, 1000);
            raid.StartAttack("other", hp - 2000);
            raid.StartAttack("bot", hp - 3000);
        }
        _raid.Runtime.RunFrame(FrameDelta);
    }

    public static void Quick()
    {
        var b = new BossBenchmarks();
        b.Setup();
        Measure("Boss scene frame (flight + boss sequences)", b.BossFrame);
        // The sampler lives only for the raid measurement, so its event handling burdens neither
        // the boss figure above nor the bisect below.
        using (var sampler = new AllocationSampler())
        {
            Measure("Raid scene frame (three slots in flight)", b.RaidFrame);
            Console.WriteLine("Sampled allocations of the raid frames (one per ~100 KB):");
            Console.WriteLine(sampler.Report());
        }
        if (Environment.GetEnvironmentVariable("KESTRIN_BENCH_BISECT") == "1")
        {
            Console.WriteLine("Boss scene:");
            MainSceneAllocations.Bisect(b._boss, b.BossFrame);
            Console.WriteLine("Raid scene:");
            MainSceneAllocations.Bisect(b._raid, b.RaidFrame);
        }
        // Disposes both fight hosts before InARow starts its own, so their objects do not count
        // towards its heap figures.
        b.Cleanup();
        InARow();
    }

    /// <summary>
    /// Runs the frame on the calling thread and reads that thread's allocation counter, so
    /// allocations on other threads are left out.
    /// </summary>
    private static void Measure(string what, Action frame)
    {
        const int Frames = 12000;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            // Counting the frames separates a steady trickle from rare bursts: 120,000 bytes
            // average 10 B/frame whether all 12,000 frames allocate 10 B or just 12 allocate
            // 10,000 B.
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocating++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds * 1000 / Frames:0.0} µs/frame, {bytes / (double)Frames:0.#} B/frame, {allocating} of {Frames} frames allocated");
    }

    // 20 fights (each a scene load, a choice and a kill) and 20 raid scene loads: objects, textures and memory stay flat.
    private static void InARow()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kestrin-bench-row-" + Guid.NewGuid().ToString("N"));
        var host = Host(folder, BossSceneDefinition.Name);
        SaveManager.PlayerData.bossEntranceSecond = 1000;
        SaveManager.PlayerData.swordLevel = 300;
        for (int round = 1; round <= 20; round++)
        {
            host.Runtime.Scenes.LoadScene(BossSceneDefinition.Name);
            host.Step(40);
            // Rounds 1, 2, 3 and 4 click buttons 2, 3, 4 and 1, and so on, so the 20 rounds choose
            // each of the four five times.
            host.Click("BossSelectButton" + (1 + round % 4));
            host.Step(40);
            host.Press(540, 700);
            host.Step(20);
            host.Release();
            host.Step(600);
            if (round % 5 == 0) Report(host, "fight " + round);
        }
        for (int round = 1; round <= 20; round++)
        {
            host.Runtime.Scenes.LoadScene(OnlineBossSceneDefinition.Name);
            host.Step(120);
            if (round % 5 == 0) Report(host, "raid scene " + round);
        }
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static void Report(HeadlessHost host, string when)
    {
        // The second collection frees what finalizers kept alive through the first, so growth
        // between reports points to objects still referenced, not to garbage awaiting collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var rt = host.Runtime;
        Console.WriteLine($"  after {when}: live components {rt.LiveComponentCount}, renderers {rt.Rendering.RendererCount}, sequences {rt.Coroutines.Count}, tweens {rt.Tweens.Count}, managed heap {GC.GetTotalMemory(false) / 1024} KB, wins {SaveManager.PlayerData.bossWins.Value}");
    }
}
