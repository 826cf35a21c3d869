using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Kestrin.Realtime.Protocol.Wire;

/// <summary>The realtime messages' object arrays: a JSON array of strings, each the standard Base64 of one object's compact JSON text.</summary>
public static class ObjectArrayCodec
{
    /// <summary>Writer options for everything sent to the game: the game strips backslashes before parsing, so only the characters JSON insists on are escaped.</summary>
    public static readonly JsonWriterOptions WireWriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = false };

    /// <summary>Standard Base64 (with padding) of the UTF-8 bytes of <paramref name="text"/>.</summary>
    public static string EncodeBase64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>Decodes standard Base64 into UTF-8 text, or null when it is not valid Base64 or UTF-8.</summary>
    public static string TryDecodeBase64(string base64)
    {
        if (base64 == null) return null;
        try { return new UTF8Encoding(false, true).GetString(Convert.FromBase64String(base64)); }
        catch (FormatException) { return null; }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>Writes <paramref name="objectsJson"/> (each one object's JSON text) as a JSON array of Base64 strings.</summary>
    public static void WriteArray(Utf8JsonWriter writer, IEnumerable<string> objectsJson)
    {
        writer.WriteStartArray();
        foreach (string json in objectsJson) writer.WriteStringValue(EncodeBase64(json));
        writer.WriteEndArray();
    }

    /// <summary>The JSON text of an array of Base64 strings, one per object.</summary>
    public static string ToArrayText(IEnumerable<string> objectsJson)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WireWriterOptions)) WriteArray(writer, objectsJson);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads an object array (a JSON array element of Base64 strings) into the objects' JSON texts; entries that do not decode are skipped.</summary>
    public static List<string> ReadArray(JsonElement array)
    {
        var result = new List<string>();
        if (array.ValueKind != JsonValueKind.Array) return result;
        foreach (JsonElement item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String) continue;
            string text = TryDecodeBase64(item.GetString());
            if (text != null) result.Add(text);
        }
        return result;
    }
}
