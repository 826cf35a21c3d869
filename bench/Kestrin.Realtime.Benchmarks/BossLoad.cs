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

    public static async Task<int> RunAsync(int rooms, int raidSeconds)
    {
        const string secret = "bench-secret";
        int clients = rooms * 3;
        using ServerProcess server = ServerProcess.Start("boss",
            "--TicketSecret", secret, "--RaidSeconds", raidSeconds.ToString(), "--MatchWaitTime", "00:02:00",
            "--PlayerDataTimeout", "00:01:00", "--MaxConnectionsPerServer", "20000", "--BossHitPoints:Boss1", "1e15",
            "--HandshakeTimeout", "00:01:00");
        Console.WriteLine($"boss server pid {server.Pid} port {server.Port}; {rooms} rooms x 3 connections, {raidSeconds} s raids");

        var deviation = new Histogram();
        int running = 0, maxRunning = 0, finished = 0, lost = 0;
        var allDone = new TaskCompletionSource();
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(raidSeconds + 120));
        var gate = new SemaphoreSlim(200);
        double cpuStart = server.CpuSeconds();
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
                string id = "u" + i;
                string ch = null;
                long t0 = 0;
                bool inRaid = false;
                var done = new TaskCompletionSource();
                Task attacker = Task.CompletedTask;
                Task reader = c.ReadLoopAsync(async json =>
                {
                    // The raid's bulk ("attack" echoes, "leftTime") is read without a parser, so the generator's own cost stays out of the figures.
                    ReadOnlySpan<byte> span = json.Span;
                    if (span.StartsWith(AttackPrefix)) return;
                    if (span.StartsWith(LeftTimePrefix) && Utf8Parser.TryParse(span.Slice(LeftTimePrefix.Length), out int leftNow, out _))
                    {
                        deviation.Add((Stopwatch.GetTimestamp() - t0) / freq * 1000 - (raidSeconds - leftNow) * 1000.0);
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
                            await c.SendAsync($"{{\"type\":\"ready\",\"ch\":\"{ch}\"}}");
                            break;
                        case "gameStart2":
                            t0 = Stopwatch.GetTimestamp();
                            inRaid = true;
                            int now = Interlocked.Increment(ref running);
                            int seen;
                            while (now > (seen = Volatile.Read(ref maxRunning)) && Interlocked.CompareExchange(ref maxRunning, now, seen) != seen) { }
                            attacker = Task.Run(async () =>
                            {
                                // Players attack about every two seconds, as a flight takes that long.
                                await Task.Delay(Random.Shared.Next(0, 2000));
                                while (inRaid && !stop.IsCancellationRequested)
                                {
                                    await c.SendAsync($"{{\"type\":\"attack\",\"id\":\"{id}\",\"damage\":\"1000\",\"ch\":\"{ch}\"}}");
                                    await Task.Delay(2000);
                                }
                            });
                            break;
                        case "leftTime":
                            int left = int.Parse(m.GetProperty("time").GetString()!);
                            double ms = (Stopwatch.GetTimestamp() - t0) / freq * 1000 - (raidSeconds - left) * 1000.0;
                            deviation.Add(ms);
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
        double peakMem = 0;
        while (!allDone.Task.IsCompleted && !stop.IsCancellationRequested)
        {
            await Task.WhenAny(allDone.Task, Task.Delay(1000));
            peakMem = Math.Max(peakMem, server.MemoryMiB().Peak);
        }
        double cpu = server.CpuSeconds() - cpuStart;
        double seconds = wall.Elapsed.TotalSeconds;
        stop.Cancel();
        await Task.WhenAll(tasks);

        Console.WriteLine($"rooms running at once (max): {maxRunning / 3.0:F0}; connections that missed the end: {lost}");
        Console.WriteLine($"leftTime deviation from its second: {deviation}");
        Console.WriteLine($"server CPU: {cpu:F1} s over {seconds:F1} s = {cpu / seconds * 100:F0}% of one core; peak RSS {peakMem:F0} MiB");
        bool ok = deviation.Percentile(0.99) <= 50 && lost == 0;
        Console.WriteLine(ok ? "PASS: p99 within 50 ms" : "FAIL");
        return ok ? 0 : 1;
    }
}
