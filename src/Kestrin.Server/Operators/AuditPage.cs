/*
 * Draws the audit log as a filterable table, one page of entries at a time. ShowAsync takes the
 * filter and page from the query string, so the older and newer links are plain GETs that repeat
 * both. Rows only builds the table markup, which lets other pages reuse it.
 */
using Kestrin.Server.Admin;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>The audit log: every change, newest first, with who made it and the state before and after.</summary>
internal static class AuditPage
{
    private const int PageSize = 100;

    public static void Map(ConsoleRoutes r) => r.Get("/audit", OperatorRole.Viewer, ShowAsync);

    private static async Task ShowAsync(ConsoleRequest r)
    {
        string q = r.Query("q");
        // Missing, non-numeric, zero or negative page values fall back to 1, which keeps the
        // offset below from going negative.
        int page = int.TryParse(r.Query("page"), out int p) && p > 0 ? p : 1;
        // Asks for one row more than is shown, so that its presence proves an older page exists
        // without a count query. Page 3 skips 200 rows and reads up to 101; the 101st is never
        // drawn.
        IReadOnlyList<AuditEntry> list = await r.Services.Audit.ListAsync(q, PageSize + 1, (page - 1) * PageSize, r.Aborted);
        Html h = new();
        h.Raw($"<form method=\"get\" class=\"row\" action=\"{ConsoleRoutes.Prefix}/audit\"><label>Operator, action or target <input name=\"q\" value=\"{Html.E(q)}\"></label><button>Filter</button></form>");
        h.Raw(Rows(list.Take(PageSize)));
        if (page > 1) h.Raw($"<a href=\"?q={Uri.EscapeDataString(q)}&page={page - 1}\">← newer</a> ");
        if (list.Count > PageSize) h.Raw($"<a href=\"?q={Uri.EscapeDataString(q)}&page={page + 1}\">older →</a>");
        await r.PageAsync("Audit log", "audit", h.ToString());
    }

    /// <summary>A table of audit entries (also shown on a player's page).</summary>
    public static string Rows(IEnumerable<AuditEntry> entries) =>
        new Html().Table(["When", "Who", "What", "Target", "Before", "After"], entries.Select(e => new[]
        {
            Html.E(OperatorAccounts.Time(e.At)), Html.E(e.Actor), Html.E(e.Action), Html.E(e.Target),
            $"<span class=\"mono\">{Html.E(e.Before)}</span>", $"<span class=\"mono\">{Html.E(e.After)}</span>",
        }), cls: "audit", empty: "No changes recorded yet.").ToString();
}
