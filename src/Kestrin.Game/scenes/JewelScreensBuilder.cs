/*
 * Builds the popups for wearing, choosing and managing jewels, and stores them in the popup array
 * by objectIndex. Build loads the rune lookup and the rank frames once and hands them to every
 * screen. The jewel screen is made first because the equip chooser keeps a link to it. The
 * inventory owns the information panel, which in turn owns the extract confirmation and the
 * upgrade panel. List rows are made by prefab callbacks that give each item its owner and the
 * shared pictures, and taps go from there to the item's component.
 */
using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the jewel screens: the jewel screen with its six slots, presets, totals and expected damage; the equip
/// chooser; the inventory with its information and upgrade panels.
/// </summary>
internal static class JewelScreensBuilder
{
    /// <summary>The picture of jewel powder wherever it is shown or paid.</summary>
    public const string PowderPicture = "Power/Powder";

    /// <summary>
    /// Sizes of one row in the chooser and one square card in the inventory. The chooser's cover is
    /// derived from its row size, so it follows a change here.
    /// </summary>
    public const float EquipItemWidth = 820, EquipItemHeight = 200, InvenItemSize = 200;

    /// <summary>
    /// The array must already be long enough for the three indexes, as its slots are assigned and
    /// not added.
    /// </summary>
    public static void Build(MenuWidgets ui, Transform parent, GameObject[] popups)
    {
        // This is a lookup function and not an array, and the screens share it, so they draw on
        // the same cached pictures.
        var rune = PowerWidgets.Cached(ui, "Rune/", 1, 81);
        var frames = PowerWidgets.Pictures(ui, "Power/RankFrame/", 5);
        var jewel = BuildJewelScreen(ui, parent, rune, frames);
        popups[(int)objectIndex.jewelPopup] = jewel.gameObject;
        // Takes the finished jewel popup, so this call can't be moved above the one that builds
        // it.
        popups[(int)objectIndex.jewelEquipPopup] = BuildEquipChooser(ui, parent, rune, frames, jewel.gameObject);
        popups[(int)objectIndex.jewelInvenPopup] = BuildInventory(ui, parent, rune, frames);
    }

