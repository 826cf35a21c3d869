using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Ads;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the main scene's menus on the 1080 × 1920 portrait screen: the lower layer "downUi" (the sword upgrade
/// button "UpButton" at the bottom, the side menu at the right edge), the upper layer "aboveUi" for the top
/// indicators, the store "StoreCanvas", the popup layer with the popup manager, its back panel and the popups at
/// their indexes, and the managers of jewels, ads, attribution and social start-up.
/// </summary>
public static class MainMenuBuilder
{
    // Layer order: the field's layers, then downUi, the store, and the popups with the top indicators in front.
    public const int DownUiOrder = SortingOrders.DownUi, StoreOrder = SortingOrders.Store, PopupOrder = SortingOrders.Popup;

    /// <summary>
    /// Plane distances of the popup layer and the top indicators. The indicators lie behind the popups, dimmed with the
    /// field, so no tall or full-screen screen has them over its header; the heroes screen brings them in front while open.
    /// </summary>
    public const float PopupPlane = 100f, AbovePlane = 200f;

    /// <summary>Cristal prices and best-score multipliers of the store's exchange buttons.</summary>
    public static readonly (int cost, int multiplier)[] Exchanges = { (10, 1), (50, 6), (100, 15) };

    public static void Build(MainSceneContext context)
    {
        var ui = new MenuWidgets(context.Runtime);

        var downUi = ui.Canvas("downUi", DownUiOrder, 100f);
        var aboveUi = ui.Canvas("aboveUi", PopupOrder, AbovePlane);
        context.DownUi = downUi;
        context.AboveUi = aboveUi;
        context.MenuCanvas ??= downUi;

        BuildUpgradeButton(ui, downUi.transform);
        var store = BuildStore(ui);
        BuildSideMenu(ui, downUi.transform, store);
        MainMenuBarBuilder.Build(ui, downUi.transform);
        BossMenuBuilder.Build(ui, downUi.transform);
        GuideBuilder.Build(ui, downUi.transform);
        FocusBuilder.Build(ui);

        var popupCanvas = ui.Canvas("PopupCanvas", PopupOrder, PopupPlane);
        var back = ui.Image("BackPanel", popupCanvas.transform, 0, 0, 1080, 1920, null, Palette.PopupShade, catchesPointer: true);
        back.transform.LocalScale = Vector3.Zero;

        var popups = context.PopupObjects;
        DrawResultBuilder.Build(ui, popupCanvas.transform);
        // The screens first: the shared popups (money, messages, the countdown) open in front of them.
        JewelScreensBuilder.Build(ui, popupCanvas.transform, popups);
        AbilityScreensBuilder.Build(ui, popupCanvas.transform, popups);
        ElementScreenBuilder.Build(ui, popupCanvas.transform, popups);
        SubHeroScreensBuilder.Build(ui, popupCanvas.transform, popups, aboveUi);
        popups[(int)objectIndex.getMoneyPopup] = BuildMoneyPopup(ui, popupCanvas.transform);
        popups[(int)objectIndex.confirmPopup] = BuildConfirmPopup(ui, popupCanvas.transform);
        popups[(int)objectIndex.webviewPopup] = BuildNoticePopup(ui, popupCanvas.transform, context.Services.NoticeView);
        popups[(int)objectIndex.messagePopup] = BuildMessagePopup(ui, popupCanvas.transform);
        popups[(int)objectIndex.fakeAdsPopup] = BuildFakeAdsPopup(ui, popupCanvas.transform, aboveUi, context.ScoreCanvas);
        CosmeticScreensBuilder.Build(ui, context, popupCanvas.transform);
        StoryScreenBuilder.Build(ui, context, popupCanvas.transform);
        AchievementScreenBuilder.Build(ui, context, popupCanvas.transform);
        OnlineScreensBuilder.Build(context, popupCanvas.transform, downUi.transform);

        var manager = popupCanvas.AddComponent<PopupManager>();
        manager.backPanel = back.gameObject;
        manager.popupObjects = popups;

        var runtime = context.Runtime;
        runtime.CreateObject("JewelManager").AddComponent<JewelManager>();
        runtime.CreateObject("RewardedAdManager").AddComponent<RewardedAdManager>().adsSdk = context.AdsSdk;
        runtime.CreateObject("AttributionSystem").AddComponent<AttributionSystem>().sdk = context.Services.Attribution;
        runtime.CreateObject("SocialSystem").AddComponent<SocialSystem>().sdk = context.Services.Social;
    }

