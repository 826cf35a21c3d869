/*
 * Registers the player routes and renders the search, a player's page and the comparison of two
 * cloud backups. A search result links to the player's page, which links each older backup to the
 * comparison with the newest one, and the roll-back is posted from there. Actions post the player
 * id in the field id, and Back uses it to build the path of the player's page. Roll-back and login
 * unlock need the admin role, chat bans the operator role. The small helpers return markup, so
 * they encode outside text themselves or expect it encoded.
 */
using System.Globalization;
using Kestrin.Server.Admin;
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>Players: search by id, a player's page (score, rank, last seen, locks, backups, mails) and its actions.</summary>
internal static class PlayersPage
{
    /// <summary>
    /// Rows shown on one page of search results; the search asks for one more to learn whether
    /// another page follows.
    /// </summary>
    private const int PageSize = 50;

    public static void Map(ConsoleRoutes r)
    {
        r.Get("/players", OperatorRole.Viewer, SearchAsync);
        r.Get("/player", OperatorRole.Viewer, ShowAsync);
        r.Get("/player/diff", OperatorRole.Viewer, DiffAsync);
        // The backup field comes from the comparison page, where the roll-back form is drawn. The
        // number must be digits only, or Long refuses it before the service is called.
        r.Post("/player/rollback", OperatorRole.Admin, x => x.ChangeAsync(Back(x), async () =>
        {
            long id = await x.Services.Admin.Players.RollbackAsync(x.Operator, x.Form("id"), Long(x.Form("backup")), x.Aborted);
            return $"Backup {id} is {x.Form("id")}'s newest again; the game restores it at the next login.";
        }));
        r.Post("/player/unlock", OperatorRole.Admin, x => x.ChangeAsync(Back(x), async () =>
        {
            await x.Services.Admin.Players.LiftLoginLockAsync(x.Operator, x.Form("id"), x.Aborted);
            return $"{x.Form("id")} may log in again.";
        }));
        r.Post("/player/ban", OperatorRole.Operator, x => x.ChangeAsync(Back(x), async () =>
        {
            await Moderation(x).BanAsync(x.Operator, x.Form("id"), x.Form("reason"), x.Aborted);
            return $"{x.Form("id")} is banned from the chat.";
        }));
        r.Post("/player/unban", OperatorRole.Operator, x => x.ChangeAsync(Back(x), async () =>
        {
            await Moderation(x).UnbanAsync(x.Operator, x.Form("id"), x.Aborted);
            return $"{x.Form("id")} may chat again.";
        }));
    }

    /// <summary>
    /// Takes the id from the posted form, not from the query string, so each form using it must
    /// carry an id field. Escaping keeps characters such as &amp; or # from cutting the address
    /// short.
    /// </summary>
    private static string Back(ConsoleRequest x) => "/player?id=" + Uri.EscapeDataString(x.Form("id"));

    /// <summary>
    /// Null means the server has no chat moderation store; the ban and unban actions then fail with
    /// this message.
    /// </summary>
    private static ModerationAdmin Moderation(ConsoleRequest x) =>
        x.Services.Admin.Moderation ?? throw new AdminException("This server knows no chat moderation store.");