    /// <summary>
    /// Returns the component and not the object, so the caller can get at both. The slots, presets
    /// and totals are wired to this one component.
    /// </summary>
    private static JewelPopupScript BuildJewelScreen(MenuWidgets ui, Transform parent, Func<int, Kestrin.Engine.Rendering.Sprite> rune, Kestrin.Engine.Rendering.Sprite[] frames)
    {
        // Used for both the popup and its close button, so the button stays in its corner when the
        // size changes.
        const float w = 960, h = 1520;
        var popup = ui.Popup("JewelPopup", parent, w, h, "MenuJewels");
        var t = popup.transform;
        var screen = popup.AddComponent<JewelPopupScript>();
        PowerWidgets.CloseButton(ui, "JewelCloseButton", t, w, h, screen.HidePopup);
        Powder(ui, t, -290, 610);

        var presets = new Image[3];
        for (int p = 0; p < 3; p++)
        {
            // A copy for the lambda. The loop variable is shared by all passes, so without the
            // copy every tab would call SetPreset(3), the value p has after the loop.
            int preset = p;
            var b = ui.Tab("JewelPresetButton" + p, t, -250 + p * 250, 520, 230, 96, "JewelPreset" + p, () => screen.SetPreset(preset), p == 0, 36);
            // Only the tab's image is kept, as the screen is given pictures here and not buttons.
            presets[p] = b.image;
        }
        screen.presetButton = presets;

        PowerWidgets.Inset(ui, "JewelSlotsBack", t, 0, 270, 840, 410);
        for (int s = 0; s < 6; s++)
        {
            // Copied for the same reason as the preset number: a lambda that used s would pass 6
            // for every slot.
            int slot = s;
            // Three columns and two rows. Slot 4, for example, has 4 % 3 = 1 and 4 / 3 = 1, so it
            // stands at x 0 and y 165, the middle of the lower row.
            float x = -270 + (s % 3) * 270, y = 375 - (s / 3) * 210;
            var b = ui.Button("JewelSlot" + s, t, x, y, 180, 180, "Power/Slot", () => screen.EquipJewel(slot));
            // The picture and the frame on the next line start without a sprite and with alpha 0,
            // so an empty slot shows only its plate. The frame is made second and so lies over the
            // picture.
            ui.Image("JewelSlotPicture" + s, b.transform, 0, 0, 128, 128, null, new Color(1, 1, 1, 0));
            ui.Image("JewelSlotFrame" + s, b.transform, 0, 0, 180, 180, null, new Color(1, 1, 1, 0));
            screen.equipJewels[s] = b.gameObject;
        }
        screen.emptySlotPicture = ui.Picture("Power/Slot");
        screen.filledSlotPicture = ui.Picture("Power/SlotFilled");
        // Shifted by one against frames: index 0 stays null, and frames[0] to frames[4] go to 1 to
        // 5. The other screens get the unshifted array, so the same index means a different frame
        // there.
        var rankPanels = new Kestrin.Engine.Rendering.Sprite[6];
        for (int r = 0; r < 5; r++) rankPanels[r + 1] = frames[r];
        screen.rankPanelImage = rankPanels;
        screen.runePicture = rune;

        ui.Term("JewelEffectsTitle", t, 0, 20, 800, 60, "JewelEffects", 42, MenuWidgets.Gold);
        PowerWidgets.Inset(ui, "JewelEffectsBack", t, 0, -200, 840, 380);
        var effects = ListItemManagerScript.CreateScrollView(t.gameObject.Runtime, "JewelEffectList", t, 0, -200, 800, 360, new Kestrin.Engine.Objects.Prefab("JewelEffectItem", o =>
        {
            // The row is 760 wide in an 800 wide list, which leaves 20 free on each side.
            RectTransform.Of(o).sizeDelta = new Vector2(760, 64);
            var text = ui.Term("JewelEffectText", o.transform, 0, 0, 740, 60, null, 40, MenuWidgets.Cream, TextAnchor.MiddleLeft);
            o.AddComponent<JewelEffectListItem>().myText = text;
        }));
        screen.effectTextPanel = effects;

        // Right-aligned and ending at x 70, while the value below is left-aligned from x 80. The
        // two read as one line however long the number is.
        ui.Term("JewelDamageTitle", t, -160, -440, 460, 60, "JewelExpectedDamage", 38, MenuWidgets.Cream, TextAnchor.MiddleRight);
        screen.TargetDamageText = ui.Label("TargetDamageText", t, 230, -440, 300, 70, "0", 52, MenuWidgets.Gold, TextAnchor.MiddleLeft);
        // Looks the inventory up at the tap, because Build makes that popup only after this
        // screen.
        ui.Button("JewelInventoryButton", t, -210, -600, 380, 120, "UI/Button/Green", () => PopupEscapeStack.Open(objectIndex.jewelInvenPopup), "JewelInventory", 40);
        ui.Button("JewelUnequipAllButton", t, 210, -600, 380, 120, "UI/Button/Red", screen.UnEquipAll, "JewelUnequipAll", 40);
        return screen;
    }

    /// <summary>
    /// Used by the jewel screen and the inventory. The indicator component sits on the label it
    /// writes to, so the caller has nothing to keep or update, and the "0" is just the starting
    /// text.
    /// </summary>
    private static void Powder(MenuWidgets ui, Transform t, float x, float y)
    {
        var back = ui.Image("JewelPowderBack", t, x, y, 260, 70, "UI/Indicator");
        ui.Image("JewelPowderIcon", back.transform, -100, 0, 64, 64, PowderPicture);
        var text = ui.Label("JewelPowderText", back.transform, 20, 0, 180, 64, "0", 40);
        text.gameObject.AddComponent<JewelPowderIndicator>().myText = text;
    }

