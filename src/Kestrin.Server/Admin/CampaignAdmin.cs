/*
 * Validates an operator's seven-day reward campaign, stores it, and records each change in the
 * audit log. Setting and clearing both read the current campaign before touching the store,
 * because the audit entry needs the earlier state as well as the new one. Bad input raises
 * AdminException before anything is written.
 */
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Admin;

/// <summary>The daily reward campaign for operators: set (seven rewards), show, clear.</summary>
public sealed class CampaignAdmin(IGameStore store, ServerClock clock, AuditLog audit)
{
    /// <summary>Starts a campaign (every player starts again at day 1); its id.</summary>
    public async Task<long> SetAsync(string actor, string title, int end, IReadOnlyList<string> rewards, CancellationToken ct = default)
    {
        if (string.IsNullOrWhiteSpace(title)) throw new AdminException("A campaign needs a title (\"Korean|English\").");
        if (!ServerClock.IsDay(end)) throw new AdminException("The last day is a date YYYYMMDD.");
        // The last day counts as part of the campaign, so an end equal to today is accepted.
        if (end < clock.Today) throw new AdminException($"The last day {end} has passed already.");
        if (rewards is null || rewards.Count != 7) throw new AdminException("A campaign has exactly seven rewards, day 1 to day 7.");
        // Blank entries become "none", so a day without a reward still holds its place among the
        // seven.
        List<string> list = [.. rewards.Select(r => string.IsNullOrWhiteSpace(r) ? "none" : r.Trim())];
        foreach (string r in list)
            if (!MailText.IsReward(r) && r != "none") throw new AdminException($"Reward \"{r}\" is not KIND/AMOUNT (money, cristal, hero, boss) or none.");
        CampaignRecord before = await store.GetCampaignAsync(ct);
        long id = await store.SetCampaignAsync(MailText.Encode(title.Trim()), end, list, clock.NowMs, ct);
        // The title is encoded here because Describe decodes it; the closing 0 never reaches the
        // audit text.
        await audit.WriteAsync(actor, "campaign set", "campaign " + id, Describe(before), Describe(new CampaignRecord(id, MailText.Encode(title.Trim()), end, list, 0)), ct);
        return id;
    }

    public Task<CampaignRecord> ShowAsync(CancellationToken ct = default) => store.GetCampaignAsync(ct);

    /// <summary>Ends the current campaign.</summary>
    public async Task ClearAsync(string actor, CancellationToken ct = default)
    {
        CampaignRecord before = await store.GetCampaignAsync(ct);
        await store.ClearCampaignAsync(ct);
        // Clearing when no campaign exists still writes an entry, with "no campaign" as its
        // target.
        await audit.WriteAsync(actor, "campaign clear", before is null ? "no campaign" : "campaign " + before.CampaignId, Describe(before), "no campaign", ct);
    }

    private static string Describe(CampaignRecord c) =>
        c is null ? "no campaign" : $"{MailText.Decode(c.Title)} through {c.Due}: {string.Join(", ", c.Rewards)}";
}
