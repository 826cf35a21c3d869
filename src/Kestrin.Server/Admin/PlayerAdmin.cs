using Kestrin.Runs;
using Kestrin.Server.Game;
using Kestrin.Server.Security;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Players for operators: search, a player's whole picture, backups with their differences, roll-backs and login locks.</summary>
public sealed class PlayerAdmin(IGameStore store, ServerClock clock, GameServerOptions options, AuditLog audit, RankingService ranking, AccountGate gate, ModerationAdmin moderation)
{
    /// <summary>Accounts whose id contains <paramref name="search"/>, in id order.</summary>
    public Task<IReadOnlyList<AccountSummary>> SearchAsync(string search, int limit, int offset, CancellationToken ct = default) =>
        store.ListAccountsAsync(search, limit, offset, ct);

    /// <summary>One player's page, or null for an unknown id.</summary>
    public async Task<PlayerView> ViewAsync(string userId, CancellationToken ct = default)
    {
        AccountSummary a = await store.GetAccountAsync(userId, ct);
        if (a is null) return null;
        IReadOnlyList<BackupRecord> backups = await store.ListBackupsAsync(userId, ct);
        IReadOnlyList<MailRecord> mails = await store.ListMailsAsync(userId, 200, ct);
        (long rank, long total) = a.ScoreAt is null || ranking is null ? (0, 0) : await ranking.StandingAsync(a.BestScore);
        // The server keeps no login times: the latest upload, best score or claimed mail is the last sign of the player.
        long? seen = a.ScoreAt;
        foreach (BackupRecord b in backups) seen = Math.Max(seen ?? 0, b.UploadedAt);
        foreach (MailRecord m in mails) if (m.ClaimedAt is long t) seen = Math.Max(seen ?? 0, t);
        bool locked = gate is not null && await gate.IsAccountLockedAsync(userId);
        bool banned = moderation?.IsBanned(userId) ?? false;
        return new PlayerView(a, rank, total, seen, locked, banned,
            [.. backups.Select(b => BackupReader.Summarize(b.BackupId, b.UploadedAt, b.Data))], mails)
        {
            BestRun = BestRun(await store.GetRunRecordingAsync(userId, ct), backups),
        };
    }

    private RunVerifier verifier;

    /// <summary>The kept best-run recording as operators read it, checked again for the reason it is not verified.</summary>
    private BestRunView BestRun(StoredRunRecording run, IReadOnlyList<BackupRecord> backups)
    {
        if (run is null) return null;
        RunVerdict again = default;
        if (!run.Verified && !string.IsNullOrEmpty(options.RealtimeTicketSecret))
        {
            verifier ??= new RunVerifier(options.RealtimeTicketSecret, options.RunTicketLifetimeSeconds, TimeProvider.System);
            again = verifier.Recheck(run.UserId, run.Recording);
        }
        RunRecording rec = again.Recording;
        if (rec is null && again.Refusal != RunRefusal.Damaged)
        {
            try { rec = RunRecording.FromText(run.Recording); }
            catch (InvalidDataException) { }
        }
        (string state, string reason) = run.Verified ? ("verified", null)
            : rec is null ? ("refused", RunVerdict.ReasonOf(RunRefusal.Damaged))
            : again.Refusal != RunRefusal.None ? ("refused", again.Reason)
            // It re-runs to its score now: its ticket was spent before, or it came while verification was off.
            : ("unverified", "not checked when posted, or its run ticket was already spent");
        return new BestRunView(state, reason, run.Score, run.PostedAt, rec?.state, BackupReader.NeverHad(rec?.state, backups.Select(b => b.Data)));
    }

    /// <summary>The kept backups of a player, newest first.</summary>
    public Task<IReadOnlyList<BackupRecord>> BackupsAsync(string userId, CancellationToken ct = default) => store.ListBackupsAsync(userId, ct);

    /// <summary>What changes between two backups of a player.</summary>
    public async Task<IReadOnlyList<BackupChange>> DiffAsync(string userId, long fromId, long toId, CancellationToken ct = default)
    {
        IReadOnlyList<BackupRecord> list = await store.ListBackupsAsync(userId, ct);
        BackupRecord from = list.FirstOrDefault(b => b.BackupId == fromId) ?? throw new AdminException($"{userId} has no backup {fromId}.");
        BackupRecord to = list.FirstOrDefault(b => b.BackupId == toId) ?? throw new AdminException($"{userId} has no backup {toId}.");
        try
        {
            return BackupReader.Diff(from.Data, to.Data);
        }
        catch (FormatException e)
        {
            throw new AdminException("One of the two backups cannot be read (" + e.Message + ").");
        }
    }

    /// <summary>Makes an older upload the newest again, so the game restores it at the player's next login.</summary>
    public async Task<long> RollbackAsync(string actor, string userId, long backupId, CancellationToken ct = default)
    {
        IReadOnlyList<BackupRecord> list = await store.ListBackupsAsync(userId, ct);
        BackupRecord b = list.FirstOrDefault(x => x.BackupId == backupId) ?? throw new AdminException($"{userId} has no backup {backupId}.");
        BackupRecord newest = list.Count > 0 ? list[0] : null;
        if (!await store.SaveBackupAsync(userId, b.Data, clock.NowMs, options.BackupsKept, ct)) throw new AdminException($"No player {userId}.");
        await audit.WriteAsync(actor, "backup rollback", userId, newest is null ? "" : Describe(newest), $"backup {backupId} again: " + Describe(b), ct);
        return backupId;
    }

    /// <summary>Lets a player whose logins locked after failures log in again.</summary>
    public async Task LiftLoginLockAsync(string actor, string userId, CancellationToken ct = default)
    {
        if (gate is null) throw new AdminException("Login locks live in the running servers; lift them in the console.");
        if (await store.GetAccountAsync(userId, ct) is null) throw new AdminException($"No player {userId}.");
        bool was = await gate.IsAccountLockedAsync(userId);
        await gate.LiftAccountLockAsync(userId);
        await audit.WriteAsync(actor, "login lock lift", userId, was ? "locked" : "not locked", "not locked", ct);
    }

    private static string Describe(BackupRecord b)
    {
        BackupSummary s = BackupReader.Summarize(b.BackupId, b.UploadedAt, b.Data);
        return s.Problem is not null
            ? $"backup {b.BackupId} ({s.Problem})"
            : $"backup {b.BackupId}: sword level {s.SwordLevel}, gold {s.Gold:0}, crystals {s.Crystals}, best score {s.BestScore:0}";
    }
}
