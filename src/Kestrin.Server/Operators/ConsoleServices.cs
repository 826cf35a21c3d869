using Kestrin.Server.Admin;
using Kestrin.Server.Hosting;

namespace Kestrin.Server.Operators;

/// <summary>What the console's pages work with: the server's own parts and the operator services the admin command line uses too.</summary>
internal sealed class ConsoleServices(ServerServices server, AdminServices admin, StatusBoard status)
{
    public StatusBoard Status { get; } = status;
    public ServerServices Server { get; } = server;
    public AdminServices Admin { get; } = admin;
    public OperatorAccounts Accounts => Admin.Operators;
    public AuditLog Audit => Admin.Audit;
    public ILogger Log => Server.Log;
}
