using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Timing;
using Kestrin.Game.Frame;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>The online client's scores, rankings, run tickets and recordings, and the ranker of the day.</summary>
public sealed partial class OnlineManager
{
    // ---------- scores and rankings ----------

    /// <summary>Posts the best score and reads the rankings; false without any request when not logged in.</summary>
    public bool PostScoreAndGetRanking(Action<string[], string[], string, string> callbackFunc)
    {
        if (!IsLoggedIn) return false;
        if (Data.isSaveUpdate)
        {
            // The daily automatic backup: once per new server day.
            SaveCloudBackup("SaveManager.PlayerData", null, null);
            Data.isSaveUpdate = false;
            // Kept on the device at once, so a restart the same day does not upload again.
            SaveManager.SaveData();
        }
        Run(RankingSequence(callbackFunc));
        return true;
    }

    private IEnumerator RankingSequence(Action<string[], string[], string, string> callbackFunc)
    {
        string myRank = "", myScore = "";
        string[] ids = { "" }, scores = { "" };
        double best = Data.realHighscore;
        string digits = GetDoubleString(best);
        string id = OnlineId;

        var www = Request("postScoreSecure?id=" + E(id) + "&score=" + E(digits), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        www = Request("postTopScoreSecure?id=" + E(id) + "&score=" + E(digits) + "&level=" + E(((int)Data.swordLevel).ToString(CultureInfo.InvariantCulture)), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;

        yield return PostRunRecording(id);

        www = Request("getTopRanking?id=" + E(id));
        yield return www;
        if (www.error != null) yield break;
        if (www.text == "99")
        {
            callbackFunc?.Invoke(ids, scores, myRank, myScore);
            yield break;
        }
        try
        {
            var list = JsonNode.Parse(www.text)!.AsArray();
            ids = new string[list.Count];
            scores = new string[list.Count];
            var unverified = new bool[list.Count];
            myScore = ToStringWithUnit.GetValueWithUnit2(best);
            for (int i = 0; i < list.Count; i++)
            {
                ids[i] = StripEnds(TextOf(list[i]!["id"]));
                scores[i] = StripEnds(TextOf(list[i]!["score"]));
                // A server that marks unverified bests says so per row; one that does not, says nothing.
                unverified[i] = list[i]!["verified"] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.False;
                if (ids[i] == id) myRank = RankText(i);
            }
            rankingPopupScript.rankingUnverified = unverified;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException)
        {
            NotExpected("getTopRanking", e);
            yield break;
        }

        if (myRank.Length == 0)
        {
            www = Request("getRanking?score=" + E(best.ToString("G15", CultureInfo.InvariantCulture)));
            yield return www;
            if (www.error != null) yield break;
            myRank = www.text + "%";
        }
        callbackFunc?.Invoke(ids, scores, myRank, myScore);
    }

    /// <summary>
    /// Asks the server for a run ticket for a state (Base64 of its bytes); <paramref name="done"/> gets the ticket's text.
    /// Nothing when not logged in or without a network: the run is then recorded offline.
    /// </summary>
    public void RequestRunTicket(string state, Action<string> done)
    {
        if (!IsLoggedIn || Runtime.Platform.internetReachability == NetworkReachability.NotReachable) return;
        StartCoroutine(RunTicketSequence(state, done));
    }

    private IEnumerator RunTicketSequence(string state, Action<string> done)
    {
        var www = Request("getRunTicket?id=" + E(OnlineId) + "&state=" + E(state), credential: AccountCredential());
        yield return www;
        if (www.error == null && www.text != "-1") done(www.text);
    }

    /// <summary>Downloads a player's best run for watching; <paramref name="done"/> gets the reply ("-1" when there is none) or null on failure.</summary>
    public void GetRunRecording(string userId, Action<string> done) => StartCoroutine(RunRecordingSequence(userId, done));

    private IEnumerator RunRecordingSequence(string userId, Action<string> done)
    {
        var www = Request("getRunRecording?user=" + E(userId));
        yield return www;
        if (www.error != null)
        {
            ShowMessage(RequestFailedTerm);
            yield break;
        }
        done(www.text);
    }

    /// <summary>Posts the kept recording of the best run beside the best score; the data folder drops it once the server has it.</summary>
    private IEnumerator PostRunRecording(string id)
    {
        var store = Kestrin.Game.Field.RunRecorder.instance?.store;
        var kept = store?.ReadKept();
        if (kept == null || kept.accountId != id) yield break;
        var www = Request("postRunRecording", isPost: true, postData: "id=" + E(id) + "&recording=" + E(kept.ToText()), credential: AccountCredential());
        yield return www;
        if (www.error != null) yield break;
        // "1": verified and kept; "0 reason": refused for good. Either way the server has decided on it.
        if (www.text == "1" || www.text.StartsWith("0", StringComparison.Ordinal)) store.Forget(kept);
        if (www.text != "1") Runtime.Log.Log($"The best run's recording was not accepted: {www.text}");
    }

    private static string StripEnds(string s) => s.Length < 2 ? "" : s.Substring(1, s.Length - 2);

    private void NotExpected(string request, Exception e) =>
        Runtime.Log.LogWarning($"Reply to {request} is not of the expected form ({e.GetType().Name}: {e.Message}).");

    /// <summary>Asks for the ranker of the day; the callback gets its id and sword level.</summary>
    public Coroutine GetRankerLevel(Action<string, int> callbackFunc)
    {
        return Run(RankerSequence(callbackFunc));
    }

    private IEnumerator RankerSequence(Action<string, int> callbackFunc)
    {
        var www = Request("getRankerData");
        yield return www;
        if (www.error != null || www.text == "99" || www.text.Length == 0) yield break;
        string rankerId;
        int level;
        try
        {
            var o = JsonNode.Parse(www.text)!.AsObject();
            if (!o.ContainsKey("id")) yield break;
            rankerId = RemoveDoubleQuote(TextOf(o["id"]));
            level = int.Parse(RemoveDoubleQuote(TextOf(o["level"])), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or OverflowException)
        {
            NotExpected("getRankerData", e);
            yield break;
        }
        callbackFunc?.Invoke(rankerId, level);
    }
}
