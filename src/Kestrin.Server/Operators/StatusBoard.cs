/*
 * Gathers the figures behind the status page. A background loop, begun by Start, writes this
 * process's report to a shared Redis hash and polls each realtime server's healthz and metrics
 * addresses. PollAsync compares each reading with the one before to get rates and percentiles, and
 * keeps up to about an hour of samples per server in sampled, guarded by gate. GameServersAsync
 * and RealtimeAsync hand the results to StatusPage. DisposeAsync ends the loop before it withdraws
 * this process's report.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Kestrin.Server.Hosting;
using StackExchange.Redis;

namespace Kestrin.Server.Operators;

/// <summary>
/// The status page's figures: this process's last hour of requests (and, through Redis, every other game-server process's),
/// and samples of the realtime servers read from their management listeners once per sample period.
/// </summary>
internal sealed class StatusBoard : IAsyncDisposable
{
    /// <summary>A process that has not reported for this long is shown as gone.</summary>
    public const long StaleMs = 3 * 60_000;

    private readonly ServerServices server;
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly (string Name, Uri Address)[] realtime;
    /// <summary>
    /// Keyed by the configured server name; both the loop and page requests reach it, so it is read
    /// and written only under gate.
    /// </summary>
    private readonly Dictionary<string, Sampled> sampled = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private readonly CancellationTokenSource stop = new();
    private readonly TimeSpan period;
    private Task loop = Task.CompletedTask;

    /// <summary>
    /// What is remembered of one realtime server between polls: its last report, its history, and
    /// the raw counters that the next poll subtracts from.
    /// </summary>
    private sealed class Sampled
    {
        public RealtimeReport Last;
        public readonly List<RealtimeSample> Samples = [];
        /// <summary>
        /// NaN means no metrics have been read yet, which a real count of 0 would not tell.
        /// </summary>
        public double ChatLines = double.NaN;
        public long ChatLinesAt;
        /// <summary>
        /// Cumulative bucket counts by upper bound in seconds; null until metrics have first been
        /// read.
        /// </summary>
        public Dictionary<double, double> Lateness;
    }

    public StatusBoard(ServerServices server)
    {
        this.server = server;
        // At least one second, because PeriodicTimer rejects a period of zero or less.
        period = TimeSpan.FromSeconds(Math.Max(1, server.Options.ConsoleStatusSampleSeconds));
        // The random part keeps ids apart where machine name and process id repeat. The id is also
        // this process's field in the Redis hash.
        Id = $"{Environment.MachineName}/{Environment.ProcessId}/{Guid.NewGuid().ToString("N")[..6]}";
        Version = typeof(StatusBoard).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        StartedAt = new DateTimeOffset(Process.GetCurrentProcess().StartTime.ToUniversalTime()).ToUnixTimeMilliseconds();
        realtime = Parse(server.Options.RealtimeManagementUrls);
    }

    public string Id { get; }
    public string Version { get; }
    public long StartedAt { get; }
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private RedisKey ProcessesKey => server.Redis.Key("console:processes");

    /// <summary>
    /// Reads comma-separated NAME=URL entries; an entry without '=' uses its URL as the name too. A
    /// bad URL throws from the constructor, and an empty or null setting gives no servers.
    /// </summary>
    private static (string, Uri)[] Parse(string setting)
    {
        List<(string, Uri)> list = [];
        foreach (string part in (setting ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=');
            string name = eq > 0 ? part[..eq].Trim() : part;
            string url = eq > 0 ? part[(eq + 1)..].Trim() : part;
            if (!url.EndsWith('/')) url += "/";
            if (!Uri.TryCreate(url, UriKind.Absolute, out Uri u) || u.Scheme is not ("http" or "https"))
                throw new InvalidOperationException($"RealtimeManagementUrls: \"{part}\" is not NAME=http://host:port.");
            list.Add((name, u));
        }
        return [.. list];
    }

    /// <summary>Starts sampling in the background until disposed.</summary>
    public void Start() => loop = Task.Run(async () =>
    {
        using PeriodicTimer timer = new(period);
        // Samples once before the first wait, so figures do not take a whole period to appear.
        do
        {
            // A failed round is logged and the next tick tries again; only cancellation leaves the
            // loop, and DisposeAsync absorbs it.
            try { await SampleAsync(stop.Token); }
            catch (Exception e) when (e is not OperationCanceledException) { server.Log.LogWarning("Console status: sampling failed ({Error})", e.Message); }
        }
        while (await timer.WaitForNextTickAsync(stop.Token).ConfigureAwait(false));
    });

    private async Task SampleAsync(CancellationToken ct)
    {
        if (server.Redis is not null)
        {
            string json = JsonSerializer.Serialize(Own());
            // Each process overwrites its own field, so the hash holds one report per process id.
            await server.Redis.Db.HashSetAsync(ProcessesKey, Id, json);
        }
        foreach ((string name, Uri address) in realtime) await PollAsync(name, address, ct);
    }

    /// <summary>This process's report.</summary>
    public ProcessReport Own() => new(Id, Version, StartedAt, Now, string.IsNullOrWhiteSpace(server.Options.PostgresConnectionString) ? "SQLite" : "PostgreSQL", server.Metrics.Window.Read());

    /// <summary>Every game-server process that reported lately (only this one without Redis), this one first.</summary>
    public async Task<IReadOnlyList<(ProcessReport Report, bool Stale)>> GameServersAsync()
    {
        // This process's report is built afresh and is never stale; its stored copy is skipped
        // below so that it is not listed twice.
        List<(ProcessReport, bool)> list = [(Own(), false)];
        if (server.Redis is null) return list;
        foreach (HashEntry e in await server.Redis.Db.HashGetAllAsync(ProcessesKey))
        {
            if (e.Name == Id) continue;
            ProcessReport r;
            try { r = JsonSerializer.Deserialize<ProcessReport>(e.Value.ToString()); }
            catch (JsonException) { continue; }
            if (r is null) continue;
            // A report 5 minutes old is listed as stale, while one 61 minutes old is deleted from
            // the hash and left out.
            bool stale = Now - r.ReportedAt > StaleMs;
            // Gone for an hour: forget it rather than list it for ever.
            if (Now - r.ReportedAt > 60 * 60_000) await server.Redis.Db.HashDeleteAsync(ProcessesKey, e.Name);
            else list.Add((r, stale));
        }
        return list;
    }

    /// <summary>The realtime servers as last sampled (sampled now when the page is the first to ask).</summary>
    public async Task<IReadOnlyList<RealtimeReport>> RealtimeAsync(CancellationToken ct)
    {
        List<RealtimeReport> list = [];
        foreach ((string name, Uri address) in realtime)
        {
            RealtimeReport last;
            lock (gate) last = sampled.TryGetValue(name, out Sampled s) ? s.Last : null;
            // Polled outside the lock, since PollAsync takes gate itself and an await cannot stand
            // inside a lock. A failed poll also leaves a report, so later pages do not wait for
            // that server again.
            list.Add(last ?? await PollAsync(name, address, ct));
        }
        return list;
    }

    /// <summary>
    /// Reads one server and records the outcome. Connection failures and timeouts do not throw but
    /// become a report with the reason in its health text.
    /// </summary>
    private async Task<RealtimeReport> PollAsync(string name, Uri address, CancellationToken ct)
    {
        bool reached = false, healthy = false;
        string health, metrics = "";
        try
        {
            using HttpResponseMessage res = await http.GetAsync(new Uri(address, "healthz"), ct);
            reached = true;
            health = (await res.Content.ReadAsStringAsync(ct)).Trim();
            // Rests on the healthz status code alone; a later failure to read the metrics changes
            // only the text.
            healthy = res.IsSuccessStatusCode;
            metrics = await http.GetStringAsync(new Uri(address, "metrics"), ct);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            health = reached ? "metrics not readable" : "not reached: " + e.Message;
        }
        string version = null;
        long? started = null;
        Dictionary<string, double> connections = new(StringComparer.Ordinal);
        double rooms = 0, chatLines = 0;
        Dictionary<double, double> lateness = [];
        foreach ((string n, Dictionary<string, string> labels, double value) in PrometheusText.Samples(metrics))
        {
            switch (n)
            {
                case "kestrin_realtime_start_time_seconds":
                    version = labels.GetValueOrDefault("version");
                    started = (long)(value * 1000);
                    break;
                case "kestrin_realtime_connections":
                    string role = labels.GetValueOrDefault("role") ?? "?";
                    // Series that share a role are added together, and a series without one counts
                    // under "?".
                    connections[role] = connections.GetValueOrDefault(role) + value;
                    break;
                case "kestrin_realtime_raid_rooms": rooms += value; break;
                case "kestrin_realtime_chat_lines_total": chatLines += value; break;
                case "kestrin_realtime_raid_second_lateness_seconds_bucket":
                    // TryParse does not accept "+Inf" and leaves le at 0, hence the separate test
                    // and the assignment below. A bucket with a missing or unreadable bound is
                    // skipped.
                    if (double.TryParse(labels.GetValueOrDefault("le"), NumberStyles.Float, CultureInfo.InvariantCulture, out double le) || labels.GetValueOrDefault("le") == "+Inf")
                    {
                        if (labels.GetValueOrDefault("le") == "+Inf") le = double.PositiveInfinity;
                        lateness[le] = lateness.GetValueOrDefault(le) + value;
                    }
                    break;
            }
        }
        long now = Now;
        lock (gate)
        {
            if (!sampled.TryGetValue(name, out Sampled s)) sampled[name] = s = new Sampled();
            // A failed poll leaves the earlier counters in place, so the next good reading is
            // averaged over the whole gap.
            if (reached && metrics.Length > 0)
            {
                // From 1200 to 1500 lines in 30,000 ms is 300 / 30 = 10 lines a second. A counter
                // that fell, as after a restart, gives 0 instead of a negative rate.
                double rate = double.IsNaN(s.ChatLines) || now <= s.ChatLinesAt ? 0 : Math.Max(0, chatLines - s.ChatLines) / ((now - s.ChatLinesAt) / 1000.0);
                (double p50, double p99) = s.Lateness is null ? (0, 0) : Percentiles(s.Lateness, lateness);
                // The first good reading only sets the baseline; samples begin with the second.
                if (!double.IsNaN(s.ChatLines)) s.Samples.Add(new RealtimeSample(now, rate, p50, p99, connections.Values.Sum()));
                if (s.Samples.Count > 0 && now - s.Samples[0].At > 60 * 60_000) s.Samples.RemoveAt(0);
                s.ChatLines = chatLines;
                s.ChatLinesAt = now;
                s.Lateness = lateness;
            }
            // Copies the samples, because the list goes on changing under gate while a page reads
            // the report.
            s.Last = new RealtimeReport(name, address.ToString(), reached, healthy, health, version, started, connections, rooms, [.. s.Samples]);
            return s.Last;
        }
    }

    /// <summary>Median and 99th percentile (ms) of what a cumulative histogram gained between two readings.</summary>
    private static (double, double) Percentiles(Dictionary<double, double> before, Dictionary<double, double> after)
    {
        // Buckets are cumulative, so after sorting by bound the last one's gain is the total. With
        // gains of 50 up to 0.01 s, 98 up to 0.05 s and 100 up to +Inf, the median is 10 ms.
        List<(double Le, double Count)> gained = [.. after.OrderBy(kv => kv.Key).Select(kv => (kv.Key, kv.Value - before.GetValueOrDefault(kv.Key)))];
        double total = gained.Count == 0 ? 0 : gained[^1].Count;
        // Nothing gained, or counters that started over, gives zeros.
        if (total <= 0) return (0, 0);
        double At(double q)
        {
            foreach ((double le, double count) in gained)
                if (count >= total * q) return double.IsInfinity(le) ? gained[^2].Le * 1000 : le * 1000;
            return 0;
        }
        return (At(0.5), At(0.99));
    }

    /// <summary>
    /// The order matters: the loop must have ended before the report is deleted, or a late sample
    /// could write it back, and before the client it polls with is disposed. If Start was never
    /// called, loop is an already completed task.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        stop.Cancel();
        try { await loop; } catch (OperationCanceledException) { }
        if (server.Redis is not null)
        {
            try { await server.Redis.Db.HashDeleteAsync(ProcessesKey, Id); }
            catch (Exception e) when (e is RedisException or TimeoutException or ObjectDisposedException) { }
        }
        http.Dispose();
        stop.Dispose();
    }
}
