using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Server;
using Kestrin.Server.Benchmarks;
using Kestrin.Server.Storage;
using Npgsql;

// Load test of the game server over loopback: bounded in size and time, stops by itself.
//   dotnet run -c Release --project bench/Kestrin.Server.Benchmarks -- [--store sqlite|postgres|both] [--accounts N] [--seconds S]
//   dotnet run -c Release --project bench/Kestrin.Server.Benchmarks -- scale [--accounts N] [--seconds S] [--workers W]
//       [--server-cores A,B,C] [--haproxy-core D] [--pool N] [--hot] [--warm-up S] [--rounds R]   (1 vs 3 processes, PostgreSQL + Redis; servers pinned one core each)
//   dotnet run -c Release --project bench/Kestrin.Server.Benchmarks -- getdate [--seconds S] [--workers W] [--server-core C] [--rounds R]
//       (getDate of the game server against a bare ASP.NET Core program, each in its own process)
//   dotnet run -c Release --project bench/Kestrin.Server.Benchmarks -- console [--accounts N] [--samples N]
//       (the operators' console on PostgreSQL: the status page and a player's page, one request at a time)
//   dotnet run -c Release --project bench/Kestrin.Server.Benchmarks -- standings [--accounts N] [--rounds R]
//       (a restarted server's standings: loaded from PostgreSQL into an empty Redis set, and the in-memory rank index)
// PostgreSQL runs use KESTRIN_TEST_POSTGRES (scripts/start-postgres.sh) in a schema of their own, dropped afterwards.

Kestrin.Bench.MachineFacts.PrintNowAndAtExit();

