using System.Buffers.Text;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Tickets;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>Fills a boss server with rooms of three real connections and measures how close each "leftTime" lands to its second.</summary>
internal static class BossLoad
{
    private static readonly byte[] AttackPrefix = Encoding.UTF8.GetBytes("{\"type\":\"attack\",");
    private static readonly byte[] LeftTimePrefix = Encoding.UTF8.GetBytes("{\"type\":\"leftTime\",\"time\":\"");

    /// <summary>
    /// By default every room waits, ready to start, until all connections are in, and the rooms then start spread over one
    /// second, as on a server that fills over time: the figures are those of holding the rooms. With <paramref name="ramp"/>
    /// each room starts as soon as it is full, so the first raids run while thousands of connections are still arriving.
    /// With <paramref name="together"/> every room starts at the same moment, so all their seconds fall due at once.
    /// <paramref name="serverCores"/> (a taskset list) pins the server to those cores, so "per core" is measured as such.
    /// </summary>
    public static async Task<int> RunAsync(int rooms, int raidSeconds, bool ramp = false, bool together = false, string serverCores = null)
    {
        const string secret = "bench-secret";
        int clients = rooms * 3;
        bool tracing = Environment.GetEnvironmentVariable("KESTRIN_BENCH_TRACE") == "1";
        using ServerProcess server = ServerProcess.Start("boss", tracing, serverCores,
            "--TicketSecret", secret, "--RaidSeconds", raidSeconds.ToString(), "--MatchWaitTime", "00:02:00",
            "--PlayerDataTimeout", "00:01:00", "--MaxConnectionsPerServer", "20000", "--BossHitPoints:Boss1", "1e15",
            "--HandshakeTimeout", "00:01:00");
        Console.WriteLine($"boss server pid {server.Pid} port {server.Port}, {(string.IsNullOrEmpty(serverCores) ? "unpinned" : "pinned to cores " + serverCores)}; {rooms} rooms x 3 connections, {raidSeconds} s raids; "
            + (ramp ? "rooms start as they fill" : together ? "rooms start together once all are connected" : "rooms start once all are connected, spread over a second"));
        double baseMem = server.MemoryMiB().Now;
        int waitingReady = 0;
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var waitingAll = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        bool noGc = false;
        if (ramp)
        {
            // The whole run is measured: no collection of the generator's own from the first connection on, where it fits.
            GC.Collect();
            try { noGc = GC.TryStartNoGCRegion(Math.Min(4L << 30, rooms * 3L * 48 * 1024 + (256L << 20))); }
            catch (ArgumentOutOfRangeException) { noGc = false; }
        }
        double cpuHeld = 0, heldMem = 0;
        var held = Stopwatch.StartNew();

        var deviation = new Histogram();
        // Every client's arrival times by raid second, for the lateness against the room's own schedule and the timeline.
        var arrivals = new long[clients][];
        using RuntimeTrace trace = tracing ? new RuntimeTrace() : null;
        int running = 0, maxRunning = 0, finished = 0, lost = 0;
        var allDone = new TaskCompletionSource();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(raidSeconds + 120));
        var gate = new SemaphoreSlim(200);
        double cpuStart = server.CpuSeconds();
        var cores = new CoreUse();
        var wall = Stopwatch.StartNew();
        double freq = Stopwatch.Frequency;

