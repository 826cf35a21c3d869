/*
 * Builds the mailbox, ranking and chat popups, the report question and the chat bar, and wires
 * each to its script. Build stores the popups in the context's array under their objectIndex and
 * builds the chat popup before the bar, which keeps a reference to it. The three lists share one
 * pattern: a Prefab whose lambda equips a row, passed to ListItemManagerScript.CreateScrollView,
 * with the resulting list's object stored on the popup script. Row lambdas capture objects made
 * earlier in the same method, so those must be created before the template.
 */
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Realtime;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the online screens that show long lists on the recycling list: the mailbox with its draw result panels,
/// the ranking, and the chat (its bar above the upgrade button, its popup and the report question).
/// </summary>
public static class OnlineListScreensBuilder
{
    /// <summary>Size of one chat line; the height is the list's step per new line.</summary>
    public const float ChatLineWidth = 1000, ChatLineHeight = 90;

    /// <summary>Font size of a chat line (the lines break where they measure 1000 pixels in it).</summary>
    public const int ChatFontSize = 34;

    /// <summary>Screen place and width of the chat bar: under the top indicators, clear of the side menu where it slides out (x 650 and beyond).</summary>
    public const float ChatBarX = 340, ChatBarY = 1772, ChatBarWidth = 600;

    /// <summary>
    /// PopupObjects must already be long enough for the four objectIndex values written here.
    /// BuildChatPopup returns its component instead of the panel, because the chat bar needs the
    /// ChattingPopup itself.
    /// </summary>
    internal static void Build(MenuWidgets ui, MainSceneContext context, Transform popupLayer, Transform downUi)
    {
        var popups = context.PopupObjects;
        popups[(int)objectIndex.mailPopup] = BuildMailBox(ui, popupLayer);
        popups[(int)objectIndex.rankingPopup] = BuildRanking(ui, popupLayer);
        var chat = BuildChatPopup(ui, popupLayer);
        popups[(int)objectIndex.chattingPopup] = chat.gameObject;
        popups[(int)objectIndex.chattingReportPopup] = BuildReportPopup(ui, popupLayer);
        BuildChatBar(ui, downUi, chat);
    }

    /// <summary>
    /// Shared by the login buttons of mailbox and ranking, which differ in how they hide. Hiding
    /// comes first, so the list popup is told to close before the settings popup is requested;
    /// without a PopupManager it closes and nothing opens.
    /// </summary>
    private static void ToSettings(Action hide)
    {
        hide();
        PopupManager.instance?.Popup(objectIndex.settingPopup, Array.Empty<string>(), true);
    }

    // ---------- mailbox ----------

    private static GameObject BuildMailBox(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup(MailBoxPopup.ObjectName, parent, 960, 1700, "MenuMail");
        var t = popup.transform;
        var box = popup.AddComponent<MailBoxPopup>();
        ui.CloseButton("MailCloseButton", t, 420, 790, box.HidePanel);
        // Sized and filled from AttachmentPictures, so a picture's index is the same in both
        // arrays; reordering that table reorders these sprites too.
        box.attachmentImages = new Kestrin.Engine.Rendering.Sprite[OnlineScreensBuilder.AttachmentPictures.Length];
        for (int i = 0; i < box.attachmentImages.Length; i++) box.attachmentImages[i] = ui.Picture(OnlineScreensBuilder.AttachmentPictures[i]);
        box.noticeImage = ui.Picture("UI/Icon/Mail");

        var template = new Prefab("MailItem", o =>
        {
            RectTransform.Of(o).sizeDelta = new Vector2(880, 230);
            var item = o.AddComponent<MailContentScript>();
            item.box = box;
            var r = o.transform;
            ui.Image("MailPlate", r, 0, 0, 880, 230, "UI/Online/Row");
            // Built with no picture, so it is a plain white rectangle until the item's script
            // gives it a sprite.
            item.attachmentImage = ui.Image("MailAttachment", r, -355, 26, 120, 120, null);
            item.attachmentAmount = ui.Readout("MailAttachmentAmount", r, -355, -62, 150, 44, "", 30, Palette.Gold);
            // The texts keep left of the take button.
            item.title = ui.Label("MailTitle", r, -20, 68, 500, 60, "", 40, Palette.Gold, TextAnchor.MiddleLeft);
            item.title.wrap = false;
            item.content = ui.Label("MailText", r, -20, 0, 500, 76, "", 30, Palette.Cream, TextAnchor.MiddleLeft);
            item.duration = ui.Label("MailDue", r, -20, -76, 500, 44, "", 28, Palette.Frost, TextAnchor.MiddleLeft);
            item.button = ui.Button("MailTakeButton", r, 340, -10, 170, 110, "UI/Button/Green", item.TakeMyMail, TakeTerm(), 36);
            // The Button helper returns the button but not its caption, which it names after the
            // button plus "Caption". The text is therefore fetched by name, and renaming the
            // button means changing both strings here.
            item.buttonText = r.Find("MailTakeButton").Find("MailTakeButtonCaption").gameObject.GetComponent<Text>();
        });
        // The list reaches from -790 up to 690, leaving the strip above it to the close button,
        // whose lower edge is at 735.
        var list = ListItemManagerScript.CreateScrollView(ui.Runtime, "MailScrollView", t, 0, -50, 900, 1480, template);
        box.myScrollView = list.gameObject;
        box.loadingText = ui.Term("MailLoadingText", t, 0, 100, 820, 160, "loadingRanking", 44);
        // The object is stored, not the Button component, so the script can show or hide the
        // button together with its caption.
        box.loginButton = ui.Button("MailLoginButton", t, 0, -120, 420, 120, "UI/Button/Green", () => ToSettings(box.HidePanel), "AccountLogin", 42).gameObject;
        return popup;
    }

