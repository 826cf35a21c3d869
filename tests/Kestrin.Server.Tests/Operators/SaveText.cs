/*
 * Makes a save text from a few numbers so that tests need no recorded ones. Pack sets the given
 * values beside fixed ones, formats numbers in the invariant culture so the machine's locale
 * cannot change them, and encodes each through B64.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kestrin.Server.Tests.Operators;

/// <summary>Cloud backup texts as the game uploads them: Base64 of a JSON object whose members are Base64 of "tag/value".</summary>
public static class SaveText
{
    public static string Pack(int swordLevel, double gold, int crystals, double best, params (string Name, string Tag, string Value)[] more)
    {
        // The extra fields come last; a name already in the list is written twice, not replaced.
        List<(string, string, string)> fields =
        [
            ("axeCount", "int", "502"), ("money", "ulong", "0"), ("cristal", "int", crystals.ToString(CultureInfo.InvariantCulture)),
            ("swordLevel", "int", swordLevel.ToString(CultureInfo.InvariantCulture)), ("swordSkin", "int", "-1"),
            ("realMoney", "double", gold.ToString("R", CultureInfo.InvariantCulture)), ("realHighscore", "double", best.ToString("R", CultureInfo.InvariantCulture)),
            .. more,
        ];
        using MemoryStream ms = new();
        // Disposing the writer flushes it, so it must end before the stream is read.
        using (Utf8JsonWriter w = new(ms))
        {
            w.WriteStartObject();
            // A sword level of 7 becomes "int/7", written as aW50Lzc=.
            foreach ((string name, string tag, string value) in fields) w.WriteString(name, B64(tag + "/" + value));
            w.WriteEndObject();
        }
        return Convert.ToBase64String(ms.ToArray());
    }

    private static string B64(string s) => Convert.ToBase64String(Encoding.UTF8.GetBytes(s));
}