    private static GameObject BuildEquipChooser(MenuWidgets ui, Transform parent, Func<int, Kestrin.Engine.Rendering.Sprite> rune, Kestrin.Engine.Rendering.Sprite[] frames, GameObject jewelPopup)
    {
        const float w = 960, h = 1520;
        var popup = ui.Popup("JewelEquipPopup", parent, w, h, "JewelEquipTitle");
        var t = popup.transform;
        var chooser = popup.AddComponent<JewelEquipPopup>();
        // The link back to the screen the chooser was opened for, so that it can reach the slots
        // there.
        chooser.jewelPopup = jewelPopup;
        PowerWidgets.CloseButton(ui, "JewelEquipCloseButton", t, w, h, chooser.HidePopup);
        PowerWidgets.Inset(ui, "JewelEquipBack", t, 0, -40, 860, 1280);
        // The callback fills one row. It uses chooser, which is why the component is added to the
        // popup before the list is made.
        chooser.scrollObject = ListItemManagerScript.CreateScrollView(t.gameObject.Runtime, "JewelEquipList", t, 0, -40, 840, 1260, new Prefab("JewelEquipItem", o =>
        {
            RectTransform.Of(o).sizeDelta = new Vector2(EquipItemWidth, EquipItemHeight);
            var card = o.AddComponent<Image>();
            card.sprite = ui.Picture("UI/Panel/Small");
            var button = o.AddComponent<Button>();
            button.targetGraphic = card;
            var item = o.AddComponent<JewelEquipPanel>();
            // Bound before the fields below are set. That works because OnClick runs only on a
            // tap, when the row is complete.
            button.onClick.AddListener(item.OnClick);
            item.chooser = chooser;
            item.runePicture = rune;
            item.rankImages = frames;
            // Shares its centre with the rank frame on the next line. The frame is 170 wide
            // against 128, so it rings the picture with 21 on each side.
            item.image = ui.Image("JewelEquipItemPicture", o.transform, -305, 10, 128, 128, null);
            item.rankOutLine = ui.Image("JewelEquipItemFrame", o.transform, -305, 10, 170, 170, null);
            item.levelText = ui.Label("JewelEquipItemLevel", o.transform, -305, -72, 170, 44, "", 32);
            // Three effect lines at y 52, 0 and -52. The third has its own red colour, so the
            // order in which the item fills them matters.
            for (int i = 0; i < 3; i++)
                item.effectText[i] = ui.Term("JewelEquipItemEffect" + i, o.transform, 90, 52 - i * 52, 560, 50, null, 34,
                    i == 2 ? Color.FromHex("#FF8A7A") : MenuWidgets.Cream, TextAnchor.MiddleLeft);
            // Made after the pictures and texts, so it dims them when shown. It is 780 by 160,
            // which is 20 less than the row on each side and keeps the panel's rim clear.
            var cover = ui.Image("JewelEquipItemCover", o.transform, 0, 0, EquipItemWidth - 40, EquipItemHeight - 40, null, new Color(0.03f, 0.02f, 0.08f, 0.6f)).gameObject;
            ui.Term("JewelEquipItemCoverText", cover.transform, 200, 0, 300, 60, "JewelInThisSet", 36, MenuWidgets.Gold);
            item.equippedPanel = cover;
        }));
        return popup;
    }

    /// <summary>
    /// The bag. Its item template, extract button and information panel all refer to the one
    /// JewelInvenPopup added here.
    /// </summary>
    private static GameObject BuildInventory(MenuWidgets ui, Transform parent, Func<int, Kestrin.Engine.Rendering.Sprite> rune, Kestrin.Engine.Rendering.Sprite[] frames)
    {
        const float w = 960, h = 1560;
        var popup = ui.Popup("JewelInvelPopup", parent, w, h, "JewelInventory");
        var t = popup.transform;
        var inventory = popup.AddComponent<JewelInvenPopup>();
        PowerWidgets.CloseButton(ui, "JewelInvenCloseButton", t, w, h, inventory.HidePopup);
        Powder(ui, t, -290, 630);
        // This label and the next have the same place and size. The second starts empty, so the
        // count shows alone; the two should not hold text at the same time.
        inventory.invenCountText = ui.Label("JewelInvenCount", t, 230, 630, 260, 60, "0 / 100", 40);
        inventory.targetPowderText = ui.Label("JewelTargetPowder", t, 230, 630, 260, 60, "", 40, MenuWidgets.Gold);
        PowerWidgets.Inset(ui, "JewelInvenBack", t, 0, -10, 860, 1170);
        inventory.scrollObject = ListItemManagerScript.CreateScrollView(t.gameObject.Runtime, "JewelInvenList", t, 0, -10, 840, 1150, new Prefab("JewelInvenItem", o =>
        {
            RectTransform.Of(o).sizeDelta = new Vector2(InvenItemSize, InvenItemSize);
            var back = o.AddComponent<Image>();
            // A bag card always holds a jewel: the plain plate, not the empty slot's dashed "+".
            back.sprite = ui.Picture("Power/SlotFilled");
            var button = o.AddComponent<Button>();
            button.targetGraphic = back;
            var item = o.AddComponent<JewelInvenItem>();
            button.onClick.AddListener(item.OnClick);
            item.inventory = inventory;
            item.runePicture = rune;
            item.rankImages = frames;
            item.image = ui.Image("JewelInvenItemPicture", o.transform, 0, 10, 128, 128, null);
            item.rankOutLine = ui.Image("JewelInvenItemFrame", o.transform, 0, 0, 196, 196, null);
            item.levelText = ui.Label("JewelInvenItemLevel", o.transform, 0, -70, 180, 44, "", 32);
            // One parent for the "new" and "equipped" marks, so hiding it hides both. Centred at
            // 62 with a size of 76, it reaches 100 and touches the card's upper right corner.
            var marker = ui.Element("JewelInvenItemMarker", o.transform, 62, 62, 76, 76);
            item.equippedPanel = marker;
            item.newImage = ui.Image("JewelInvenItemNew", marker.transform, 0, 0, 76, 76, "Power/Marker/New").gameObject;
            item.equipImage = ui.Image("JewelInvenItemEquipped", marker.transform, 0, 0, 64, 64, "Power/Marker/Equipped").gameObject;
            // In the corner, so the jewel's picture stays seen under the mark.
            item.extractingCheck = ui.Image("JewelInvenItemCheck", o.transform, -58, 58, 72, 72, "Power/Marker/Check").gameObject;
            // Off at the start, so a fresh card does not look picked for extraction.
            item.extractingCheck.SetActive(false);
        }));
        var extract = ui.Button("JewelExtractButton", t, 0, -660, 400, 120, "UI/Button/Red", inventory.ExtractingButton, "Extract", 44);
        // Relies on the caption being the button's first child. Anything placed before it would
        // make this lookup miss the text.
        inventory.extractingButtonText = extract.transform.GetChild(0).gameObject.GetComponent<Text>();
        // Built last, so the panel is drawn in front of the list and the buttons of the bag.
        inventory.informationPopup = BuildInformation(ui, t, rune, frames, inventory);
        return popup;
    }

