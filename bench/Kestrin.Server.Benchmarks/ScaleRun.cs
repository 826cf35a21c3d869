using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Server.Storage;
using Npgsql;
using StackExchange.Redis;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// Score posting through one game-server process and through three (PostgreSQL + Redis), in the same run, straight to the
/// servers (each load worker keeps to one server, round-robin over the workers) and, with a core for it, through haproxy; and the
/// ranking latency with every account in the Redis standings. Server processes are children, optionally pinned to one core
/// each, and every run reports where the time went: each server's CPU, the load generator's, PostgreSQL's and Redis's, what
/// PostgreSQL's active backends wait on, and the Redis commands per request.
/// </summary>
public static class ScaleRun
{
    /// <param name="PoolSize">Npgsql's Maximum Pool Size per server, or 0 for the connection string's own.</param>
    /// <param name="Hot">Every worker posts for one freshly registered account with scores rising together (all writes on the
    /// same few table and index pages), instead of for players spread over the table with their own scores.</param>
    /// <param name="WarmUpSeconds">Posting through all three servers before anything is measured.</param>
    /// <param name="Rounds">Rounds of three servers with three times the clients against one.</param>
    public sealed record Settings(int Accounts, TimeSpan Seconds, int Workers, int[] ServerCores, int? HaproxyCore, int PoolSize, bool Hot, int WarmUpSeconds, int Rounds);

    // Players each load worker posts for, in turn: spread over the whole table, as the players posting at one moment are.
    private const int PlayersPerWorker = 8;

