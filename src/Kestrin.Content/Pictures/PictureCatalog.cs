/*
 * Turns path strings into picture recipes and lists the sheet paths. TryResolve takes load paths:
 * it splits a frame suffix off enemy paths and passes other paths whole to GetRecipe, which cuts
 * at the first slash and asks the painter of that family. Numbers in paths go through TryIndex, so
 * each index has one accepted spelling. AllSheets walks the same families the other way round, so
 * a new family needs a case in GetRecipe and a loop in AllSheets. Recipes are not cached here;
 * every GetRecipe call asks the painter again.
 */
namespace Kestrin.Content.Pictures;

/// <summary>
/// Every picture path the game can load and the recipe that draws it. A sheet is one cached PNG; a path may name a
/// frame of a sheet ("Enemy/3/idle/2" is frame 1 of "Enemy/3").
/// </summary>
public static class PictureCatalog
{
    /// <summary>
    /// The counts serve both as exclusive limits for TryIndex and as loop bounds in AllSheets.
    /// Enemy codes start at 1, so EnemyCount is itself a valid code and the enemy checks pass
    /// EnemyCount + 1.
    /// </summary>
    public const int SwordCount = 501, EnemyCount = 17, ThemeCount = 12, SubHeroCount = 10, PetCount = 14, CloudPlateCount = 10,
        SkyLayerCount = 4, CloudCount = 6;

    /// <summary>Chapters of the story comic, "StoryCartoon/Story1" … .</summary>
    public static int StoryChapterCount => StoryCartoonPainter.ChapterCount;

    /// <summary>Particle sprites under "Particles/".</summary>
    public static readonly string[] ParticleNames = { "Charging", "CorrectTiming", "Death", "EnemyDeath", "Rebirth", "NewHighscore", "FireFly", "FireFlyBlue", "Spark" };

    /// <summary>Effect pictures under "Effects/".</summary>
    public static readonly string[] EffectNames = { "Trail", "RebirthAura", "Glow", "Flash", "Slash", "Noise", "UpgradeBurst" };

    /// <summary>Interface pictures under "UI/" other than the buttons, icons and markers.</summary>
    public static readonly string[] UiNames =
    {
        "Panel", "Panel/Small", "Panel/Header", "Indicator", "Dim", "White", "Gradient", "TimingBar/Frame", "TimingBar/Fill",
        "TimingBar/Mask", "LoadingBar/Frame", "LoadingBar/Fill", "Logo", "Badge", "Focus", "Arrow",
    };

    /// <summary>Frames of an enemy sheet, in the order the frame animator gets them.</summary>
    public static readonly string[] EnemyFrameSuffixes = { "idle/1", "idle/2", "idle/3", "die/1", "attack/1" };

    /// <summary>Maps a load path to its sheet and frame; frame −1 means "the whole sheet" (for <c>Sprite[]</c>).</summary>
    public static bool TryResolve(string path, out string sheet, out int frame)
    {
        // Both out values are set before any check, so they hold something even when the result is
        // false; use them only after true.
        sheet = path;
        frame = -1;
        if (string.IsNullOrEmpty(path)) return false;
        if (path.StartsWith("Enemy/", StringComparison.Ordinal))
        {
            // Skips the 6 characters of "Enemy/". For "Enemy/3/idle/2" the rest is "3/idle/2", the
            // number "3" and the suffix "idle/2", which stands at index 1 of EnemyFrameSuffixes.
            var rest = path.AsSpan(6);
            int slash = rest.IndexOf('/');
            var num = slash < 0 ? rest : rest[..slash];
            // TryIndex accepts 0, so the lower bound needs its own test; codes 1 to 17 pass.
            if (!TryIndex(num, EnemyCount + 1, out int code) || code < 1) return false;
            sheet = "Enemy/" + code;
            // Without a suffix the frame stays −1, which asks for the whole sheet.
            if (slash < 0) return true;
            var suffix = rest[(slash + 1)..].ToString();
            // IndexOf gives −1 for an unknown suffix. That must lead to false, because −1 together
            // with true would mean the whole sheet.
            frame = Array.IndexOf(EnemyFrameSuffixes, suffix);
            return frame >= 0;
        }
        // Outside the enemies a path is its own sheet, and it exists exactly when a recipe can be
        // made for it.
        return GetRecipe(path) != null;
    }

