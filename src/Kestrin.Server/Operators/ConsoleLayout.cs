/*
 * Wraps page bodies in complete HTML documents and holds the one style sheet they link to.
 * Signed-in pages go through Page, which adds the navigation, the operator's name and role, and
 * the note of the last change; sign-in and refusals go through Bare, which needs no session. Both
 * end in Document, which writes the head. Bodies arrive as finished markup and are inserted
 * unchanged, so whoever builds one must encode its values first.
 */
namespace Kestrin.Server.Operators;

/// <summary>The console's frame (navigation, who is signed in, the note of the last change) and its style sheet.</summary>
internal static class ConsoleLayout
{
    /// <summary>
    /// Path is appended to the console prefix and must equal the route the page registers; Section
    /// is the key a page passes to PageAsync to have its entry highlighted. The array's order is
    /// the menu's order. Entries are not filtered by role, so a role too low for a page still sees
    /// its link and is turned away by the guard in ConsoleRoutes.
    /// </summary>
    private static readonly (string Path, string Section, string Label)[] Sections =
    [
        ("/", "status", "Status"),
        ("/players", "players", "Players"),
        ("/mail", "mail", "Mail & notices"),
        ("/coupons", "coupons", "Coupons"),
        ("/campaign", "campaign", "Daily reward"),
        ("/rankings", "rankings", "Rankings"),
        ("/moderation", "moderation", "Moderation"),
        ("/audit", "audit", "Audit log"),
        ("/operators", "operators", "Operators"),
    ];

