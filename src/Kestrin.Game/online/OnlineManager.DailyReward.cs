using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrin.Engine.Timing;

namespace Kestrin.Game.Online;

/// <summary>The online client's daily reward and the realtime ticket.</summary>
public sealed partial class OnlineManager
{
    // ---------- daily reward ----------

    /// <summary>Reads the daily reward state: title, due date, reached day and the seven day rewards.</summary>
    public Coroutine GetDailyReward(Action<string[]> callback, Action errCallback)
    {
        return Run(DailyRewardSequence(callback, errCallback));
    }

    private IEnumerator DailyRewardSequence(Action<string[]> callback, Action errCallback)
    {
        var www = Request("getdailyreward?id=" + E(OnlineId), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        if (www.text == "false")
        {
            errCallback?.Invoke();
            yield break;
        }
        isKorean = IsSystemKorean();
        var values = new string[10];
        try
        {
            var o = JsonNode.Parse(www.text)!.AsObject();
            // A reply without the campaign's fields is not a campaign: nothing is shown as one.
            if (o["title"] == null || o["due"] == null || o["user_count"] == null) throw new InvalidOperationException("the campaign's fields are missing");
            values[0] = GetProperString(DecodeBase64(RemoveDoubleQuote(TextOf(o["title"]))));
            values[1] = RemoveDoubleQuote(TextOf(o["due"]));
            values[2] = RemoveDoubleQuote(TextOf(o["user_count"]));
            for (int d = 0; d < 7; d++) values[3 + d] = RemoveDoubleQuote(TextOf(o["r" + d.ToString(CultureInfo.InvariantCulture)]));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            NotExpected("getdailyreward", e);
            yield break;
        }
        callback?.Invoke(values);
    }

    // ---------- realtime ticket ----------

    /// <summary>Asks for the signed ticket the realtime servers want of this account; the callback always runs, with null when refused or failed.</summary>
    public void GetRealtimeTicket(string userId, Action<string> callback)
    {
        Run(TicketSequence(userId, callback));
    }

    private IEnumerator TicketSequence(string userId, Action<string> callback)
    {
        var www = Request("getRealtimeTicket", true, "id=" + E(userId), Credential(userId, Data == null ? null : (string)Data.onlinePw));
        yield return www;
        // The realtime client waits for an answer either way, so a failure is answered too.
        var ticket = www.error == null && www.text.Length > 0 && www.text != "-1" ? www.text : null;
        callback?.Invoke(ticket);
    }
}
