using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the first-time guide over the main menu: the hint bubble high over the field (a tap on its text still
/// starts a run, which puts the hint away until the run is over; only its two buttons catch taps), the arrow and the
/// ring that point at a tab or an entry, and the taps on those targets that end a step.
/// </summary>
internal static class GuideBuilder
{
    /// <summary>The bubble's centre height on the screen: above the hero and the bottom bar's open groups.</summary>
    public const float BubbleCentreY = 1400f;

    public static FirstTimeGuide Build(MenuWidgets ui, Transform downUi)
    {
        var holder = ui.Element("FirstTimeGuide", downUi, 0, 0, 1080, 1920);
        var guide = holder.AddComponent<FirstTimeGuide>();

        var ring = ui.Image("GuideRing", holder.transform, 0, 0, 120, 120, "UI/Focus");
        var arrow = ui.Image("GuideArrow", holder.transform, 0, 0, 96, 96, "UI/Arrow");
        var bubble = ui.Image("GuideBubble", holder.transform, 0, BubbleCentreY - 960, 860, 340, "UI/Panel/Small");
        var b = bubble.transform;
        guide.hintText = ui.Term("GuideHint", b, 0, 50, 740, 170, FirstTimeGuide.StepTerms[0], 40);
        ui.Button("GuideSkipButton", b, -180, -100, 320, 100, "UI/Button/Blue", guide.Skip, "GuideSkip", 36);
        ui.Button("GuideOKButton", b, 180, -100, 320, 100, "UI/Button/Green", guide.GotIt, "GuideOK", 38);
        guide.bubble = bubble.gameObject;
        guide.ring = ring.rectTransform;
        guide.arrow = arrow.rectTransform;

        Target(guide, downUi, FirstTimeGuide.AchievementStep, MenuCategory.Style, "MenuAchievementsButton");
        Target(guide, downUi, FirstTimeGuide.BossStep, MenuCategory.Boss, "MenuBossFightButton");
        Target(guide, downUi, FirstTimeGuide.PowerStep, MenuCategory.Power, null);
        return guide;
    }

    // The step ends on a tap of its entry, or of its tab when it has none.
    private static void Target(FirstTimeGuide guide, Transform downUi, int step, MenuCategory tab, string entry)
    {
        var tabObject = Find(downUi, MainMenuBarBuilder.TabName(tab));
        var entryObject = entry != null ? Find(downUi, entry) : null;
        guide.stepTabs[step] = tabObject?.gameObject;
        guide.stepEntries[step] = entryObject?.gameObject;
        var end = (entryObject ?? tabObject)?.gameObject.GetComponent<Button>();
        // A scene change the entry starts happens at the frame's end, after the step is kept.
        end?.onClick.AddListener(() => guide.Reached(step));
    }

    private static Transform Find(Transform root, string name)
    {
        if (root == null) return null;
        if (root.gameObject.name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var found = Find(root.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