    /// <summary>
    /// NumberStyles.None accepts digits only, so an empty field, a sign or a space is refused with
    /// the operator's own input in the message.
    /// </summary>
    private static long Long(string s) => long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long v) ? v : throw new AdminException($"\"{s}\" is not a number.");

    /// <summary>
    /// Encodes the id twice over, for two places: escaped as a query value in the address and HTML
    /// encoded as the visible text. The result is finished markup and goes into a table cell as it
    /// is.
    /// </summary>
    public static string PlayerLink(string id) => $"<a href=\"{ConsoleRoutes.Prefix}/player?id={Uri.EscapeDataString(id)}\">{Html.E(id)}</a>";

    /// <summary>A score or an amount of gold with its digits grouped (very large ones as the game writes them).</summary>
    public static string Score(double score) =>
        Math.Abs(score) < 1e15 && score == Math.Floor(score) ? score.ToString("N0", CultureInfo.InvariantCulture) : Html.E(ReplyJson.ScoreText(score));

    private static async Task SearchAsync(ConsoleRequest r)
    {
        string q = r.Query("q").Trim();
        // A missing, unreadable, zero or negative page number falls back to page 1, which also
        // keeps the offset below from going negative.
        int page = int.TryParse(r.Query("page"), out int p) && p > 0 ? p : 1;
        // Asks for 51 rows where 50 are shown; page 3 skips the first 100.
        IReadOnlyList<AccountSummary> list = await r.Services.Admin.Players.SearchAsync(q, PageSize + 1, (page - 1) * PageSize, r.Aborted);
        Html h = new();
        h.Raw($"<form method=\"get\" class=\"row\" action=\"{ConsoleRoutes.Prefix}/players\"><label>Player id contains <input name=\"q\" value=\"{Html.E(q)}\" autofocus></label><button>Search</button></form>");
        h.Table(["Id", "Best score", "Sword level", "Joined"], list.Take(PageSize).Select(a => new[]
        {
            PlayerLink(a.UserId), a.ScoreAt is null ? "–" : Score(a.BestScore), Html.N(a.SwordLevel), Html.E(OperatorAccounts.Time(a.CreatedAt)),
        }), empty: q.Length > 0 ? $"No player id contains \"{q}\"." : "No players yet.");
        string qs = "q=" + Uri.EscapeDataString(q);
        // An address that starts with the question mark keeps the current path, so the links only
        // swap the query.
        if (page > 1) h.Raw($"<a href=\"?{qs}&page={page - 1}\">← previous</a> ");
        // The 51st row is never drawn; its presence alone proves that there is a next page.
        if (list.Count > PageSize) h.Raw($"<a href=\"?{qs}&page={page + 1}\">next →</a>");
        await r.PageAsync("Players", "players", h.ToString());
    }

    private static async Task ShowAsync(ConsoleRequest r)
    {
        string id = r.Query("id");
        PlayerView v = await r.Services.Admin.Players.ViewAsync(id, r.Aborted);
        // An unknown id gives a page with status 404; everything below relies on the view being
        // there.
        if (v is null)
        {
            await r.PageAsync("No such player", "players", new Html().El("p", $"There is no player \"{id}\".", "note err").ToString(), 404);
            return;
        }
        int today = r.Services.Server.Clock.Today;
        // Hidden field that the unlock, ban and unban forms on this page share; the mail delete
        // form reuses it under another name.
        string idField = $"<input type=\"hidden\" name=\"id\" value=\"{Html.E(id)}\">";
        Html h = new();
        // ScoreAt null means no score was posted, so score and rank show placeholders instead of
        // numbers. The last-seen text is cut at position 10, the first ten characters large and
        // the rest from position 11 small, which relies on the fixed layout of
        // OperatorAccounts.Time.
        h.Raw("<div class=\"cards\">")
            .Raw(Card("Best score", v.Account.ScoreAt is null ? "–" : Score(v.Account.BestScore)))
            .Raw(Card("Rank", v.Account.ScoreAt is null ? "not ranked" : $"{Html.N(v.Rank)} <span class=\"hint\">of {Html.N(v.RankedPlayers)}</span>"))
            .Raw(Card("Sword level", Html.N(v.Account.SwordLevel)))
            .Raw(Card("Last seen", v.LastSeen is long t ? $"{Html.E(OperatorAccounts.Time(t)[..10])} <span class=\"small\">{Html.E(OperatorAccounts.Time(t)[11..])}</span>" : "–"))
            .Raw("</div>");
        h.Raw("<div class=\"card\"><dl class=\"facts\">")
            .Raw($"<dt>Joined</dt><dd>{Html.E(OperatorAccounts.Time(v.Account.CreatedAt))}</dd>")
            .Raw($"<dt>Login</dt><dd>{(v.LoginLocked ? "<span class=\"state-bad\">locked after failed logins</span>" : "<span class=\"state-ok\">open</span>")}</dd>")
            .Raw($"<dt>Chat</dt><dd>{(v.ChatBanned ? "<span class=\"state-bad\">banned</span>" : "<span class=\"state-ok\">may chat</span>")}</dd>")
            .Raw("</dl><div class=\"actions\">");
        // Shown only while a lock is in force, and only to admins, matching the role the route
        // asks for.
        if (r.May(OperatorRole.Admin) && v.LoginLocked) h.Raw(r.PostForm("/player/unlock", idField, "Lift login lock", "row"));
        if (r.May(OperatorRole.Operator))
            h.Raw(v.ChatBanned
                ? r.PostForm("/player/unban", idField, "Unban from chat", "row")
                : r.PostForm("/player/ban", idField + "<label>Reason <input name=\"reason\" maxlength=\"200\"></label>", "Ban from chat", "row", confirm: "yes"));
        h.Raw($"<a href=\"{ConsoleRoutes.Prefix}/rankings?id={Uri.EscapeDataString(id)}\">Standing in the ranking</a>");
        h.Raw("</div></div>");

        h.El("h2", "Cloud backups");
        // Relies on the backups being listed newest first. Without backups it is 0, and the table
        // then has no rows to compare with it.
        long newest = v.Backups.Count > 0 ? v.Backups[0].BackupId : 0;
        // A backup's Problem text takes the sword level's place, and values that are missing show
        // a dash. The link compares from the newest to this backup, the direction a roll-back
        // would go; the newest has no link as there is nothing to compare.
        h.Table(["Backup", "Uploaded", "Sword level", "Gold", "Crystals", "Best score", "Size", ""], v.Backups.Select(b => new[]
        {
            Html.N(b.BackupId) + (b.BackupId == newest ? " <span class=\"tag\">newest</span>" : ""),
            Html.E(OperatorAccounts.Time(b.UploadedAt)),
            b.Problem ?? (b.SwordLevel is int s ? Html.N(s) : "–"),
            b.Gold is double g ? Score(g) : "–", b.Crystals is int c ? Html.N(c) : "–", b.BestScore is double best ? Score(best) : "–",
            Html.N(b.Length) + " chars",
            b.BackupId == newest ? "" : $"<a href=\"{ConsoleRoutes.Prefix}/player/diff?id={Uri.EscapeDataString(id)}&from={newest}&to={b.BackupId}\">What changes{(r.May(OperatorRole.Admin) ? " / roll back" : "")}</a>",
        }), empty: "No cloud backups.");

        h.El("h2", "Best run recording");
        h.Raw(BestRun(v.BestRun, r.Services.Server.Options.ScoreVerification));

        h.El("h2", "Mails");
        bool mayMail = r.May(OperatorRole.Operator);
        h.Table(mayMail ? ["Mail", "Title", "Attachment", "Until", "State", ""] : ["Mail", "Title", "Attachment", "Until", "State"], v.Mails.Select(m =>
        {
            // The state decides about the delete button as well as the text. A claimed mail shows
            // its claim time instead of the state.
            string state = MailAdmin.State(m, today);
            string[] row =
            [
                Html.N(m.MailId) + (m.BroadcastId is long bid ? $" <span class=\"hint\">(to all, {bid})</span>" : ""),
                Html.E(FormValues.TwoLanguageText(MailText.Decode(m.Title))), Html.E(MailPage.Attachment(m.Attachments)), FormValues.DayText(m.EndDate),
                Html.E(m.ClaimedAt is long ct ? "claimed " + OperatorAccounts.Time(ct) : state),
            ];
            if (!mayMail) return row;
            // Here id must hold the mail's number, so the player's hidden field is renamed to
            // player, which the delete action in MailPage reads. The replacement cannot touch the
            // value, as quotes in it are encoded.
            return [.. row, state == "waiting" ? r.PostForm("/mail/delete", $"<input type=\"hidden\" name=\"id\" value=\"{m.MailId}\">{idField.Replace("name=\"id\"", "name=\"player\"")}", "Delete", "row", confirm: "yes") : ""];
        }), empty: "No mails.");
        if (r.May(OperatorRole.Operator)) h.Raw($"<p><a href=\"{ConsoleRoutes.Prefix}/mail?to={Uri.EscapeDataString(id)}\">Send {Html.E(id)} a mail</a></p>");

        h.El("h2", "Changes made to this player");
        h.Raw(AuditPage.Rows(await r.Services.Audit.OfTargetAsync(id, 20, r.Aborted)));
        await r.PageAsync("Player " + id, "players", h.ToString());
    }

    // The recording beside the backups, so that a run from a state the account's saves never had stands out.
    private static string BestRun(BestRunView run, ScoreVerification mode)
    {
        // Without a recording there is nothing to judge, so one sentence replaces the whole card.
        if (run is null) return "<p class=\"empty\">The server keeps no recording of this player's best run.</p>";
        string state = run.State == "verified"
            ? "<span class=\"state-ok\">verified</span>"
            : $"<span class=\"state-bad\">{Html.E(run.State)}</span>: {Html.E(run.Reason)}";
        // Says what an unverified run costs under the server's setting: Require means it ranks no
        // score, Mark means the score is ranked but labelled. A verified run or another setting
        // adds nothing.
        string ranked = run.State == "verified" ? "" : mode switch
        {
            ScoreVerification.Require => " <span class=\"hint\">(it ranks no score)</span>",
            ScoreVerification.Mark => " <span class=\"hint\">(a best it would back is ranked as unverified)</span>",
            _ => "",
        };
        Html h = new();
        h.Raw("<div class=\"card\"><dl class=\"facts\">")
            .Raw($"<dt>State</dt><dd>{state}{ranked}</dd>")
            .Raw($"<dt>Score</dt><dd>{Score(run.Score)}</dd>")
            .Raw($"<dt>Posted</dt><dd>{Html.E(OperatorAccounts.Time(run.PostedAt))}</dd>");
        // The row is left out when the recording has no start state. Pets are a bit set, one bit
        // for each, so a value with bits 0, 1 and 3 set counts as 3 pets.
        if (run.Start is Kestrin.Runs.RunState s)
            h.Raw($"<dt>Started from</dt><dd>sword level {Html.N(s.swordLevel)}, story level {Html.E(s.egoLevel.ToString("N0", CultureInfo.InvariantCulture))}, " +
                  $"{Html.N(s.heroCopies.Sum())} companions, {Html.N(System.Numerics.BitOperations.PopCount(s.pets))} pets{(s.rankerAssistance ? ", with the ranker's help" : "")}</dd>");
        h.Raw("</dl>");
        // Each entry names something in the start state that no kept backup had; they are joined
        // into one warning, and an empty list gives none.
        if (run.NeverBackedUp.Count > 0)
            h.Raw($"<p class=\"note err\">The run started from a state no kept backup of this account had: {Html.E(string.Join("; ", run.NeverBackedUp))}.</p>");
        return h.Raw("</div>").ToString();
    }

    /// <summary>
    /// Encodes the label but inserts the value as markup, so that callers can add hints and small
    /// print; they must encode any text in it.
    /// </summary>
    private static string Card(string label, string valueMarkup) =>
        $"<div class=\"card\"><div class=\"label\">{Html.E(label)}</div><div class=\"big\">{valueMarkup}</div></div>";

    private static async Task DiffAsync(ConsoleRequest r)
    {
        string id = r.Query("id");
        // A missing or unreadable number becomes 0 and goes to the service like any other backup
        // number.
        long from = long.TryParse(r.Query("from"), out long f) ? f : 0, to = long.TryParse(r.Query("to"), out long t) ? t : 0;
        IReadOnlyList<BackupChange> changes;
        // Only the comparison is guarded: an AdminException from it becomes a 404 page with its
        // message, and other failures pass through.
        try
        {
            changes = await r.Services.Admin.Players.DiffAsync(id, from, to, r.Aborted);
        }
        catch (AdminException e)
        {
            await r.PageAsync("Backups compared", "players", new Html().El("p", e.Message, "note err").ToString(), 404);
            return;
        }
        IReadOnlyList<BackupRecord> backups = await r.Services.Admin.Players.BackupsAsync(id, r.Aborted);
        // Both numbers must be in the player's list, because First throws when nothing matches.
        // The records are needed for the upload times and for the data that the two summary cards
        // read.
        BackupRecord a = backups.First(b => b.BackupId == from), b = backups.First(x => x.BackupId == to);
        Html h = new();
        h.Raw($"<p>{PlayerLink(id)}: from backup {from} ({Html.E(OperatorAccounts.Time(a.UploadedAt))}{(backups[0].BackupId == from ? ", the newest" : "")}) " +
              $"to backup {to} ({Html.E(OperatorAccounts.Time(b.UploadedAt))}).</p>");
        h.Raw("<div class=\"cards\">")
            .Raw(SummaryCard("Now (backup " + from + ")", BackupReader.Summarize(a.BackupId, a.UploadedAt, a.Data)))
            .Raw(SummaryCard("After the roll-back (backup " + to + ")", BackupReader.Summarize(b.BackupId, b.UploadedAt, b.Data)))
            .Raw("</div>");
        h.El("h2", changes.Count == 0 ? "The two backups hold the same save." : $"{changes.Count} field(s) differ");
        // A null on one side means that backup lacks the field, shown as (missing). The empty text
        // is blank because the heading above already says that the saves are the same.
        h.Table(["Field", "Backup " + from, "Backup " + to], changes.Select(c => new[]
        {
            $"<span class=\"mono\">{Html.E(c.Name)}</span>",
            $"<span class=\"mono diff-old\">{Html.E(Short(c.From ?? "(missing)"))}</span>",
            $"<span class=\"mono diff-new\">{Html.E(Short(c.To ?? "(missing)"))}</span>",
        }), cls: "diff", empty: "");
        // The roll-back is offered only when the comparison starts from the newest backup, so the
        // differences shown are those the roll-back would bring. An admin comparing from an older
        // one sees neither the button nor the hint, which is for other roles.
        if (r.May(OperatorRole.Admin) && backups[0].BackupId == from)
            h.Raw(r.PostForm("/player/rollback", $"<input type=\"hidden\" name=\"id\" value=\"{Html.E(id)}\"><input type=\"hidden\" name=\"backup\" value=\"{to}\">",
                $"Roll back {id} to backup {to}", "row", confirm: "yes"));
        else if (!r.May(OperatorRole.Admin)) h.El("p", "Only admins roll back backups.", "hint");
        await r.PageAsync("Backups compared", "players", h.ToString());
    }

    /// <summary>
    /// A backup with a Problem shows that text instead of the facts; otherwise gold and best score
    /// fall back to a dash when missing.
    /// </summary>
    private static string SummaryCard(string label, BackupSummary s) =>
        $"<div class=\"card\"><div class=\"label\">{Html.E(label)}</div>" + (s.Problem is not null ? Html.E(s.Problem) :
            $"<dl class=\"facts\"><dt>Sword level</dt><dd>{s.SwordLevel}</dd><dt>Gold</dt><dd>{(s.Gold is double g ? Score(g) : "–")}</dd>" +
            $"<dt>Crystals</dt><dd>{s.Crystals}</dd><dt>Best score</dt><dd>{(s.BestScore is double b ? Score(b) : "–")}</dd></dl>") + "</div>";

    /// <summary>
    /// Keeps long save fields from flooding the table: 200 characters become the first 160, an
    /// ellipsis and the full length. It is applied before encoding, so the cut cannot split an HTML
    /// entity.
    /// </summary>
    private static string Short(string s) => s.Length <= 160 ? s : s[..160] + $"… ({s.Length} characters)";
}
