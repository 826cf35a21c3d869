/*
 * Builds the achievement popup and the two panels that present drawn sub-heroes. Build makes the
 * panels first, since the callback given to the list rows chooses between them, then the popup
 * with its scroll view, whose rows are laid out by Item through a prefab. The popup goes into the
 * context's popup array, while the panels are passed on through the rows' showDraws callback.
 */
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the achievement popup ("AchievementPopup": a recycling list of the 147 achievements with progress bars
/// and reward buttons) and the result panels of the free sub-hero draws ("UpgradeDirectingPanel" for one,
/// "UpgradeDirectingPanel10" for eleven) on the popup layer.
/// </summary>
public static class AchievementScreenBuilder
{
    public const float PopupWidth = 1000, PopupHeight = 1640;

    public const string ListName = "AchievementList";

    /// <summary>The reward pictures: crystals, boss tickets, sub-hero draws.</summary>
    public static readonly string[] RewardPictures = { "UI/Icon/Crystal", "UI/Icon/Ticket", "UI/Icon/Hero" };

    internal static void Build(MenuWidgets ui, MainSceneContext context, Transform popupCanvas)
    {
        var one = DrawPanel(ui, popupCanvas, "UpgradeDirectingPanel", 1);
        var eleven = DrawPanel(ui, popupCanvas, "UpgradeDirectingPanel10", 11);
        // A list of two or more kinds goes to the eleven-slot panel; one kind, or an empty list,
        // goes to the single one. The lambda captures both panels, so they have to be built before
        // it.
        Action<List<int>> showDraws = kinds => (kinds.Count > 1 ? eleven : one).Show(kinds);

        var popup = ui.Popup("AchievementPopup", popupCanvas, PopupWidth, PopupHeight, "AchievementTitle");
        var t = popup.transform;
        var screen = popup.AddComponent<AchievementPopup>();
        ui.CloseButton("AchievementCloseButton", t, PopupWidth / 2 - 70, PopupHeight / 2 - 70, screen.HidePopup);
        // Loaded once and shared by the rows, in the order of RewardPictures, so an index into one
        // array fits the other.
        var sprites = new Sprite[RewardPictures.Length];
        for (int i = 0; i < sprites.Length; i++) sprites[i] = ui.Picture(RewardPictures[i]);
        var template = new Prefab("AchievementContent", root => Item(ui, root, screen, sprites, showDraws));
        var list = ListItemManagerScript.CreateScrollView(ui.Runtime, ListName, t, 0, -70, 920, 1420, template);
        screen.targetScrollView = list.gameObject;
        // The list is not filled here: the popup script receives this callback and supplies the
        // row count when it wants the rows built.
        screen.buildList = count => list.Init(count, true);
        context.PopupObjects[(int)objectIndex.achievementPopup] = popup;

        // The draw panels stay in front of the popups.
        one.transform.SetAsLastSibling();
        eleven.transform.SetAsLastSibling();
    }

    private static void Item(MenuWidgets ui, GameObject root, AchievementPopup screen, Sprite[] sprites, Action<List<int>> showDraws)
    {
        RectTransform.Of(root).sizeDelta = new System.Numerics.Vector2(880, 190);
        var face = root.AddComponent<Image>();
        face.sprite = ui.Picture("UI/Card/Wide");
        var item = root.AddComponent<AchievementContentScript>();
        item.popup = screen;
        item.showDraws = showDraws;
        item.targetSprite = sprites;
        item.targetText = ui.Term("AchievementText", root.transform, -130, 36, 560, 80, "achievement0", 34, Palette.Cream, TextAnchor.MiddleLeft);
        item.graph = StoryScreenBuilder.Bar(ui, root.transform, "AchievementGraph", -130, -42, 560, 44);
        item.button = ui.Button("AchievementRewardButton", root.transform, 315, 0, 210, 130, "UI/Button/Green", item.ButtonClicked);
        item.buttonImage = ui.Image("AchievementRewardImage", item.button.transform, -50, 4, 76, 76, RewardPictures[0]);
        item.buttonText = ui.Label("AchievementRewardText", item.button.transform, 40, 4, 100, 90, "3", 50);
    }

    private static SubHeroDrawPanel DrawPanel(MenuWidgets ui, Transform parent, string name, int slots)
    {
        var shade = ui.Shade(name, parent);
        var panel = shade.gameObject.AddComponent<SubHeroDrawPanel>();
        shade.gameObject.AddComponent<DirectingPanelHide>();
        ui.Image(name + "Glow", shade.transform, 0, 80, 900, 900, "Effects/Glow");
        panel.pictures = new Image[slots];
        panel.names = new Text[slots];
        int columns = slots == 1 ? 1 : 4;
        float size = slots == 1 ? 420 : 200, pitchX = 240, pitchY = 300;
        for (int i = 0; i < slots; i++)
        {
            int row = i / columns, column = i % columns;
            // The last row may be short and is centred on its own count. With 11 slots in 4
            // columns, rows 0 and 1 hold 4, at x -360, -120, 120 and 360; row 2 holds 11 - 8 = 3,
            // at -240, 0 and 240, with y 380 - 600 = -220. A single slot gets x 0 and y 100.
            int inRow = Math.Min(columns, slots - row * columns);
            float x = (column - (inRow - 1) / 2f) * pitchX, y = slots == 1 ? 100 : 380 - row * pitchY;
            panel.pictures[i] = ui.Image(name + "Picture" + i, shade.transform, x, y, size, size, "SubHeroes/0");
            // Half the picture plus 34 puts the name under the lower edge at either size: 134
            // below the centre of a 200 picture, 244 below a 420 one.
            panel.names[i] = ui.Term(name + "Name" + i, shade.transform, x, y - size / 2 - 34, 240, 60, "SubHeroName0", slots == 1 ? 48 : 28, Palette.Gold);
        }
        ui.Term(name + "Hint", shade.transform, 0, -700, 900, 80, "UpgradeTapToClose", 40);
        shade.gameObject.SetActive(false);
        return panel;
    }
}
