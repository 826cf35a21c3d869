using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the story screen ("StoryPopup": level, experience bar, damage bonus and one entry per comic chapter) and
/// the comic viewer ("StoryCartoonPanel").
/// </summary>
public static class StoryScreenBuilder
{
    /// <summary>Authored chapters: one per story level.</summary>
    public const int ChapterCount = 16;

    public const float PopupWidth = 1000, PopupHeight = 1640;

    /// <summary>The field theme each chapter's entry shows behind its name.</summary>
    public static readonly int[] ChapterThemes = { 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 4, 11, 0 };

    /// <summary>The name of chapter k's entry ("StoryChapter1").</summary>
    public static string EntryName(int k) => "StoryChapter" + k;

    internal static void Build(MenuWidgets ui, MainSceneContext context, Transform popupCanvas)
    {
        context.PopupObjects[(int)objectIndex.storyPopup] = BuildStory(ui, popupCanvas);
        context.PopupObjects[(int)objectIndex.storyCatoonPopup] = BuildViewer(ui, popupCanvas);
    }

    private static GameObject BuildStory(MenuWidgets ui, Transform parent)
    {
        var popup = ui.Popup("StoryPopup", parent, PopupWidth, PopupHeight, "StoryTitle");
        var t = popup.transform;
        var story = popup.AddComponent<StoryPopup>();
        ui.CloseButton("StoryCloseButton", t, PopupWidth / 2 - 70, PopupHeight / 2 - 70, story.HidePopup);

        story.egoLevelText = ui.Term("EgoLevelText", t, 0, 640, 800, 80, "StoryLevel", 60, Palette.Gold);
        story.multishotText = ui.Term("MultishotText", t, 0, 565, 800, 64, "StoryBonus", 42, Palette.Frost);
        story.expBar = Bar(ui, t, "ExpBar", 0, 480, 820, 70);
        story.expBarText = ui.Label("ExpBarText", t, 0, 482, 800, 60, "0 / 7", 38);
        ui.Term("StoryHint", t, 0, 395, 880, 90, "StoryHint", 30);

        const int columns = 2;
        const float entryW = 430, entryH = 240, pitchX = 450, pitchY = 262;
        int rows = (ChapterCount + columns - 1) / columns;
        var scroll = ui.ScrollArea("StoryScroll", t, 0, -228, 920, 1100, rows * pitchY + 20);
        var content = ui.Element("StoryContent", scroll.content.transform, 0, 0, 920, 10);
        story.content = content;
        story.chapterScroll = scroll;
        for (int k = 1; k <= ChapterCount; k++)
        {
            int row = (k - 1) / columns, column = (k - 1) % columns;
            var entry = ui.Button(EntryName(k), content.transform, (column - 0.5f) * pitchX, -pitchY / 2 - 10 - row * pitchY, entryW, entryH,
                "NewBG/" + ChapterThemes[k - 1] + "/BG", null);
            // Child 0 is the label the screen renames.
            ui.Term(EntryName(k) + "Label", entry.transform, 0, 0, entryW - 30, entryH - 30, "Story" + k, 40);
            var chapter = entry.gameObject.AddComponent<StoryPopupButtonScript>();
            chapter.cartoonId = k;
            entry.onClick.AddListener(chapter.OnClicked);
        }
        return popup;
    }

    private static GameObject BuildViewer(MenuWidgets ui, Transform parent)
    {
        // Tall enough to cover the story screen behind it, header included.
        var popup = ui.Popup("StoryCartoonPanel", parent, 1060, 1860, null, -20);
        var t = popup.transform;
        var viewer = popup.AddComponent<StoryCartoonPanel>();
        var ribbon = ui.Image("StoryCartoonHeader", t, 0, 840, 760, 120, "UI/Panel/Header");
        viewer.titleText = ui.Label("StoryCartoonTitle", ribbon.transform, 0, 6, 700, 100, "", 44, Palette.Gold);
        viewer.cartoonPivot = ui.Element("CartoonPivot", t, 0, -20, 960, 1440);
        viewer.pageWidth = 960;
        viewer.pageHeight = 1440;
        ui.CloseButton("StoryCartoonCloseButton", t, 460, 840, viewer.HidePopup);
        return popup;
    }

    /// <summary>A bar frame with a fill that grows from the left as its x scale goes from 0 to 1; returns the fill.</summary>
    internal static GameObject Bar(MenuWidgets ui, Transform parent, string name, float x, float y, float width, float height)
    {
        var frame = ui.Image(name + "Frame", parent, x, y, width, height, "UI/LoadingBar/Frame");
        float fillW = width * 672f / 700f, fillH = height * 34f / 60f;
        var fill = ui.Image(name, frame.transform, -fillW / 2, 0, fillW, fillH, "UI/LoadingBar/Fill");
        var rect = fill.rectTransform;
        rect.pivot = new Vector2(0, 0.5f);
        rect.anchoredPosition = new Vector2(-fillW / 2, 0);
        fill.transform.LocalScale = new Vector3(0, 1, 1);
        return fill.gameObject;
    }
}
