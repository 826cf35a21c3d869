/*
 * Creates the achievement popup with its scrolling list and stores it in the context's
 * PopupObjects. Build makes no rows itself: it gives the list a prefab whose callback runs Item,
 * which fills a row's root and links it to the popup, the reward sprites and the draw callback.
 * Both sub-hero draw panels must already be on the popup canvas, because Build looks them up by
 * name before anything else.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the achievement popup ("AchievementPopup": a recycling list of the 147 achievements with progress bars
/// and reward buttons); its sub-hero draws show on the popup layer's shared draw results.
/// </summary>
public static class AchievementScreenBuilder
{
    public const float PopupWidth = 1000, PopupHeight = 1640;

    public const string ListName = "AchievementList";

    /// <summary>The reward pictures: crystals, boss tickets, sub-hero draws.</summary>
    public static readonly string[] RewardPictures = { "UI/Icon/Crystal", "UI/Icon/Ticket", "UI/Icon/Hero" };

    internal static void Build(MenuWidgets ui, MainSceneContext context, Transform popupCanvas)
    {
        var one = popupCanvas.Find(Online.MailContentScript.DrawPanelName).gameObject.GetComponent<SubHeroDrawPanel>();
        var eleven = popupCanvas.Find(Online.MailContentScript.DrawPanel10Name).gameObject.GetComponent<SubHeroDrawPanel>();
        // Two or more kinds go to the second panel; a single kind, or an empty list, goes to the
        // first.
        Action<List<int>> showDraws = kinds => (kinds.Count > 1 ? eleven : one).Show(kinds);

        var popup = ui.Popup("AchievementPopup", popupCanvas, PopupWidth, PopupHeight, "AchievementTitle");
        var t = popup.transform;
        var screen = popup.AddComponent<AchievementPopup>();
        // Offsets count from the popup's centre: 1000 / 2 - 70 = 430 and 1640 / 2 - 70 = 750, just
        // inside the top right corner.
        ui.CloseButton("AchievementCloseButton", t, PopupWidth / 2 - 70, PopupHeight / 2 - 70, screen.HidePopup);
        // Keeps the order of RewardPictures, so index 0 is crystals, 1 tickets and 2 sub-hero
        // draws; rows share this one array.
        var sprites = new Sprite[RewardPictures.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = ui.Picture(RewardPictures[i]);
        var template = new Prefab("AchievementContent", root => Item(ui, root, screen, sprites, showDraws));
        var list = ListItemManagerScript.CreateScrollView(ui.Runtime, ListName, t, 0, -70, 920, 1420, template);
        screen.targetScrollView = list.gameObject;
        context.PopupObjects[(int)objectIndex.achievementPopup] = popup;
    }

    private static void Item(MenuWidgets ui, GameObject root, AchievementPopup screen, Sprite[] sprites, Action<List<int>> showDraws)
    {
        // The width of 880 stays within the list's 920.
        RectTransform.Of(root).sizeDelta = new System.Numerics.Vector2(880, 190);
        var face = root.AddComponent<Image>();
        face.sprite = ui.Picture("UI/Card/Wide");
        var item = root.AddComponent<AchievementContentScript>();
        item.popup = screen;
        item.showDraws = showDraws;
        item.targetSprite = sprites;
        item.targetText = ui.Term("AchievementText", root.transform, -130, 36, 560, 80, "achievement0", 34, Palette.Cream, TextAnchor.MiddleLeft);
        item.graph = StoryScreenBuilder.Bar(ui, root.transform, "AchievementGraph", -130, -42, 560, 44);
        // The click handler binds to this row's own item, so the component must be added before
        // the button; the reward picture and number then hang under the button.
        item.button = ui.Button("AchievementRewardButton", root.transform, 315, 0, 210, 130, "UI/Button/Green", item.ButtonClicked);
        item.buttonImage = ui.Image("AchievementRewardImage", item.button.transform, -50, 4, 76, 76, RewardPictures[0]);
        item.buttonText = ui.Label("AchievementRewardText", item.button.transform, 40, 4, 100, 90, "3", 50);
    }
}