    // ---------- lower layer ----------

    private static void BuildUpgradeButton(MenuWidgets ui, Transform downUi)
    {
        // The bottom strip below y = 350 belongs to the menus: the button sits in it, centred.
        var button = ui.Button("UpButton", downUi, 0, -960 + 175, 780, 250, "UI/Button/Upgrade", null);
        var t = button.transform;
        var icon = ui.Image("SwordIcon", t, -300, 8, 150, 200, "UI/Icon/Sword");
        icon.preserveAspect = true;
        var level = ui.Label("DamageLevel", t, 60, 72, 520, 70, "Lv 1", 50, MenuWidgets.Cream, TextAnchor.MiddleLeft);
        var name = ui.Term("UpgradeName", t, 60, 8, 540, 64, "SwordName1", 40, MenuWidgets.Gold, TextAnchor.MiddleLeft);
        ui.Image("CostIcon", t, -180 + 20, -68, 64, 64, "UI/Icon/Gold");
        var cost = ui.Label("DamageCost", t, 110, -68, 420, 64, "0", 48, MenuWidgets.Cream, TextAnchor.MiddleLeft);
        // Inside the button's rim, clear of the level on its left.
        var caption = ui.Term("UpgradeCaption", t, 262, 72, 170, 60, "Upgrade", 38, MenuWidgets.Cream, TextAnchor.MiddleRight);
        FitOneLine(caption, 26);

        var upgrade = button.gameObject.AddComponent<WeaponUpgradeButton>();
        upgrade.damageLevel = level;
        upgrade.upgradeName = name;
        upgrade.swordIcon = icon;
        upgrade.damageCost = cost;
        upgrade.buttonImage = button.GetComponent<Image>();
        upgrade.activeImage = ui.Picture("UI/Button/Upgrade");
        upgrade.trUpImage = ui.Picture("UI/Button/UpgradeT");
        upgrade.inActiveImage = ui.Picture("UI/Button/Inactive");
        button.onClick.AddListener(upgrade.ButtonClicked);
    }

    // The toggle sits at the top of the right edge (x > 850, y > 1250 on the screen); the list slides out to its
    // left (x 650 … 850) and hides behind a clip at the screen's edge when closed.
    private static void BuildSideMenu(MenuWidgets ui, Transform downUi, StorePanel store)
    {
        const float clipCentreX = 750 - 540, clipCentreY = 1550 - 960, clipHeight = 600;
        var clip = ui.Element("SideMenuClip", downUi, clipCentreX, clipCentreY, 200, clipHeight);
        clip.AddComponent<RectMask2D>();
        // The list's parent has its origin at screen x 310, so local x 440 is the open place and 640 the hidden one.
        var holder = ui.Element("SideMenuHolder", clip.transform, 310 - 750, 0, 10, 10);
        // Only as tall as its one button and label, and its top clear of the indicators along the screen's top edge.
        const float listTop = 1810, listHeight = 250;
        var list = ui.Image("SideMenuList", holder.transform, ButtonOpenPopup.ClosedX, listTop - listHeight / 2 - clipCentreY - 960, 190, listHeight, "UI/Panel/Small", catchesPointer: true);

        ui.Button("ShopButton", list.transform, 0, 40, 150, 150, "UI/Button/Round", store.Open);
        // Crystals into gold, as the exchange does (a bag with a handle read as a padlock).
        var shop = list.transform.Find("ShopButton");
        ui.Image("ShopIcon", shop, -22, 28, 70, 70, "UI/Icon/Crystal");
        ui.Image("ShopGoldIcon", shop, 22, -10, 74, 74, "UI/Icon/Gold");
        var shopLabel = ui.Term("ShopLabel", list.transform, 0, -72, 160, 40, "ExchangeTitle", 30);
        FitOneLine(shopLabel, 20);

        var toggle = ui.Button("SideMenuButton", downUi, 965 - 540, 1740 - 960, 150, 150, "UI/Button/Round", null);
        var menuIcon = ui.Image("MenuIcon", toggle.transform, 0, 8, 100, 100, "UI/Icon/Menu").gameObject;
        var undoIcon = ui.Image("UndoIcon", toggle.transform, 0, 8, 100, 100, "UI/Icon/Undo").gameObject;
        ui.Term("SideMenuLabel", toggle.transform, 0, -92, 190, 44, "Menu", 32);
        var opener = toggle.gameObject.AddComponent<ButtonOpenPopup>();
        opener.targetObject = list.gameObject;
        opener.menuImage = menuIcon;
        opener.undoImage = undoIcon;
        toggle.onClick.AddListener(opener.ButtonClicked);
    }