    /// <summary>
    /// Called by ConsoleRequest.PageAsync, which sets the status and content type first. The title
    /// serves as both heading and browser title. The section may be "", as on the "Not allowed"
    /// page, and then no menu entry is marked.
    /// </summary>
    public static string Page(ConsoleRequest r, string title, string section, string body)
    {
        Html h = new();
        h.Raw("<nav><span class=\"brand\">Kestrin console</span><ul>");
        // Exactly the entry whose key equals the section gets the "here" class; a misspelt key
        // raises no error and just leaves the menu unmarked.
        foreach ((string path, string s, string label) in Sections)
            h.Raw($"<li><a href=\"{ConsoleRoutes.Prefix}{path}\"{(s == section ? " class=\"here\"" : "")}>{Html.E(label)}</a></li>");
        // Signing out changes state and its handler checks the session's form token, so it has to
        // be a form built by PostForm; a plain link would reach no route, as only POST is mapped
        // for it.
        h.Raw("</ul><div class=\"who\">").Text(r.Operator).Raw(" <span class=\"role\">").Text(r.Session.Role).Raw("</span>")
            .Raw(r.PostForm("/sign-out", "", "Sign out", "inline")).Raw("</div></nav><main>");
        h.El("h1", title);
        // These are the notes ConsoleRequest.Done puts in the redirect's query: clearing the
        // campaign leads to "/console/campaign?ok=No%20campaign%20runs%20now." and the text
        // appears once here. Query gives "" for a missing value, so the length checks are enough.
        // Since the note lives in the address, reloading the page shows it again.
        string ok = r.Query("ok"), err = r.Query("err");
        if (ok.Length > 0) h.El("p", ok, "note ok");
        if (err.Length > 0) h.El("p", err, "note err");
        // The body goes in as raw markup; encoding it here would show the page's own tags as text.
        h.Raw(body).Raw("</main>");
        return Document(title, h.ToString(), "app");
    }

    /// <summary>A page without the navigation (sign-in, refusals).</summary>
    public static string Bare(string title, string body) =>
        Document(title, $"<main class=\"bare\"><p class=\"brand\">Kestrin console</p><h1>{Html.E(title)}</h1>{body}</main>", "bare");

    /// <summary>
    /// Encodes the title only; body and cls are written as given. The style sheet is linked, not
    /// inlined, because the content security policy set in ConsoleRoutes allows styles from the
    /// console's own origin only, so style elements, style attributes and scripts would be blocked.
    /// The class on the body picks the layout: "app" puts navigation and main side by side.
    /// </summary>
    private static string Document(string title, string body, string cls) =>
        $"<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">" +
        $"<title>{Html.E(title)} · Kestrin console</title><link rel=\"stylesheet\" href=\"{ConsoleRoutes.Prefix}/console.css\"></head><body class=\"{cls}\">{body}</body></html>";

    /// <summary>
    /// Served at "/console.css" without a session, because the sign-in page needs it too. Browsers
    /// may keep it for five minutes, so a changed rule can take that long to show. Class names here
    /// are a contract with the pages' markup, such as "state-bad" and "audit". Later rules win at
    /// equal weight: form.stack ends up 760px wide at most, not 560px. Fonts must be ones installed
    /// on the operator's machine, as the policy admits no font downloads.
    /// </summary>
    public const string StyleSheet = """
        :root { --ink: #1d2430; --muted: #5d6778; --line: #d9dee7; --bg: #f4f6f9; --card: #fff; --accent: #2456c7; --ok: #1c7c43; --err: #b3261e; }
        * { box-sizing: border-box; }
        body { margin: 0; font: 14px/1.45 system-ui, -apple-system, "Segoe UI", "Noto Sans", "NanumGothic", sans-serif; color: var(--ink); background: var(--bg); }
        body.app { display: flex; min-height: 100vh; }
        nav { width: 210px; flex: none; background: #1d2430; color: #cfd6e2; padding: 16px 0; display: flex; flex-direction: column; }
        nav .brand { font-weight: 700; color: #fff; padding: 0 18px 14px; font-size: 16px; }
        nav ul { list-style: none; margin: 0; padding: 0; flex: 1; }
        nav a { display: block; padding: 7px 18px; color: #cfd6e2; text-decoration: none; }
        nav a:hover { background: #2b3444; }
        nav a.here { background: #2456c7; color: #fff; }
        nav .who { padding: 12px 18px; border-top: 1px solid #2f3949; font-size: 13px; }
        nav .who form { margin-top: 8px; }
        nav .who button { background: transparent; border: 1px solid #5d6778; color: #cfd6e2; }
        .role { display: inline-block; padding: 0 6px; border-radius: 8px; background: #3a4558; font-size: 12px; }
        main { flex: 1; padding: 22px 28px; max-width: 1200px; min-width: 0; }
        main.bare { max-width: 420px; margin: 60px auto; background: var(--card); border: 1px solid var(--line); border-radius: 8px; padding: 24px 28px; }
        .bare .brand { font-weight: 700; color: var(--accent); margin: 0; }
        h1 { font-size: 22px; margin: 0 0 16px; }
        h2 { font-size: 16px; margin: 24px 0 8px; }
        a { color: var(--accent); }
        table { border-collapse: collapse; width: 100%; background: var(--card); border: 1px solid var(--line); margin-bottom: 12px; }
        th, td { text-align: left; padding: 6px 10px; border-bottom: 1px solid var(--line); vertical-align: top; }
        th { background: #eef1f6; font-weight: 600; font-size: 13px; color: var(--muted); }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        .card { background: var(--card); border: 1px solid var(--line); border-radius: 8px; padding: 14px 18px; margin-bottom: 14px; }
        .cards { display: grid; grid-template-columns: repeat(auto-fill, minmax(220px, 1fr)); gap: 12px; margin-bottom: 14px; }
        .cards .card { margin: 0; }
        .card .big { font-size: 22px; font-weight: 600; }
        .card .label { color: var(--muted); font-size: 12px; text-transform: uppercase; letter-spacing: .03em; }
        dl.facts { display: grid; grid-template-columns: max-content 1fr; gap: 4px 18px; margin: 0; }
        dl.facts dt { color: var(--muted); }
        dl.facts dd { margin: 0; }
        form { margin: 0; }
        form.stack { display: grid; gap: 10px; max-width: 560px; }
        form.row, form.inline { display: inline-flex; gap: 6px; align-items: flex-end; flex-wrap: wrap; }
        fieldset { border: 1px solid var(--line); border-radius: 6px; padding: 8px 12px; display: flex; gap: 14px; flex-wrap: wrap; align-items: center; }
        fieldset label { display: inline-flex; align-items: center; gap: 6px; color: var(--ink); }
        legend { color: var(--muted); font-size: 13px; padding: 0 4px; }
        form.sign-in { display: grid; gap: 12px; }
        label { display: grid; gap: 3px; font-size: 13px; color: var(--muted); }
        form.row label { display: inline-grid; }
        input, select, textarea { font: inherit; padding: 6px 8px; border: 1px solid #b9c1ce; border-radius: 5px; background: #fff; color: var(--ink); }
        textarea { min-height: 60px; }
        button { font: inherit; padding: 6px 14px; border-radius: 5px; border: 1px solid var(--accent); background: var(--accent); color: #fff; cursor: pointer; }
        button.danger, .danger button { background: var(--err); border-color: var(--err); }
        .note { padding: 8px 12px; border-radius: 6px; margin: 0 0 14px; }
        .note.ok { background: #e3f4ea; color: var(--ok); border: 1px solid #b6dfc5; }
        .note.err { background: #fbe9e7; color: var(--err); border: 1px solid #f0c2bd; }
        .hint, .empty { color: var(--muted); }
        .state-ok { color: var(--ok); font-weight: 600; }
        .state-bad { color: var(--err); font-weight: 600; }
        .diff-changed td { background: #fff7e0; }
        .diff-old { color: var(--err); text-decoration: line-through; }
        .diff-new { color: var(--ok); font-weight: 600; }
        code, .mono { font-family: ui-monospace, "DejaVu Sans Mono", monospace; font-size: 12.5px; }
        .chart { background: var(--card); border: 1px solid var(--line); border-radius: 8px; padding: 8px; margin-bottom: 14px; }
        .chart svg { width: 100%; height: auto; display: block; }
        .actions { display: flex; gap: 10px; flex-wrap: wrap; margin: 10px 0; }
        .quote { font-style: italic; }
        form.stack button { justify-self: start; }
        .tag { display: inline-block; padding: 0 6px; border-radius: 8px; background: #e4eaf7; color: var(--accent); font-size: 11px; font-weight: 600; }
        table.audit td:first-child { white-space: nowrap; }
        .days { display: grid; grid-template-columns: repeat(auto-fill, minmax(170px, 1fr)); gap: 8px; }
        .days label { background: var(--card); border: 1px solid var(--line); border-radius: 6px; padding: 6px 8px; }
        .days input { width: 100%; }
        .small { font-size: 14px; font-weight: 400; color: var(--muted); }
        form.stack { max-width: 760px; }
        .charts { display: grid; grid-template-columns: repeat(auto-fit, minmax(380px, 1fr)); gap: 12px; margin-top: 12px; }
        .charts .chart { margin: 0; }
        """;
}