    /// <summary>
    /// Takes the caption term from the row's script, so the term is defined in one place.
    /// </summary>
    private static string TakeTerm() => MailContentScript.TakeTerm;

    // ---------- ranking ----------

    private static GameObject BuildRanking(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("RankingPopup", parent, 960, 1700, "MenuRanking");
        var t = popup.transform;
        var ranking = popup.AddComponent<rankingPopupScript>();
        ui.CloseButton("RankingCloseButton", t, 420, 790, ranking.HidePopup);

        var mine = ui.Image("RankingMinePanel", t, 0, 610, 880, 150, "UI/Online/RowMine").transform;
        ui.Term("RankingMineLabel", mine, -250, 30, 340, 56, "RankingMine", 36, Palette.Cream, TextAnchor.MiddleLeft);
        ranking.myRankText = ui.Label("MyRankText", mine, -250, -30, 340, 70, "", 50, Palette.Gold, TextAnchor.MiddleLeft);
        ui.Term("RankingMyScoreLabel", mine, 200, 30, 400, 56, "RankingMyScore", 36, Palette.Cream, TextAnchor.MiddleRight);
        ranking.myScoreText = ui.Label("MyScoreText", mine, 200, -30, 400, 70, "", 50, Palette.Gold, TextAnchor.MiddleRight);
        // The labels and both values are children of this panel, so switching the one object hides
        // or shows the player's own standing as a whole.
        ranking.myRankPanel = mine.gameObject;

        // Both plate pictures are loaded once, outside the template, and captured by it, so the
        // rows share them instead of each looking them up.
        var rowImage = ui.Picture("UI/Online/Row");
        var ownRowImage = ui.Picture("UI/Online/RowMine");
        var template = new Prefab("RankingItem", o =>
        {
            RectTransform.Of(o).sizeDelta = new Vector2(880, 110);
            var item = o.AddComponent<RankingItemScript>();
            var r = o.transform;
            // Pictures ignore the pointer unless asked otherwise; without catchesPointer the
            // Button added to this plate would get no taps.
            item.plate = ui.Image("RankingPlate", r, 0, 0, 880, 110, "UI/Online/Row", catchesPointer: true);
            // A tap on a row plays that player's best run.
            var watch = item.plate.gameObject.AddComponent<Button>();
            watch.targetGraphic = item.plate;
            watch.onClick.AddListener(item.Watch);
            item.rowImage = rowImage;
            item.ownRowImage = ownRowImage;
            // The columns do not overlap: rank covers -415 to -265, id -260 to 160 and score 190
            // to 410, within the row's half width of 440.
            item.rankingText = ui.Label("RankingRank", r, -340, 0, 150, 80, "", 44, Palette.Gold);
            item.rankingIdText = ui.Label("RankingId", r, -50, 0, 420, 80, "", 40, Palette.Cream, TextAnchor.MiddleLeft);
            item.rankingIdText.wrap = false;
            item.rankingScoreText = ui.Label("RankingScore", r, 300, 0, 220, 80, "", 40, Palette.Cream, TextAnchor.MiddleRight);
        });
        // The list ends at -660, which leaves 30 pixels above the button for the own best run,
        // whose top is at -690.
        var list = ListItemManagerScript.CreateScrollView(ui.Runtime, "RankingScrollView", t, 0, -60, 900, 1200, template);
        ui.Button("WatchMyRunButton", t, 0, -735, 520, 90, "UI/Button/Green", ranking.WatchMyBestRun, "WatchMyBestRun", 38);
        ranking.myScrollView = list.gameObject;
        ranking.loadingText = ui.Term("RankingLoadingText", t, 0, 100, 820, 160, "loadingRanking", 44);
        ranking.loginButton = ui.Button("RankingLoginButton", t, 0, -120, 420, 120, "UI/Button/Green", () => ToSettings(ranking.HidePopup), "AccountLogin", 42).gameObject;
        return popup;
    }

    // ---------- chat ----------

