using Kestrin.Content.Pictures;
using Kestrin.Content.Sounds;

namespace Kestrin.Content;

/// <summary>Resource paths the game builds, and the lists of what a scene needs first.</summary>
public static class ContentPaths
{
    /// <summary>"Swords/" and the picture number of a sword level (levels above 500 show picture 500).</summary>
    public static string Sword(int level) => "Swords/" + Math.Clamp(level, 0, PictureCatalog.SwordCount - 1);

    /// <summary>"NewBG/" + theme + "/" + part ("BG", "Fr", "Mountain", "Tower", "Land").</summary>
    public static string Theme(int theme, string part) => "NewBG/" + theme + "/" + part;

    public const string BasicPlate = "Plates/Basic";
    public const string RetroPlate = "Plates/Retro";

    public static string CloudPlate(int i) => "Plates/Cloud/" + i;

    /// <summary>The picture sheets the main scene shows in its first seconds, most urgent first.</summary>
    public static IEnumerable<string> MainScenePictures(int swordPicture, int theme)
    {
        if (swordPicture >= 0) yield return Sword(swordPicture);
        int t = theme >= 0 && theme < PictureCatalog.ThemeCount ? theme : 0;
        foreach (var part in PictureCatalog.ThemeParts(t)) yield return Theme(t, part);
        if (t >= 4) yield return Theme(3, "Land");
        for (int i = 1; i <= PictureCatalog.EnemyCount; i++) yield return "Enemy/" + i;
        yield return BasicPlate;
        yield return RetroPlate;
        for (int i = 0; i < PictureCatalog.CloudPlateCount; i++) yield return CloudPlate(i);
        for (int i = 0; i < PictureCatalog.SkyLayerCount; i++) yield return "Sky/" + i;
        for (int i = 0; i < PictureCatalog.CloudCount; i++) yield return "Clouds/" + i;
        foreach (var p in PictureCatalog.ParticleNames) yield return "Particles/" + p;
        foreach (var e in PictureCatalog.EffectNames) yield return "Effects/" + e;
        foreach (var u in PictureCatalog.UiNames) yield return "UI/" + u;
        foreach (var b in UiPainter.Buttons) yield return "UI/Button/" + b;
        foreach (var i in UiPainter.Icons) yield return "UI/Icon/" + i;
        foreach (var m in UiPainter.Markers) yield return "UI/Marker/" + m;
        for (int i = 0; i < PictureCatalog.SubHeroCount; i++) yield return "SubHeroes/" + i;
        for (int i = 0; i < PictureCatalog.SubHeroCount; i++) yield return "SubHeroes/" + PictureCatalog.SilhouetteFolder + i;
        for (int i = 0; i < PictureCatalog.PetCount; i++) yield return "Pets/" + i;
    }

    /// <summary>The clips the main scene plays (the music first: it takes longest to make).</summary>
    public static IEnumerable<string> MainSceneSounds()
    {
        yield return SoundCatalog.PathAt(13);
        for (int i = 0; i < SoundCatalog.Sources.Length; i++)
            if (i != 13) yield return SoundCatalog.PathAt(i);
    }
}
