/*
 * Measures database and cache load by differencing: StartAsync stores cumulative CPU and command
 * counters, StopAsync reads them again and divides the growth by the run's seconds or requests.
 * Between the two calls a background task polls PostgreSQL and tallies wait states in a shared
 * dictionary, which StopAsync reads only after that task has ended. Each StopAsync therefore needs
 * a StartAsync before it, and disposal comes last because it closes both connections. Backend CPU
 * is looked up by process id in /proc, so PostgreSQL's process ids must be visible on this
 * machine.
 */
using System.Globalization;
using System.Text;
using Npgsql;
using StackExchange.Redis;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// What PostgreSQL and Redis do during one measured run: the CPU of the PostgreSQL backends serving our database and of Redis,
/// what the active backends wait on (sampled from pg_stat_activity), and the Redis commands per request (INFO commandstats).
/// </summary>
public sealed class ServiceWatch : IAsyncDisposable
{
    private readonly NpgsqlDataSource pg;
    private readonly ConnectionMultiplexer redis;
    private readonly IServer redisServer;
    /// <summary>
    /// Hits per "type:event" key, summed over all samples of the run; only the sampler task adds to
    /// it.
    /// </summary>
    private readonly Dictionary<string, int> waits = [];
    private Dictionary<int, double> pgCpu0 = [];
    private Dictionary<string, long> calls0 = [];
    private double redisCpu0;
    private int samples;
    private CancellationTokenSource stop;
    private Task sampler;

    private ServiceWatch(NpgsqlDataSource pg, ConnectionMultiplexer redis)
    {
        this.pg = pg;
        this.redis = redis;
        // Only the first endpoint is measured, so with several configured the others add nothing
        // to the figures.
        redisServer = redis.GetServer(redis.GetEndPoints()[0]);
    }

    public static async Task<ServiceWatch> OpenAsync(string pgConnection, string redisConfiguration)
    {
        ConfigurationOptions o = ConfigurationOptions.Parse(redisConfiguration);
        o.AllowAdmin = true; // INFO
        ConnectionMultiplexer r = await ConnectionMultiplexer.ConnectAsync(o);
        return new ServiceWatch(NpgsqlDataSource.Create(pgConnection), r);
    }

    /// <summary>Takes the starting figures and samples the waits until <see cref="StopAsync"/>.</summary>
    public async Task StartAsync()
    {
        // Tallies restart here, so one instance can measure several runs in turn.
        waits.Clear();
        samples = 0;
        pgCpu0 = await BackendCpuAsync();
        (redisCpu0, calls0) = await RedisFiguresAsync();
        stop = new CancellationTokenSource();
        // Not awaited here: the task runs alongside the load, and StopAsync awaits it.
        sampler = SampleAsync(stop.Token);
    }