    private static ChattingPopup BuildChatPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("ChattingPopup", parent, 1060, 1700, "MenuChat");
        var t = popup.transform;
        var chat = popup.AddComponent<ChattingPopup>();
        // The popup script gets the same font size as the row label below, so widths measured for
        // line breaks match what is drawn.
        chat.itemFontSize = ChatFontSize;
        // A line breaks before it reaches the report flag at the item's right end (a character may still follow the break point).
        chat.itemLineWidth = ChatLineWidth - 160;
        ui.CloseButton("ChatCloseButton", t, 470, 790, chat.HidePopup);

        var template = new Prefab("ChatLine", o =>
        {
            RectTransform.Of(o).sizeDelta = new Vector2(ChatLineWidth, ChatLineHeight);
            // The picture sits on the row's own object instead of on a child made by the Image
            // helper, so sprite and raycastTarget are set by hand; the target must be on for the
            // row's button to be tapped.
            var plate = o.AddComponent<Image>();
            plate.sprite = ui.Picture("UI/Online/ChatLine");
            plate.raycastTarget = true;
            var line = o.AddComponent<ChatTextBox>();
            // A tap on a line reports its message.
            var button = o.AddComponent<Button>();
            button.targetGraphic = plate;
            button.onClick.AddListener(line.Report);
            // The text starts at 14 - 470 = -456. A line of the full 840 pixels ends at 384, which
            // leaves 64 before the report flag's left edge at 448 for a character that runs over.
            line.targetText = ui.Label("ChatLineText", o.transform, 14, 0, ChatLineWidth - 60, ChatLineHeight - 10, "", ChatFontSize, Palette.Cream, TextAnchor.MiddleLeft);
            line.targetText.wrap = false;
            line.targetText.outlineWidth = 3;
            ui.Image("ChatLineReport", o.transform, ChatLineWidth / 2 - 30, 0, 44, 44, "UI/Online/Report");
        });
        var list = ListItemManagerScript.CreateScrollView(ui.Runtime, "ChatScrollView", t, 0, 60, ChatLineWidth, 1350, template);
        // One line per step: the list moves by exactly one line's height as lines arrive.
        list.autoMargin = false;
        // Uses the same two constants as the template's size, so the step follows when the line
        // height is changed.
        list.inputMargin = new Vector2(ChatLineWidth, ChatLineHeight);
        chat.myChattingScrollView = list.gameObject;

        // The field covers x -500 to 280 and the send button starts at 305, so widening one means
        // moving the other.
        chat.chattingTextBox = OnlineScreensBuilder.Field(ui, t, "ChatInput", -110, -715, "ChatPlaceholder", ContentType.Standard, 780, 110);
        chat.chatButton = ui.Button("ChatSendButton", t, 400, -715, 190, 110, "UI/Button/Green", chat.SendChatting, "ChatSend", 38);
        return chat;
    }

    private static GameObject BuildReportPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("ChattingReportPopup", parent, 800, 560, "ChatReportTitle");
        var t = popup.transform;
        var report = popup.AddComponent<ChattingReportPopup>();
        report.targetText = ui.Term("ChatReportText", t, 0, 50, 700, 220, "ChatReportQuestion", 42);
        // Confirm runs the report and cancel just hides the popup; neither is marked for Escape.
        ui.Button("ChatReportConfirmButton", t, -170, -170, 300, 120, "UI/Button/Red", report.Report, "ChatReport", 42);
        ui.Button("ChatReportCancelButton", t, 170, -170, 300, 120, "UI/Button/Green", report.HidePopup, "Cancel", 42);
        return popup;
    }

    private static void BuildChatBar(MenuWidgets ui, Transform downUi, ChattingPopup chat)
    {
        // The bar's constants count from the screen's lower left corner, while elements are placed
        // from the centre, so half of 1080 × 1920 is taken off: 340 - 540 = -200 and 1772 - 960 =
        // 812. The bar then spans 40 to 640 on screen, short of the side menu at 650. Its click
        // action is attached last, once the ChatBar component exists.
        var button = ui.Button("ChatBar", downUi, ChatBarX - 540, ChatBarY - 960, ChatBarWidth, 76, "UI/Online/ChatBar", null);
        ui.Image("ChatBarIcon", button.transform, -ChatBarWidth / 2 + 42, 2, 58, 58, "UI/Icon/Chat");
        // A long line is cut short of the bar's rim.
        var clip = ui.Element("ChatBarTextClip", button.transform, 36, 0, ChatBarWidth - 110, 64);
        clip.AddComponent<RectMask2D>();
        // Must be a child of the clip, because the mask cuts its children; with wrapping off, a
        // long message runs on to the right and is cut there.
        var text = ui.Label("ChatBarText", clip.transform, 0, 0, ChatBarWidth - 110, 64, ChattingPopup.ConnectingText, 30, Palette.Cream, TextAnchor.MiddleLeft);
        text.wrap = false;
        text.outlineWidth = 3;
        var bar = button.gameObject.AddComponent<ChatBar>();
        bar.targetText = text;
        bar.popup = chat;
        button.onClick.AddListener(bar.OpenChattingPopup);
    }
}
