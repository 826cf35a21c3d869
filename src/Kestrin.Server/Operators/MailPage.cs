/*
 * Registers the mail routes, composes mails from the posted form and renders the page that lists
 * mails to every player. Sending first turns the fields into a NewMail through FormValues and
 * MailAdmin.Compose, then either broadcasts it or sends it to one player. Withdrawing works on a
 * broadcast from this page's list, whereas deleting works on a single mail and is posted from the
 * player's page. Attachment is shared with that page so both show rewards alike.
 */
using Kestrin.Server.Admin;
using Kestrin.Server.Game;
using Kestrin.Server.Storage;

namespace Kestrin.Server.Operators;

/// <summary>Mail and notices: send to one player or all (a reward or a notice page), list the mails to all, withdraw one.</summary>
internal static class MailPage
{
    public static void Map(ConsoleRoutes r)
    {
        r.Get("/mail", OperatorRole.Viewer, ShowAsync);
        r.Post("/mail/send", OperatorRole.Operator, x => x.ChangeAsync("/mail", async () =>
        {
            MailAdmin mail = x.Services.Admin.Mail;
            // The radio button decides which fields count: a notice page passes its address as
            // typed, anything else is read as a reward, such as cristal/500 from the kind and
            // amount fields.
            string attachment = x.Form("attachment_type") == "page" ? x.Form("page") : FormValues.Reward(x, "reward");
            // Joins the two languages of title and text into one Korean|English string each; if
            // one language is empty the other fills both halves. An empty end date reaches Compose
            // as null.
            NewMail m = mail.Compose(FormValues.TwoLanguages(x.Form("title_ko"), x.Form("title_en")), FormValues.TwoLanguages(x.Form("contents_ko"), x.Form("contents_en")),
                attachment, FormValues.Day(x.Form("end"), "The end date"));
            string to = x.Form("to");
            if (x.Form("audience") == "all")
                return $"Mail {await mail.BroadcastAsync(x.Operator, m, x.Aborted)} goes to every player (until {m.EndDate}).";
            // Needed only for a single recipient, so it follows the broadcast branch; a broadcast
            // ignores whatever stands in the player field.
            if (to.Length == 0) throw new AdminException("Name the player, or choose every player.");
            return $"Mail {await mail.SendAsync(x.Operator, to, m, x.Aborted)} sent to {to} (until {m.EndDate}).";
        }));
        r.Post("/mail/withdraw", OperatorRole.Operator, x => x.ChangeAsync("/mail", async () =>
        {
            await x.Services.Admin.Mail.WithdrawAsync(x.Operator, FormValues.Long(x.Form("id"), "The mail"), x.Aborted);
            return $"Mail to all {x.Form("id")} withdrawn; its unclaimed copies are gone.";
        }));
        // Uses the player's page as its path, because the delete button stands there. The player
        // id comes in the field player, as id already holds the mail's number.
        r.Post("/mail/delete", OperatorRole.Operator, x => x.ChangeAsync("/player?id=" + Uri.EscapeDataString(x.Form("player")), async () =>
        {
            await x.Services.Admin.Mail.DeleteAsync(x.Operator, FormValues.Long(x.Form("id"), "The mail"), x.Aborted);
            return $"Mail {x.Form("id")} deleted.";
        }));
    }

    /// <summary>An attachment as operators read it: the reward, or the notice page's address.</summary>
    public static string Attachment(string a) => MailText.IsReward(a) ? FormValues.RewardText(a) : a;

    private static async Task ShowAsync(ConsoleRequest r)
    {
        int today = r.Services.Server.Clock.Today;
        Html h = new();
        if (r.May(OperatorRole.Operator))
        {
            // Fills in the recipient when the operator comes from the mail link on a player's
            // page, which passes the id as to.
            string to = r.Query("to");
            h.El("h2", "Send a mail");
            h.Raw(r.PostForm("/mail/send",
                "<fieldset class=\"row\"><legend>To</legend>" +
                $"<label><input type=\"radio\" name=\"audience\" value=\"one\"{" checked"}> one player <input name=\"to\" value=\"{Html.E(to)}\" placeholder=\"player id\"></label>" +
                "<label><input type=\"radio\" name=\"audience\" value=\"all\"> every player</label></fieldset>" +
                "<label>Title (Korean) <input name=\"title_ko\" maxlength=\"100\"></label>" +
                "<label>Title (English) <input name=\"title_en\" maxlength=\"100\" required></label>" +
                "<label>Text (Korean) <textarea name=\"contents_ko\" maxlength=\"1000\"></textarea></label>" +
                "<label>Text (English) <textarea name=\"contents_en\" maxlength=\"1000\"></textarea></label>" +
                "<fieldset class=\"row\"><legend>Attachment</legend>" +
                $"<label><input type=\"radio\" name=\"attachment_type\" value=\"reward\" checked> a reward {FormValues.RewardFields("reward", false, "cristal")}</label>" +
                "<label><input type=\"radio\" name=\"attachment_type\" value=\"page\"> a notice page <input name=\"page\" type=\"url\" placeholder=\"https://…\"></label></fieldset>" +
                $"<p class=\"hint\">A notice or event mail names itself in its title: [공지]/[Notice] or [이벤트]/[Event].</p>" +
                $"<label>Until (the last day it can be taken; empty: 30 days) <input name=\"end\" type=\"date\" min=\"{FormValues.DateValue(today)}\"></label>",
                "Send mail", "stack"));
        }
        h.Raw(r.ReadOnlyNote(OperatorRole.Operator, "send and withdraw mails"));
        h.El("h2", "Mails to every player");
        IReadOnlyList<BroadcastRecord> list = await r.Services.Admin.Mail.BroadcastsAsync(r.Aborted);
        h.Table(r.May(OperatorRole.Operator) ? ["Mail", "Sent", "Title", "Attachment", "Until", "State", ""] : ["Mail", "Sent", "Title", "Attachment", "Until", "State"],
            list.Select(b =>
            {
                // Withdrawn wins over ended, so a withdrawn mail keeps that state after its last
                // day. The end date is inclusive: a mail until 20240301 is still active on that
                // day and ended on 20240302.
                string state = b.Withdrawn ? "withdrawn" : b.EndDate < today ? "ended" : "active";
                string[] row = [Html.N(b.BroadcastId), Html.E(OperatorAccounts.Time(b.CreatedAt)), Html.E(FormValues.TwoLanguageText(MailText.Decode(b.Title))), Html.E(Attachment(b.Attachments)),
                    FormValues.DayText(b.EndDate), $"<span class=\"{(state == "active" ? "state-ok" : "hint")}\">{state}</span>"];
                if (!r.May(OperatorRole.Operator)) return row;
                // Only an active mail gets the withdraw button; the others get an empty cell so
                // that the row still fills the seven columns.
                return [.. row, state == "active" ? r.PostForm("/mail/withdraw", $"<input type=\"hidden\" name=\"id\" value=\"{b.BroadcastId}\">", "Withdraw", "row", confirm: "yes") : ""];
            }), empty: "No mail to every player yet.");
        h.El("p", "A player's own mails are listed on the player's page.", "hint");
        await r.PageAsync("Mail & notices", "mail", h.ToString());
    }
}
