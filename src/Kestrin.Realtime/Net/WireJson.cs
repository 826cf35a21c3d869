using System.Buffers;
using System.Text.Json;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.Net;

/// <summary>Reading members the way the game writes them, and building the compact messages the game reads.</summary>
internal static class WireJson
{
    /// <summary>Parser limits for untrusted input: shallow documents only.</summary>
    public static readonly JsonDocumentOptions ReadOptions = new() { MaxDepth = 8, AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow };

    /// <summary>A scalar member as text: a string's value, a number's or literal's JSON text; null when missing or not a scalar.</summary>
    public static string Text(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out JsonElement value)) return null;
        switch (value.ValueKind)
        {
            case JsonValueKind.String: return value.GetString();
            case JsonValueKind.Number:
            case JsonValueKind.True:
            case JsonValueKind.False: return value.GetRawText();
            default: return null;
        }
    }

    /// <summary>
    /// A channel value ("ch", "rId") as the game echoes it. The game keeps our number's JSON text and sends it back as a string;
    /// a game that kept a string's quotes sends them back too, so one pair of surrounding quotes is dropped.
    /// </summary>
    public static string ChannelText(JsonElement obj, string name)
    {
        string text = Text(obj, name);
        if (text != null && text.Length >= 2 && text[0] == '"' && text[^1] == '"') text = text.Substring(1, text.Length - 2);
        return text;
    }

    // One writer per thread, reset for each message: a busy server builds thousands of messages a second, and only the message itself need be new.
    [ThreadStatic] private static ArrayBufferWriter<byte> _buffer;
    [ThreadStatic] private static Utf8JsonWriter _writer;
    [ThreadStatic] private static bool _building;

    /// <summary>Builds one compact message, "type" first.</summary>
    public static byte[] Build(string type, Action<Utf8JsonWriter> members = null)
    {
        if (_building) return BuildFresh(type, members); // a message built while building another gets a writer of its own
        _building = true;
        try { return BuildShared(type, members); }
        finally { _building = false; }
    }

    private static byte[] BuildFresh(string type, Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var writer = new Utf8JsonWriter(buffer, ObjectArrayCodec.WireWriterOptions)) WriteMessage(writer, type, members);
        return buffer.WrittenSpan.ToArray();
    }

    private static byte[] BuildShared(string type, Action<Utf8JsonWriter> members)
    {
        ArrayBufferWriter<byte> buffer = _buffer ??= new ArrayBufferWriter<byte>(256);
        Utf8JsonWriter writer = _writer ??= new Utf8JsonWriter(buffer, ObjectArrayCodec.WireWriterOptions);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            WriteMessage(writer, type, members);
            writer.Flush();
            return buffer.WrittenSpan.ToArray();
        }
        catch
        {
            // A half-written message must not leak into the next one.
            _writer = null;
            _buffer = null;
            throw;
        }
    }

    private static void WriteMessage(Utf8JsonWriter writer, string type, Action<Utf8JsonWriter> members)
    {
        writer.WriteStartObject();
        writer.WriteString("type", type);
        members?.Invoke(writer);
        writer.WriteEndObject();
    }

    /// <summary>Builds the compact JSON text of one plain object (for object arrays).</summary>
    public static string BuildObject(Action<Utf8JsonWriter> members)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, ObjectArrayCodec.WireWriterOptions))
        {
            writer.WriteStartObject();
            members(writer);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
