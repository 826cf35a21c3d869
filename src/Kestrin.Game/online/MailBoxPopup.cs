using Kestrin.Engine.Localization;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Field;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Online;

/// <summary>
/// The mailbox (the scene object "PostBoxPopup"): the mails the game server holds for the player, notices and events
/// first, one <see cref="MailContentScript"/> row each on the recycling list. Taking a reward mail asks the server to
/// release it, then grants it; notices open their page.
/// </summary>
public class MailBoxPopup : PopupObjectParent
{
    /// <summary>The scene object the mailbox lives on (the game server client reloads it by this name).</summary>
    public const string ObjectName = "PostBoxPopup";

    /// <summary>Shows the loading, login-required, empty or failed state.</summary>
    public Text loadingText;

    /// <summary>Leads to the account screen.</summary>
    public GameObject loginButton;

    /// <summary>Carries the recycling list.</summary>
    public GameObject myScrollView;

    /// <summary>A take (or a notice page) is under way; blocks other takes.</summary>
    public static bool isTaking;

    /// <summary>The id of the mail whose take is under way (its row shows the taking state, wherever it scrolls).</summary>
    public static string takingMailId;

    /// <summary>The attachment kinds, in the order of <see cref="attachmentImages"/>.</summary>
    public static readonly string[] attachmentsID = OnlineManager.attachmentsID;

    /// <summary>One row per mail: 0 title, 1 contents, 2 attachment, 3 end date text, 4 mail id.</summary>
    public static string[,] mails = new string[0, 5];

    /// <summary>One picture per attachment kind.</summary>
    public Sprite[] attachmentImages = Array.Empty<Sprite>();

    /// <summary>The picture of a notice or an event (and of a mail whose kind is none of the four).</summary>
    public Sprite noticeImage;

    private bool _answered;

    /// <summary>The list on <see cref="myScrollView"/>.</summary>
    public ListItemManagerScript List => myScrollView?.GetComponent<ListItemManagerScript>();

    /// <summary>Opens the mailbox.</summary>
    public void ShowPanel() => PopupManager.instance?.Popup(objectIndex.mailPopup, Array.Empty<string>(), true);

    /// <summary>Closes it with its animation.</summary>
    public void HidePanel() => PopupManager.instance?.HidePopup(objectIndex.mailPopup, true);

    /// <summary>The login button: closes the mailbox and opens the account screen.</summary>
    public void LoginButtonClicked()
    {
        HidePanel();
        PopupManager.instance?.Popup(objectIndex.settingPopup, Array.Empty<string>(), true);
    }

    public override void PopupStart()
    {
        base.PopupStart();
        isTaking = false;
        takingMailId = null;
        AttackSystem.canGetMouseInput = false;
        RequestList();
    }

    /// <summary>
    /// Reads the list again after a take: the rows stay as they are, and no other take starts, until the new list
    /// has arrived (a quick second tap on the taken mail must not claim it again).
    /// </summary>
    public void ReloadList() => RequestList();

    private void RequestList()
    {
        var online = OnlineManager.instance;
        _answered = false;
        bool requested = online != null && online.GetMyMailBox(MailBoxCallBackFunc);
        ShowState(requested ? "loadingRanking" : "loginRequired");
        loginButton?.SetActive(!requested);
        // A request that fails on the way gets no list: the player is told rather than left at "loading".
        if (requested) online.WatchForNoAnswer(online.lastSequence, () => _answered, () =>
        {
            ShowState(OnlineManager.RequestFailedTerm);
            isTaking = false;
            takingMailId = null;
        });
    }

    public override void PopupDestoryed()
    {
        base.PopupDestoryed();
        AttackSystem.canGetMouseInput = true;
        List?.ClearContents();
    }

    /// <summary>The mail list arrived (notices, events, then the other mails).</summary>
    public void MailBoxCallBackFunc(string[,] mailContents)
    {
        _answered = true;
        isTaking = false;
        takingMailId = null;
        loginButton?.SetActive(false);
        mails = mailContents ?? new string[0, 5];
        int count = mails.GetLength(0);
        if (count == 0) ShowState("MailNoMail");
        else loadingText?.gameObject.SetActive(false);
        // The popup may have been closed while the list was on its way.
        if (gameObject.activeInHierarchy) List?.Init(count, true);
    }

    private void ShowState(string term)
    {
        if (loadingText == null) return;
        loadingText.gameObject.SetActive(true);
        loadingText.GetComponent<Localize>()?.SetTerm(term);
    }

    /// <summary>The picture of an attachment kind, or null for a kind that is none of them.</summary>
    public Sprite ImageOf(string kind)
    {
        int i = Array.IndexOf(attachmentsID, kind);
        return i >= 0 && i < attachmentImages.Length ? attachmentImages[i] : null;
    }

    /// <summary>The notice page was closed: another take may start.</summary>
    public static void NoticeClosed() => isTaking = false;
}
