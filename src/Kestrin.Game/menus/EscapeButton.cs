using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>
/// Marks the button that the Escape key presses while its popup is the topmost one: the close button of a screen, the
/// cancel of a question, the plain "take it" of the money popup. A popup without one stays up on Escape.
/// </summary>
public class EscapeButton : Component
{
    /// <summary>Marks a button and hands it back, so a builder can mark it where it makes it.</summary>
    public static Button Mark(Button button)
    {
        if (button != null && button.GetComponent<EscapeButton>() == null) button.gameObject.AddComponent<EscapeButton>();
        return button;
    }

    /// <summary>The marked, shown and enabled button under a popup that Escape presses (the last one built), or null.</summary>
    public static Button Find(GameObject popup)
    {
        if (popup == null || !popup.activeInHierarchy) return null;
        Button found = null;
        foreach (var mark in popup.GetComponentsInChildren<EscapeButton>())
        {
            var button = mark.GetComponent<Button>();
            if (button != null && button.interactable && button.enabled) found = button;
        }
        return found;
    }
}
