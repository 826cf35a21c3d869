using Kestrin.Engine.Objects;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Menus;

/// <summary>A red dot with a count on a tab or a menu button: hidden at 0, "9+" above nine.</summary>
public class BadgeDot : Component
{
    /// <summary>The count's text on the dot.</summary>
    public Text countText;

    /// <summary>The count shown, 0 while hidden.</summary>
    public int shown { get; private set; }

    private static readonly string[] Counts = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "9+" };

    /// <summary>Shows the count, or hides the dot at 0 or less.</summary>
    public void Show(int count)
    {
        shown = Math.Max(0, count);
        if (countText != null) countText.text = Counts[Math.Min(shown, Counts.Length - 1)];
        gameObject.SetActive(shown > 0);
    }
}
