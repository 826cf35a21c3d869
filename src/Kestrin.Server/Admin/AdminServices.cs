using Kestrin.Realtime.Moderation;
using Kestrin.Server.Game;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>The operators' work, shared by the admin command line and the console: one implementation, two faces.</summary>
public sealed class AdminServices
{
    /// <summary>The running server gives its ranking, login gate and the chat's moderation store; the command line has none of them.</summary>
    public AdminServices(IGameStore store, ServerClock clock, GameServerOptions options, RankingService ranking = null, AccountGate gate = null,
        Func<IModerationStore> moderation = null)
    {
        Store = store;
        Clock = clock;
        Options = options;
        Audit = new AuditLog(store, clock);
        Operators = new OperatorAccounts(store, clock, Audit, options);
        Mail = new MailAdmin(store, clock, Audit);
        Coupons = new CouponAdmin(store, clock, Audit);
        Campaign = new CampaignAdmin(store, clock, Audit);
        Moderation = moderation is null ? null : new ModerationAdmin(moderation, Audit);
        Rankings = ranking is null ? null : new RankingAdmin(store, ranking, Audit);
        Players = new PlayerAdmin(store, clock, options, Audit, ranking, gate, Moderation);
    }

    public IGameStore Store { get; }
    public ServerClock Clock { get; }
    public GameServerOptions Options { get; }
    public AuditLog Audit { get; }
    public OperatorAccounts Operators { get; }
    public PlayerAdmin Players { get; }
    public MailAdmin Mail { get; }
    public CouponAdmin Coupons { get; }
    public CampaignAdmin Campaign { get; }
    /// <summary>Null on the command line (the realtime program's admin command moderates there).</summary>
    public ModerationAdmin Moderation { get; }
    /// <summary>Null on the command line.</summary>
    public RankingAdmin Rankings { get; }
}
