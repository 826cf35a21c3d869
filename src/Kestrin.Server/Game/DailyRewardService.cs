using System.Globalization;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Game;

/// <summary>The daily reward campaign: the first request of a new server day advances the player's reached day and mails that day's reward.</summary>
public sealed class DailyRewardService
{
    private readonly IGameStore store;
    private readonly ServerClock clock;
    private readonly int mailDays;

    /// <summary>Reward mails stay listed for <paramref name="mailDays"/> days.</summary>
    public DailyRewardService(IGameStore store, ServerClock clock, int mailDays)
    {
        this.store = store;
        this.clock = clock;
        this.mailDays = Math.Max(1, mailDays);
    }

    /// <summary>The reply JSON for <paramref name="userId"/>, or null when no campaign runs today.</summary>
    public async Task<string> GetAsync(string userId, CancellationToken ct)
    {
        CampaignRecord campaign = await store.GetCampaignAsync(ct);
        int today = clock.Today;
        if (campaign is null || campaign.Due < today) return null;
        DailyProgress progress = await store.AdvanceDailyAsync(userId, campaign.CampaignId, today, day => MailFor(campaign, day, today), clock.NowMs, ct);
        return ReplyJson.DailyReward(campaign, progress.UserCount);
    }

    private NewMail MailFor(CampaignRecord campaign, int day, int today)
    {
        string reward = campaign.Rewards[day];
        if (!MailText.IsReward(reward)) return null;
        string n = (day + 1).ToString(CultureInfo.InvariantCulture);
        string[] title = MailText.Decode(campaign.Title).Split('|', 2);
        string en = title.Length > 1 ? title[1] : title[0];
        return new NewMail(
            MailText.Encode($"출석 보상 {n}일차|Daily reward, day {n}"),
            MailText.Encode($"{title[0]} {n}일차 보상입니다.|{en}: the reward of day {n}."),
            reward,
            ServerClock.AddDays(today, mailDays));
    }
}
