/*
 * Runs a chat load end to end: it starts the server processes, joins the clients, sends warm-up
 * lines and then measured ones, and returns 0 only if the run meets its goals. Each client answers
 * chatChn with conChat2 and stores the channel fields, which the first ten clients later put into
 * the lines they send. A measured line carries its send time as a Stopwatch timestamp, and the
 * receiving clients, living in this same process, subtract it from their own reading of that
 * clock. Client callbacks run concurrently and share the counters and the histogram, so these are
 * updated with interlocked operations.
 */
using System.Buffers.Text;
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Tickets;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>Connects many chat clients, sends a steady rate of lines to everyone and measures the delivery latency.</summary>
internal static class ChatLoad
{
    private static readonly byte[] MsgMarker = Encoding.UTF8.GetBytes("\"msg\":\"");

    /// <summary><paramref name="serverCount"/> above 1 runs that many chat servers as one room through the Redis of KESTRIN_TEST_REDIS, clients spread over them.</summary>
    public static async Task<int> RunAsync(int clientCount, int linesPerSecond, int seconds, int serverCount = 1)
    {
        const string secret = "bench-secret";
        const int senders = 10;
        string redis = Environment.GetEnvironmentVariable("KESTRIN_TEST_REDIS");
        if (serverCount > 1 && string.IsNullOrWhiteSpace(redis))
        {
            Console.WriteLine("several chat servers need KESTRIN_TEST_REDIS (scripts/start-redis.sh)");
            return 1;
        }
        string prefix = "bench-" + Guid.NewGuid().ToString("N") + ":";
        var servers = new ServerProcess[serverCount];
        for (int k = 0; k < serverCount; k++)
            servers[k] = ServerProcess.Start("chat", false,
                "--TicketSecret", secret, "--ChatLinesPerSecond", "100", "--ChatBurst", "200", "--MessagesPerSecond", "200",
                "--MessageBurst", "400", "--MaxConnectionsPerServer", "20000", "--HandshakeTimeout", "00:01:00",
                "--MaxQueuedMessages", "4096", "--DataFolder", Path.Combine(Path.GetTempPath(), "kestrin-chat-bench"),
                "--RedisConnection", serverCount > 1 ? redis : "", "--RedisKeyPrefix", prefix);
        ServerProcess server = servers[0];
        Console.WriteLine($"{serverCount} chat server(s), pids {string.Join(", ", servers.Select(x => x.Pid))}; {clientCount} clients, {linesPerSecond} lines/s for {seconds} s");

        var latency = new Histogram();
        long delivered = 0;
        int joined = 0;
        var allJoined = new TaskCompletionSource();
        // The clock starts before the clients connect, so the 120 s on top of the measured time
        // must cover joining (waited for at most 60 s), the warm-up and the closing pause.
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(seconds + 120));
        // At most 100 connects are under way at once; a slot is freed as soon as the connection
        // stands, before the client joins.
        var gate = new SemaphoreSlim(100);
        var clients = new LoadClient[clientCount];
        var channels = new string[clientCount];
        double freq = Stopwatch.Frequency;

        async Task Client(int i)
        {
            await gate.WaitAsync();
            LoadClient c;
            try { c = await LoadClient.ConnectAsync(servers[i % serverCount].Port); }
            finally { gate.Release(); }
            clients[i] = c;
            string id = "c" + i;
            Task reader = c.ReadLoopAsync(async json =>
            {
                ReadOnlySpan<byte> span = json.Span;
                int at = span.IndexOf(MsgMarker);
                // Chat lines are recognised by their bytes and leave before the JSON parse, which
                // keeps the generator's cost per received copy low. A warm-up line starts with w:
                // and leaves here too, uncounted.
                if (at >= 0)
                {
                    ReadOnlySpan<byte> rest = span.Slice(at + MsgMarker.Length);
                    if (rest.Length > 2 && rest[0] == (byte)'m' && rest[1] == (byte)':' && Utf8Parser.TryParse(rest.Slice(2), out long sent, out _))
                    {
                        latency.Add((Stopwatch.GetTimestamp() - sent) / freq * 1000);
                        Interlocked.Increment(ref delivered);
                    }
                    return;
                }
                using JsonDocument doc = JsonDocument.Parse(json);
                JsonElement m = doc.RootElement;
                switch (m.GetProperty("type").GetString())
                {
                    case "chatChn":
                        // GetRawText copies the value as it stands in the JSON, so a number 7 goes
                        // out as a quoted "7".
                        channels[i] = $"\"rId\":\"{m.GetProperty("rId").GetRawText()}\",\"ch\":\"{m.GetProperty("ch").GetRawText()}\"";
                        await c.SendAsync($"{{\"type\":\"conChat2\",\"userId\":\"{id}\",\"ch\":\"{m.GetProperty("ch").GetRawText()}\"}}");
                        break;
                    case "userList":
                        if (Interlocked.Increment(ref joined) == clientCount) allJoined.TrySetResult();
                        break;
                }
            }, stop.Token);
            string ticket = RealtimeTicket.Create(id, DateTimeOffset.UtcNow.AddHours(1), secret);
            await c.SendAsync($"{{\"type\":\"conChat\",\"userId\":\"{id}\",\"ticket\":\"{ticket}\"}}");
            await reader;
        }

