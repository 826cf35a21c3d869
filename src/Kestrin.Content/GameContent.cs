using Kestrin.Content.Caching;
using Kestrin.Content.Pictures;
using Kestrin.Content.Sounds;
using Kestrin.Content.Texts;
using Kestrin.Engine.Hosting;

namespace Kestrin.Content;

/// <summary>Plugs the generated pictures, sounds and texts into a running game.</summary>
public static class GameContent
{
    /// <summary>
    /// Adds the picture and sound providers and the localisation tables to the runtime, picks the language, and
    /// starts preparing what the main scene needs in the background (cached on disk under
    /// "ContentCache/{build identity}" of the data folder, so later starts only read PNG and WAV files).
    /// </summary>
    /// <summary>Names a folder whose content cache is used instead of the data folder's (test runs share one).</summary>
    public const string CacheFolderVariable = "KESTRIN_CONTENT_CACHE";

    private static string NonEmpty(string s) => string.IsNullOrWhiteSpace(s) ? null : s;

    public static ContentLibrary Register(GameRuntime runtime, ContentOptions options = null)
    {
        options ??= new ContentOptions();
        ContentDiskCache disk = null;
        if (options.UseDiskCache)
        {
            var folder = options.DataFolder ?? NonEmpty(Environment.GetEnvironmentVariable(CacheFolderVariable)) ?? runtime.Platform.persistentDataPath;
            disk = new ContentDiskCache(folder, ContentVersion.Current);
            Task.Run(disk.RemoveOtherVersions);
        }
        var library = new ContentLibrary(disk);
        runtime.Resources.AddProvider(library.PictureProvider);
        runtime.Resources.AddProvider(library.SoundProvider);

        TextTables.AddAll(runtime.Localization);
        // The system language is followed only where a table and a font for its letters ship; English otherwise.
        var system = runtime.Platform.systemLanguage;
        var language = options.Language
                       ?? (Array.IndexOf(TextTables.Languages, system) >= 0 && ContentFonts.CanDraw(system) ? system : "English");
        runtime.Localization.CurrentLanguage = language;

        if (options.SetDefaultFont && runtime.DefaultFont == null) runtime.DefaultFont = ContentFonts.LoadDefault(language) ?? ContentFonts.LoadDefault();
        // The renderer rasterises basic Latin plus exactly the letters the language's texts use (a few hundred syllables).
        var table = TextTables.Read(runtime.Localization.CurrentLanguage);
        if (table != null) runtime.DefaultFont?.AddCharacters(table);

        if (options.Prewarm != ContentPrewarm.None)
        {
            int sword = options.SwordLevelHint < 0 ? -1 : Math.Clamp(options.SwordLevelHint - 1, 0, PictureCatalog.SwordCount - 1);
            IEnumerable<string> sheets = ContentPaths.MainScenePictures(sword, options.BackgroundHint);
            IEnumerable<string> sounds = ContentPaths.MainSceneSounds();
            if (options.Prewarm == ContentPrewarm.Everything)
            {
                sheets = sheets.Concat(PictureCatalog.AllSheets()).Distinct();
            }
            library.Prewarming = library.Prewarm(sheets, sounds);
        }
        return library;
    }
}
