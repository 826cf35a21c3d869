using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;
using Kestrin.Game.Save;
using Kestrin.Game.Scenes;

namespace Kestrin.Benchmarks;

/// <summary>
/// The main scene standing idle with the network reachable (the realtime client running, its connections failing
/// or waiting), no popup open: bytes allocated per frame, the sampled types, and which component types allocate.
/// Run: dotnet run -c Release --project bench/Kestrin.Benchmarks -- quick-main
/// (KESTRIN_BENCH_FRAMES=1 lists the frames that allocated; KESTRIN_BENCH_BISECT=1 names the component types that allocate.)
/// </summary>
internal static class MainSceneAllocations
{
    private const float FrameDelta = 1f / 60f;

    public static void Quick()
    {
        var folder = MainSceneHost.NewFolder("kestrin-bench-main-");
        // A game server that takes connections and never answers, no load balancer listening, a logged-in player.
        var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var host = MainSceneHost.Start(folder, NetworkReachability.ReachableViaLocalAreaNetwork, MainSceneHost.Unanswered(silent));
        SaveManager.PlayerData.onlineId = "bencher";
        for (int i = 0; i < 1200; i++) host.Runtime.RunFrame(FrameDelta);
        using (var sampler = new AllocationSampler())
        {
            Measure("Main scene frame, network reachable", host, 12000);
            Console.WriteLine("Sampled allocations (one per ~100 KB):");
            Console.WriteLine(sampler.Report());
        }
        if (Environment.GetEnvironmentVariable("KESTRIN_BENCH_BISECT") == "1") Bisect(host, () => host.Runtime.RunFrame(FrameDelta));
        // What one automatic save costs the game's thread.
        {
            for (int k = 0; k < 2; k++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                var text = SaveRecordJson.Serialize(SaveManager.PlayerData);
                long b = GC.GetAllocatedBytesForCurrentThread();
                SaveManager.SaveData();
                long c = GC.GetAllocatedBytesForCurrentThread();
                Console.WriteLine($"Save record serialized: {b - a} B ({text.Length} chars); a whole save on the game's thread: {c - b} B");
            }
        }
        host.Dispose();
        silent.Stop();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static double Measure(string what, HeadlessHost host, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        int allocating = 0;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Runtime.RunFrame(FrameDelta);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (spent != 0)
            {
                allocating++;
                if (what != null && Environment.GetEnvironmentVariable("KESTRIN_BENCH_FRAMES") == "1") Console.WriteLine($"  frame {host.Runtime.Time.frameCount}: {spent} B");
            }
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double perFrame = bytes / (double)frames;
        if (what != null)
            Console.WriteLine($"{what}: {sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0} µs/frame, {perFrame:0.##} B/frame, {allocating} of {frames} frames allocated");
        return perFrame;
    }

    // Turns off every component of one type at a time and reports the types whose absence lowers the figure.
    internal static void Bisect(HeadlessHost host, Action frame)
    {
        var all = new List<Component>();
        foreach (var scene in host.Runtime.Scenes.LoadedScenes())
            foreach (var root in scene.RootObjects) all.AddRange(root.GetComponentsInChildren<Component>(true));
        var types = all.Select(c => c.GetType()).Distinct().ToList();
        double baseline = BytesPerFrame(frame, 1200);
        Console.WriteLine($"Baseline {baseline:0.##} B/frame over {types.Count} component types");
        foreach (var type in types)
        {
            var off = all.Where(c => c.GetType() == type && c.enabled).ToList();
            foreach (var c in off) c.enabled = false;
            for (int i = 0; i < 10; i++) frame();
            double without = BytesPerFrame(frame, 1200);
            foreach (var c in off) c.enabled = true;
            for (int i = 0; i < 10; i++) frame();
            if (without < baseline - 1) Console.WriteLine($"  without {type.Name}: {without:0.##} B/frame");
        }
    }

    private static double BytesPerFrame(Action frame, int frames)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) frame();
        return (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)frames;
    }
}
