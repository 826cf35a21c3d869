using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Server;
using Kestrin.Server.Admin;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Game.Tests.Online;

/// <summary>The real game server and coupon server on a loopback port, with SQLite in a temporary folder and a hand-moved clock.</summary>
public sealed class LoopbackGameServer : IAsyncDisposable
{
    /// <summary>12:00 on 2024-01-31 in Seoul, the server's zone.</summary>
    public static readonly DateTimeOffset Start = new(2024, 1, 31, 3, 0, 0, TimeSpan.Zero);

    private readonly HttpClient _http = new();

    private LoopbackGameServer(GameServerOptions options) => Options = options;

    public GameServerOptions Options { get; }
    public GameServerHost Host { get; private set; }
    public TestClock Clock => (TestClock)Options.TimeProvider;
    public string BaseAddress => Host.BaseAddress.ToString();
    public string CouponBaseAddress => Host.CouponBaseAddress.ToString();

    /// <summary>Starts a server; <paramref name="seed"/> fills its store first (for example with many scored accounts).</summary>
    public static async Task<LoopbackGameServer> StartAsync(Action<GameServerOptions> configure = null, Func<IGameStore, Task> seed = null)
    {
        var o = new GameServerOptions
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "kestrin-online-tests", Guid.NewGuid().ToString("N")),
            TimeZoneId = "Asia/Seoul",
            PasswordHashIterations = 1000,
            AddressFailureLimit = 1_000_000,
            TimeProvider = new TestClock(Start),
            // The plain score posts as they are; the verified-run tests ask for "require".
            ScoreVerification = ScoreVerification.Off,
        };
        configure?.Invoke(o);
        var server = new LoopbackGameServer(o);
        if (seed != null)
        {
            await using var store = GameStoreFactory.Create(o);
            await store.InitializeAsync();
            await seed(store);
        }
        server.Host = await GameServerHost.StartAsync(o);
        return server;
    }

    /// <summary>Accounts with the given best scores, named prefix + index, in one write.</summary>
    public static Func<IGameStore, Task> Scores(string prefix, params double[] scores) => async store =>
    {
        var hasher = new PasswordHasher(1000);
        var seeds = new List<AccountSeed>();
        for (int i = 0; i < scores.Length; i++)
        {
            var id = prefix + i;
            seeds.Add(new AccountSeed(id, await hasher.HashAsync(id, Digest("pw-" + id), default), scores[i], 1000 + i, 100 + i));
        }
        await store.BulkInsertAccountsAsync(seeds);
    };

    public static string Digest(string pw) => Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes(pw)));

    /// <summary>Runs an operator command against this server's store; fails the test when it does not succeed.</summary>
    public async Task Admin(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = await AdminCommandLine.RunAsync(args, output, error, Options);
        Assert.True(code == 0, $"admin {string.Join(' ', args)} failed ({code}): {error}");
    }

    /// <summary>A request made directly, as another client would (to check what the game stored).</summary>
    public async Task<string> GetAsync(string path, string id = null, string pw = null)
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, BaseAddress + path);
        if (id != null) req.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":" + Digest(pw))));
        using var res = await _http.SendAsync(req);
        return await res.Content.ReadAsStringAsync();
    }

    /// <summary>Stops the server, keeping its store (a player's requests fail until it starts again).</summary>
    public async Task StopAsync()
    {
        if (Host != null) await Host.DisposeAsync();
        Host = null;
    }

    /// <summary>Starts the stopped server again on its store (on a new port).</summary>
    public async Task StartAgainAsync() => Host = await GameServerHost.StartAsync(Options);

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        if (Host != null) await Host.DisposeAsync();
        try { Directory.Delete(Options.DataFolder, true); } catch (IOException) { }
    }
}
