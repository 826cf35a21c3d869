using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Timing;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Online;

/// <summary>The online client's mailbox: reading, ordering and taking mails.</summary>
public sealed partial class OnlineManager
{
    // ---------- mailbox ----------

    /// <summary>Reads the player's mails, notices and events first; false without any request when not logged in.</summary>
    public bool GetMyMailBox(Action<string[,]> callbackFunc)
    {
        if (!IsLoggedIn) return false;
        Run(MailBoxSequence(callbackFunc));
        return true;
    }

    private IEnumerator MailBoxSequence(Action<string[,]> callbackFunc)
    {
        var www = Request("getMyPostBox?id=" + E(OnlineId), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        isKorean = IsSystemKorean();
        string[,] rows;
        try
        {
            rows = ReadMails(www.text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or ArgumentException)
        {
            NotExpected("getMyPostBox", e);
            yield break;
        }
        mailsWaiting = CountRewardMails(rows);
        RewardBadges.instance?.Refresh();
        callbackFunc?.Invoke(rows);
    }

    /// <summary>Mails with an attachment to take in the last mailbox reply; −1 until one has arrived in this process.</summary>
    public int mailsWaiting = -1;

    /// <summary>A new server day began while logged in, and no daily reward reply has been shown since.</summary>
    public bool dailyRewardWaiting;

    /// <summary>The rows whose attachment is one of the four kinds a take grants (notices and events have none).</summary>
    public static int CountRewardMails(string[,] rows)
    {
        int n = 0;
        for (int i = 0; rows != null && i < rows.GetLength(0); i++)
        {
            var attachment = rows[i, 2] ?? "";
            int slash = attachment.IndexOf('/');
            if (slash > 0 && Array.IndexOf(attachmentsID, attachment[..slash]) >= 0) n++;
        }
        return n;
    }

    /// <summary>The mailbox reply as rows of title, contents, attachment, "~yyyy.mm.dd", mail id, notices and events first.</summary>
    internal string[,] ReadMails(string reply)
    {
        // No connection gives the empty reply, and the list arrives empty.
        JsonArray list = reply == "99" || reply.Length == 0 ? new JsonArray() : JsonNode.Parse(reply)!.AsArray();
        var rows = new string[list.Count, 5];
        for (int i = 0; i < list.Count; i++)
        {
            var text = TextOf(list[i]!["content"] ?? throw new InvalidOperationException("a mail without content")).Replace("\\\"", "\"");
            var mail = JsonNode.Parse(RemoveDoubleQuote(text))!.AsObject();
            // A mail without its id or attachment could neither be shown nor claimed rightly.
            if (mail["mail_id"] == null || mail["attachments"] == null || mail["title"] == null) throw new InvalidOperationException("a mail without its fields");
            rows[i, 0] = GetProperString(DecodeBase64(RemoveDoubleQuote(TextOf(mail["title"]))));
            rows[i, 1] = GetProperString(DecodeBase64(RemoveDoubleQuote(TextOf(mail["contents"]))));
            rows[i, 2] = GetProperString(RemoveDoubleQuote(TextOf(mail["attachments"])));
            rows[i, 3] = "~" + DottedDate(RemoveDoubleQuote(TextOf(mail["duration"])));
            rows[i, 4] = RemoveDoubleQuote(TextOf(mail["mail_id"]));
        }
        return OrderMails(rows, Runtime.Platform.platform == RuntimePlatform.IPhonePlayer);
    }

    private static string DottedDate(string yyyymmdd)
    {
        if (yyyymmdd.Length < 6) return yyyymmdd;
        return yyyymmdd.Substring(0, 4) + "." + yyyymmdd.Substring(4, 2) + "." + yyyymmdd.Substring(6);
    }

    private static bool IsNotice(string title) => title.Contains("[공지]") || title.Contains("[Notice]");

    private static bool IsEvent(string title) => title.Contains("[이벤트]") || title.Contains("[Event]");

    /// <summary>Brings notices, then events, to the front in two walks; on iOS such rows are removed instead.</summary>
    internal static string[,] OrderMails(string[,] rows, bool isIos)
    {
        int n = rows.GetLength(0);
        if (isIos)
        {
            var kept = new List<int>(n);
            for (int i = 0; i < n; i++)
                if (!IsNotice(rows[i, 0] ?? "") && !IsEvent(rows[i, 0] ?? "")) kept.Add(i);
            var result = new string[kept.Count, 5];
            for (int r = 0; r < kept.Count; r++)
                for (int j = 0; j < 5; j++) result[r, j] = rows[kept[r], j];
            return result;
        }
        int front = 0;
        for (int i = 0; i < n; i++)
            if (IsNotice(rows[i, 0] ?? "")) Swap(rows, i, front++);
        for (int i = 0; i < n; i++)
            if (IsEvent(rows[i, 0] ?? "")) Swap(rows, i, front++);
        return rows;
    }

    /// <summary>Claims the attachment of one mail; the callback gets its kind and amount.</summary>
    public Coroutine TakeMyMail(string mailId, string attachments, Action<string, string> callbackFunc)
    {
        attachments ??= "";
        bool known = false;
        foreach (var kind in attachmentsID)
            if (attachments.Contains(kind, StringComparison.Ordinal)) { known = true; break; }
        if (!known)
        {
            ReloadMailBox();
            ShowMessage("cannotReceive");
            return null;
        }
        return Run(TakeMailSequence(mailId, attachments, callbackFunc));
    }

    private IEnumerator TakeMailSequence(string mailId, string attachments, Action<string, string> callbackFunc)
    {
        var www = Request("getItemFromMailBox?id=" + E(OnlineId) + "&mail_id=" + E(mailId), credential: AccountCredential());
        yield return www;
        if (www.error != null || www.text != "1") yield break;
        int slash = attachments.IndexOf('/');
        if (slash >= 0) callbackFunc?.Invoke(attachments.Substring(0, slash), attachments.Substring(slash + 1));
        else callbackFunc?.Invoke("", "");
    }

    private void ReloadMailBox()
    {
        var box = Runtime.Scenes.Find("PostBoxPopup");
        var popup = box?.GetComponent<PopupObjectParent>();
        popup?.PopupStart();
    }
}