    // ---------- the store ----------

    private static StorePanel BuildStore(MenuWidgets ui)
    {
        var canvas = ui.Canvas("StoreCanvas", StoreOrder, 100f);
        var shade = ui.Image("StorePanel", canvas.transform, 0, 0, 1080, 1920, null, Palette.PopupShade, catchesPointer: true);
        var panel = ui.Image("StoreBody", shade.transform, 0, 40, 900, 1200, "UI/Panel", catchesPointer: true).transform;
        var ribbon = ui.Image("StoreHeader", panel, 0, 590, 700, 120, "UI/Panel/Header");
        ui.Term("StoreTitle", ribbon.transform, 0, 6, 620, 100, "ExchangeTitle", 54, MenuWidgets.Gold);
        var storePanel = shade.gameObject.AddComponent<StorePanel>();
        ui.Button("StoreCloseButton", panel, 390, 540, 110, 110, "UI/Button/Red", storePanel.Close);
        ui.Image("StoreCloseIcon", panel.Find("StoreCloseButton"), 0, 0, 80, 80, "UI/Icon/Close");

        for (int i = 0; i < Exchanges.Length; i++)
        {
            var (cost, multiplier) = Exchanges[i];
            float y = 300 - i * 300;
            var row = ui.Image("ExchangeRow" + i, panel, 0, y, 780, 240, "UI/Panel/Small").transform;
            ui.Image("ExchangeCrystalIcon" + i, row, -300, 30, 100, 100, "UI/Icon/Crystal");
            ui.Label("ExchangeCost" + i, row, -300, -60, 160, 60, cost.ToString(), 44);
            ui.Image("ExchangeGoldIcon" + i, row, -130, 30, 90, 90, "UI/Icon/Gold");
            var button = ui.Button("ExchangeButton" + i, row, 170, 0, 400, 130, "UI/Button/Green", null);
            var caption = ui.Term("ExchangeQuantity" + i, button.transform, 0, 4, 370, 110, "ExchangeButton", 44);
            var exchange = caption.gameObject.AddComponent<coinExchangeScript>();
            exchange.cost = cost;
            exchange.multiplier = multiplier;
            button.onClick.AddListener(exchange.Exchange);
        }
        shade.gameObject.SetActive(false);
        return storePanel;
    }

    // ---------- popups ----------

    private const float MoneyPopupY = 60;

    private static GameObject BuildMoneyPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("GetMoneyPopup", parent, 900, 1100, "GetMoneyTitle", MoneyPopupY);
        var t = popup.transform;
        ui.Term("EarnedLabel", t, 0, 350, 700, 70, "GetMoneyEarned", 46);
        ui.Image("EarnedIcon", t, -250, 250, 110, 110, "UI/Icon/Gold");
        var earned = ui.Label("EarningCoinText", t, 60, 250, 560, 120, "0", 96, MenuWidgets.Gold);