        async Task Client(int i)
        {
            await gate.WaitAsync();
            LoadClient c;
            try { c = await LoadClient.ConnectAsync(server.Port); }
            finally { gate.Release(); }
            using (c)
            {
                long[] seenAt = arrivals[i] = new long[raidSeconds + 1];
                string id = "u" + i;
                string ch = null;
                long t0 = 0;
                bool inRaid = false;
                var done = new TaskCompletionSource();
                Task attacker = Task.CompletedTask;
                // A "leftTime" read at "at": kept by raid second, and its distance from that second of the raid's start.
                void LeftTimeSeen(int left, long at)
                {
                    if ((uint)(raidSeconds - left) < (uint)seenAt.Length) seenAt[raidSeconds - left] = at;
                    deviation.Add((at - t0) / freq * 1000 - (raidSeconds - left) * 1000.0);
                }
                Task reader = c.ReadLoopAsync(async json =>
                {
                    // The raid's bulk ("attack" echoes, "leftTime") is read without a parser, so the generator's own cost stays out of the figures.
                    ReadOnlySpan<byte> span = json.Span;
                    if (span.StartsWith(AttackPrefix)) return;
                    if (span.StartsWith(LeftTimePrefix) && Utf8Parser.TryParse(span.Slice(LeftTimePrefix.Length), out int leftNow, out _))
                    {
                        LeftTimeSeen(leftNow, Stopwatch.GetTimestamp());
                        return;
                    }
                    using JsonDocument doc = JsonDocument.Parse(json);
                    JsonElement m = doc.RootElement;
                    switch (m.GetProperty("type").GetString())
                    {
                        case "selectCh":
                            ch = m.GetProperty("ch").GetRawText();
                            await c.SendAsync($"{{\"type\":\"con2\",\"userId\":\"{id}\",\"ch\":\"{ch}\"}}");
                            break;
                        case "gameStart":
                            string data = ObjectArrayCodec.EncodeBase64($"{{\"id\":\"{id}\",\"myLv\":600,\"mySkin\":3}}");
                            await c.SendAsync($"{{\"type\":\"myData\",\"data\":\"{data}\",\"ch\":\"{ch}\"}}");
                            break;
                        case "playerData":
                            byte[] ready = Encoding.UTF8.GetBytes($"{{\"type\":\"ready\",\"ch\":\"{ch}\"}}");
                            if (ramp)
                            {
                                await c.SendAsync(ready);
                                break;
                            }
                            if (Interlocked.Increment(ref waitingReady) == clients) waitingAll.TrySetResult();
                            // The room's three members start together at the room's own moment within the second.
                            int offset = together ? 0 : (int)((uint)ch.GetHashCode() % 1000);
                            _ = release.Task.ContinueWith(async _ =>
                            {
                                await Task.Delay(offset);
                                await c.SendAsync(ready);
                            }, TaskScheduler.Default).Unwrap();
                            break;
                        case "gameStart2":
                            t0 = Stopwatch.GetTimestamp();
                            inRaid = true;
                            int now = Interlocked.Increment(ref running);
                            int seen;
                            while (now > (seen = Volatile.Read(ref maxRunning)) && Interlocked.CompareExchange(ref maxRunning, now, seen) != seen) { }
                            // Built once: the generator's own garbage collections would show as the server's lateness.
                            byte[] attack = Encoding.UTF8.GetBytes($"{{\"type\":\"attack\",\"id\":\"{id}\",\"damage\":\"1000\",\"ch\":\"{ch}\"}}");
                            attacker = Task.Run(async () =>
                            {
                                // Players attack about every two seconds, as a flight takes that long.
                                await Task.Delay(Random.Shared.Next(0, 2000));
                                while (inRaid && !stop.IsCancellationRequested)
                                {
                                    await c.SendAsync(attack);
                                    await Task.Delay(2000);
                                }
                            });
                            break;
                        case "leftTime":
                            long at = Stopwatch.GetTimestamp();
                            LeftTimeSeen(int.Parse(m.GetProperty("time").GetString()!), at);
                            break;
                        case "youLose":
                        case "youWin":
                            if (inRaid)
                            {
                                inRaid = false;
                                Interlocked.Decrement(ref running);
                                if (Interlocked.Increment(ref finished) == clients) allDone.TrySetResult();
                            }
                            done.TrySetResult();
                            break;
                    }
                }, stop.Token);
                string ticket = RealtimeTicket.Create(id, DateTimeOffset.UtcNow.AddHours(1), secret);
                await c.SendAsync($"{{\"type\":\"con\",\"target\":\"Boss1\",\"userId\":\"{id}\",\"ticket\":\"{ticket}\"}}");
                await Task.WhenAny(done.Task, reader);
                if (!done.Task.IsCompleted) { Interlocked.Increment(ref lost); if (Interlocked.Increment(ref finished) == clients) allDone.TrySetResult(); }
                inRaid = false;
                await attacker;
            }
        }