    private static JewelInformationPopup BuildInformation(MenuWidgets ui, Transform parent, Func<int, Kestrin.Engine.Rendering.Sprite> rune, Kestrin.Engine.Rendering.Sprite[] frames, JewelInvenPopup inventory)
    {
        const float w = 860, h = 1100;
        // Over the whole screen's shade, so the bag's own close and extract buttons lie dimmed behind it.
        var shade = ui.Shade("JewelInformationPopup", parent);
        // Catches the pointer so that a tap on the panel's free area stops there and does not fall
        // through to the shade behind it.
        var t = ui.Image("JewelInformationPanel", shade.transform, 0, 0, w, h, "UI/Panel", catchesPointer: true).transform;
        // The name panel stands for the whole shade, while t is the visible box inside it. The
        // component and the scale at the end go on the shade, so both are shown and hidden
        // together.
        var panel = shade;
        var info = panel.gameObject.AddComponent<JewelInformationPopup>();
        info.inventory = inventory;
        info.runePicture = rune;
        info.rankImages = frames;
        PowerWidgets.CloseButton(ui, "JewelInfoCloseButton", t, w, h, info.HidePopup);
        info.jewelImage = ui.Image("JewelInfoPicture", t, 0, 300, 220, 220, null);
        info.rankOutLine = ui.Image("JewelInfoFrame", t, 0, 300, 290, 290, null);
        info.levelText = ui.Label("JewelInfoLevel", t, 0, 110, 400, 70, "Lv.1", 50, MenuWidgets.Gold);
        PowerWidgets.Inset(ui, "JewelInfoEffectsBack", t, 0, -70, 760, 250);
        // The lines stand at y 10, -66 and -142, inside the inset that spans 55 to -195.
        for (int i = 0; i < 3; i++)
            info.effectText[i] = ui.Term("JewelInfoEffect" + i, t, 0, 10 - i * 76, 700, 70, null, 42, i == 2 ? Color.FromHex("#FF8A7A") : MenuWidgets.Cream);
        // Kept in a field, unlike the upgrade button, so that the information panel can change it
        // later.
        info.extractButton = ui.Button("JewelInfoExtractButton", t, -200, -380, 360, 130, "UI/Button/Red", info.Grinding, "JewelExtractValue", 38);
        ui.Button("JewelInfoUpgradeButton", t, 200, -380, 360, 130, "UI/Button/Green", info.Upgrade, "JewelUpgrade", 42);

        // The confirmation: child 0 a dim, child 1 the box (child 0 the question, 1 the picture, 2 the level).
        var confirm = ui.Element("JewelExtractingPanel", t, 0, 0, w, h);
        // Covers the full panel and catches the pointer, so the buttons beneath can't be tapped
        // while the question is open.
        ui.Image("JewelExtractingDim", confirm.transform, 0, 0, w, h, null, new Color(0.03f, 0.02f, 0.08f, 0.7f), catchesPointer: true);
        var box = ui.Image("JewelExtractingBox", confirm.transform, 0, 0, 760, 620, "UI/Panel/Small", catchesPointer: true);
        // The order of the next three lines sets the child numbers 0, 1 and 2 given above. New
        // children of the box belong after them.
        ui.Term("JewelExtractingQuestion", box.transform, 0, 210, 660, 110, "JewelExtractConfirm", 40);
        ui.Image("JewelExtractingPicture", box.transform, 0, 40, 160, 160, null);
        ui.Label("JewelExtractingLevel", box.transform, 0, -80, 300, 60, "", 40, MenuWidgets.Gold);
        ui.Button("JewelExtractingOK", box.transform, -170, -200, 300, 120, "UI/Button/Green", info.CallExtracting, "OK");
        ui.Button("JewelExtractingCancel", box.transform, 170, -200, 300, 120, "UI/Button/Red", info.CancelExtracting, "Cancel");
        // Switched off as an object, whereas the information and upgrade panels are hidden by
        // their scale. Showing it therefore takes SetActive(true).
        confirm.SetActive(false);
        info.extractingPanel = confirm;

        // Comes after the confirmation, so the upgrade panel is drawn over everything else in the
        // box.
        info.upgradePanel = BuildUpgrade(ui, t, rune);
        // Hides the shade with all its children, the upgrade panel included, while the object
        // itself stays active.
        panel.transform.LocalScale = Vector3.Zero;
        return info;
    }

