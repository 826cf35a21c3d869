using Kestrin.Server.Game;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Hosting;

/// <summary>The parts one running server is made of.</summary>
internal sealed class ServerServices
{
    public ServerServices(GameServerOptions options, IGameStore store)
    {
        Options = options;
        Store = store;
        TimeProvider time = options.TimeProvider ?? TimeProvider.System;
        Clock = new ServerClock(time, options.TimeZoneId);
        Gate = new AccountGate(store, options);
        Ranking = new RankingService(store, Clock, options.TopListSize);
        Daily = new DailyRewardService(store, Clock, options.DailyRewardMailDays);
        Coupons = new CouponService(store, Clock);
        Tickets = new RealtimeTicketIssuer(options.RealtimeTicketSecret, options.RealtimeTicketLifetimeSeconds, time);
    }

    public GameServerOptions Options { get; }
    /// <summary>The server's own log (set once the application's logging is built).</summary>
    public ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
    public IGameStore Store { get; }
    public ServerClock Clock { get; }
    public AccountGate Gate { get; }
    public RankingService Ranking { get; }
    public DailyRewardService Daily { get; }
    public CouponService Coupons { get; }
    public RealtimeTicketIssuer Tickets { get; }
}