        string[] markerPictures = { "UI/Marker/RemoveRewardPet", "UI/Marker/Gold100", "UI/Marker/Gold300", "UI/Marker/RewardBooster" };
        for (int i = 0; i < markerPictures.Length; i++)
        {
            var marker = ui.Image(GetMoneyPopup.MarkerNames[i], t, -315 + i * 210, 120, 200, 88, markerPictures[i]);
            marker.transform.LocalScale = Vector3.Zero;
        }

        ui.Term("RewardLabel", t, 0, 25, 700, 64, "GetMoneyVideoReward", 42);
        ui.Image("RewardIcon", t, -250, -70, 100, 100, "UI/Icon/Video");
        var reward = ui.Label("RewardText", t, 60, -70, 560, 110, "0", 80, MenuWidgets.Gold);

        var money = popup.AddComponent<GetMoneyPopup>();
        money.earningCoinText = earned;
        money.rewardText = reward;
        // The run against the best, in the room above the buttons.
        var scores = ui.Image("GetMoneyScores", t, 0, -228, 760, 140, null, new Color(0.06f, 0.04f, 0.14f, 0.55f)).transform;
        ui.Term("GetMoneyRunScoreLabel", scores, -190, 35, 340, 50, "GetMoneyRunScore", 32);
        money.runScoreText = ui.Label("GetMoneyRunScore", scores, -190, -25, 340, 64, "0", 50, MenuWidgets.Gold);
        ui.Term("GetMoneyBestScoreLabel", scores, 190, 35, 340, 50, "GetMoneyBestScore", 32);
        money.bestScoreText = ui.Label("GetMoneyBestScore", scores, 190, -25, 340, 64, "0", 50, MenuWidgets.Gold);
        EscapeButton.Mark(ui.Button(GetMoneyPopup.OkButtonName, t, -205, -395, 370, 130, "UI/Button/Green", money.OKButton, "GetMoneyOK"));
        var video = ui.Button("GetMoneyRewardButton", t, 205, -395, 370, 130, "UI/Button/Blue", money.RewardButton, "GetMoneyVideo", 40);
        // The icon sits at the button's left end and the caption keeps to the room right of it, shrunk to fit.
        ui.Image("GetMoneyRewardIcon", video.transform, -135, 4, 64, 64, "UI/Icon/Video");
        var caption = video.transform.Find("GetMoneyRewardButtonCaption").gameObject;
        var captionRect = RectTransform.Of(caption);
        captionRect.anchoredPosition = new Vector2(38, 4);
        captionRect.sizeDelta = new Vector2(250, 110);
        FitOneLine(caption.GetComponent<Text>(), 26);
        return popup;
    }

    // Shrinks a one-line caption until it fits its box, so a longer translation never runs into its neighbours.
    private static void FitOneLine(Text text, int smallest)
    {
        if (text == null) return;
        text.wrap = false;
        float room = text.rectTransform.sizeDelta.X;
        while (text.fontSize > smallest && text.preferredWidth > room) text.fontSize--;
    }

    private static GameObject BuildConfirmPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("ExchangeConfirmPopup", parent, 800, 520, "ExchangeTitle");
        var t = popup.transform;
        var question = ui.Term("ExchangeQuestion", t, 0, 40, 700, 200, "ExchangeConfirm", 46);
        var confirm = popup.AddComponent<ExchangeConfirmPopup>();
        confirm.questionText = question;
        ui.Button("ExchangeBuyButton", t, -170, -160, 300, 120, "UI/Button/Green", confirm.Buy, "ExchangeBuy");
        EscapeButton.Mark(ui.Button("ExchangeCancelButton", t, 170, -160, 300, 120, "UI/Button/Red", confirm.Cancel, "ExchangeCancel"));
        return popup;
    }

    private static GameObject BuildNoticePopup(MenuWidgets ui, Transform parent, Func<GameObject, INoticeView> platformView)
    {
        // Full screen inside the web view's margins (50 left, 250 top, 50 right, 50 bottom).
        var popup = ui.Popup("NoticePopup", parent, 1000, 1700, null);
        var t = popup.transform;
        var view = ui.Element("WebViewObject", t, 0, 0, 980, 1620);
        var notice = popup.AddComponent<NoticePopup>();
        notice.webView = platformView?.Invoke(view) ?? BuildAddressView(ui, view);
        EscapeButton.Mark(ui.Button("NoticeCloseButton", t, 440, 820, 110, 110, "UI/Button/Red", notice.HidePopup));
        ui.Image("NoticeCloseIcon", t.Find("NoticeCloseButton"), 0, 0, 80, 80, "UI/Icon/Close");
        return popup;
    }

    // The game's own notice page where the platform has no web view: the notice's address on a light page.
    private static INoticeView BuildAddressView(MenuWidgets ui, GameObject view)
    {
        var area = ui.Image("WebViewArea", view.transform, 0, 0, 980, 1620, null, Palette.Paper);
        ui.Image("WebViewLinkIcon", area.transform, 0, 160, 128, 128, "UI/Icon/Mail");
        var address = ui.Label("WebViewAddress", area.transform, 0, 0, 900, 200, "", 40, MenuWidgets.Ink);
        address.outline = false;
        var desktopView = view.AddComponent<DesktopNoticeView>();
        desktopView.addressText = address;
        desktopView.viewArea = area.gameObject;
        return desktopView;
    }

    private static GameObject BuildMessagePopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("MessagePopup", parent, 800, 520, null);
        var t = popup.transform;
        var text = ui.Term("MessageText", t, 0, 70, 700, 260, "QuitMessage", 46);
        var message = popup.AddComponent<MessagePopup>();
        message.myText = text;
        message.okButton = EscapeButton.Mark(ui.Button("MessageOKButton", t, -170, -160, 300, 120, "UI/Button/Green", message.HidePopup, "OK")).gameObject;
        message.cancelButton = EscapeButton.Mark(ui.Button("MessageCancelButton", t, 170, -160, 300, 120, "UI/Button/Red", message.CancelPopup, "Cancel")).gameObject;
        return popup;
    }

    private static GameObject BuildFakeAdsPopup(MenuWidgets ui, Transform parent, GameObject aboveUi, GameObject scoreCanvas)
    {
        // Opened over the money popup: the same frame at the same place covers it whole.
        var popup = ui.Popup("FakeAdsPopup", parent, 900, 1100, "FakeAdsTitle", MoneyPopupY);
        var t = popup.transform;
        ui.Image("FakeAdsGlow", t, 0, 170, 420, 420, "Effects/Glow");
        ui.Image("FakeAdsIcon", t, 0, 170, 260, 260, "UI/Icon/Video");
        var countdown = ui.Term("FakeAdsCountdown", t, 0, -120, 780, 120, "FakeAdsCountdown", 48, MenuWidgets.Gold);
        countdown.GetComponent<LocalizationParamsManager>().SetParameterValue("second", FakeAdsPopup.CountdownSeconds.ToString(), false);
        var fake = popup.AddComponent<FakeAdsPopup>();
        fake.exitText = countdown;
        fake.aboveIndicator = aboveUi.GetComponent<Canvas>();
        fake.scoreCanvas = scoreCanvas;
        // Closing early pays nothing: the button says so, so it is never a surprise.
        var exit = EscapeButton.Mark(ui.Button("FakeAdsExitButton", t, 0, -360, 620, 130, "UI/Button/Red", fake.ExitButton, "FakeAdsSkipLoseReward", 44));
        fake.exitCaption = exit.transform.Find("FakeAdsExitButtonCaption")?.gameObject.GetComponent<Text>();
        FitOneLine(fake.exitCaption, 28);
        return popup;
    }
}
