using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// Builds the main screen's bottom bar from <see cref="MainMenuEntries"/>: a strip of tabs along the bottom edge,
/// the sword upgrade button just above it (both inside the bottom strip where taps never charge an attack), and for
/// each tab with several screens a small group of round buttons that pops up above the bar.
/// </summary>
public static class MainMenuBarBuilder
{
    /// <summary>Screen heights: the tab strip from the bottom edge up, the upgrade button above it.</summary>
    public const float BarHeight = 128f, UpgradeCentreY = 240f, UpgradeScale = 0.85f;

    public const float TabWidth = 262f, TabHeight = 112f, TabPitch = 270f;

    private static readonly string[] CategoryTerms = { "MenuPower", "MenuStyle", "MenuOnline", "MenuBoss" };
    private static readonly string[] CategoryIcons = { "UI/Icon/Sword", "UI/Icon/Trail", "UI/Icon/Chat", "UI/Icon/Boss" };

    /// <summary>The name of a tab's button ("MenuPowerTab").</summary>
    public static string TabName(MenuCategory category) => CategoryTerms[(int)category] + "Tab";

    /// <summary>The name of a tab's group of buttons ("MenuPowerGroup").</summary>
    public static string GroupName(MenuCategory category) => CategoryTerms[(int)category] + "Group";

    internal static MenuBarScript Build(MenuWidgets ui, Transform downUi)
    {
        // The upgrade button keeps the bottom strip's centre, shrunk a little to sit above the tabs.
        var up = downUi.Find("UpButton");
        if (up != null)
        {
            RectTransform.Of(up.gameObject).anchoredPosition = new Vector2(0, UpgradeCentreY - 960);
            up.LocalScale = new Vector3(UpgradeScale, UpgradeScale, 1);
        }

        var holder = ui.Element("MenuBar", downUi, 0, 0, 1080, 1920);
        var catcher = ui.Button("MenuBarCatcher", holder.transform, 0, 0, 1080, 1920, null, null);
        catcher.GetComponent<Image>().color = new Color(0, 0, 0, 0.25f);
        ui.Image("MenuBarStrip", holder.transform, 0, BarHeight / 2 - 960, 1080, BarHeight, null, new Color(0.1f, 0.07f, 0.2f, 0.88f), catchesPointer: true);

        var categories = new List<MenuCategory>();
        foreach (MenuCategory c in Enum.GetValues<MenuCategory>())
            if (Array.Exists(MainMenuEntries.All, e => e.Category == c)) categories.Add(c);

        var bar = holder.AddComponent<MenuBarScript>();
        var badges = holder.AddComponent<RewardBadges>();
        var entryTerms = new List<string>();
        var entryDots = new List<BadgeDot>();
        var entryTabs = new List<int>();
        var tabDots = new BadgeDot[categories.Count];
        var groups = new GameObject[categories.Count];
        for (int i = 0; i < categories.Count; i++)
        {
            var category = categories[i];
            var entries = Array.FindAll(MainMenuEntries.All, e => e.Category == category);
            float x = (i - (categories.Count - 1) / 2f) * TabPitch;
            int index = i;
            Action onTab = entries.Length == 1 ? () => { bar.CloseGroup(); entries[0].Open(); } : () => bar.Toggle(index);
            var tab = ui.Button(TabName(category), holder.transform, x, BarHeight / 2 - 960 + 2, TabWidth, TabHeight, "UI/Button/Blue", onTab);
            ui.Image(TabName(category) + "Icon", tab.transform, -82, 6, 78, 78, entries.Length == 1 ? entries[0].Icon : CategoryIcons[(int)category]);
            var caption = ui.Term(TabName(category) + "Caption", tab.transform, 38, 6, 168, 80, entries.Length == 1 ? entries[0].Term : CategoryTerms[(int)category], 36);
            PowerWidgets.FitOneLine(caption, 22);
            tabDots[i] = Dot(ui, TabName(category) + "Badge", tab.transform, TabWidth / 2 - 36, TabHeight / 2 - 10);
            if (entries.Length > 1) groups[i] = BuildGroup(ui, holder.transform, category, entries, x, bar);
            foreach (var entry in entries)
            {
                entryTerms.Add(entry.Term);
                entryTabs.Add(i);
                var button = entries.Length > 1 ? groups[i].transform.Find(entry.ButtonName) : null;
                entryDots.Add(button != null && RewardBadges.CanCarry(entry.Term) ? Dot(ui, entry.ButtonName + "Badge", button, 56, 56) : null);
            }
        }
        badges.entryTerms = entryTerms.ToArray();
        badges.entryDots = entryDots.ToArray();
        badges.entryTabs = entryTabs.ToArray();
        badges.tabDots = tabDots;
        bar.groups = groups;
        bar.catcher = catcher.gameObject;
        catcher.onClick.AddListener(bar.CloseGroup);
        return bar;
    }

    /// <summary>The size of a badge's dot.</summary>
    public const float BadgeSize = 60f;

    // A hidden dot at a button's top right corner; the badges show it when something waits.
    private static BadgeDot Dot(MenuWidgets ui, string name, Transform button, float x, float y)
    {
        var image = ui.Image(name, button, x, y, BadgeSize, BadgeSize, "UI/Badge");
        var dot = image.gameObject.AddComponent<BadgeDot>();
        dot.countText = ui.Readout(name + "Count", image.transform, 0, 2, BadgeSize, BadgeSize - 8, "0", 34);
        image.gameObject.SetActive(false);
        return dot;
    }

    private static GameObject BuildGroup(MenuWidgets ui, Transform parent, MenuCategory category, MenuEntry[] entries, float tabX, MenuBarScript bar)
    {
        const float pitch = 200, height = 300;
        float width = entries.Length * pitch + 60;
        float x = Math.Clamp(tabX, width / 2 + 10 - 540, 540 - width / 2 - 10);
        var group = ui.Image(GroupName(category), parent, x, 360 + height / 2 - 960, width, height, "UI/Panel/Small", catchesPointer: true);
        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            float ex = (i - (entries.Length - 1) / 2f) * pitch;
            var button = ui.Button(entry.ButtonName, group.transform, ex, 34, 150, 150, "UI/Button/Round", () => { bar.CloseGroup(); entry.Open(); });
            ui.Image(entry.ButtonName + "Icon", button.transform, 0, 8, 96, 96, entry.Icon);
            var caption = ui.Term(entry.ButtonName + "Caption", group.transform, ex, -84, pitch - 8, 50, entry.Term, 32);
            PowerWidgets.FitOneLine(caption, 20);
        }
        return group.gameObject;
    }
}
