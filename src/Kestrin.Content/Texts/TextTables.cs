using Kestrin.Engine.Localization;

namespace Kestrin.Content.Texts;

/// <summary>The localisation tables shipped with the game, one text file per language ("term", a tab, the text).</summary>
public static class TextTables
{
    /// <summary>Languages with a table, English first (the fallback).</summary>
    public static readonly string[] Languages = { "English", "Korean" };

    /// <summary>
    /// The raw table text of a language, or null when none is shipped: the language's main file ("English.txt")
    /// followed by its part files ("English.Boss.txt", …) in name order, so each area of the game keeps its own terms.
    /// </summary>
    public static string Read(string language)
    {
        if (Array.IndexOf(Languages, language) < 0) return null;
        var assembly = typeof(TextTables).Assembly;
        string main = "Kestrin.Content.Texts." + language + ".txt", partPrefix = "Kestrin.Content.Texts." + language + ".";
        var text = ReadResource(assembly, main);
        if (text == null) return null;
        var parts = assembly.GetManifestResourceNames()
            .Where(n => n != main && n.StartsWith(partPrefix, StringComparison.Ordinal) && n.EndsWith(".txt", StringComparison.Ordinal))
            .OrderBy(n => n, StringComparer.Ordinal);
        var all = new System.Text.StringBuilder(text);
        foreach (var part in parts)
        {
            if (all.Length > 0 && all[^1] != '\n') all.Append('\n');
            all.Append(ReadResource(assembly, part));
        }
        return all.ToString();
    }

    private static string ReadResource(System.Reflection.Assembly assembly, string name)
    {
        using var s = assembly.GetManifestResourceStream(name);
        if (s == null) return null;
        using var r = new StreamReader(s, System.Text.Encoding.UTF8);
        return r.ReadToEnd();
    }

    /// <summary>The terms of a language's table, parsed the way the localisation manager parses them.</summary>
    public static IReadOnlyDictionary<string, string> Parse(string language)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Read(language);
        if (text == null) return d;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.TrimEnd('\r');
            int tab = line.IndexOf('\t');
            if (tab <= 0 || line.StartsWith('#')) continue;
            d[line[..tab]] = line[(tab + 1)..].Replace("\\n", "\n");
        }
        return d;
    }

    /// <summary>Adds every shipped table to the localisation manager.</summary>
    public static void AddAll(LocalizationManager localization)
    {
        foreach (var lang in Languages)
        {
            var text = Read(lang);
            if (text != null) localization.AddTableFromText(lang, text);
        }
    }
}
