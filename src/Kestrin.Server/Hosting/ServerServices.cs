using Kestrin.Server.Game;
using Kestrin.Server.Security;
using Kestrin.Server.Shared;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Hosting;

/// <summary>The parts one running server is made of.</summary>
internal sealed class ServerServices : IAsyncDisposable
{
    // Their senders run on threads of their own until disposed.
    private readonly RedisLoginCheck loginCheck;
    private readonly RedisStandings standings;

    public ServerServices(GameServerOptions options, IGameStore store, RedisLink redis = null, ILogger log = null, ServerMetrics metrics = null, StoreOutage outage = null)
    {
        Metrics = metrics ?? new ServerMetrics();
        Options = options;
        Store = store;
        Redis = redis;
        Log = log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        Outage = outage ?? new StoreOutage(Log, "The store");
        RedisOutage = new StoreOutage(Log, "Redis");
        TimeProvider time = options.TimeProvider ?? TimeProvider.System;
        Clock = new ServerClock(time, options.TimeZoneId);
        if (redis is null)
        {
            Gate = new AccountGate(store, options);
            Ranking = new RankingService(store, Clock, options.TopListSize);
        }
        else
        {
            // Several processes serve the same players: what one process learns about logins and scores, all must know.
            LoginState = new RedisLoginState(redis, store, Log, time);
            RedisFailureCounter accounts = new(redis, LoginState, "account", options.AccountFailureLimit, options.AccountLockSeconds, time);
            RedisFailureCounter addresses = new(redis, LoginState, "address", options.AddressFailureLimit, options.AddressLockSeconds, time);
            RedisCredentialCache verified = new(redis, options.RealtimeTicketSecret, options.CredentialCacheSeconds, time);
            loginCheck = new RedisLoginCheck(redis, LoginState, accounts, addresses, verified);
            standings = new RedisStandings(redis, store, Log);
            Gate = new AccountGate(store, options, accounts, addresses, verified, loginCheck);
            Ranking = new RankingService(store, Clock, options.TopListSize, standings);
        }
        Daily = new DailyRewardService(store, Clock, options.DailyRewardMailDays);
        Coupons = new CouponService(store, Clock);
        Tickets = new RealtimeTicketIssuer(options.RealtimeTicketSecret, options.RealtimeTicketLifetimeSeconds, time);
        Runs = new RunVerifier(options.RealtimeTicketSecret, options.RunTicketLifetimeSeconds, time);
        RunQueue = new RunVerificationQueue(Runs, options.RunVerificationQueueLength, options.RunVerificationThreads, options.BeforeRunVerification);
        RunQueue.Verified += (seconds, verdict) => Metrics.RunVerificationSeconds.Observe(seconds);
        Admin = new Admin.AdminServices(store, Clock, options, Ranking, Gate, OpenModeration);
    }

    public GameServerOptions Options { get; }

    /// <summary>Whether the store is out of reach now, for plain log lines and 503 answers.</summary>
    public StoreOutage Outage { get; }

    /// <summary>Whether Redis is out of reach now, for the same plain log lines.</summary>
    public StoreOutage RedisOutage { get; }
    public ServerMetrics Metrics { get; }
    /// <summary>The server's own log.</summary>
    public ILogger Log { get; }
    /// <summary>Whether the shared login locks in Redis are complete; null for one process on its own.</summary>
    public RedisLoginState LoginState { get; }

    /// <summary>The shared state of several server processes; null for one process on its own.</summary>
    public RedisLink Redis { get; }
    public IGameStore Store { get; }
    public ServerClock Clock { get; }
    public AccountGate Gate { get; }
    public RankingService Ranking { get; }
    public DailyRewardService Daily { get; }
    public CouponService Coupons { get; }
    public RealtimeTicketIssuer Tickets { get; }
    public RunVerifier Runs { get; }
    public RunVerificationQueue RunQueue { get; }
    /// <summary>The operators' work (console and admin command line).</summary>
    public Admin.AdminServices Admin { get; }

    // The chat's bans and reports, where the realtime servers keep them; opened when an operator first needs them.
    private Kestrin.Realtime.Moderation.IModerationStore OpenModeration()
    {
        if (string.IsNullOrWhiteSpace(Options.RealtimeRedisConnection)) return new Kestrin.Realtime.Moderation.ModerationStore(Options.RealtimeDataFolder);
        realtimeRedis = Kestrin.Realtime.Shared.RealtimeRedis.Connect(Options.RealtimeRedisConnection, Options.RealtimeRedisKeyPrefix);
        return new Kestrin.Realtime.Moderation.RedisModerationStore(realtimeRedis, listen: false);
    }

    private Kestrin.Realtime.Shared.RealtimeRedis realtimeRedis;

    /// <summary>Sends the shared-state work still queued, then stops; after the store, whose last score writes record new bests.</summary>
    public async ValueTask DisposeAsync()
    {
        await RunQueue.DisposeAsync();
        if (loginCheck is not null) await loginCheck.DisposeAsync();
        if (standings is not null) await standings.DisposeAsync();
        if (realtimeRedis is not null) await realtimeRedis.DisposeAsync();
    }
}
