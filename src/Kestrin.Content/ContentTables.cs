using System.Reflection;
using Kestrin.Engine.Resources;

namespace Kestrin.Content;

/// <summary>The game's data tables ("csvSheet/chicken"), shipped inside this assembly.</summary>
public static class ContentTables
{
    /// <summary>Resource folder of the tables.</summary>
    public const string Prefix = "csvSheet/";

    private const string ResourceRoot = "Kestrin.Content.Tables.";

    /// <summary>A provider of "csvSheet/" + table name as text; unknown names give nothing.</summary>
    public static IResourceProvider CreateProvider() => new DelegateResourceProvider<TextAsset>(Prefix, LoadTable);

    /// <summary>The table's text, or null when the game ships no table of that name.</summary>
    public static TextAsset LoadTable(string name)
    {
        if (string.IsNullOrEmpty(name) || !IsPlainName(name)) return null;
        using var stream = typeof(ContentTables).Assembly.GetManifestResourceStream(ResourceRoot + name + ".csv");
        if (stream == null) return null;
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        var bytes = buffer.ToArray();
        return new TextAsset(System.Text.Encoding.UTF8.GetString(bytes), bytes);
    }

    private static bool IsPlainName(string name)
    {
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }
}
