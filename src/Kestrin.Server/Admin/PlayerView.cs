using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Everything the console shows about one player.</summary>
public sealed record PlayerView(AccountSummary Account, long Rank, long RankedPlayers, long? LastSeen, bool LoginLocked, bool ChatBanned,
    IReadOnlyList<BackupSummary> Backups, IReadOnlyList<MailRecord> Mails)
{
    /// <summary>The kept recording of the player's best run; null when the server has none.</summary>
    public BestRunView BestRun { get; init; }
}
