using System.Numerics;

namespace Kestrin.Content.Pictures;

/// <summary>
/// Every picture path the game can load and the recipe that draws it. A sheet is one cached PNG; a path may name a
/// frame of a sheet ("Enemy/3/idle/2" is frame 1 of "Enemy/3").
/// </summary>
public static class PictureCatalog
{
    public const int SwordCount = 501, EnemyCount = 17, ThemeCount = 12, SubHeroCount = 10, PetCount = 14, CloudPlateCount = 10;

    /// <summary>Frames of an enemy sheet, in the order the frame animator gets them.</summary>
    public static readonly string[] EnemyFrameSuffixes = { "idle/1", "idle/2", "idle/3", "die/1", "attack/1" };

    private static readonly Dictionary<string, Func<PictureRecipe>> Named = new(StringComparer.Ordinal);

    static PictureCatalog()
    {
        // Named pictures are registered by their painters' tables below.
    }

    /// <summary>Maps a load path to its sheet and frame; frame −1 means "the whole sheet" (for <c>Sprite[]</c>).</summary>
    public static bool TryResolve(string path, out string sheet, out int frame)
    {
        sheet = path;
        frame = -1;
        if (string.IsNullOrEmpty(path)) return false;
        if (path.StartsWith("Enemy/", StringComparison.Ordinal))
        {
            var rest = path.AsSpan(6);
            int slash = rest.IndexOf('/');
            var num = slash < 0 ? rest : rest[..slash];
            if (!TryIndex(num, EnemyCount + 1, out int code) || code < 1) return false;
            sheet = "Enemy/" + code;
            if (slash < 0) return true;
            var suffix = rest[(slash + 1)..].ToString();
            frame = Array.IndexOf(EnemyFrameSuffixes, suffix);
            return frame >= 0;
        }
        return GetRecipe(path) != null;
    }

    /// <summary>The recipe of a sheet, or null for an unknown path.</summary>
    public static PictureRecipe GetRecipe(string sheet)
    {
        if (string.IsNullOrEmpty(sheet)) return null;
        if (Named.TryGetValue(sheet, out var make)) return make();
        int slash = sheet.IndexOf('/');
        if (slash < 0) return null;
        var family = sheet[..slash];
        var rest = sheet.AsSpan(slash + 1);
        switch (family)
        {
            case "Swords":
                return TryIndex(rest, SwordCount, out int lv) ? SwordPainter.Recipe(lv) : null;
            case "NewBG":
            {
                int cut = rest.IndexOf('/');
                if (cut < 0 || !TryIndex(rest[..cut], ThemeCount, out int theme)) return null;
                return rest[(cut + 1)..].ToString() switch
                {
                    "BG" => BackgroundPainter.Backdrop(theme),
                    "Fr" => BackgroundPainter.Foreground(theme),
                    "Mountain" => BackgroundPainter.Mountain(theme),
                    "Tower" => BackgroundPainter.Tower(theme),
                    "Land" => theme < 4 ? BackgroundPainter.Land(theme) : null,
                    _ => null,
                };
            }
            case "Enemy":
                return TryIndex(rest, EnemyCount + 1, out int code) && code >= 1 ? EnemyPainter.Recipe(code) : null;
        }
        return null;
    }

    /// <summary>A plain decimal index below max, without signs, spaces or leading zeros.</summary>
    internal static bool TryIndex(ReadOnlySpan<char> s, int max, out int value)
    {
        value = -1;
        if (s.Length == 0 || s.Length > 6 || (s.Length > 1 && s[0] == '0')) return false;
        int v = 0;
        foreach (var ch in s)
        {
            if (ch < '0' || ch > '9') return false;
            v = v * 10 + (ch - '0');
        }
        if (v >= max) return false;
        value = v;
        return true;
    }

    /// <summary>Every sheet of the catalogue.</summary>
    public static IEnumerable<string> AllSheets()
    {
        for (int i = 0; i < SwordCount; i++) yield return "Swords/" + i;
        for (int i = 1; i <= EnemyCount; i++) yield return "Enemy/" + i;
        for (int t = 0; t < ThemeCount; t++)
            foreach (var part in ThemeParts(t)) yield return "NewBG/" + t + "/" + part;
        foreach (var k in Named.Keys) yield return k;
    }

    /// <summary>The pictures a theme has: "BG", "Fr", "Mountain", "Tower" (not theme 11), "Land" (themes 0 to 3).</summary>
    public static IEnumerable<string> ThemeParts(int theme)
    {
        yield return "BG";
        yield return "Fr";
        yield return "Mountain";
        if (Theme.All[theme].HasTower) yield return "Tower";
        if (theme < 4) yield return "Land";
    }

    internal static void Add(string path, Func<PictureRecipe> make) => Named[path] = make;

    internal static Vector2 Pivot(float x, float y) => new(x, y);
}
