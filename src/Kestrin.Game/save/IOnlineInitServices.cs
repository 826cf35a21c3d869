using System.Collections;

namespace Kestrin.Game.Save;

/// <summary>
/// What the save manager's once-per-process online start-up needs from the online side of the game: the game
/// server client implements it (the save manager finds it among the loaded components when none is assigned).
/// </summary>
public interface IOnlineInitServices
{
    /// <summary>Starts the request for today's ranker, answered to the ranker popup; the start-up does not wait for it.</summary>
    void RequestRanker();

    /// <summary>
    /// A sequence that asks the game server for its date ("getDate") and hands the reply text to
    /// <paramref name="onReply"/> (null or empty when the request failed).
    /// </summary>
    IEnumerator RequestServerDate(Action<string> onReply);

    /// <summary>Opens the daily reward popup (only called for a logged-in player on a new day).</summary>
    void OpenDailyRewardPopup();
}
