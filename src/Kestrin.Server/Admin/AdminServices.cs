using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>The operators' work, shared by the admin command line and the console: one implementation, two faces.</summary>
public sealed class AdminServices
{
    public AdminServices(IGameStore store, ServerClock clock, GameServerOptions options)
    {
        Store = store;
        Clock = clock;
        Options = options;
        Audit = new AuditLog(store, clock);
        Operators = new OperatorAccounts(store, clock, Audit, options);
    }

    public IGameStore Store { get; }
    public ServerClock Clock { get; }
    public GameServerOptions Options { get; }
    public AuditLog Audit { get; }
    public OperatorAccounts Operators { get; }
}
