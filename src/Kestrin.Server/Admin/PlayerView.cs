using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Everything the console shows about one player.</summary>
public sealed record PlayerView(AccountSummary Account, long Rank, long RankedPlayers, long? LastSeen, bool LoginLocked, bool ChatBanned,
    IReadOnlyList<BackupSummary> Backups, IReadOnlyList<MailRecord> Mails);