    public static async Task<int> RunAsync(Settings set)
    {
        string pg = Environment.GetEnvironmentVariable("KESTRIN_TEST_POSTGRES");
        string redis = Environment.GetEnvironmentVariable("KESTRIN_TEST_REDIS");
        if (string.IsNullOrWhiteSpace(pg) || string.IsNullOrWhiteSpace(redis))
        {
            Console.WriteLine("scale: skipped (needs KESTRIN_TEST_POSTGRES and KESTRIN_TEST_REDIS)");
            return 1;
        }
        string schema = "bench_" + Guid.NewGuid().ToString("N");
        string prefix = schema + ":";
        await using (NpgsqlConnection c = new(pg))
        {
            await c.OpenAsync();
            await new NpgsqlCommand($"CREATE SCHEMA {schema}", c).ExecuteNonQueryAsync();
        }
        NpgsqlConnectionStringBuilder csb = new(pg) { SearchPath = schema };
        if (set.PoolSize > 0) csb.MaxPoolSize = set.PoolSize;
        string cs = csb.ConnectionString;
        // The rounds give each of the three servers as many clients as the one server has.
        int maxWorkers = set.Workers * 3;
        int players = maxWorkers * PlayersPerWorker;
        int stride = Math.Max(1, set.Accounts / players);
        double[] playerBest = new double[players];
        List<ServerChild> children = [];
        Process haproxy = null;
        try
        {
            Stopwatch sw = Stopwatch.StartNew();
            await using (IGameStore store = GameStoreFactory.Create(new GameServerOptions { PostgresConnectionString = cs }))
            {
                await store.InitializeAsync();
                // Every seeded account has the password digest of "pw" (cheaply hashed): the load posts as them.
                StoredCredential cred = await new Kestrin.Server.Security.PasswordHasher(1000).HashAsync("", Digest("pw"), CancellationToken.None);
                Random rng = new(42);
                for (int start = 0; start < set.Accounts; start += 100_000)
                {
                    List<AccountSeed> batch = [];
                    for (int i = start; i < Math.Min(set.Accounts, start + 100_000); i++)
                    {
                        string id = "u" + i.ToString(CultureInfo.InvariantCulture);
                        double best = Math.Floor(Math.Exp(rng.NextDouble() * 40));
                        if (i % stride == 0 && i / stride < players) playerBest[i / stride] = best;
                        batch.Add(new AccountSeed(id, cred with { UserId = id }, best, 1_000_000 + i, rng.Next(1, 2000)));
                    }
                    await store.BulkInsertAccountsAsync(batch);
                }
            }
            await using (NpgsqlConnection c = new(cs))
            {
                await c.OpenAsync();
                await new NpgsqlCommand("ANALYZE accounts", c).ExecuteNonQueryAsync();
            }
            string pinned = set.ServerCores.Length == 0 ? "unpinned" : "pinned to cores " + string.Join(",", set.ServerCores);
            Console.WriteLine($"== scale: {set.Accounts:N0} accounts seeded in {sw.Elapsed.TotalSeconds:0.0} s; {set.Workers} workers "
                + (set.Hot ? "on one new account each" : $"on {players} seeded players") + $", {set.Seconds.TotalSeconds:0} s per run; pool {csb.MaxPoolSize} per server; "
                + $"servers {pinned}; load generator on cores {ProcStat.SelfCores()}, {Environment.ProcessorCount} of them");

            Dictionary<string, string> env = new()
            {
                ["PostgresConnectionString"] = cs, ["RedisConnection"] = redis, ["RedisKeyPrefix"] = prefix, ["TimeZoneId"] = "UTC",
                ["AccountFailureLimit"] = int.MaxValue.ToString(CultureInfo.InvariantCulture),
                ["AddressFailureLimit"] = int.MaxValue.ToString(CultureInfo.InvariantCulture),
                ["DataFolder"] = Path.Combine(Path.GetTempPath(), schema),
            };
            int? Core(int i) => set.ServerCores.Length == 0 ? null : set.ServerCores[i % set.ServerCores.Length];
            sw.Restart();
            children.Add(await ServerChild.StartAsync(env, Core(0)));
            Console.WriteLine($"first server up (standings of {set.Accounts:N0} loaded into Redis) in {sw.Elapsed.TotalSeconds:0.0} s");
            // All three from the start: a pinned server that idles on its own core takes nothing from the others.
            for (int i = 1; i < 3; i++) children.Add(await ServerChild.StartAsync(env, Core(i)));

            Uri[] one = [children[0].BaseAddress];
            Uri[] three = [.. children.Select(c => c.BaseAddress)];
            Uri[] proxyOne = null, proxyThree = null;
            if (set.HaproxyCore is int hc)
            {
                (haproxy, int portOne, int portThree) = await StartHaproxyAsync(hc, children, schema);
                proxyOne = [new Uri($"http://127.0.0.1:{portOne}/game/")];
                proxyThree = [new Uri($"http://127.0.0.1:{portThree}/game/")];
            }

            using HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = maxWorkers * 2 });
            AuthenticationHeaderValue[] auth;
            string[] ids;
            long[] posted = new long[players];
            if (set.Hot)
            {
                ids = new string[maxWorkers];
                auth = new AuthenticationHeaderValue[maxWorkers];
                await Task.WhenAll(Enumerable.Range(0, maxWorkers).Select(async w =>
                {
                    ids[w] = "load" + w;
                    string digest = Digest("pw" + w);
                    string reply = await http.GetStringAsync(new Uri(children[0].BaseAddress, $"register?id={ids[w]}&pw={digest}"));
                    if (reply != "1") throw new InvalidOperationException("register " + reply);
                    auth[w] = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(ids[w] + ":" + digest)));
                }));
            }
            else
            {
                ids = [.. Enumerable.Range(0, players).Select(p => "u" + (p * stride).ToString(CultureInfo.InvariantCulture))];
                auth = [.. ids.Select(id => new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":" + Digest("pw")))))];
            }

            await using ServiceWatch watch = await ServiceWatch.OpenAsync(pg, redis);
            long next = 0;
            async Task<double> Posting(string label, Uri[] targets, IReadOnlyList<ServerChild> serving, int workers = 0)
            {
                if (workers == 0) workers = set.Workers;
                await Run(targets, TimeSpan.FromSeconds(3), workers); // warm-up: fresh processes compile and open their pools first
                await watch.StartAsync();
                Stopwatch wall = Stopwatch.StartNew();
                double[] cpu0 = [.. serving.Select(c => c.CpuSeconds())];
                double self0 = ProcStat.SelfCpuSeconds();
                double proxy0 = haproxy is null ? 0 : ProcStat.CpuSeconds(haproxy.Id);
                long n0 = Interlocked.Read(ref next);
                double rps = await Run(targets, set.Seconds, workers);
                double secs = wall.Elapsed.TotalSeconds;
                string perServer = string.Join(" + ", serving.Select((c, i) => $"{(c.CpuSeconds() - cpu0[i]) / secs * 100:0}%"));
                string generator = $"{(ProcStat.SelfCpuSeconds() - self0) / secs * 100:0}%";
                string proxy = targets == proxyOne || targets == proxyThree ? $", haproxy {(ProcStat.CpuSeconds(haproxy.Id) - proxy0) / secs * 100:0}%" : "";
                long requests = Interlocked.Read(ref next) - n0;
                string services = await watch.StopAsync(secs, requests);
                Console.WriteLine($"score posting {label}: {rps:N0} req/s; CPU (of one core) servers {perServer}, load generator {generator}{proxy}; "
                    + $"RSS {serving.Sum(c => c.RssMiB()):0} MiB; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
                Console.WriteLine(services);
                return rps;
            }

            async Task<double> Run(Uri[] targets, TimeSpan duration, int workers)
            {
                // Each worker keeps one connection to its server, as a client behind a balancer keeps its connection.
                RawHttpConnection[] connections = await Task.WhenAll(Enumerable.Range(0, workers).Select(w => RawHttpConnection.OpenAsync(targets[w % targets.Length])));
                string[] basic = [.. auth.Select(a => a.ToString())];
                try
                {
                    return await LoadRun.ThroughputAsync(workers, duration, async (w, n) =>
                    {
                        long k = Interlocked.Increment(ref next);
                        int p = set.Hot ? w : w * PlayersPerWorker + (int)(n % PlayersPerWorker);
                        double score = set.Hot ? k + 1_000_000_000 : Math.Floor(playerBest[p] * (1 + ++posted[p] * 1e-6)) + posted[p];
                        (int status, string body) = await connections[w].GetAsync(
                            $"{targets[w % targets.Length].AbsolutePath}postScoreSecure?id={ids[p]}&score={Uri.EscapeDataString(score.ToString("R", CultureInfo.InvariantCulture))}", basic[p]);
                        if (body != "1") throw new InvalidOperationException($"post refused: {status} {body}");
                    });
                }
                finally
                {
                    foreach (RawHttpConnection c in connections) c.Dispose();
                }
            }

            // Rankings need no store write: they show what more processes give when PostgreSQL is not in the way.
            async Task<double> Ranking(Uri[] targets, IReadOnlyList<ServerChild> serving)
            {
                RawHttpConnection[] connections = await Task.WhenAll(Enumerable.Range(0, set.Workers).Select(w => RawHttpConnection.OpenAsync(targets[w % targets.Length])));
                double[] cpu0 = [.. serving.Select(c => c.CpuSeconds())];
                Stopwatch wall = Stopwatch.StartNew();
                double rps = await LoadRun.ThroughputAsync(set.Workers, set.Seconds, async (w, n) =>
                {
                    (int status, _) = await connections[w].GetAsync(targets[w % targets.Length].AbsolutePath
                        + "getRanking?score=" + Math.Floor(Math.Exp(Random.Shared.NextDouble() * 40)).ToString(CultureInfo.InvariantCulture), null);
                    if (status != 200) throw new InvalidOperationException("ranking refused: " + status);
                });
                double secs = wall.Elapsed.TotalSeconds;
                foreach (RawHttpConnection c in connections) c.Dispose();
                Console.WriteLine($"getRanking through {targets.Length} server(s): {rps:N0} req/s; CPU servers "
                    + string.Join(" + ", serving.Select((c, i) => $"{(c.CpuSeconds() - cpu0[i]) / secs * 100:0}%")));
                return rps;
            }

            ServerChild[] first = [children[0]];
            // Every process under load long enough for the runtime to finish compiling its hot paths (tiered compilation moves
            // them to optimised code in the background, which on a busy single core takes many seconds): the runs compare servers, not JIT states.
            sw.Restart();
            await Run(three, TimeSpan.FromSeconds(set.WarmUpSeconds), set.Workers);
            await Run(one, TimeSpan.FromSeconds(set.WarmUpSeconds / 2), set.Workers);
            Console.WriteLine($"warm-up: {sw.Elapsed.TotalSeconds:0} s of posting through all three, then through the first");
            Random r = new(7);
            for (int i = 0; i < 500; i++) await http.GetStringAsync(new Uri(children[0].BaseAddress, "getRanking?score=1000")); // warm-up
            double[] rank = await LoadRun.LatencyAsync(http, 5000, _ => new Uri(children[0].BaseAddress,
                "getRanking?score=" + Math.Floor(Math.Exp(r.NextDouble() * 40)).ToString(CultureInfo.InvariantCulture)).ToString());
            double[] top = await LoadRun.LatencyAsync(http, 3000, _ => new Uri(children[0].BaseAddress, "getTopRanking?id=u1").ToString());
            Console.WriteLine($"getRanking (Redis standings of {set.Accounts:N0}, one request at a time): p50 {LoadRun.Percentile(rank, 0.5):0.000} ms, "
                + $"p99 {LoadRun.Percentile(rank, 0.99):0.000} ms, max {rank[^1]:0.000} ms");
            Console.WriteLine($"getTopRanking: p50 {LoadRun.Percentile(top, 0.5):0.000} ms, p99 {LoadRun.Percentile(top, 0.99):0.000} ms");

            double p1 = await Posting("straight to 1 server", one, first);
            double p3 = await Posting("straight to 3 servers", three, children);
            double p1b = await Posting("straight to 1 server again", one, first);
            Console.WriteLine($"three servers, straight: posting {p3 / ((p1 + p1b) / 2):0.00} x one (one measured before and after)");
            // One server with the clients that each of the three had: the same load per process, as servers are added when players are.
            double pShare = await Posting($"straight to 1 server with {set.Workers / 3} workers", one, first, set.Workers / 3);
            Console.WriteLine($"three servers, straight, the same clients per server: posting {p3 / pShare:0.00} x one");
            // Three servers offered three times the clients, each as loaded as the one, in rounds that alternate with the one
            // server: this machine's speed drifts by a quarter over minutes, so each round is set against the runs on either side.
            double before = await Posting("straight to 1 server (before round 1)", one, first);
            List<double> ratios = [];
            for (int round = 1; round <= set.Rounds; round++)
            {
                double t = await Posting($"straight to 3 servers with {maxWorkers} workers (round {round})", three, children, maxWorkers);
                double after = await Posting($"straight to 1 server (after round {round})", one, first);
                ratios.Add(t / ((before + after) / 2));
                before = after;
            }
            ratios.Sort();
            Console.WriteLine($"three servers, straight, each with the clients the one had: posting {string.Join(", ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))} x one; "
                + $"median {ratios[ratios.Count / 2]:0.00} x");
            if (proxyOne is not null)
            {
                double h1 = await Posting("through haproxy to 1 server", proxyOne, first);
                double h3 = await Posting("through haproxy to 3 servers", proxyThree, children);
                Console.WriteLine($"three servers through haproxy: posting {h3 / h1:0.00} x one");
            }
            double r1 = await Ranking(one, first);
            double r3 = await Ranking(three, children);
            Console.WriteLine($"three servers: rankings {r3 / r1:0.00} x one");
            return 0;
        }
        finally
        {
            if (haproxy is not null)
            {
                if (!haproxy.HasExited) haproxy.Kill();
                haproxy.Dispose();
            }
            foreach (ServerChild c in children) c.Dispose();
            // The run's keys go with its schema (a million-player standings set per run otherwise stays in Redis).
            await using (ConnectionMultiplexer r = await ConnectionMultiplexer.ConnectAsync(redis))
            {
                IServer server = r.GetServer(r.GetEndPoints()[0]);
                List<RedisKey> keys = [];
                await foreach (RedisKey k in server.KeysAsync(pattern: prefix + "*")) keys.Add(k);
                foreach (RedisKey[] chunk in keys.Chunk(1000)) await r.GetDatabase().KeyDeleteAsync(chunk);
            }
            await using NpgsqlConnection c2 = new(pg);
            await c2.OpenAsync();
            await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c2).ExecuteNonQueryAsync();
        }
    }

    private static string Digest(string pw) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(pw)));

    /// <summary>haproxy on <paramref name="core"/> with two fronts: one over the first server only, one round-robin over all three.</summary>
    private static async Task<(Process Process, int One, int Three)> StartHaproxyAsync(int core, List<ServerChild> children, string name)
    {
        int one = FreePort(), three = FreePort();
        string cfg = Path.Combine(Path.GetTempPath(), name + "-haproxy.cfg");
        StringBuilder s = new();
        s.Append($"""
            global
              maxconn 8000
              nbthread 1
            defaults
              mode http
              timeout connect 2s
              timeout client 30s
              timeout server 30s
            frontend one
              bind 127.0.0.1:{one}
              default_backend one
            frontend three
              bind 127.0.0.1:{three}
              default_backend three
            backend one
              server game1 127.0.0.1:{children[0].Port}
            backend three
              balance roundrobin

            """);
        for (int i = 0; i < children.Count; i++) s.Append($"  server game{i + 1} 127.0.0.1:{children[i].Port}\n");
        await File.WriteAllTextAsync(cfg, s.ToString());
        ProcessStartInfo start = new("taskset") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-c", core.ToString(CultureInfo.InvariantCulture), "haproxy", "-db", "-f", cfg }) start.ArgumentList.Add(a);
        Process p = Process.Start(start)!;
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using TcpClient c = new();
                await c.ConnectAsync(IPAddress.Loopback, three);
                return (p, one, three);
            }
            catch (SocketException) { await Task.Delay(50); }
        }
        throw new InvalidOperationException("haproxy did not start");
    }

    private static int FreePort()
    {
        using TcpListener l = new(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
