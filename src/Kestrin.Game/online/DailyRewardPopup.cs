using System.Globalization;
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Online;

/// <summary>
/// The daily reward campaign as the game server holds it: the title, the end date, the seven days' rewards and the
/// days the player has reached. It only shows; the server hands the rewards out by mail.
/// </summary>
public class DailyRewardPopup : PopupObjectParent
{
    /// <summary>The title shown while the campaign is asked for (and logged out), and when there is none.</summary>
    public const string LoadingTitle = "Loading...", NoCampaignTitle = "Not exists";

    /// <summary>The line under the title that says in words that no campaign runs now.</summary>
    public const string NoCampaignTerm = "DailyRewardNone";

    /// <summary>The campaign title (also the loading and error states).</summary>
    public Text titleText;

    /// <summary>The end date.</summary>
    public Text dueText;

    /// <summary>The seven reward slots; hidden until a reply arrives.</summary>
    public GameObject mainPanel;

    /// <summary>Asks the player to log in; shown instead of the slots when not logged in.</summary>
    public GameObject loginPanel;

    /// <summary>The slot of each day: children 0 the reward's name, 1 its picture, 2 the amount, 3 the reached mark.</summary>
    public GameObject[] rewardPanel = new GameObject[7];

    /// <summary>One picture per attachment kind, in the order of <see cref="OnlineManager.attachmentsID"/>.</summary>
    public Sprite[] rewardImages = Array.Empty<Sprite>();

    private bool _answered;

    /// <summary>Opens the popup (its button).</summary>
    public void OpenPopup() => PopupManager.instance?.Popup(objectIndex.dailyrewardPopup, Array.Empty<string>(), true);

    /// <summary>Closes it with its animation.</summary>
    public void HidePopup() => PopupManager.instance?.HidePopup(objectIndex.dailyrewardPopup, true);

    public override void PopupStart()
    {
        base.PopupStart();
        if (titleText != null) titleText.text = LoadingTitle;
        if (dueText != null) dueText.text = "";
        mainPanel?.SetActive(false);
        AttackSystem.canGetMouseInput = false;
        var id = SaveManager.PlayerData?.onlineId.Value;
        if (!string.IsNullOrEmpty(id) && myArgs != null && myArgs.Length >= 10)
        {
            // Opened by itself with the campaign just asked for: shown as it came.
            loginPanel?.SetActive(false);
            DailyRewardCallback(myArgs);
        }
        else if (!string.IsNullOrEmpty(id) && OnlineManager.instance != null)
        {
            var online = OnlineManager.instance;
            _answered = false;
            var sequence = online.GetDailyReward(DailyRewardCallback, DailyRewardErrorCallback);
            loginPanel?.SetActive(false);
            // A request that fails on the way gets no reply: the title says so rather than "Loading..." for ever.
            online.WatchForNoAnswer(sequence, () => _answered, () =>
            {
                if (titleText != null) titleText.text = Runtime.Localization.GetTranslation(OnlineManager.RequestFailedTerm);
            });
        }
        else
        {
            // Nothing is asked for: the title stays at "Loading..." over the login request.
            loginPanel?.SetActive(true);
        }
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        var popups = PopupManager.instance;
        if (popups == null || popups.PopupActiveCount() <= 0) AttackSystem.canGetMouseInput = true;
    }

    /// <summary>The campaign arrived: ten texts (title, yyyymmdd end date, last reached day, the seven days' rewards).</summary>
    public void DailyRewardCallback(string[] values)
    {
        _answered = true;
        SeenReply();
        if (values == null || values.Length < 10) return;
        mainPanel?.SetActive(true);
        if (titleText != null) titleText.text = values[0];
        if (dueText != null) dueText.text = "~" + Dotted(values[1] ?? "");
        // A reached day that does not read marks none.
        if (!int.TryParse(values[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int reached)) reached = -1;
        for (int i = 0; i < 7 && i < rewardPanel.Length; i++) DrawSlot(rewardPanel[i], values[3 + i] ?? "", i <= reached);
    }

    /// <summary>No campaign is running.</summary>
    public void DailyRewardErrorCallback()
    {
        _answered = true;
        SeenReply();
        if (titleText != null) titleText.text = NoCampaignTitle;
        if (dueText != null) dueText.text = Runtime.Localization.GetTranslation(NoCampaignTerm);
        mainPanel?.SetActive(false);
    }

    // The day's campaign has been shown (or there is none): its badge goes.
    private static void SeenReply()
    {
        var online = OnlineManager.instance;
        if (online == null || !online.dailyRewardWaiting) return;
        online.dailyRewardWaiting = false;
        RewardBadges.instance?.Refresh();
    }

    private void DrawSlot(GameObject slot, string reward, bool isReached)
    {
        if (slot == null || slot.transform.ChildCount < 4) return;
        string kind = "", amount = "";
        int slash = reward.IndexOf('/');
        if (slash >= 0)
        {
            kind = reward.Substring(0, slash);
            amount = "x" + reward.Substring(slash + 1);
        }
        int image = Array.IndexOf(OnlineManager.attachmentsID, kind);
        if (image < 0) image = 0;
        slot.transform.GetChild(0).gameObject.GetComponent<Localize>()?.SetTerm("loc_" + kind);
        var picture = slot.transform.GetChild(1).gameObject.GetComponent<Image>();
        if (picture != null && image < rewardImages.Length) picture.sprite = rewardImages[image];
        var amountText = slot.transform.GetChild(2).gameObject.GetComponent<Text>();
        if (amountText != null) amountText.text = amount;
        slot.transform.GetChild(3).LocalScale = isReached ? new Vector3(1, 1, 0) : new Vector3(0, 0, 0);
    }

    private static string Dotted(string yyyymmdd) =>
        yyyymmdd.Length < 6 ? yyyymmdd : yyyymmdd.Substring(0, 4) + "." + yyyymmdd.Substring(4, 2) + "." + yyyymmdd.Substring(6);
}