        var tasks = Enumerable.Range(0, clients).Select(i => Task.Run(() => Client(i))).ToArray();
        if (!ramp)
        {
            // Lost connections never get here; give up waiting for them after a while and start the rest.
            await Task.WhenAny(waitingAll.Task, Task.Delay(TimeSpan.FromSeconds(45)));
            // The generator collects nothing while it measures: its own pauses would read as the server's lateness.
            GC.Collect();
            noGc = GC.TryStartNoGCRegion(240L << 20);
            release.TrySetResult();
            Console.WriteLine($"all {Volatile.Read(ref waitingReady)} connections in after {wall.Elapsed.TotalSeconds:F1} s; server RSS {server.MemoryMiB().Now:F0} MiB");
            await Task.Delay(1500);
            cpuHeld = server.CpuSeconds();
            held.Restart();
        }
        double peakMem = 0;
        while (!allDone.Task.IsCompleted && !stop.IsCancellationRequested)
        {
            await Task.WhenAny(allDone.Task, Task.Delay(1000));
            peakMem = Math.Max(peakMem, server.MemoryMiB().Peak);
            if (held.Elapsed.TotalSeconds < raidSeconds - 2) heldMem = Math.Max(heldMem, server.MemoryMiB().Now);
        }
        double cpuHeldEnd = server.CpuSeconds();
        string coreLine = cores.Report();
        bool noGcHeld = noGc && System.Runtime.GCSettings.LatencyMode == System.Runtime.GCLatencyMode.NoGCRegion;
        if (noGcHeld) GC.EndNoGCRegion();
        Console.WriteLine(noGcHeld ? "generator: no collection of its own while measuring" : "generator: its own collections ran while measuring");
        double heldSeconds = held.Elapsed.TotalSeconds;
        double cpu = cpuHeldEnd - cpuStart;
        double seconds = wall.Elapsed.TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(tasks);

        Console.WriteLine($"rooms running at once (max): {maxRunning / 3.0:F0}; connections that missed the end: {lost}");
        Console.WriteLine($"leftTime deviation from its second: {deviation}");
        Histogram scheduled = Schedule(arrivals, freq, trace != null);
        Console.WriteLine($"leftTime lateness against the room's own schedule: {scheduled}");
        Console.WriteLine($"server CPU: {cpu:F1} s over {seconds:F1} s = {cpu / seconds * 100:F0}% of one core; peak RSS {peakMem:F0} MiB = {peakMem * 1024 / clients:F1} KiB per connection (empty server {baseMem:F0} MiB)");
        Console.WriteLine(coreLine);
        if (!ramp)
            Console.WriteLine($"while holding the rooms: CPU {(cpuHeldEnd - cpuHeld) / heldSeconds * 100:F0}% of one core; RSS up to {heldMem:F0} MiB = {heldMem * 1024 / clients:F1} KiB per connection, {(heldMem - baseMem) * 1024 / clients:F1} KiB above the empty server");
        bool ok = deviation.Percentile(0.99) <= 50 && lost == 0;
        Console.WriteLine(ok ? "PASS: p99 within 50 ms" : "FAIL");
        if (trace != null)
        {
            server.Dispose();
            Console.Write(trace.Report("generator"));
            Console.Write(server.ReadTrace("server"));
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Lateness of every arrival against the room's own seconds: the room's start is taken as the earliest arrival less its
    /// second, so a generator that read the start message late does not count every later second as off. With
    /// <paramref name="timeline"/>, prints the 10 ms windows (by due time) whose arrivals were over 50 ms late.
    /// </summary>
    private static Histogram Schedule(long[][] arrivals, double freq, bool timeline)
    {
        var h = new Histogram();
        long second = (long)freq;
        var late = new SortedDictionary<long, (int Count, double Max)>();
        // Where in the second each connection's raid seconds fall, in 10 ms slots: how many fall due together.
        var slots = new int[100];
        foreach (long[] seen in arrivals)
        {
            if (seen == null) continue;
            long start = long.MaxValue;
            for (int k = 0; k < seen.Length; k++) if (seen[k] != 0) start = Math.Min(start, seen[k] - k * second);
            if (start == long.MaxValue) continue;
            slots[(int)(start % second * 100 / second)]++;
            for (int k = 0; k < seen.Length; k++)
            {
                if (seen[k] == 0) continue;
                long due = start + k * second;
                double ms = (seen[k] - due) * 1000.0 / freq;
                h.Add(ms);
                if (timeline && ms > 50)
                {
                    long window = due * 100 / second;
                    late.TryGetValue(window, out var w);
                    late[window] = (w.Count + 1, Math.Max(w.Max, ms));
                }
            }
        }
        int[] sorted = [.. slots.Order()];
        Console.WriteLine($"connections whose seconds fall in one 10 ms slot of the second: most {sorted[^1]}, median {sorted[50]}, fewest {sorted[0]}");
        foreach ((long window, (int count, double max)) in late)
            Console.WriteLine($"TRACE late due {window * 10.0:F0} ms: {count} arrivals, up to {max:F1} ms");
        return h;
    }
}