    /// <summary>
    /// Hangs on the information box and has the same size of 860 by 1100, so it covers that box
    /// completely when open.
    /// </summary>
    private static JewelUpgradePanel BuildUpgrade(MenuWidgets ui, Transform parent, Func<int, Kestrin.Engine.Rendering.Sprite> rune)
    {
        const float w = 860, h = 1100;
        var panel = ui.Image("JewelUpgradePanel", parent, 0, 0, w, h, "UI/Panel", catchesPointer: true);
        var t = panel.transform;
        var upgrade = panel.gameObject.AddComponent<JewelUpgradePanel>();
        upgrade.runePicture = rune;
        ui.Term("JewelUpgradeTitle", t, 0, 470, 600, 80, "JewelUpgrade", 54, MenuWidgets.Gold);
        PowerWidgets.CloseButton(ui, "JewelUpgradeCloseButton", t, w, h, upgrade.HidePopup);
        upgrade.jewelImage = ui.Image("JewelUpgradePicture", t, 0, 260, 200, 200, null);
        upgrade.jewelLevelText = ui.Label("JewelUpgradeLevel", t, 0, 110, 400, 70, "Lv.1", 50, MenuWidgets.Gold);
        PowerWidgets.Inset(ui, "JewelUpgradeEffectsBack", t, 0, -90, 780, 280);
        ui.Label("JewelUpgradeArrow", t, 0, -90, 80, 80, ">", 64, MenuWidgets.Gold);
        // Fields 0 to 2 form the left column and 3 to 5 the right, on either side of the arrow, so
        // line i on the left faces line i + 3 on the right.
        for (int i = 0; i < 6; i++)
        {
            float x = i < 3 ? -200 : 200, y = 0 - (i % 3) * 86;
            // The test for the third line comes first, so i = 5 is red like i = 2 and not green.
            // For i = 4 the result is x 200, y -86 and green.
            upgrade.effectText[i] = ui.Term("JewelUpgradeEffect" + i, t, x, y, 340, 76, null, 30, i % 3 == 2 ? Color.FromHex("#FF8A7A") : i >= 3 ? Color.FromHex("#9AF08A") : MenuWidgets.Cream);
        }
        var button = ui.Button("JewelUpgradeButton", t, 0, -380, 460, 140, "UI/Button/Green", upgrade.Upgrade, "JewelUpgrade", 40);
        // The first child is the button's caption, which is moved left and narrowed to make room
        // for the price. It now spans -200 to 20, and the powder icon starts at 20.
        var caption = RectTransform.Of(button.transform.GetChild(0).gameObject);
        caption.anchoredPosition = new Vector2(-90, 4);
        caption.sizeDelta = new Vector2(220, 110);
        // Added after the caption has been adjusted, so child 0 is still the caption. The panel is
        // given only the button, so the price is reached through the button's children.
        ui.Label("JewelUpgradePrice", button.transform, 130, 4, 150, 80, "0", 44, MenuWidgets.Gold);
        ui.Image("JewelUpgradePriceIcon", button.transform, 50, 4, 60, 60, PowderPicture);
        upgrade.upgradeButton = button;
        // Starts hidden by its own scale, so opening the information panel does not bring up the
        // upgrade panel as well.
        panel.transform.LocalScale = Vector3.Zero;
        return upgrade;
    }
}
