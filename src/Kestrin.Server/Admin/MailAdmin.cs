using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>Mails and notices for operators: send to one player or all, list, delete, withdraw.</summary>
public sealed class MailAdmin(IGameStore store, ServerClock clock, AuditLog audit)
{
    /// <summary>Checks and builds a mail; the title and contents are "Korean|English"; <paramref name="endDay"/> null is <paramref name="days"/> from today.</summary>
    public NewMail Compose(string title, string contents, string attachment, int? endDay, int days = 30)
    {
        if (string.IsNullOrWhiteSpace(title)) throw new AdminException("A mail needs a title (\"Korean|English\").");
        attachment = attachment?.Trim();
        if (!MailText.IsReward(attachment) && !MailText.IsPageAddress(attachment))
            throw new AdminException("The attachment is KIND/AMOUNT (money, cristal, hero, boss) or a page address (https://…).");
        int end = endDay ?? ServerClock.AddDays(clock.Today, days);
        if (end < clock.Today) throw new AdminException($"The end date {end} has passed already.");
        return new NewMail(MailText.Encode(title.Trim()), MailText.Encode(contents ?? ""), attachment, end);
    }

    /// <summary>Sends to one player; the mail's id.</summary>
    public async Task<long> SendAsync(string actor, string to, NewMail mail, CancellationToken ct = default)
    {
        long id = await store.AddMailAsync(to, mail, clock.NowMs, ct) ?? throw new AdminException($"No player {to}.");
        await audit.WriteAsync(actor, "mail send", to, "", Describe(id, mail), ct);
        return id;
    }

    /// <summary>Sends to every player (each mailbox gets it when read); the broadcast's id.</summary>
    public async Task<long> BroadcastAsync(string actor, NewMail mail, CancellationToken ct = default)
    {
        long id = await store.AddBroadcastAsync(mail, clock.NowMs, ct);
        await audit.WriteAsync(actor, "mail send to all", "all players", "", Describe(id, mail), ct);
        return id;
    }

    public Task<IReadOnlyList<MailRecord>> ListAsync(string to, int limit, CancellationToken ct = default) => store.ListMailsAsync(to, limit, ct);

    public Task<IReadOnlyList<BroadcastRecord>> BroadcastsAsync(CancellationToken ct = default) => store.ListBroadcastsAsync(ct);

    /// <summary>Deletes one mail of a player.</summary>
    public async Task DeleteAsync(string actor, long mailId, CancellationToken ct = default)
    {
        if (!await store.DeleteMailAsync(mailId, ct)) throw new AdminException($"No mail {mailId}.");
        await audit.WriteAsync(actor, "mail delete", "mail " + mailId, "mail " + mailId, "", ct);
    }

    /// <summary>Stops a mail to all players and removes its unclaimed copies.</summary>
    public async Task WithdrawAsync(string actor, long broadcastId, CancellationToken ct = default)
    {
        BroadcastRecord b = (await store.ListBroadcastsAsync(ct)).FirstOrDefault(x => x.BroadcastId == broadcastId);
        if (b is null || !await store.WithdrawBroadcastAsync(broadcastId, ct)) throw new AdminException($"No mail to all {broadcastId}.");
        await audit.WriteAsync(actor, "mail withdraw", "mail to all " + broadcastId, $"{MailText.Decode(b.Title)} ({b.Attachments}, until {b.EndDate})", "withdrawn", ct);
    }

    /// <summary>A state a mail is in on <paramref name="today"/>.</summary>
    public static string State(MailRecord m, int today) => m.ClaimedAt is not null ? "claimed" : m.EndDate < today ? "expired" : "waiting";

    private static string Describe(long id, NewMail m) => $"{id}: {MailText.Decode(m.Title)} ({m.Attachments}, until {m.EndDate})";
}
