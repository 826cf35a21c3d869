using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrin.Game.Save;

/// <summary>
/// JSON of a record through its field table: one member per stored field, in declaration order, with plain
/// values. Reading keeps the constructor's value for members that are missing (older versions) or null, and
/// ignores members it does not know.
/// </summary>
public static class SaveRecordJson
{
    /// <summary>Options for field values: large doubles may reach infinity, which must still save.</summary>
    public static readonly JsonSerializerOptions ValueOptions = new()
    {
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string Serialize<T>(T record) where T : IRecordFields<T> => Serialize(record, T.Fields);

    public static string Serialize<T>(T record, RecordFieldTable<T> fields) => Write(record, fields, static span => Encoding.UTF8.GetString(span));

    /// <summary>The record's JSON as UTF-8 bytes: what the save file stores, at half the size of the text.</summary>
    public static byte[] SerializeToUtf8<T>(T record) where T : IRecordFields<T> => Write(record, T.Fields, static span => span.ToArray());

    private delegate TResult SpanCopy<TResult>(ReadOnlySpan<byte> written);

    private static TResult Write<T, TResult>(T record, RecordFieldTable<T> fields, SpanCopy<TResult> copy)
    {
        ArgumentNullException.ThrowIfNull(record);
        // The game saves every few seconds on its own thread: the buffer and the writer are kept, not made anew each time.
        var buffer = t_buffer ??= new System.Buffers.ArrayBufferWriter<byte>(16 * 1024);
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            writer.WriteStartObject();
            for (int i = 0; i < fields.Count; i++)
            {
                var field = fields[i];
                writer.WritePropertyName(field.Name);
                JsonSerializer.Serialize(writer, field.Get(record), field.ValueType, ValueOptions);
            }
            writer.WriteEndObject();
            writer.Flush();
            return copy(buffer.WrittenSpan);
        }
        finally
        {
            writer.Reset(buffer);
            buffer.ResetWrittenCount();
        }
    }

    [ThreadStatic] private static System.Buffers.ArrayBufferWriter<byte> t_buffer;
    [ThreadStatic] private static Utf8JsonWriter t_writer;

    /// <summary>Reads a record; throws <see cref="JsonException"/> when the text is not a whole, well-typed record.</summary>
    public static T Deserialize<T>(string json) where T : IRecordFields<T>, new() => Deserialize(json, T.Fields, () => new T());

    public static T Deserialize<T>(string json, RecordFieldTable<T> fields, Func<T> create)
    {
        var bytes = Encoding.UTF8.GetBytes(json ?? "");
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { AllowTrailingCommas = false });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException("A stored record must be a JSON object.");
        var record = create();
        while (true)
        {
            if (!reader.Read()) throw new JsonException("The stored record is cut short.");
            if (reader.TokenType == JsonTokenType.EndObject) break;
            var name = reader.GetString();
            if (!reader.Read()) throw new JsonException("The stored record is cut short.");
            var field = fields.Find(name);
            if (field == null || reader.TokenType == JsonTokenType.Null)
            {
                reader.Skip();
                continue;
            }
            object value;
            try { value = JsonSerializer.Deserialize(ref reader, field.ValueType, ValueOptions); }
            catch (JsonException e) { throw new JsonException($"Field '{name}' does not hold a {field.ValueType.Name}: {e.Message}", e); }
            field.Set(record, value);
        }
        if (reader.Read()) throw new JsonException("Unexpected text after the stored record.");
        return record;
    }
}
