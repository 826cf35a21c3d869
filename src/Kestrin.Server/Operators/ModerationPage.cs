/*
 * Registers the chat moderation routes and renders the waiting reports and the banned players.
 * Both the page and its actions reach the store through Moderation, which throws when the server
 * has none; ShowAsync turns that into a page with the message. Viewers see the same lists without
 * buttons, as banning, unbanning and dismissing need the operator role.
 */
using Kestrin.Realtime.Moderation;
using Kestrin.Server.Admin;

namespace Kestrin.Server.Operators;

/// <summary>Moderation: the queue of chat reports with the reported lines (ban or dismiss), and the bans.</summary>
internal static class ModerationPage
{
    public static void Map(ConsoleRoutes r)
    {
        r.Get("/moderation", OperatorRole.Viewer, ShowAsync);
        // Serves two forms: the button beside a report, which sends a ready-made reason, and the
        // form at the foot of the page, where the operator types the player and the reason.
        r.Post("/moderation/ban", OperatorRole.Operator, x => x.ChangeAsync("/moderation", async () =>
        {
            await Moderation(x).BanAsync(x.Operator, x.Form("id"), x.Form("reason"), x.Aborted);
            return $"{x.Form("id")} is banned from the chat; the reports about them are resolved.";
        }));
        r.Post("/moderation/dismiss", OperatorRole.Operator, x => x.ChangeAsync("/moderation", async () =>
        {
            await Moderation(x).DismissAsync(x.Operator, x.Form("report"), x.Aborted);
            return "Report dismissed.";
        }));
        r.Post("/moderation/unban", OperatorRole.Operator, x => x.ChangeAsync("/moderation", async () =>
        {
            await Moderation(x).UnbanAsync(x.Operator, x.Form("id"), x.Aborted);
            return $"{x.Form("id")} may chat again.";
        }));
    }

    /// <summary>
    /// Admin.Moderation is null on a server without a chat moderation store; callers get an
    /// AdminException with a readable message instead of a null to check.
    /// </summary>
    private static ModerationAdmin Moderation(ConsoleRequest x) =>
        x.Services.Admin.Moderation ?? throw new AdminException("This server knows no chat moderation store.");

    private static async Task ShowAsync(ConsoleRequest r)
    {
        Html h = new();
        List<ChatReport> reports;
        List<string> bans;
        // Both lists are read before any markup is built, so a failure yields a page with just the
        // message and never half a page.
        try
        {
            reports = Moderation(r).Reports();
            bans = Moderation(r).Bans();
        }
        catch (AdminException e)
        {
            await r.PageAsync("Moderation", "moderation", new Html().El("p", e.Message, "note err").ToString());
            return;
        }
        bool may = r.May(OperatorRole.Operator);
        h.Raw(r.ReadOnlyNote(OperatorRole.Operator, "ban, unban and dismiss reports"));
        h.El("h2", $"Reports waiting ({reports.Count})");
        // Shows the last report of the list first. Enumerable.Reverse is called by its class name
        // because List has its own Reverse, which would turn the list around in place and return
        // nothing.
        h.Table(may ? ["Reported", "Player", "Reported line", "By", "Server", ""] : ["Reported", "Player", "Reported line", "By", "Server"],
            Enumerable.Reverse(reports).Select(x =>
            {
                string[] row = [Html.E(OperatorAccounts.Time(x.At.ToUnixTimeMilliseconds())), PlayersPage.PlayerLink(x.ReportedUser), $"<span class=\"quote\">“{Html.E(x.Content)}”</span>",
                    Html.E(x.Reporter), Html.E(x.Server)];
                if (!may) return row;
                // The ban form carries the reported line along as its reason, so the ban can be
                // traced to what was said. Dismissing needs only the report's key.
                string actions = "<div class=\"actions\">" +
                    r.PostForm("/moderation/ban", $"<input type=\"hidden\" name=\"id\" value=\"{Html.E(x.ReportedUser)}\"><input type=\"hidden\" name=\"reason\" value=\"{Html.E("reported line: " + x.Content)}\">", "Ban", "row", confirm: "yes") +
                    r.PostForm("/moderation/dismiss", $"<input type=\"hidden\" name=\"report\" value=\"{ModerationAdmin.Key(x)}\">", "Dismiss", "row") + "</div>";
                return [.. row, actions];
            }), empty: "No reports are waiting.");
        h.El("h2", $"Banned from the chat ({bans.Count})");
        // The new[] in the second branch gives the conditional its type; a collection expression
        // has none of its own.
        h.Table(may ? ["Player", ""] : ["Player"], bans.Select(id => may
            ? [PlayersPage.PlayerLink(id), r.PostForm("/moderation/unban", $"<input type=\"hidden\" name=\"id\" value=\"{Html.E(id)}\">", "Unban", "row")]
            : new[] { PlayersPage.PlayerLink(id) }), empty: "Nobody is banned.");
        if (may)
            h.Raw(r.PostForm("/moderation/ban", "<label>Ban a player <input name=\"id\" required placeholder=\"player id\"></label><label>Reason <input name=\"reason\" maxlength=\"200\"></label>", "Ban", "row"));
        await r.PageAsync("Moderation", "moderation", h.ToString());
    }
}
