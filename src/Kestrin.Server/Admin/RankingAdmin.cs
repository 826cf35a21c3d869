using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Rankings for operators: the top list, a player's standing, and removing an entry (a cheat) with a reason.</summary>
public sealed class RankingAdmin(IGameStore store, RankingService ranking, AuditLog audit)
{
    public Task<IReadOnlyList<RankingEntry>> TopAsync(CancellationToken ct = default) => ranking.TopAsync(ct);

    /// <summary>A player's best and place, or null when the player has no best score.</summary>
    public async Task<(double Score, long Rank, long Total)?> StandingAsync(string userId, CancellationToken ct = default)
    {
        AccountSummary a = await store.GetAccountAsync(userId, ct) ?? throw new AdminException($"No player {userId}.");
        if (a.ScoreAt is null) return null;
        (long rank, long total) = await ranking.StandingAsync(a.BestScore);
        return (a.BestScore, rank, total);
    }

    /// <summary>Takes a player's best score out of the ranking; the reason goes to the audit log.</summary>
    public async Task<double> RemoveAsync(string actor, string userId, string reason, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(reason)) throw new AdminException("Say why the entry is removed (it goes to the audit log).");
        if (await store.GetAccountAsync(userId, ct) is null) throw new AdminException($"No player {userId}.");
        double old = await ranking.RemoveAsync(userId, ct) ?? throw new AdminException($"{userId} has no entry in the ranking.");
        await audit.WriteAsync(actor, "ranking remove", userId, "best score " + ReplyJson.ScoreText(old), "no entry; reason: " + reason.Trim(), ct);
        return old;
    }
}
