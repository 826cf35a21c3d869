using System.Buffers;
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Game.Realtime;

/// <summary>Reading and writing the realtime messages: compact objects with a string "type" first.</summary>
internal static class RealtimeJson
{
    private static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 32 };

    /// <summary>Parses a received message; false (and nothing to dispose) when it is not an object with a string "type".</summary>
    public static bool TryParse(string text, out JsonDocument document, out string type)
    {
        document = null;
        type = null;
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            document = JsonDocument.Parse(text, ReadOptions);
        }
        catch (JsonException)
        {
            return false;
        }
        JsonElement root = document.RootElement;
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("type", out JsonElement t) && t.ValueKind == JsonValueKind.String)
        {
            type = t.GetString();
            return true;
        }
        document.Dispose();
        document = null;
        return false;
    }

    /// <summary>
    /// A member read as text: a JSON string gives its value, a bare number or literal its JSON text unchanged, and any
    /// other value its JSON text with the first and last characters dropped when it holds a double quote. Null when missing.
    /// </summary>
    public static string Text(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out JsonElement value)) return null;
        return value.ValueKind == JsonValueKind.String ? value.GetString() : KestrinClient.RemoveDoubleQuote(value.GetRawText());
    }

    /// <summary>A member's exact JSON text (quotes included for strings), or null when missing.</summary>
    public static string Raw(JsonElement obj, string name)
    {
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out JsonElement value)) return null;
        return value.GetRawText();
    }

    /// <summary>A member read as text and parsed as an int; <paramref name="fallback"/> when missing or not a number.</summary>
    public static int Int(JsonElement obj, string name, int fallback = 0)
        => int.TryParse(Text(obj, name), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : fallback;

    /// <summary>A member read as text and parsed as a double; NaN when missing or not a number.</summary>
    public static double Double(JsonElement obj, string name)
        => double.TryParse(Text(obj, name), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : double.NaN;

    /// <summary>The strings of a string array member, in order; empty when missing.</summary>
    public static List<string> Strings(JsonElement obj, string name)
    {
        var list = new List<string>();
        if (obj.ValueKind != JsonValueKind.Object || !obj.TryGetProperty(name, out JsonElement array) || array.ValueKind != JsonValueKind.Array) return list;
        foreach (JsonElement item in array.EnumerateArray())
            if (item.ValueKind == JsonValueKind.String) list.Add(item.GetString());
        return list;
    }

    /// <summary>
    /// The objects of an object array (a JSON array of strings, each the Base64 of one object's text), in order;
    /// entries that do not decode to an object are skipped.
    /// </summary>
    public static List<JsonElement> Objects(JsonElement array)
    {
        var list = new List<JsonElement>();
        if (array.ValueKind != JsonValueKind.Array) return list;
        foreach (JsonElement item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) continue;
            JsonElement? obj = DecodeObject(item.GetString());
            if (obj.HasValue) list.Add(obj.Value);
        }
        return list;
    }

    /// <summary>One Base64 entry of an object array as an object, or null.</summary>
    public static JsonElement? DecodeObject(string base64)
    {
        string text = ObjectArrayCodec.TryDecodeBase64(base64);
        if (text == null) return null;
        // A server that wrote the object as a JSON string escaped its quotes and wrapped it in a pair of quotes: the
        // backslashes go, then one quote at each end.
        text = text.Replace("\\", "").Trim();
        if (text.Length > 0 && text[0] == '"') text = text.Substring(1);
        if (text.Length > 0 && text[^1] == '"') text = text.Substring(0, text.Length - 1);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, ReadOptions);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The compact text of one message: "type" first (none when null), then whatever <paramref name="members"/> writes.</summary>
    public static string Message(string type, Action<Utf8JsonWriter> members = null)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, ObjectArrayCodec.WireWriterOptions))
        {
            writer.WriteStartObject();
            if (type != null) writer.WriteString("type", type);
            members?.Invoke(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
