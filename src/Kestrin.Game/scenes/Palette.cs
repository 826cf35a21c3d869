using Kestrin.Engine.Mathematics;

namespace Kestrin.Game.Scenes;

/// <summary>
/// The interface's named colours. Every screen takes its colours from here, so a caption, a title or a shade looks
/// the same wherever it appears; the generated pictures (panels, buttons, bars) are painted in the same hues.
/// </summary>
public static class Palette
{
    /// <summary>Body text: captions, counts, labels.</summary>
    public static readonly Color Cream = Color.FromHex("#FFF4D6");

    /// <summary>Titles, amounts and the correct-timing window; the rim of the panels and bars.</summary>
    public static readonly Color Gold = Color.FromHex("#FFD04A");

    /// <summary>Pale gold of the game's name and of celebrations ("NEW BEST!", buff texts).</summary>
    public static readonly Color Highlight = Color.FromHex("#FFE9A8");

    /// <summary>The outline round every text.</summary>
    public static readonly Color Ink = Color.FromHex("#1A1430");

    /// <summary>The warm outline of a celebration's text, under a ribbon.</summary>
    public static readonly Color Ember = Color.FromHex("#7A2A10");

    /// <summary>Secondary information: levels, companion buffs.</summary>
    public static readonly Color Frost = Color.FromHex("#B4E8FF");

    /// <summary>Text on a light page (the notice's address).</summary>
    public static readonly Color Paper = new(0.97f, 0.95f, 0.9f, 1f);

    /// <summary>Plain white, for numbers over pictures.</summary>
    public static readonly Color White = Color.White;

    /// <summary>The full-screen shade behind a popup or the store: the field shows through faintly and catches no tap.</summary>
    public static readonly Color PopupShade = new(0.03f, 0.02f, 0.08f, 0.72f);

    /// <summary>The lighter shade laid over the field while the hero dashes.</summary>
    public static readonly Color FieldDim = new(0.02f, 0.01f, 0.08f, 0.45f);

    /// <summary>The dark bands of the sword upgrade show.</summary>
    public static readonly Color ShowShade = new(0.05f, 0.03f, 0.12f, 0.85f);

    /// <summary>A faint track a marker or knob runs along.</summary>
    public static readonly Color Track = new(1f, 1f, 1f, 0.22f);

    /// <summary>The night sky behind the first views (camera background, loading screen's foot).</summary>
    public static readonly Color Night = Color.FromHex("#0B1026");

    /// <summary>The main scene camera's background, seen only before the theme's backdrop is drawn.</summary>
    public static readonly Color NightBlue = Color.FromHex("#16204A");

    /// <summary>The top of the loading screen's sky.</summary>
    public static readonly Color Twilight = Color.FromHex("#2B3A7A");
}
