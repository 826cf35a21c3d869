using System.Globalization;
using System.Text.RegularExpressions;
using Kestrin.Engine.Resources;

namespace Kestrin.Game.Save;

/// <summary>Reads the game's comma-separated tables into rows, each a map from column name to an int, a float or a text.</summary>
public static class CSVReader
{
    public const string LINE_SPLIT_RE = @"\r\n|\n\r|\n|\r";
    public const string SPLIT_RE = @",(?=(?:[^""]*""[^""]*"")*(?![^""]*""))";
    public static readonly char[] TRIM_CHARS = { '"' };

    /// <summary>Resource folder of the tables.</summary>
    public const string ResourcePrefix = "csvSheet/";

    private static readonly Regex LineSplit = new(LINE_SPLIT_RE, RegexOptions.Compiled);
    private static readonly Regex CellSplit = new(SPLIT_RE, RegexOptions.Compiled);

    /// <summary>Loads the table resource "csvSheet/" + <paramref name="file"/> and parses it; null when the resource is missing.</summary>
    public static List<Dictionary<string, object>> Read(ResourceLibrary resources, string file)
    {
        var asset = resources.Load<TextAsset>(ResourcePrefix + file);
        return asset == null ? null : Parse(asset.text);
    }

    /// <summary>Parses a table: the first line names the columns, each further line with a non-empty first cell is a row.</summary>
    public static List<Dictionary<string, object>> Parse(string text)
    {
        var table = new List<Dictionary<string, object>>();
        var lines = LineSplit.Split(text ?? "");
        if (lines.Length <= 1) return table;

        var header = CellSplit.Split(lines[0]);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = CellSplit.Split(lines[i]);
            if (cells.Length == 0 || cells[0] == "") continue;
            var row = new Dictionary<string, object>();
            for (int j = 0; j < header.Length && j < cells.Length; j++)
                row[header[j]] = ParseCell(cells[j]);
            table.Add(row);
        }
        return table;
    }

    private static object ParseCell(string cell)
    {
        var value = cell.TrimStart(TRIM_CHARS).TrimEnd(TRIM_CHARS).Replace("\\", "");
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        // No thousands separators: "1,000" stays text.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        return value;
    }
}