    private async Task SampleAsync(CancellationToken ct)
    {
        await using NpgsqlConnection c = await pg.OpenConnectionAsync(ct);
        // An active backend with no wait event is counted as "CPU:running"; the pid filter keeps
        // this polling query out of its own tally.
        await using NpgsqlCommand cmd = new(
            "SELECT coalesce(wait_event_type, 'CPU'), coalesce(wait_event, 'running') FROM pg_stat_activity " +
            "WHERE datname = current_database() AND state = 'active' AND pid <> pg_backend_pid()", c);
        try
        {
            while (!ct.IsCancellationRequested)
            {
                // The reader is disposed before the next round because a connection allows one
                // open reader at a time.
                await using (NpgsqlDataReader r = await cmd.ExecuteReaderAsync(ct))
                    while (await r.ReadAsync(ct))
                    {
                        string k = r.GetString(0) + ":" + r.GetString(1);
                        waits[k] = waits.GetValueOrDefault(k) + 1;
                    }
                samples++;
                await Task.Delay(20, ct);
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Ends the run of <paramref name="seconds"/> with <paramref name="requests"/> requests; returns the report lines.</summary>
    public async Task<string> StopAsync(double seconds, double requests)
    {
        stop.Cancel();
        // Wait for the sampler to finish before reading waits and samples, which it changes
        // without a lock.
        await sampler;
        Dictionary<int, double> pgCpu1 = await BackendCpuAsync();
        (double redisCpu1, Dictionary<string, long> calls1) = await RedisFiguresAsync();
        double pgCpu = 0;
        // A backend that connected during the run has no starting figure, so its whole CPU time
        // counts; the sum covers backends still connected now.
        foreach ((int pid, double cpu) in pgCpu1) pgCpu += cpu - pgCpu0.GetValueOrDefault(pid);
        StringBuilder s = new();
        // 3 CPU seconds over a 10 second run print as 30%; several backends together can exceed
        // 100%.
        s.Append(CultureInfo.InvariantCulture, $"    PostgreSQL backends {pgCpu / seconds * 100:0}% of one core ({pgCpu1.Count} connections)");
        s.Append(CultureInfo.InvariantCulture, $", Redis {(redisCpu1 - redisCpu0) / seconds * 100:0}% of one core\n");
        s.Append("    PostgreSQL active backends per sample:");
        // Average number of backends in a state: 30 hits over 100 samples print 0.3. Max avoids
        // dividing by zero when no sample completed.
        foreach ((string k, int n) in waits.OrderByDescending(kv => kv.Value).Take(6))
            s.Append(CultureInfo.InvariantCulture, $" {k} {(double)n / Math.Max(1, samples):0.0}");
        s.Append("\n    Redis commands per request:");
        // If get rises from 1000 to 5000 calls over 2000 requests, it prints 2.00. The counters
        // are server-wide, so other clients' commands count too, as do this class's own INFO
        // calls.
        foreach ((string k, long n) in calls1.Select(kv => (kv.Key, kv.Value - calls0.GetValueOrDefault(kv.Key))).Where(kv => kv.Item2 > 0).OrderByDescending(kv => kv.Item2).Take(8))
            s.Append(CultureInfo.InvariantCulture, $" {k} {n / requests:0.00}");
        return s.ToString();
    }

    /// <summary>CPU seconds of every backend connected to our database (the figures of /proc; the sampler's own included).</summary>
    private async Task<Dictionary<int, double>> BackendCpuAsync()
    {
        Dictionary<int, double> cpu = [];
        await using NpgsqlConnection c = await pg.OpenConnectionAsync();
        await using NpgsqlCommand cmd = new("SELECT pid FROM pg_stat_activity WHERE datname = current_database()", c);
        await using NpgsqlDataReader r = await cmd.ExecuteReaderAsync();
        while (await r.ReadAsync()) cpu[r.GetInt32(0)] = ProcStat.CpuSeconds(r.GetInt32(0));
        return cpu;
    }

    private async Task<(double Cpu, Dictionary<string, long> Calls)> RedisFiguresAsync()
    {
        double cpu = 0;
        Dictionary<string, long> calls = [];
        // Both values accumulate from the server's start, so only the difference of two readings
        // is meaningful. The exact names leave out the separate figures for child processes.
        foreach (IGrouping<string, KeyValuePair<string, string>> g in await redisServer.InfoAsync("cpu"))
            foreach ((string k, string v) in g)
                if (k is "used_cpu_user" or "used_cpu_sys") cpu += double.Parse(v, CultureInfo.InvariantCulture);
        foreach (IGrouping<string, KeyValuePair<string, string>> g in await redisServer.InfoAsync("commandstats"))
            foreach ((string k, string v) in g)
            {
                // cmdstat_get:calls=12,usec=34,...
                int eq = v.IndexOf(',');
                // Despite its name, eq is the position of the first comma: in "calls=12,usec=34"
                // it is 8, so characters 6 to 7 give 12. Without a comma the rest of the text is
                // parsed.
                if (k.StartsWith("cmdstat_", StringComparison.Ordinal) && v.StartsWith("calls=", StringComparison.Ordinal))
                    calls[k["cmdstat_".Length..]] = long.Parse(v[6..(eq < 0 ? v.Length : eq)], CultureInfo.InvariantCulture);
            }
        return (cpu, calls);
    }

    public async ValueTask DisposeAsync()
    {
        await pg.DisposeAsync();
        await redis.DisposeAsync();
    }
}