        var tasks = Enumerable.Range(0, clientCount).Select(i => Task.Run(() => Client(i))).ToArray();
        // The client tasks last until their read loops end, so joining is awaited through
        // allJoined instead; after 60 s the run goes on with the clients that have joined.
        await Task.WhenAny(allJoined.Task, Task.Delay(TimeSpan.FromSeconds(60)));
        Console.WriteLine($"joined: {joined}/{clientCount}");

        // Warm-up lines are sent without the measuring mark.
        async Task Send(bool measured, int durationSeconds)
        {
            // Ticks between two lines of one sender: at 100 lines/s each of the ten senders sends
            // every 100 ms, and their starts lie 10 ms apart. Over 20 s that makes 200 lines per
            // sender.
            long interval = (long)(freq * senders / linesPerSecond);
            long start = Stopwatch.GetTimestamp();
            long total = (long)durationSeconds * linesPerSecond / senders;
            var sends = Enumerable.Range(0, senders).Select(async s =>
            {
                long next = start + interval * s / senders;
                for (long k = 0; k < total; k++)
                {
                    // The wait is taken from the planned time, not from the last send, so a late
                    // wake-up does not lower the rate; a sender that is behind sends without
                    // waiting until it has caught up.
                    long wait = next - Stopwatch.GetTimestamp();
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait / freq));
                    string msg = measured ? "m:" + Stopwatch.GetTimestamp() : "w:warm";
                    await clients[s].SendAsync($"{{\"type\":\"chat\",\"from\":\"c{s}\",\"msg\":\"{msg}\",{channels[s]}}}");
                    next += interval;
                }
            });
            await Task.WhenAll(sends);
        }

        await Send(false, 3);
        double cpuStart = servers.Sum(x => x.CpuSeconds());
        var cores = new CoreUse();
        var wall = Stopwatch.StartNew();
        await Send(true, seconds);
        // Gives copies still on their way half a second to arrive before the counts are read; this
        // pause is part of the CPU and wall-clock figures.
        await Task.Delay(500);
        double cpu = servers.Sum(x => x.CpuSeconds()) - cpuStart;
        string coreLine = cores.Report();
        double elapsed = wall.Elapsed.TotalSeconds;
        var mem = (Peak: servers.Sum(x => x.MemoryMiB().Peak), Now: servers.Sum(x => x.MemoryMiB().Now));
        stop.Cancel();
        foreach (LoadClient c in clients) c?.Dispose();
        try { await Task.WhenAll(tasks); } catch { }

        long expected = (long)seconds * linesPerSecond * clientCount;
        Console.WriteLine($"delivered {Interlocked.Read(ref delivered):N0} of {expected:N0} line copies");
        Console.WriteLine($"delivery latency: {latency}");
        Console.WriteLine($"server CPU (all servers): {cpu:F1} s over {elapsed:F1} s = {cpu / elapsed * 100:F0}% of one core; RSS now {mem.Now:F0} MiB, peak {mem.Peak:F0} MiB; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine(coreLine);
        foreach (ServerProcess x in servers) x.Dispose();
        // The count must match exactly, so a single lost copy fails the run. Without samples the
        // percentile is NaN, the comparison is false and the run fails as well.
        bool ok = latency.Percentile(0.99) < 50 && Interlocked.Read(ref delivered) == expected;
        Console.WriteLine(ok ? "PASS: p99 under 50 ms, every line delivered" : "FAIL");
        return ok ? 0 : 1;
    }
}
