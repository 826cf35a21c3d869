using Kestrin.Engine.UI;

namespace Kestrin.Content;

/// <summary>The game's fonts, shipped beside the program in "Fonts/".</summary>
public static class ContentFonts
{
    public const string RegularFile = "OpenSans-Regular.ttf";
    public const string BoldFile = "OpenSans-Bold.ttf";
    public const string ExtraBoldFile = "OpenSans-ExtraBold.ttf";

    /// <summary>The bold face with Hangul (and Latin) letters that Korean texts are drawn with.</summary>
    public const string KoreanFile = "NanumGothicBold.ttf";

    /// <summary>Full path of a font file next to the running program.</summary>
    public static string PathOf(string file) => Path.Combine(AppContext.BaseDirectory, "Fonts", file);

    /// <summary>Loads a font by file name; null (the caller logs) when the file is missing.</summary>
    public static Font Load(string file)
    {
        var path = PathOf(file);
        return File.Exists(path) ? Font.FromFile(path) : null;
    }

    /// <summary>The bold face used by most of the game's texts.</summary>
    public static Font LoadDefault() => Load(BoldFile) ?? Load(RegularFile);

    /// <summary>The font file a language's texts need, or null when the Latin faces draw it.</summary>
    public static string FileFor(string language) => language == "Korean" ? KoreanFile : null;

    /// <summary>True when the shipped fonts can draw a language: Latin ones always, others when their font is there.</summary>
    public static bool CanDraw(string language)
    {
        var file = FileFor(language);
        return file == null || File.Exists(PathOf(file));
    }

    /// <summary>The default face for a language's texts; null when its font files are missing.</summary>
    public static Font LoadDefault(string language)
    {
        var file = FileFor(language);
        return file == null ? LoadDefault() : Load(file);
    }
}
