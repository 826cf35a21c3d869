/*
 * Serves the console's rankings page, which lists the top scores, looks up one player and removes
 * an entry. Map registers a GET for viewers and a POST for administrators; ShowAsync draws the
 * lookup form, then the standing of the id in the query, then the table. A remove link in the
 * table only reloads the page with that id, where the form asking for a reason posts to the
 * removal route.
 */
using Kestrin.Server.Admin;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>Rankings: the top list, one player's standing, and removing an entry (a cheat) with a reason.</summary>
internal static class RankingsPage
{
    public static void Map(ConsoleRoutes r)
    {
        r.Get("/rankings", OperatorRole.Viewer, ShowAsync);
        r.Post("/rankings/remove", OperatorRole.Admin, x => x.ChangeAsync("/rankings", async () =>
        {
            // The score comes back from RemoveAsync, so the message can still name it once the
            // entry is gone.
            double old = await Rankings(x).RemoveAsync(x.Operator, x.Form("id"), x.Form("reason"), x.Aborted);
            return $"{x.Form("id")}'s best score {PlayersPage.Score(old)} is out of the ranking.";
        }));
    }

    /// <summary>
    /// Throws AdminException when there is no ranking; the lookup in ShowAsync catches it and shows
    /// its message on the page.
    /// </summary>
    private static RankingAdmin Rankings(ConsoleRequest x) => x.Services.Admin.Rankings ?? throw new AdminException("This server has no ranking.");

    private static async Task ShowAsync(ConsoleRequest r)
    {
        string id = r.Query("id").Trim();
        Html h = new();
        h.Raw($"<form method=\"get\" class=\"row\" action=\"{ConsoleRoutes.Prefix}/rankings\"><label>A player's standing <input name=\"id\" value=\"{Html.E(id)}\" placeholder=\"player id\"></label><button>Look up</button></form>");
        if (id.Length > 0)
        {
            try
            {
                var standing = await Rankings(r).StandingAsync(id, r.Aborted);
                h.Raw("<div class=\"card\">").Raw(PlayersPage.PlayerLink(id)).Raw(standing is (double score, long rank, long total)
                    ? $": best score {PlayersPage.Score(score)}, rank {Html.N(rank)} of {Html.N(total)}" : " has no best score in the ranking.").Raw("</div>");
                // The form needs both an entry to remove and the Admin role, the same role the
                // POST route asks for.
                if (standing is not null && r.May(OperatorRole.Admin))
                    h.Raw(r.PostForm("/rankings/remove", $"<input type=\"hidden\" name=\"id\" value=\"{Html.E(id)}\"><label>Reason (goes to the audit log) <input name=\"reason\" required maxlength=\"200\"></label>",
                        $"Remove {id} from the ranking", "row", confirm: "yes"));
            }
            catch (AdminException e)
            {
                h.El("p", e.Message, "note err");
            }
        }
        h.Raw(r.ReadOnlyNote(OperatorRole.Admin, "remove entries"));
        IReadOnlyList<RankingEntry> top = await Rankings(r).TopAsync(r.Aborted);
        h.El("h2", $"Top {top.Count}");
        // Counted up while Table enumerates the rows, so the numbering relies on them being read
        // once and in order.
        int place = 0;
        h.Table(r.May(OperatorRole.Admin) ? ["#", "Player", "Best score", ""] : ["#", "Player", "Best score"], top.Select(e =>
        {
            place++;
            string[] row = [place.ToString(System.Globalization.CultureInfo.InvariantCulture), PlayersPage.PlayerLink(e.UserId), PlayersPage.Score(e.Score)];
            if (!r.May(OperatorRole.Admin)) return row;
            return [.. row, $"<a href=\"{ConsoleRoutes.Prefix}/rankings?id={Uri.EscapeDataString(e.UserId)}\">remove…</a>"];
        }), empty: "Nobody has a score yet.");
        await r.PageAsync("Rankings", "rankings", h.ToString());
    }
}
