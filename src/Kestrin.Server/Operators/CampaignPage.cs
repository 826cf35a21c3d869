/*
 * Shows the running daily reward campaign and lets operators replace or clear it. Both changes run
 * inside ChangeAsync, which redirects back to the page with the returned text, or an
 * AdminException's message, as a note. The form ShowAsync draws and the set handler share field
 * names: title_ko, title_en, end and the day0 to day6 prefixes.
 */
using Kestrin.Server.Admin;
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>The daily reward campaign: the running one with its seven rewards; set a new one or clear it.</summary>
internal static class CampaignPage
{
    public static void Map(ConsoleRoutes r)
    {
        r.Get("/campaign", OperatorRole.Viewer, ShowAsync);
        r.Post("/campaign/set", OperatorRole.Operator, x => x.ChangeAsync("/campaign", async () =>
        {
            // Prefixes count from 0 while the labels count from 1, so day0 is "Day 1". ShowAsync
            // must build the same seven prefixes.
            string[] rewards = [.. Enumerable.Range(0, 7).Select(i => FormValues.Reward(x, "day" + i))];
            // Arguments are evaluated before the call, so a missing last day throws before
            // SetAsync starts and the running campaign stays.
            long id = await x.Services.Admin.Campaign.SetAsync(x.Operator, FormValues.TwoLanguages(x.Form("title_ko"), x.Form("title_en")),
                FormValues.Day(x.Form("end"), "The last day") ?? throw new AdminException("Give the last day."), rewards, x.Aborted);
            return $"Campaign {id} runs; every player starts again at day 1.";
        }));
        r.Post("/campaign/clear", OperatorRole.Operator, x => x.ChangeAsync("/campaign", async () =>
        {
            await x.Services.Admin.Campaign.ClearAsync(x.Operator, x.Aborted);
            return "No campaign runs now.";
        }));
    }

    private static async Task ShowAsync(ConsoleRequest r)
    {
        CampaignRecord c = await r.Services.Admin.Campaign.ShowAsync(r.Aborted);
        int today = r.Services.Server.Clock.Today;
        Html h = new();
        if (c is null) h.El("p", "No campaign runs now: the game's daily reward window says so.", "empty");
        else
        {
            h.Raw("<div class=\"card\"><dl class=\"facts\">")
                .Raw($"<dt>Title</dt><dd>{Html.E(FormValues.TwoLanguageText(MailText.Decode(c.Title)))}</dd>")
                .Raw($"<dt>Last day</dt><dd>{FormValues.DayText(c.Due)}{(c.Due < today ? " <span class=\"state-bad\">(ended)</span>" : "")}</dd>")
                .Raw($"<dt>Started</dt><dd>{Html.E(OperatorAccounts.Time(c.CreatedAt))}</dd></dl></div>");
            h.Table(["Day 1", "Day 2", "Day 3", "Day 4", "Day 5", "Day 6", "Day 7"], [[.. c.Rewards.Select(x => Html.E(FormValues.RewardText(x)))]]);
            // In PostForm a non-null confirm only gives the button the danger style; the form
            // posts at the first click.
            if (r.May(OperatorRole.Operator)) h.Raw(r.PostForm("/campaign/clear", "", "Clear campaign", "row", confirm: "yes"));
        }
        h.Raw(r.ReadOnlyNote(OperatorRole.Operator, "start and clear campaigns"));
        if (r.May(OperatorRole.Operator))
        {
            h.El("h2", c is null ? "Start a campaign" : "Replace it with a new campaign");
            // A stored reward is split at the slash into kind and amount, so "cristal/50" prefills
            // "cristal" and "50". "none" has no second part, hence the check before index 1 is
            // read. Without a campaign each day starts as "cristal" with no amount.
            string days = string.Concat(Enumerable.Range(0, 7).Select(i =>
                $"<label class=\"day\">Day {i + 1} {FormValues.RewardFields("day" + i, true, c?.Rewards[i].Split('/')[0] ?? "cristal", c is null || c.Rewards[i] == "none" ? null : c.Rewards[i].Split('/')[1])}</label>"));
            // Splitting an empty text still yields one empty element, so title[0] exists even
            // without a campaign; only the English part needs a length check.
            string[] title = (c is null ? "" : MailText.Decode(c.Title)).Split('|');
            h.Raw(r.PostForm("/campaign/set",
                $"<label>Title (Korean) <input name=\"title_ko\" value=\"{Html.E(title[0])}\"></label>" +
                $"<label>Title (English) <input name=\"title_en\" required value=\"{Html.E(title.Length > 1 ? title[1] : "")}\"></label>" +
                $"<label>Last day <input name=\"end\" type=\"date\" min=\"{FormValues.DateValue(today)}\" required></label><div class=\"days\">" + days + "</div>",
                "Start campaign", "stack"));
        }
        await r.PageAsync("Daily reward campaign", "campaign", h.ToString());
    }
}
