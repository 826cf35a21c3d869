/*
 * Builds the popups in which the player picks a sword, a trail or a background, and stores them in
 * the context's popup slots by objectIndex. The three list screens share one pattern: a screen
 * component is put on the popup, a prefab fills each card and gives it that screen, and a tap on
 * the card goes to the card's own item component. Card and Outline supply the shared face and
 * selection frame. The inventory opens the other two through PopupManager, by index and only at
 * the tap.
 */
using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Frame;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the three looks screens of the main scene: the sword inventory ("InventoryPopup", with its Swords and
/// Looks sections), the trail screen ("SelectTrailPopup") and the background screen ("SelectBackgroundPopup"), each a
/// recycling list of cards with a selection frame; and the check of the saved looks before the field reads them.
/// </summary>
public static class CosmeticScreensBuilder
{
    /// <summary>
    /// Shared by all three popups, and positions near the edges are worked out from these. The
    /// close buttons, for example, sit at 1000 / 2 - 70 = 430 and 1640 / 2 - 70 = 750.
    /// </summary>
    public const float PopupWidth = 1000, PopupHeight = 1640;

    /// <summary>Names of the lists' scroll views.</summary>
    public const string SwordListName = "InventoryList", TrailListName = "TrailList", BackgroundListName = "BackgroundList";

    /// <summary>
    /// PopupObjects must already have room for the three indexes used here, as the slots are
    /// assigned and not added.
    /// </summary>
    internal static void Build(MenuWidgets ui, MainSceneContext context, Transform popupCanvas)
    {
        var popups = context.PopupObjects;
        // The inventory first: the screens it opens draw in front of it.
        popups[(int)objectIndex.inventoryPopup] = BuildInventory(ui, popupCanvas);
        popups[(int)objectIndex.trailPopup] = BuildTrailPopup(ui, popupCanvas);
        popups[(int)objectIndex.backgroundPopup] = BuildBackgroundPopup(ui, popupCanvas);

        // The saved looks are checked before the hero, the trail and the theme are set up from them.
        context.Runtime.CreateObject("CosmeticChoices").AddComponent<CosmeticChoices>();
    }

    // ---------- the sword inventory ----------

    private static GameObject BuildInventory(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("InventoryPopup", parent, PopupWidth, PopupHeight, "InventoryTitle");
        var t = popup.transform;
        // Added before the rest of the popup, because the close button, the card template and the
        // scroll buttons all bind to this component.
        var screen = popup.AddComponent<InventoryManager>();
        ui.CloseButton("InventoryCloseButton", t, PopupWidth / 2 - 70, PopupHeight / 2 - 70, screen.CallPopupDestroy);

        // Section 0: the swords.
        var swords = ui.Element("InventorySwordSection", t, 0, -60, PopupWidth, PopupHeight - 200);
        var template = new Prefab("InventoryContentPanel", root => SwordCard(ui, root, screen));
        screen.myScrollView = ListItemManagerScript.CreateScrollView(ui.Runtime, SwordListName, swords.transform, 0, 40, 920, 1240, template);
        // Needs the scroll view made just above, since the frame is placed inside its content. At
        // 304 by 404 it is 24 larger than the 280 by 380 card, which leaves a rim of 12 on every
        // side.
        screen.selectedOutline = Outline(ui, screen.myScrollView, 304, 404);
        // The list ends at 40 - 620 = -580 and these buttons begin at -610, so they stay clear of
        // the cards. A taller list needs them moved down.
        ui.Button("InventoryTopButton", swords.transform, -200, -660, 300, 100, "UI/Button/Blue", screen.ScrollTop, "ScrollTop", 40);
        ui.Button("InventoryBottomButton", swords.transform, 200, -660, 300, 100, "UI/Button/Blue", screen.ScrollBottom, "ScrollBottom", 40);

        // Section 1: the other looks, each opening its own screen.
        var looks = ui.Element("InventoryLookSection", t, 0, -60, PopupWidth, PopupHeight - 200);
        // Wrapped in a lambda so the popup is looked up at the tap. The trail and background
        // popups are not built yet when this line runs.
        LookButton(ui, looks.transform, "InventoryTrailButton", 260, "UI/Icon/Trail", "TrailTitle", () => Open(objectIndex.trailPopup));
        LookButton(ui, looks.transform, "InventoryBackgroundButton", -160, "UI/Icon/Background", "BackgroundTitle", () => Open(objectIndex.backgroundPopup));

        var tabs = new CategoryButton[2];
        // The index given to a tab is its place in the array, and the last argument is the section
        // it stands for.
        tabs[0] = Category(ui, t, "InventorySwordsTab", 0, -190, "CategorySwords", swords);
        tabs[1] = Category(ui, t, "InventoryLooksTab", 1, 190, "CategoryLooks", looks);
        // Done in a second pass, once both tabs exist, so that each one holds the full set, itself
        // included. Setting it inside Category would hand out an array with gaps.
        foreach (var tab in tabs) tab.categoryPickingObjects = tabs;
        return popup;
    }

    /// <summary>
    /// Does nothing when there is no PopupManager instance, so a tap is then simply ignored.
    /// </summary>
    private static void Open(objectIndex index) => PopupManager.instance?.Popup(index, null, true);

    /// <summary>
    /// Fills one card of the sword list. The picture starts without a sprite and the name with a
    /// sample term, as the card is not tied to a sword here. The click is bound to the item
    /// component, so it stays valid when the list reuses the card for another entry.
    /// </summary>
    private static void SwordCard(MenuWidgets ui, GameObject root, InventoryManager screen)
    {
        var card = Card(ui, root, 280, 380);
        var item = root.AddComponent<InventoryContentPanel>();
        item.screen = screen;
        // The name has room for two lines inside the card's rim, under the sword.
        item.swordImage = ui.Image("SwordImage", root.transform, 0, 52, 92, 254, null);
        item.swordNameText = ui.Term("SwordNameText", root.transform, 0, -128, 236, 84, "currentSword", 26);
        card.onClick.AddListener(item.ButtonClicked);
    }

    /// <summary>
    /// The icon and the caption take their object names from the button's name, such as
    /// "InventoryTrailButtonIcon", so the name must be unique among the look buttons.
    /// </summary>
    private static void LookButton(MenuWidgets ui, Transform parent, string name, float y, string icon, string term, Action open)
    {
        var button = ui.Button(name, parent, 0, y, 760, 340, "UI/Card", open);
        ui.Image(name + "Icon", button.transform, -220, 0, 200, 200, icon);
        ui.Term(name + "Caption", button.transform, 90, 0, 420, 120, term, 56, Palette.Gold);
    }

    /// <summary>
    /// Puts a tab together by hand from an image and a button, because CategoryButton needs both
    /// pictures to swap between. The image has to catch the pointer, or the button on it would get
    /// no taps. Both tabs stand at y 1640 / 2 - 190 = 630.
    /// </summary>
    private static CategoryButton Category(MenuWidgets ui, Transform parent, string name, int index, float x, string term, GameObject section)
    {
        var image = ui.Image(name, parent, x, PopupHeight / 2 - 190, 360, 110, "UI/Tab", catchesPointer: true);
        var button = image.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        ui.Term(name + "Caption", image.transform, 0, 2, 330, 90, term, 40);
        var category = image.gameObject.AddComponent<CategoryButton>();
        category.myCategoryIndex = index;
        category.focusImage = ui.Picture("UI/Tab/Selected");
        category.unFocusImage = ui.Picture("UI/Tab");
        category.categoryObjects = section;
        button.onClick.AddListener(category.GetClicked);
        return category;
    }

    // ---------- the trail screen ----------

    private static GameObject BuildTrailPopup(MenuWidgets ui, Transform parent)
    {
        // Follows the inventory's list pattern without sections or tabs, so the list hangs
        // directly on the popup.
        var popup = ui.Popup("SelectTrailPopup", parent, PopupWidth, PopupHeight, "TrailTitle");
        var t = popup.transform;
        var screen = popup.AddComponent<TrailPopup>();
        ui.CloseButton("TrailCloseButton", t, PopupWidth / 2 - 70, PopupHeight / 2 - 70, screen.CallPopupDestroy);
        // The hint is centred at 820 - 175 = 645 and reaches down to 605, just above the list's
        // top edge at 590.
        ui.Term("TrailHint", t, 0, PopupHeight / 2 - 175, 860, 80, "TrailUnlockHint", 32, Palette.Frost);
        var template = new Prefab("TrailPopupPanel", root => TrailCard(ui, root, screen));
        screen.myScrollView = ListItemManagerScript.CreateScrollView(ui.Runtime, TrailListName, t, 0, -90, 920, 1360, template);
        screen.selectedOutline = Outline(ui, screen.myScrollView, 304, 344);
        return popup;
    }

    private static void TrailCard(MenuWidgets ui, GameObject root, TrailPopup screen)
    {
        var card = Card(ui, root, 280, 320);
        var item = root.AddComponent<TrailPopupPanel>();
        item.screen = screen;
        item.trailImage = ui.Image("TrailImage", root.transform, 0, 30, 96, 240, "UI/Trail");
        // Reads the sprite that the line above has just loaded, so the order of the two matters.
        // The item keeps it beside criticalStreak, and so still has the plain trail when its image
        // shows something else.
        item.streak = item.trailImage.sprite;
        item.criticalStreak = ui.Picture("UI/Trail/Criticals");
        item.trailText = ui.Term("TrailText", root.transform, 0, -125, 260, 60, "basicTrail", 30);
        card.onClick.AddListener(item.ButtonClicked);
    }

    // ---------- the background screen ----------

    private static GameObject BuildBackgroundPopup(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("SelectBackgroundPopup", parent, PopupWidth, PopupHeight, "BackgroundTitle");
        var t = popup.transform;
        var screen = popup.AddComponent<BackgroundPopup>();
        ui.CloseButton("BackgroundCloseButton", t, PopupWidth / 2 - 70, PopupHeight / 2 - 70, screen.CallPopupDestroy);
        var template = new Prefab("BackgroundPopupPanel", root => BackgroundCard(ui, root, screen));
        screen.myScrollView = ListItemManagerScript.CreateScrollView(ui.Runtime, BackgroundListName, t, 0, -40, 920, 1400, template);
        // The card is 460 high here, so the frame is 484 to keep the same rim of 12 as on the
        // other screens.
        screen.selectedOutline = Outline(ui, screen.myScrollView, 304, 484);
        return popup;
    }

    private static void BackgroundCard(MenuWidgets ui, GameObject root, BackgroundPopup screen)
    {
        var card = Card(ui, root, 280, 460);
        var item = root.AddComponent<BackgroundPopupPanel>();
        item.screen = screen;
        // A small field: the backdrop, the tower, the ground and the foreground, as the field stacks them.
        var view = ui.Element("BackgroundView", root.transform, 0, 18, 236, 400);
        // Clips the small field to 236 by 400. The ground is 300 wide and the backdrop 420 high,
        // so without the mask they would spill over the card's rim.
        view.AddComponent<RectMask2D>();
        // Later children are drawn over earlier ones, so these four lines must stay in order from
        // back to front.
        item.backgroundImage = ui.Image("BackgroundImage", view.transform, 0, 0, 236, 420, null);
        item.TowerImage = ui.Image("TowerImage", view.transform, 0, 10, 110, 200, null);
        item.FloorImage = ui.Image("FloorImage", view.transform, 0, -170, 300, 124, null);
        item.FRImage = ui.Image("FRImage", view.transform, 0, 0, 236, 420, null);
        // Placed on the card and not in the view, so the mask does not cut the name.
        item.backgroundText = ui.Term("BackgroundText", root.transform, 0, -150, 260, 110, "BackgroundName0", 30);
        card.onClick.AddListener(item.ButtonClicked);
    }

    // ---------- shared pieces ----------

    // The card is the item's face and its button.
    private static Button Card(MenuWidgets ui, GameObject root, float width, float height)
    {
        // Sizes the root itself, so the whole card is the tap area. Callers add their pictures
        // afterwards as children, which puts them in front of the face.
        RectTransform.Of(root).sizeDelta = new Vector2(width, height);
        var face = root.AddComponent<Image>();
        face.sprite = ui.Picture("UI/Card");
        face.raycastTarget = true;
        var button = root.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    /// <summary>
    /// The frame is a child of the list's content, so it scrolls along with the cards. It starts at
    /// scale zero and is not seen until the screen gives it a size on a selected card.
    /// </summary>
    private static GameObject Outline(MenuWidgets ui, ListItemManagerScript list, float width, float height)
    {
        var frame = ui.Image("SelectedOutline", list.targetContent.transform, 0, 0, width, height, "UI/Frame/Select");
        frame.transform.LocalScale = Vector3.Zero;
        return frame.gameObject;
    }
}
