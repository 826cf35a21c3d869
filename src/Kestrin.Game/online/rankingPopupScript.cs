using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Online;

/// <summary>
/// The ranking: posts the best score, shows the server's top list (one <see cref="RankingItemScript"/> row each on the
/// recycling list) and the player's own rank, or a percentage standing when outside the list. Opening it also
/// uploads the daily cloud backup when one is due, and hands the rank to the ranking achievements.
/// </summary>
public class rankingPopupScript : PopupObjectParent
{
    /// <summary>Loading or login-required state.</summary>
    public Text loadingText;

    /// <summary>Leads to the account screen.</summary>
    public GameObject loginButton;

    /// <summary>Carries the recycling list.</summary>
    public GameObject myScrollView;

    /// <summary>The player's rank and best score.</summary>
    public Text myRankText, myScoreText;

    /// <summary>The strip of the player's own rank; shown only once a ranking arrives for a logged-in player.</summary>
    public GameObject myRankPanel;

    /// <summary>Ids and scores of the listed players, best first.</summary>
    public static string[] rankingId = Array.Empty<string>(), rankingScore = Array.Empty<string>();

    /// <summary>Rows whose best the server could not verify from a run recording (a server set to mark them).</summary>
    public static bool[] rankingUnverified = Array.Empty<bool>();

    /// <summary>The player's id when the list arrived (read once: the rows compare against it while scrolling).</summary>
    public static string ownId = "";

    private bool _answered;

    public ListItemManagerScript List => myScrollView?.GetComponent<ListItemManagerScript>();

    /// <summary>Opens the ranking.</summary>
    public void ShowPopup() => PopupManager.instance?.Popup(objectIndex.rankingPopup, Array.Empty<string>(), true);

    /// <summary>Closes it with its animation.</summary>
    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.rankingPopup, true);

    /// <summary>The login button: closes the ranking and opens the account screen.</summary>
    public void LoginButtonClicked()
    {
        HidePopup();
        PopupManager.instance?.Popup(objectIndex.settingPopup, Array.Empty<string>(), true);
    }

    public override void PopupStart()
    {
        AttackSystem.canGetMouseInput = false;
        base.PopupStart();
        var online = OnlineManager.instance;
        _answered = false;
        bool requested = online != null && online.PostScoreAndGetRanking(RankingCallBackFunc);
        if (myRankText != null) myRankText.text = "";
        if (myScoreText != null) myScoreText.text = "";
        myRankPanel?.SetActive(false);
        ShowState(requested ? "loadingRanking" : "loginRequired");
        loginButton?.SetActive(!requested);
        if (requested) online.WatchForNoAnswer(online.lastSequence, () => _answered, () => ShowState(OnlineManager.RequestFailedTerm));
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
        List?.ClearContents();
    }

    /// <summary>The list arrived: ids and scores best first, the player's rank text and best score.</summary>
    public void RankingCallBackFunc(string[] ids, string[] scores, string myRank, string myScore)
    {
        _answered = true;
        loadingText?.gameObject.SetActive(false);
        loginButton?.SetActive(false);
        rankingId = ids ?? Array.Empty<string>();
        rankingScore = scores ?? Array.Empty<string>();
        ownId = Kestrin.Game.Save.SaveManager.PlayerData?.onlineId.Value ?? "";
        if (gameObject.activeInHierarchy) List?.Init(rankingId.Length, true);
        AchievementPopup.CheckRankingAchieves(myRank);
        if (myRankText != null) myRankText.text = myRank ?? "";
        if (myScoreText != null) myScoreText.text = myScore ?? "";
        myRankPanel?.SetActive(true);
    }

    /// <summary>Rows that can be watched: the top of the list.</summary>
    public const int WatchableRows = 100;

    /// <summary>Plays the best run of the player on row <paramref name="row"/> in the field, closing the ranking.</summary>
    public static void WatchRow(int row)
    {
        if (row < 0 || row >= WatchableRows || row >= rankingId.Length || string.IsNullOrEmpty(rankingId[row])) return;
        PopupManager.instance?.HidePopup(objectIndex.rankingPopup, true);
        RunReplay.instance?.Watch(rankingId[row]);
    }

    /// <summary>"Watch my best run".</summary>
    public void WatchMyBestRun()
    {
        PopupManager.instance?.HidePopup(objectIndex.rankingPopup, true);
        RunReplay.instance?.WatchMine();
    }

    private void ShowState(string term)
    {
        if (loadingText == null) return;
        loadingText.gameObject.SetActive(true);
        loadingText.GetComponent<Localize>()?.SetTerm(term);
    }
}
