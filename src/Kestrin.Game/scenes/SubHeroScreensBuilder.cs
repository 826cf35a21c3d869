/*
 * Builds two popups on one popup layer and wires their widgets to the components that run them.
 * Build makes the main popup and its SubHeroPanel first, because the later steps fill that panel's
 * fields or bind buttons to its methods. It then lays two pages over each other, one for the hero
 * grid and draws and one for the pet shop, and lets the tabs switch between them. The pet cards
 * don't use the panel: each carries its own PetBuyButton. Both finished popups end up in the
 * caller's array, indexed by objectIndex.
 */
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the sub-hero panel (the hero grid with its three draws and their result panels, and the pet shop on a second
/// tab) and the sub-hero information popup.
/// </summary>
internal static class SubHeroScreensBuilder
{
    /// <summary>The pets on sale: id, price, and whether the price is in gold (else cristal).</summary>
    public static readonly (int pet, ulong price, bool gold)[] PetPrices =
    {
        (0, 300, false), (1, 200, false), (2, 500, false), (3, 400, false), (4, 50_000, true), (5, 300, false), (6, 300, false),
        (7, 500, false), (8, 1_000_000, true), (9, 300, false), (10, 5_000_000, true), (11, 400, false), (12, 10_000_000, true), (13, 1000, false),
    };

    /// <summary>
    /// The parent must already hold the two draw result panels, since BuildResults looks them up by
    /// name. The popups array must be long enough for both objectIndex slots written at the end;
    /// aboveUi may be null, which leaves the panel's aboveIndicator null.
    /// </summary>
    public static void Build(MenuWidgets ui, Transform parent, GameObject[] popups, GameObject aboveUi)
    {
        // Wide enough that the three columns of the grid stay inside the rim.
        const float w = 1040, h = 1640;
        var popup = ui.Popup("SubHeroPopup", parent, w, h, "MenuSubHeroes", -60);
        var t = popup.transform;
        var panel = popup.AddComponent<SubHeroPanel>();
        panel.aboveIndicator = aboveUi?.GetComponent<Canvas>();
        panel.removeRewardPet = ui.Picture("Pets/0");
        PowerWidgets.CloseButton(ui, "SubHeroCloseButton", t, w, h, panel.Close);

        // Both pages take the same rectangle, 1440 high and centred at -40, so they cover each
        // other and only one may be active at a time.
        var heroPage = ui.Element("SubHeroPage", t, 0, -40, w, h - 200);
        var petPage = ui.Element("PetPage", t, 0, -40, w, h - 200);
        void Show(bool heroes)
        {
            heroPage.SetActive(heroes);
            petPage.SetActive(!heroes);
        }
        ui.Tab("SubHeroTabButton", t, -200, 660, 360, 100, "MenuSubHeroes", () => Show(true), true);
        ui.Tab("PetTabButton", t, 200, 660, 360, 100, "SubHeroPets", () => Show(false));
        // The tab callbacks run only on a click, so this call sets the opening state: heroes
        // shown, pets hidden.
        Show(true);

        BuildHeroPage(ui, heroPage.transform, panel);
        BuildPetPage(ui, petPage.transform);
        BuildResults(parent, panel);
        popups[(int)objectIndex.subheroPopup] = popup;
        popups[(int)objectIndex.subheroInformationPopup] = BuildInformation(ui, parent);
    }

    private static void BuildHeroPage(MenuWidgets ui, Transform page, SubHeroPanel panel)
    {
        PowerWidgets.Inset(ui, "SubHeroGridBack", page, 0, 130, 940, 1010);
        var view = ui.Element("SubHeroGridView", page, 0, 130, 940, 990);
        view.AddComponent<Image>().color = new Color(1, 1, 1, 0);
        view.AddComponent<RectMask2D>();
        // With the pivot moved to the top edge below, y 495 is half the view's 990 height, so the
        // grid starts flush with the top of the view. Its 1320 height leaves 330 to scroll.
        var content = ui.Element("SubHeroGrid", view.transform, 0, 495, 940, 1320);
        var rect = RectTransform.Of(content);
        rect.pivot = new Vector2(0.5f, 1f);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = rect;
        scroll.horizontal = false;
        panel.gridContent = rect;
        // The lambda is the recipe for one grid cell; the panel receives it as a prefab, and no
        // cell is made here.
        panel.subHeroContent = new Prefab("SubHeroContent", o =>
        {
            RectTransform.Of(o).sizeDelta = new Vector2(270, 316);
            var back = o.AddComponent<Image>();
            back.sprite = ui.Picture("UI/Panel/Small");
            var button = o.AddComponent<Button>();
            button.targetGraphic = back;
            var hero = o.AddComponent<SubHeroContentButton>();
            // Child 0 the portrait, child 2 the level: the button finds them and its pictures by itself.
            ui.Image("SubHeroPortrait", o.transform, 0, 24, 220, 220, null);
            // Takes child index 1, which keeps the level label at index 2; adding or removing a
            // child before the label would shift it.
            ui.Image("SubHeroLevelBack", o.transform, 0, -118, 200, 56, "UI/Indicator");
            ui.Label("SubHeroLevel", o.transform, 0, -118, 200, 52, "Lv 0", 36);
            button.onClick.AddListener(hero.Click);
        });

        // The three draws: one for 10 cristal, eleven for 100, and the free one per video.
        var single = ui.Button("GachaButton", page, -300, -500, 290, 150, "UI/Button/Green", panel.Gacha, "SubHeroDraw", 38);
        // The amount shown is literal text, while the button's price comes from the SubHeroPanel
        // constant, so a new cost has to be changed in both places.
        Price(ui, single.transform, "UI/Icon/Crystal", "10");
        single.gameObject.AddComponent<CrystalPriceButton>().price = SubHeroPanel.SingleCost;
        var multi = ui.Button("MultiGachaButton", page, 0, -500, 290, 150, "UI/Button/Blue", panel.MultiGacha, "SubHeroDraw11", 38);
        Price(ui, multi.transform, "UI/Icon/Crystal", "100");
        multi.gameObject.AddComponent<CrystalPriceButton>().price = SubHeroPanel.MultiCost;
        var free = ui.Button("FreeGachaButton", page, 300, -500, 290, 150, "UI/Button/Upgrade", panel.FreeGacha, "SubHeroFreeDraw", 34);
        // The icon keeps the button's left end: with pet 0 owned it becomes the pet's 150 × 150 portrait.
        ui.Image("FreeGachaVideoImage", free.transform, -72, 2, 70, 70, "UI/Icon/Video");
        ui.Label("FreeGachaCounter", free.transform, 50, -36, 150, 50, "3/3", 36);
        var caption = RectTransform.Of(free.transform.GetChild(0).gameObject);
        // Right of the icon and clear of the button's rim.
        caption.anchoredPosition = new Vector2(50, 30);
        // Centred at 50, the caption spans -25 to 125: 12 clear of the icon, which ends at -37,
        // and 20 short of the button's edge at 145.
        caption.sizeDelta = new Vector2(150, 60);
        PowerWidgets.FitOneLine(caption.gameObject.GetComponent<Text>(), 24);
        panel.freeGachaButton = free.gameObject;
        ui.Term("SubHeroDrawHint", page, 0, -625, 880, 50, "SubHeroDrawHint", 30);
    }

    /// <summary>
    /// Expects a button created with a caption, which is then child 0. The caption moves up by 30
    /// to make room for the icon and amount below it.
    /// </summary>
    private static void Price(MenuWidgets ui, Transform button, string icon, string amount)
    {
        RectTransform.Of(button.GetChild(0).gameObject).anchoredPosition = new Vector2(0, 30);
        ui.Image(button.gameObject.name + "PriceIcon", button, -40, -36, 50, 50, icon);
        ui.Label(button.gameObject.name + "Price", button, 30, -36, 120, 50, amount, 38);
    }

    private static void BuildPetPage(MenuWidgets ui, Transform page)
    {
        for (int i = 0; i < PetPrices.Length; i++)
        {
            var (pet, price, gold) = PetPrices[i];
            // Two columns, filled row by row: index 5 lands at x 240, y 530 - 2 * 176 = 178. The
            // 176 pitch leaves 8 between cards of height 168, and the last row sits at -526,
            // inside the page's lower edge at -720.
            float x = i % 2 == 0 ? -240 : 240, y = 530 - (i / 2) * 176;
            var card = ui.Image("PetCard" + pet, page, x, y, 470, 168, "UI/Panel/Small").transform;
            ui.Image("PetPortrait" + pet, card, -165, 0, 130, 130, "Pets/" + pet);
            PowerWidgets.FitOneLine(ui.Term("PetName" + pet, card, 60, 48, 300, 44, "PetName" + pet, 30, MenuWidgets.Gold, TextAnchor.MiddleLeft), 20);
            PowerWidgets.FitOneLine(ui.Term("PetBuff" + pet, card, 60, 8, 300, 40, "PetBuffText" + pet, 26, MenuWidgets.Cream, TextAnchor.MiddleLeft), 18);
            // No click handler yet: Purchase belongs to the PetBuyButton added to this same button
            // further down, and is attached once its fields are set.
            var buy = ui.Button("PetBuyButton" + pet, card, 60, -46, 260, 62, "UI/Button/Green", null);
            ui.Term("PetBuyCaption" + pet, buy.transform, -60, 2, 110, 50, "PetBuy", 28);
            var priceBox = ui.Element("PetPrice" + pet, buy.transform, 50, 2, 150, 50);
            // The same flag sets isCoin below, so icon and currency agree: pet 4 gets the gold
            // icon and true, pet 0 the crystal icon and false.
            ui.Image("PetPriceIcon" + pet, priceBox.transform, -46, 0, 40, 40, gold ? "UI/Icon/Gold" : "UI/Icon/Crystal");
            ui.Label("PetPriceText" + pet, priceBox.transform, 20, 0, 110, 46, Kestrin.Game.Frame.ToStringWithUnit.GetValueWithUnit(price), 28);
            var shop = buy.gameObject.AddComponent<PetBuyButton>();
            shop.petId = pet;
            shop.price = price;
            shop.isCoin = gold;
            shop.button = buy;
            shop.livePicture = ui.Picture("UI/Button/Green");
            shop.greyPicture = ui.Picture("UI/Button/Inactive");
            shop.ownedPicture = ui.Picture("UI/Indicator");
            buy.onClick.AddListener(shop.Purchase);
        }
    }

    // The draws show on the popup layer's shared results, over the whole screen.
    private static void BuildResults(Transform popupLayer, SubHeroPanel panel)
    {
        // The result of Find is used at once, so a missing panel fails here, before Build has
        // stored either popup in the array.
        panel.directingPanel = popupLayer.Find(Online.MailContentScript.DrawPanelName).gameObject;
        panel.directingPanel10 = popupLayer.Find(Online.MailContentScript.DrawPanel10Name).gameObject;
    }

    /// <summary>
    /// The portrait, name and buff text start empty; the popup's script holds references to them
    /// through its fields. The corner button and OK both call the same Close.
    /// </summary>
    private static GameObject BuildInformation(MenuWidgets ui, Transform parent)
    {
        const float w = 800, h = 960;
        var popup = ui.Popup("SubHeroInformationPopup", parent, w, h, null);
        var t = popup.transform;
        var info = popup.AddComponent<SubHeroInformationPopupScript>();
        PowerWidgets.CloseButton(ui, "SubHeroInfoCloseButton", t, w, h, info.Close);
        info.heroImage = ui.Image("SubHeroInfoImage", t, 0, 150, 400, 400, null);
        info.levelNameText = ui.Label("SubHeroInfoName", t, 0, -110, 700, 80, "", 52, MenuWidgets.Gold);
        info.informationText = ui.Term("SubHeroInfoBuff", t, 0, -230, 700, 110, null, 42);
        ui.Button("SubHeroInfoOKButton", t, 0, -370, 300, 120, "UI/Button/Green", info.Close, "OK");
        return popup;
    }
}
