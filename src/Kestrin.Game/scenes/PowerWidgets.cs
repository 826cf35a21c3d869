using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;

namespace Kestrin.Game.Scenes;

/// <summary>Pieces the power screens' builders share: the close button, picture lookups by number, the rank pictures.</summary>
internal static class PowerWidgets
{
    public static readonly Color RankGrey = Color.FromHex("#A8B0C0"), RankGreen = Color.FromHex("#5CD65C"), RankBlue = Color.FromHex("#4AA8FF"),
        RankPurple = Color.FromHex("#B05CFF"), RankGold = Color.FromHex("#FFC23A");

    /// <summary>Text colours of the ranks 0 … 4.</summary>
    public static readonly Color[] RankColours = { RankGrey, RankGreen, RankBlue, RankPurple, RankGold };

    /// <summary>The red round close button at a panel's top right.</summary>
    public static Button CloseButton(MenuWidgets ui, string name, Transform panel, float width, float height, Action onClick) =>
        ui.CloseButton(name, panel, width / 2 - 70, height / 2 - 60, onClick);

    public static Sprite[] Pictures(MenuWidgets ui, string prefix, int count)
    {
        var sprites = new Sprite[count];
        for (int i = 0; i < count; i++) sprites[i] = ui.Picture(prefix + i);
        return sprites;
    }

    /// <summary>Looks up "Rune/n" once per number.</summary>
    public static Func<int, Sprite> Cached(MenuWidgets ui, string prefix, int first, int count)
    {
        var cache = new Sprite[first + count];
        return n =>
        {
            if (n < first || n >= cache.Length) return null;
            return cache[n] ??= ui.Picture(prefix + n);
        };
    }

    /// <summary>A dark inset box that groups lines of a panel.</summary>
    public static Image Inset(MenuWidgets ui, string name, Transform parent, float x, float y, float width, float height) =>
        ui.Image(name, parent, x, y, width, height, null, new Color(0.06f, 0.04f, 0.14f, 0.55f));

    public static void SetSize(GameObject o, float width, float height) => RectTransform.Of(o).sizeDelta = new Vector2(width, height);

    /// <summary>Keeps a text on one line, shrinking it until it fits its box, so a longer translation never runs into its neighbours.</summary>
    public static Text FitOneLine(Text text, int smallest)
    {
        text.wrap = false;
        float room = text.rectTransform.sizeDelta.X;
        while (text.fontSize > smallest && text.preferredWidth > room) text.fontSize--;
        return text;
    }
}