string Arg(string name, string fallback)
{
    // The first match counts. A name that comes last has no value after it, so a trailing
    // "--seconds" yields the fallback "5".
    int i = Array.IndexOf(args, "--" + name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

if (args.Length > 0 && args[0] == "scale")
{
    // Left empty, this becomes an empty array and the servers run unpinned; "2,3,4" becomes three
    // cores. An empty haproxy core becomes null, which leaves out the haproxy runs.
    string cores = Arg("server-cores", "");
    string proxyCore = Arg("haproxy-core", "");
    // Rounds is raised to at least 1 because ScaleRun takes the median from a list with one ratio
    // per round, and an empty list has no middle element.
    return await ScaleRun.RunAsync(new ScaleRun.Settings(
        int.Parse(Arg("accounts", "1000000"), CultureInfo.InvariantCulture),
        TimeSpan.FromSeconds(double.Parse(Arg("seconds", "5"), CultureInfo.InvariantCulture)),
        int.Parse(Arg("workers", "96"), CultureInfo.InvariantCulture),
        [.. cores.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(c => int.Parse(c, CultureInfo.InvariantCulture))],
        proxyCore.Length == 0 ? null : int.Parse(proxyCore, CultureInfo.InvariantCulture),
        int.Parse(Arg("pool", "8"), CultureInfo.InvariantCulture),
        args.Contains("--hot"),
        int.Parse(Arg("warm-up", "30"), CultureInfo.InvariantCulture),
        Math.Max(1, int.Parse(Arg("rounds", "3"), CultureInfo.InvariantCulture))));
}

if (args.Length > 0 && args[0] == "console")
    return await ConsoleRun.RunAsync(int.Parse(Arg("accounts", "1000000"), CultureInfo.InvariantCulture), int.Parse(Arg("samples", "2000"), CultureInfo.InvariantCulture));

if (args.Length > 0 && args[0] == "standings")
    return await StandingsRun.RunAsync(int.Parse(Arg("accounts", "1000000"), CultureInfo.InvariantCulture), Math.Max(1, int.Parse(Arg("rounds", "3"), CultureInfo.InvariantCulture)));

if (args.Length > 0 && args[0] == "getdate")
{
    string core = Arg("server-core", "");
    return await GetDateRun.RunAsync(new GetDateRun.Settings(
        TimeSpan.FromSeconds(double.Parse(Arg("seconds", "5"), CultureInfo.InvariantCulture)),
        int.Parse(Arg("workers", "64"), CultureInfo.InvariantCulture),
        core.Length == 0 ? null : int.Parse(core, CultureInfo.InvariantCulture),
        Math.Max(1, int.Parse(Arg("rounds", "3"), CultureInfo.InvariantCulture))));
}

string storeArg = Arg("store", "both");
int accounts = int.Parse(Arg("accounts", "1000000"), CultureInfo.InvariantCulture);
TimeSpan seconds = TimeSpan.FromSeconds(double.Parse(Arg("seconds", "5"), CultureInfo.InvariantCulture));
const int Workers = 64;
const int LatencySamples = 3000;

List<string> kinds = storeArg == "both" ? ["sqlite", "postgres"] : [storeArg];
foreach (string kind in kinds)
{
    string pg = Environment.GetEnvironmentVariable("KESTRIN_TEST_POSTGRES");
    // A missing connection string skips this store and leaves the exit code at 0, so the SQLite
    // run works without PostgreSQL.
    if (kind == "postgres" && string.IsNullOrWhiteSpace(pg))
    {
        Console.WriteLine("postgres: skipped (KESTRIN_TEST_POSTGRES is not set)");
        continue;
    }
    await RunAsync(kind, pg);
}
return 0;

async Task RunAsync(string kind, string pg)
{
    string schema = null;
    GameServerOptions options = new()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "kestrin-bench", Guid.NewGuid().ToString("N")),
        TimeZoneId = "UTC",
        // The load posts plain scores, ranked as posted.
        ScoreVerification = ScoreVerification.Off,
        AccountFailureLimit = int.MaxValue,
        AddressFailureLimit = int.MaxValue,
    };
    if (kind == "postgres")
    {
        schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (NpgsqlConnection c = new(pg))
        {
            await c.OpenAsync();
            await new NpgsqlCommand($"CREATE SCHEMA {schema}", c).ExecuteNonQueryAsync();
        }
        options.PostgresConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema, MaxPoolSize = 200 }.ConnectionString;
    }
    Console.WriteLine($"== {kind}: {accounts:N0} accounts, {Workers} loopback workers, {seconds.TotalSeconds:0} s per throughput run");
    try
    {
        Stopwatch sw = Stopwatch.StartNew();
        await using (IGameStore store = GameStoreFactory.Create(options))
        {
            await store.InitializeAsync();
            await AccountSeeder.SeedAsync(store, accounts);
        }
        Console.WriteLine($"seeded in {sw.Elapsed.TotalSeconds:0.0} s");

        sw.Restart();
        await using GameServerHost host = await GameServerHost.StartAsync(options);
        Console.WriteLine($"server started (rank index of {accounts:N0} loaded) in {sw.Elapsed.TotalSeconds:0.0} s at {host.BaseAddress}");

        using HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = Workers * 2, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            BaseAddress = host.BaseAddress,
        };

        // Latency, one request at a time.
        Random r = new(7);
        for (int i = 0; i < 200; i++) await http.GetStringAsync(i % 2 == 0 ? "getTopRanking?id=u1" : "getRanking?score=1000"); // warm-up
        double[] top = await LoadRun.LatencyAsync(http, LatencySamples, _ => "getTopRanking?id=u1");
        double[] rank = await LoadRun.LatencyAsync(http, LatencySamples, _ =>
            "getRanking?score=" + Uri.EscapeDataString(Math.Floor(Math.Exp(r.NextDouble() * 40)).ToString(CultureInfo.InvariantCulture)));
        Console.WriteLine($"getTopRanking latency: p50 {LoadRun.Percentile(top, 0.5):0.000} ms, p99 {LoadRun.Percentile(top, 0.99):0.000} ms, max {top[^1]:0.000} ms");
        Console.WriteLine($"getRanking    latency: p50 {LoadRun.Percentile(rank, 0.5):0.000} ms, p99 {LoadRun.Percentile(rank, 0.99):0.000} ms, max {rank[^1]:0.000} ms");

        // Score posting by logged-in players (real registrations at the default 600,000 iterations; the verification is then cached).
        sw.Restart();
        AuthenticationHeaderValue[] auth = new AuthenticationHeaderValue[Workers];
        await Task.WhenAll(Enumerable.Range(0, Workers).Select(async w =>
        {
            string id = "load" + w;
            string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes("pw" + w)));
            string reply = await http.GetStringAsync($"register?id={id}&pw={digest}");
            if (reply != "1") throw new InvalidOperationException("register " + reply);
            auth[w] = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":" + digest)));
        }));
        Console.WriteLine($"registered {Workers} players in {sw.Elapsed.TotalSeconds:0.0} s");

        async Task Post(int w, long n)
        {
            // A higher score every time, so every post writes; every other one also carries the sword level.
            string path = n % 2 == 0
                ? $"postScoreSecure?id=load{w}&score={n + 1}"
                : $"postTopScoreSecure?id=load{w}&score={n + 1}&level={n % 1000}";
            using HttpRequestMessage req = new(HttpMethod.Get, path);
            req.Headers.Authorization = auth[w];
            using HttpResponseMessage res = await http.SendAsync(req);
            if (await res.Content.ReadAsStringAsync() != "1") throw new InvalidOperationException("post refused");
        }
        double posts = await LoadRun.ThroughputAsync(Workers, seconds, Post);
        Console.WriteLine($"score posting (requests 5 and 6): {posts:N0} req/s");

        async Task Get(string path)
        {
            using HttpResponseMessage res = await http.GetAsync(path);
            await res.Content.ReadAsStringAsync();
            res.EnsureSuccessStatusCode();
        }
        // Interleaved twice so drift in the machine's load touches both alike. The comparison with a bare ASP.NET Core
        // program, in a process of its own, is the getdate mode.
        double[] dateRps = new double[2], topRps = new double[2];
        for (int round = 0; round < 2; round++)
        {
            dateRps[round] = await LoadRun.ThroughputAsync(Workers, seconds / 2, (_, _) => Get("getDate"));
            topRps[round] = await LoadRun.ThroughputAsync(Workers, seconds / 2, (_, _) => Get("getTopRanking?id=u1"));
        }
        Console.WriteLine($"throughput (an HttpClient in this process): getDate {dateRps.Average():N0} req/s, getTopRanking {topRps.Average():N0} req/s");
    }
    finally
    {
        if (schema is not null)
        {
            await using NpgsqlConnection c = new(pg);
            await c.OpenAsync();
            await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c).ExecuteNonQueryAsync();
        }
        else
        {
            try { Directory.Delete(options.DataFolder, true); } catch (IOException) { }
        }
    }
}