    /// <summary>The recipe of a sheet, or null for an unknown path.</summary>
    public static PictureRecipe GetRecipe(string sheet)
    {
        if (string.IsNullOrEmpty(sheet)) return null;
        // Only the first slash separates the family, so the rest may hold more slashes, as in
        // "NewBG/3/Land". A path without a slash is unknown.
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
                // For "3/Land" the cut is at 1, the theme is 3 and the part is "Land". Themes 4
                // and up have no "Land", the same limit as in ThemeParts.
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
            case "SubHeroes":
                // Silhouettes are recognised before the plain index, which would reject
                // "Silhouette/3" for its letters.
                if (rest.StartsWith(SilhouetteFolder))
                    return TryIndex(rest[SilhouetteFolder.Length..], SubHeroCount, out int shape) ? PortraitPainter.SubHeroSilhouette(shape) : null;
                return TryIndex(rest, SubHeroCount, out int h) ? PortraitPainter.SubHero(h) : null;
            case "Pets":
                return TryIndex(rest, PetCount, out int pet) ? PortraitPainter.Pet(pet) : null;
            case "Sky":
                return TryIndex(rest, SkyLayerCount, out int sky) ? ScenePainter.SkyLayer(sky) : null;
            case "Clouds":
                return TryIndex(rest, CloudCount, out int cloud) ? ScenePainter.Cloud(cloud) : null;
            case "Particles":
                return ScenePainter.Particle(rest.ToString());
            case "Effects":
                return ScenePainter.Effect(rest.ToString());
            case "UI":
                // Three painters share the "UI/" prefix and the first non-null recipe wins, so a
                // name known to two of them is served by the earlier one.
                return StylePainter.Recipe(rest.ToString()) ?? UiPainter.Recipe(rest.ToString()) ?? OnlinePainter.Recipe(rest.ToString());
            case "App":
                return rest.SequenceEqual("Icon") ? AppIconPainter.Icon() : null;
            case "Rune":
                // Runes count from 1: the limit Count + 1 lets the last one in and the second test
                // keeps 0 out.
                return TryIndex(rest, RunePainter.Count + 1, out int rune) && rune >= 1 ? RunePainter.Recipe(rune) : null;
            case "Power":
                return PowerPainter.Recipe(rest.ToString());
            case "Plates":
            {
                var r = rest.ToString();
                if (r == "Basic") return ScenePainter.BasicPlate();
                if (r == "Retro") return ScenePainter.RetroPlate();
                // The index starts after the 6 characters of "Cloud/"; "Cloud/9" is the last
                // plate, as CloudPlateCount is 10.
                return r.StartsWith("Cloud/", StringComparison.Ordinal) && TryIndex(rest[6..], CloudPlateCount, out int cp) ? ScenePainter.CloudPlate(cp) : null;
            }
            case "Enemy":
                return TryIndex(rest, EnemyCount + 1, out int code) && code >= 1 ? EnemyPainter.Recipe(code) : null;
            case "StoryCartoon":
                return rest.StartsWith("Story") && TryIndex(rest[5..], StoryChapterCount + 1, out int chapter) ? StoryCartoonPainter.Recipe(chapter) : null;
            case "Boss":
                return BossPainter.Recipe(rest.ToString());
        }
        return null;
    }

    /// <summary>The folder of the sub-heroes' not-yet-owned pictures ("SubHeroes/Silhouette/3").</summary>
    public const string SilhouetteFolder = "Silhouette/";

    /// <summary>A plain decimal index below max, without signs, spaces or leading zeros.</summary>
    internal static bool TryIndex(ReadOnlySpan<char> s, int max, out int value)
    {
        value = -1;
        // Six digits at most keep v below 1,000,000, so the sum cannot overflow. Refusing leading
        // zeros keeps "Swords/7" and "Swords/07" from naming one picture twice, with separate
        // cache entries and random seeds; a lone "0" is valid.
        if (s.Length == 0 || s.Length > 6 || (s.Length > 1 && s[0] == '0')) return false;
        int v = 0;
        foreach (var ch in s)
        {
            if (ch < '0' || ch > '9') return false;
            // "123" builds up as 1, 12, 123.
            v = v * 10 + (ch - '0');
        }
        // The limit is exclusive: with max 501, "500" passes and "501" fails, leaving value at −1.
        if (v >= max) return false;
        value = v;
        return true;
    }

    /// <summary>Every sheet of the catalogue.</summary>
    public static IEnumerable<string> AllSheets()
    {
        // Paths are produced lazily, and each has to be spelled as GetRecipe reads it. Enemies,
        // runes and story chapters count from 1, the other numbered families here from 0.
        for (int i = 0; i < SwordCount; i++) yield return "Swords/" + i;
        for (int i = 1; i <= EnemyCount; i++) yield return "Enemy/" + i;
        for (int t = 0; t < ThemeCount; t++)
            foreach (var part in ThemeParts(t)) yield return "NewBG/" + t + "/" + part;
        yield return "Plates/Basic";
        yield return "Plates/Retro";
        for (int i = 0; i < CloudPlateCount; i++) yield return "Plates/Cloud/" + i;
        for (int i = 0; i < SkyLayerCount; i++) yield return "Sky/" + i;
        for (int i = 0; i < CloudCount; i++) yield return "Clouds/" + i;
        foreach (var p in ParticleNames) yield return "Particles/" + p;
        foreach (var e in EffectNames) yield return "Effects/" + e;
        for (int i = 0; i < SubHeroCount; i++) yield return "SubHeroes/" + i;
        for (int i = 0; i < SubHeroCount; i++) yield return "SubHeroes/" + SilhouetteFolder + i;
        for (int i = 0; i < PetCount; i++) yield return "Pets/" + i;
        foreach (var u in UiNames) yield return "UI/" + u;
        foreach (var w in WidgetPainter.Names) yield return "UI/" + w;
        foreach (var n in StylePainter.Names) yield return "UI/" + n;
        foreach (var b in UiPainter.Buttons) yield return "UI/Button/" + b;
        foreach (var i in UiPainter.Icons) yield return "UI/Icon/" + i;
        foreach (var m in UiPainter.Markers) yield return "UI/Marker/" + m;
        for (int i = 1; i <= RunePainter.Count; i++) yield return "Rune/" + i;
        // PowerPainter, like BossPainter below, yields complete paths, so no prefix is added.
        foreach (var p in PowerPainter.AllSheets()) yield return p;
        foreach (var o in OnlinePainter.Names) yield return "UI/Online/" + o;
        yield return "App/Icon";
        for (int i = 1; i <= StoryChapterCount; i++) yield return "StoryCartoon/Story" + i;
        foreach (var b in BossPainter.AllSheets()) yield return b;
    }

    /// <summary>True when the theme has a "Tower" picture (every theme but 11).</summary>
    public static bool HasTower(int theme) => theme >= 0 && theme < ThemeCount && Theme.All[theme].HasTower;

    /// <summary>The pictures a theme has: "BG", "Fr", "Mountain", "Tower" (not theme 11), "Land" (themes 0 to 3).</summary>
    public static IEnumerable<string> ThemeParts(int theme)
    {
        // The theme is not checked here as it is in HasTower, so it must be a valid index of
        // Theme.All; the lookup runs only once the caller has taken the first three parts.
        yield return "BG";
        yield return "Fr";
        yield return "Mountain";
        if (Theme.All[theme].HasTower) yield return "Tower";
        if (theme < 4) yield return "Land";
    }

}
