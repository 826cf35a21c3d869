using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Server.Storage;
using Npgsql;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// Score posting through one game-server process and then through three (PostgreSQL + Redis, round-robin), in the same run,
/// and the ranking latency with every account in the Redis standings. Server processes are children, measured apart.
/// </summary>
public static class ScaleRun
{
    private const int Workers = 96;

    public static async Task<int> RunAsync(int accounts, TimeSpan seconds)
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
        string cs = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 60 }.ConnectionString;
        List<Child> children = [];
        try
        {
            Stopwatch sw = Stopwatch.StartNew();
            await using (IGameStore store = GameStoreFactory.Create(new GameServerOptions { PostgresConnectionString = cs }))
            {
                await store.InitializeAsync();
                StoredCredential cred = new("", "c2FsdA==", "aGFzaA==", 1);
                Random rng = new(42);
                for (int start = 0; start < accounts; start += 100_000)
                {
                    List<AccountSeed> batch = [];
                    for (int i = start; i < Math.Min(accounts, start + 100_000); i++)
                    {
                        string id = "u" + i.ToString(CultureInfo.InvariantCulture);
                        batch.Add(new AccountSeed(id, cred with { UserId = id }, Math.Floor(Math.Exp(rng.NextDouble() * 40)), 1_000_000 + i, rng.Next(1, 2000)));
                    }
                    await store.BulkInsertAccountsAsync(batch);
                }
            }
            Console.WriteLine($"== scale: {accounts:N0} accounts seeded in {sw.Elapsed.TotalSeconds:0.0} s; {Workers} workers, {seconds.TotalSeconds:0} s per run");

            Dictionary<string, string> env = new()
            {
                ["PostgresConnectionString"] = cs, ["RedisConnection"] = redis, ["RedisKeyPrefix"] = prefix, ["TimeZoneId"] = "UTC",
                ["AccountFailureLimit"] = int.MaxValue.ToString(), ["AddressFailureLimit"] = int.MaxValue.ToString(),
                ["DataFolder"] = Path.Combine(Path.GetTempPath(), schema),
            };
            sw.Restart();
            children.Add(await Child.StartAsync(env));
            Console.WriteLine($"first server up (standings of {accounts:N0} loaded into Redis) in {sw.Elapsed.TotalSeconds:0.0} s");

            using HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = Workers * 2 });
            AuthenticationHeaderValue[] auth = new AuthenticationHeaderValue[Workers];
            await Task.WhenAll(Enumerable.Range(0, Workers).Select(async w =>
            {
                string id = "load" + w;
                string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes("pw" + w)));
                string reply = await http.GetStringAsync(new Uri(children[0].BaseAddress, $"register?id={id}&pw={digest}"));
                if (reply != "1") throw new InvalidOperationException("register " + reply);
                auth[w] = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":" + digest)));
            }));

            Random r = new(7);
            double[] rank = await LoadRun.LatencyAsync(http, 3000, _ => new Uri(children[0].BaseAddress,
                "getRanking?score=" + Math.Floor(Math.Exp(r.NextDouble() * 40)).ToString(CultureInfo.InvariantCulture)).ToString());
            double[] top = await LoadRun.LatencyAsync(http, 3000, _ => new Uri(children[0].BaseAddress, "getTopRanking?id=u1").ToString());
            Console.WriteLine($"getRanking (Redis standings of {accounts:N0}): p50 {LoadRun.Percentile(rank, 0.5):0.000} ms, p99 {LoadRun.Percentile(rank, 0.99):0.000} ms");
            Console.WriteLine($"getTopRanking: p50 {LoadRun.Percentile(top, 0.5):0.000} ms, p99 {LoadRun.Percentile(top, 0.99):0.000} ms");

            long next = 0;
            async Task<double> Posting(int servers)
            {
                await Run(servers, TimeSpan.FromSeconds(3)); // warm-up: fresh processes compile and open their pools first
                double cpu0 = children.Take(servers).Sum(c => c.CpuSeconds());
                Stopwatch wall = Stopwatch.StartNew();
                double rps = await Run(servers, seconds);
                double cpu = children.Take(servers).Sum(c => c.CpuSeconds()) - cpu0;
                Console.WriteLine($"score posting through {servers} server(s): {rps:N0} req/s; server CPU {cpu / wall.Elapsed.TotalSeconds * 100:0}% of one core, "
                    + $"RSS {children.Take(servers).Sum(c => c.RssMiB()):0} MiB; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
                return rps;
            }

            Task<double> Run(int servers, TimeSpan duration)
            {
                return LoadRun.ThroughputAsync(Workers, duration, async (w, n) =>
                {
                    long score = Interlocked.Increment(ref next) + 1_000_000_000;
                    Uri baseAddress = children[w % servers].BaseAddress; // each worker keeps to one server, as a client behind a balancer keeps its connection
                    using HttpRequestMessage req = new(HttpMethod.Get, new Uri(baseAddress, $"postScoreSecure?id=load{w}&score={score}"));
                    req.Headers.Authorization = auth[w];
                    using HttpResponseMessage res = await http.SendAsync(req);
                    if (await res.Content.ReadAsStringAsync() != "1") throw new InvalidOperationException("post refused");
                });
            }

            // Rankings need no store write: they show what more processes give when PostgreSQL is not in the way.
            async Task<double> Ranking(int servers)
            {
                Random q = new(servers);
                double rps = await LoadRun.ThroughputAsync(Workers, seconds, async (w, n) =>
                {
                    using HttpResponseMessage res = await http.GetAsync(new Uri(children[w % servers].BaseAddress,
                        "getRanking?score=" + Math.Floor(Math.Exp(q.NextDouble() * 40)).ToString(CultureInfo.InvariantCulture)));
                    res.EnsureSuccessStatusCode();
                });
                Console.WriteLine($"getRanking through {servers} server(s): {rps:N0} req/s; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
                return rps;
            }

            double one = await Posting(1);
            double rankOne = await Ranking(1);
            for (int i = 1; i < 3; i++) children.Add(await Child.StartAsync(env));
            double three = await Posting(3);
            double rankThree = await Ranking(3);
            double oneAgain = await Posting(1);
            Console.WriteLine($"three servers: posting {three / ((one + oneAgain) / 2):0.00} x one (one measured before and after), rankings {rankThree / rankOne:0.00} x one");
            return 0;
        }
        finally
        {
            foreach (Child c in children) c.Dispose();
            await using NpgsqlConnection c2 = new(pg);
            await c2.OpenAsync();
            await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c2).ExecuteNonQueryAsync();
        }
    }

    /// <summary>One game-server process on a free loopback port.</summary>
    private sealed class Child : IDisposable
    {
        private Process process;

        public Uri BaseAddress { get; private set; }

        public static async Task<Child> StartAsync(Dictionary<string, string> settings)
        {
            ProcessStartInfo start = new("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrin.Server.dll"));
            start.Environment["Kestrin__ListenUrl"] = "http://127.0.0.1:0";
            // Several servers share the machine: each keeps a few GC heaps instead of one per core.
            start.Environment["DOTNET_GCHeapCount"] = Environment.GetEnvironmentVariable("KESTRIN_BENCH_GC_HEAPS") ?? "4";
            foreach ((string k, string v) in settings) start.Environment["Kestrin__" + k] = v;
            Child c = new() { process = Process.Start(start)! };
            TaskCompletionSource<Uri> up = new();
            c.process.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.StartsWith("Game server:", StringComparison.Ordinal) == true) up.TrySetResult(new Uri(e.Data["Game server:".Length..].Trim()));
            };
            c.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
            c.process.BeginOutputReadLine();
            c.process.BeginErrorReadLine();
            c.BaseAddress = await up.Task.WaitAsync(TimeSpan.FromMinutes(5));
            return c;
        }

        public double CpuSeconds()
        {
            string[] f = File.ReadAllText($"/proc/{process.Id}/stat").Split(") ")[1].Split(' ');
            return (long.Parse(f[11]) + long.Parse(f[12])) / 100.0;
        }

        public double RssMiB()
        {
            foreach (string l in File.ReadAllLines($"/proc/{process.Id}/status"))
                if (l.StartsWith("VmRSS:")) return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            return 0;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(true);
            process.WaitForExit(5000);
            process.Dispose();
        }
    }
}
