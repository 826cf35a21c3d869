using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Writes every operator change (who, what, which target, before and after) to the store's audit log.</summary>
public sealed class AuditLog(IOperatorStore store, ServerClock clock)
{
    /// <summary>The actor written for changes made on the admin command line.</summary>
    public const string CommandLine = "command line";

    /// <summary>Appends one entry now.</summary>
    public Task WriteAsync(string actor, string action, string target, string before, string after, CancellationToken ct = default) =>
        store.AddAuditAsync(actor, action, target, before, after, clock.NowMs, ct);

    /// <summary>The newest entries about exactly <paramref name="target"/>.</summary>
    public Task<IReadOnlyList<AuditEntry>> OfTargetAsync(string target, int limit, CancellationToken ct = default) => store.ListAuditOfTargetAsync(target, limit, ct);

    /// <summary>Entries newest first.</summary>
    public Task<IReadOnlyList<AuditEntry>> ListAsync(string contains, int limit, int offset, CancellationToken ct = default) =>
        store.ListAuditAsync(contains, limit, offset, ct);
}
