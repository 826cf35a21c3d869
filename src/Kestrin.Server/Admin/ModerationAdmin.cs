using System.Security.Cryptography;
using System.Text;
using Kestrin.Realtime.Moderation;

namespace Kestrin.Server.Admin;

/// <summary>Chat moderation for operators, over the realtime servers' own ban and report store: the report queue, bans and unbans.</summary>
public sealed class ModerationAdmin(Func<IModerationStore> open, AuditLog audit)
{
    private readonly Lazy<IModerationStore> store = new(open);

    /// <summary>The moderation store, or an operator's message when it cannot be opened (a damaged ban list, Redis away).</summary>
    private IModerationStore Store
    {
        get
        {
            try { return store.Value; }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or StackExchange.Redis.RedisException)
            {
                throw new AdminException("The chat's bans and reports cannot be read: " + e.Message);
            }
        }
    }

    public bool IsBanned(string userId)
    {
        try
        {
            IModerationStore s = Store;
            s.Reload();
            return s.IsBanned(userId);
        }
        catch (AdminException) { return false; }
    }

    public List<string> Bans() => Store.Bans();

    /// <summary>The reports waiting, oldest first.</summary>
    public List<ChatReport> Reports() => Store.Reports();

    /// <summary>Bans a player from the chat (their open sessions close); the reports about them are resolved.</summary>
    public async Task BanAsync(string actor, string userId, string reason, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(userId)) throw new AdminException("Whom to ban?");
        userId = userId.Trim();
        bool added = Store.Ban(userId);
        int resolved = Store.RemoveReports(r => r.ReportedUser == userId);
        await audit.WriteAsync(actor, "chat ban", userId, added ? "may chat" : "banned", "banned" + (string.IsNullOrWhiteSpace(reason) ? "" : "; reason: " + reason.Trim()) +
            (resolved > 0 ? $"; {resolved} report(s) resolved" : ""), ct);
    }

    /// <summary>Lets a player chat again.</summary>
    public async Task UnbanAsync(string actor, string userId, CancellationToken ct = default)
    {
        if (!Store.Unban(userId?.Trim() ?? "")) throw new AdminException($"{userId} is not banned.");
        await audit.WriteAsync(actor, "chat unban", userId.Trim(), "banned", "may chat", ct);
    }

    /// <summary>A short key naming one report in a form.</summary>
    public static string Key(ChatReport r) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes($"{r.At.UtcTicks}|{r.Reporter}|{r.ReportedUser}|{r.Server}|{r.Content}")))[..20];

    /// <summary>Drops one report (named by its <see cref="Key"/>) without action.</summary>
    public async Task DismissAsync(string actor, string key, CancellationToken ct = default)
    {
        ChatReport report = Store.Reports().FirstOrDefault(r => Key(r) == key);
        if (report is null || Store.RemoveReports(r => r == report) == 0) throw new AdminException("That report is no longer in the queue.");
        await audit.WriteAsync(actor, "report dismiss", report.ReportedUser, $"reported by {report.Reporter}: \"{report.Content}\"", "dismissed", ct);
    }
}
