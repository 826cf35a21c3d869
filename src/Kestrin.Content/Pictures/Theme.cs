/*
 * Describes background looks purely as data: a theme is seven colours, a Flora kind and two flags,
 * and nothing here draws. The constructor turns raw numbers into SKColor values, and the
 * properties have no setters, so a theme keeps its values once built. All is filled when the type
 * is initialised. A theme's number is its position in that array, counted from 0, so inserting or
 * moving a row renumbers the rows it shifts.
 */
using SkiaSharp;

namespace Kestrin.Content.Pictures;

/// <summary>What decorates a background theme's hills and edges.</summary>
internal enum Flora { Trees, Dunes, Snow, Pines, Volcano, Crystals, Retro, Blossom, Coral, City, Maple, Stars }

/// <summary>The palette and look of one background theme.</summary>
internal sealed class Theme
{
    /// <summary>
    /// Colours are packed as 0xAARRGGBB: 0xFF6EC1FF gives alpha 255, red 110, green 193, blue 255.
    /// Leave out the leading FF and alpha becomes 0, which makes the colour fully transparent.
    /// </summary>
    public Theme(string name, uint skyTop, uint skyBottom, uint far, uint near, uint ground, uint accent, uint stone, Flora flora, bool night, bool tower = true)
    {
        Name = name; SkyTop = new SKColor(skyTop); SkyBottom = new SKColor(skyBottom); Far = new SKColor(far); Near = new SKColor(near);
        Ground = new SKColor(ground); Accent = new SKColor(accent); Stone = new SKColor(stone); Flora = flora; Night = night; HasTower = tower;
    }

    public string Name { get; }
    public SKColor SkyTop { get; }
    public SKColor SkyBottom { get; }
    public SKColor Far { get; }
    public SKColor Near { get; }
    public SKColor Ground { get; }
    public SKColor Accent { get; }
    public SKColor Stone { get; }
    public Flora Flora { get; }
    public bool Night { get; }
    /// <summary>
    /// True unless the constructor is told otherwise; in the table just the last row, Celestial
    /// Sky, passes false.
    /// </summary>
    public bool HasTower { get; }

    /// <summary>The twelve themes by number; 6 is the retro one, 11 floats without a tower.</summary>
    public static readonly Theme[] All =
    {
        new("Green Meadow",   0xFF6EC1FF, 0xFFD8F2FF, 0xFF8DB6DA, 0xFF5DBB63, 0xFF3F9B47, 0xFFFFF2A8, 0xFFC9A27A, Flora.Trees, false),
        new("Sunset Dunes",   0xFFFF8A5C, 0xFFFFD98A, 0xFFD9835A, 0xFFE8AE6A, 0xFFD49250, 0xFFFFF0B0, 0xFFD9A066, Flora.Dunes, false),
        new("Frozen Peaks",   0xFF8CC8FF, 0xFFF0F8FF, 0xFFB8D4F0, 0xFFE6F2FF, 0xFFCFE3F5, 0xFFFFFFFF, 0xFFA8C4E0, Flora.Snow, false),
        new("Moonlit Forest", 0xFF141A44, 0xFF4A5394, 0xFF323C78, 0xFF1F3B4A, 0xFF173040, 0xFFFFF4C8, 0xFF5E6E80, Flora.Pines, true),
        new("Ember Volcano",  0xFF3A1326, 0xFFFF6A3D, 0xFF5A2430, 0xFF3A2024, 0xFF2A1A1C, 0xFFFF9A3D, 0xFF4D3B3B, Flora.Volcano, true),
        new("Crystal Caverns",0xFF24144F, 0xFF7452B8, 0xFF4A3290, 0xFF35246E, 0xFF281A55, 0xFF7FF3FF, 0xFF7A6AB0, Flora.Crystals, true),
        new("Retro Land",     0xFF5C94FC, 0xFF9CC4FF, 0xFF00A800, 0xFF00C000, 0xFFC84C0C, 0xFFFCFCFC, 0xFFC84C0C, Flora.Retro, false),
        new("Sakura Garden",  0xFFFFB8D8, 0xFFFFF0F6, 0xFFE8B8D8, 0xFFF2A0C4, 0xFF8CC46A, 0xFFFFFFFF, 0xFFE6C8B8, Flora.Blossom, false),
        new("Deep Sea",       0xFF06305A, 0xFF1B8EB5, 0xFF12507A, 0xFF0E3E60, 0xFFD8C08A, 0xFF8FF6FF, 0xFF3A6E7E, Flora.Coral, true),
        new("Neon City",      0xFF14093A, 0xFF7A2E8E, 0xFF2E1A5A, 0xFF1E1238, 0xFF160E2A, 0xFFFF4FD8, 0xFF3A3A5E, Flora.City, true),
        new("Autumn Valley",  0xFFFF9E62, 0xFFFFE2B0, 0xFFC98A6A, 0xFFD9783A, 0xFF9A5A32, 0xFFFFF0C0, 0xFFA07050, Flora.Maple, false),
        new("Celestial Sky",  0xFF070824, 0xFF3A2A7E, 0xFF2A2068, 0xFF1A1450, 0xFF120E38, 0xFFFFE9A8, 0xFF6A5AB0, Flora.Stars, true, tower: false),
    };
}
