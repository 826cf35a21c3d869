using Kestrin.Game.Menus;

namespace Kestrin.Game.Scenes;

/// <summary>
/// One button of the main screen's menu: the tab it belongs to, its caption term and icon picture, and what a tap
/// does: open a popup (animated, closed again by Escape) or run an action.
/// </summary>
public sealed class MenuEntry
{
    /// <summary>An entry that opens the popup at <paramref name="popup"/>.</summary>
    public MenuEntry(MenuCategory category, string term, string icon, objectIndex popup)
    {
        Category = category;
        Term = term;
        Icon = icon;
        Popup = popup;
    }

    /// <summary>An entry that runs <paramref name="action"/> (a scene change, a screen that opens itself).</summary>
    public MenuEntry(MenuCategory category, string term, string icon, Action action)
    {
        Category = category;
        Term = term;
        Icon = icon;
        Action = action;
    }

    public MenuCategory Category { get; }
    public string Term { get; }
    public string Icon { get; }
    public objectIndex? Popup { get; }
    public Action Action { get; }

    /// <summary>The name of the entry's button in the scene: "Menu" and its term ("MenuJewels" → "MenuJewelsButton").</summary>
    public string ButtonName => (Term.StartsWith("Menu", StringComparison.Ordinal) ? Term : "Menu" + Term) + "Button";

    /// <summary>What a tap on the entry does.</summary>
    public void Open()
    {
        if (Action != null) { Action(); return; }
        if (Popup is { } index) PopupManager.instance?.PopupWithAutoCancel(index, null, true);
    }
}
