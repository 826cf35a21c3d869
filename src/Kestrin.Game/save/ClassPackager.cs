/*
 * Converts records to flat JSON text and back, walking the supplied field table and relying on no
 * state beyond constant settings. Packing derives a tag from each field's declared type, formats
 * the value with invariant-culture rules and Base64-encodes the pair. Unpacking looks up each
 * field by name, lets the stored tag choose the parser, and checks the parsed value against the
 * field type before setting it. The tag names, the quoted list form and the Base64 layers are a
 * shared format, so a change on the writing side needs its match on the reading side.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kestrin.Game.Save;

/// <summary>
/// Packs a record into one text and back, field by field, each value tagged with its type: a compact JSON object
/// whose members hold Base64 of "tag/value". Used for the cloud backup; its list reader also serves the realtime
/// messages. Works on any record type through its field table.
/// </summary>
public static class ClassPackager
{
    private static readonly JsonWriterOptions CompactWriter = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>The packed text of a record; null for a missing record.</summary>
    public static string ClassToStringOrNull<T>(T targetData) where T : IRecordFields<T> => ClassToStringOrNull(targetData, T.Fields);

    /// <summary>
    /// Members follow the order of the field table. An int field "level" holding 5 becomes "int/5",
    /// so the result is {"level":"aW50LzU="}.
    /// </summary>
    public static string ClassToStringOrNull<T>(T targetData, RecordFieldTable<T> fields)
    {
        if (targetData == null) return null;
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(32 * 1024);
        // The writer keeps pending bytes until it is flushed, so it has to be disposed before the
        // buffer is turned into text; reading inside the block could miss the end of the object.
        using (var writer = new Utf8JsonWriter(buffer, CompactWriter))
        {
            writer.WriteStartObject();
            foreach (var field in fields) writer.WriteString(field.Name, GetValueFromField(targetData, field));
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The entry of one field: Base64 of its tag, "/" and its value text; empty when no field is given.</summary>
    public static string GetValueFromField<T>(T targetData, RecordField<T> info)
    {
        if (info == null) return "";
        var tag = MakeNatureType(info.ValueType);
        var value = info.Get(targetData);
        // The declared type picks the form, so a null collection still goes through the list
        // writer and gives "[]", which reads back as an empty collection. JsonObject elements are
        // Base64-encoded because their own double quotes would otherwise end an element early.
        string text = IsCollection(info.ValueType)
            ? ToString(value as IEnumerable, ElementType(info.ValueType) == typeof(JsonObject))
            : PlainText(value);
        return EncodeBase64(tag + "/" + text);
    }

    /// <summary>The type tag of a type: "int", "bool[]", "List&lt;JSONObject&gt;", …; "string" for any other type.</summary>
    public static string MakeNatureType(Type type)
    {
        // Works from the type alone, never from a value, so a field gets the same tag even when it
        // holds null. Masked element types count as their plain ones: an array of Masked<int>
        // gives "int[]".
        if (type == null) return "string";
        if (type.IsArray)
        {
            var name = ScalarTag(type.GetElementType());
            return name == null ? "string" : name + "[]";
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var name = ScalarTag(type.GetGenericArguments()[0]);
            return name == null ? "string" : "List<" + name + ">";
        }
        return ScalarTag(type) ?? "string";
    }

    /// <summary>
    /// Returns null for a type without a tag, which lets the caller tell it from a real "string"
    /// and avoid building names such as "string[]" for it.
    /// </summary>
    private static string ScalarTag(Type type)
    {
        type = Unmasked(type);
        if (type == typeof(ulong)) return "ulong";
        if (type == typeof(long)) return "long";
        if (type == typeof(uint)) return "uint";
        if (type == typeof(int)) return "int";
        if (type == typeof(bool)) return "bool";
        if (type == typeof(ushort)) return "ushort";
        if (type == typeof(short)) return "short";
        if (type == typeof(string)) return "string";
        if (type == typeof(double)) return "double";
        if (type == typeof(JsonObject)) return "JSONObject";
        return null;
    }

    /// <summary>
    /// Strips one masking layer so that masked and plain fields share a tag, and a packed text does
    /// not show which fields were masked.
    /// </summary>
    private static Type Unmasked(Type type)
    {
        if (type == typeof(MaskedString)) return typeof(string);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Masked<>)) return type.GetGenericArguments()[0];
        return type;
    }

    private static bool IsCollection(Type type) =>
        type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));

    /// <summary>
    /// Call it only after IsCollection has said yes: a type that is neither an array nor generic
    /// has no first type argument, and the index would throw.
    /// </summary>
    private static Type ElementType(Type type) => type.IsArray ? type.GetElementType() : type.GetGenericArguments()[0];

    /// <summary>The list form of a collection: "[" then each present element in double quotes, separated by ",", then "]".</summary>
    public static string ToString(IEnumerable data, bool isEncode)
    {
        var sb = new StringBuilder("[");
        if (data != null)
        {
            bool first = true;
            foreach (var element in data)
            {
                if (element == null) continue; // missing elements are left out
                if (!first) sb.Append(',');
                first = false;
                // JsonObject elements are serialised here and not by PlainText, which already
                // applies Base64; going through it would encode them twice when isEncode is set,
                // while the reader decodes an element once. The numbers 1 and 2 come out as
                // ["1","2"].
                var text = element is JsonObject json ? json.ToJsonString() : PlainText(element);
                sb.Append('"').Append(isEncode ? EncodeBase64(text) : text).Append('"');
            }
        }
        return sb.Append(']').ToString();
    }

    /// <summary>
    /// Formats one value independently of the machine's culture, so a text packed on one device
    /// parses on another. The double case must stand before IFormattable, which would also match it
    /// and skip the 15-digit rounding: 0.30000000000000004 is written as 0.3. A null becomes empty
    /// text, so a null string comes back as "".
    /// </summary>
    private static string PlainText(object value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        double d => d.ToString("G15", CultureInfo.InvariantCulture),
        JsonObject json => EncodeBase64(json.ToJsonString()),
        MaskedString m => m.Value ?? "",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    /// <summary>
    /// A new record filled from a packed text; null for a missing text. Fields without a member keep their
    /// constructed value, as do fields whose tag this reader does not read. Throws <see cref="ClassPackagerException"/>
    /// when any member cannot be read; nothing is half-filled.
    /// </summary>
    public static T GetClassFromStringOrNull<T>(string jsonString) where T : class, IRecordFields<T>, new() =>
        GetClassFromStringOrNull(jsonString, T.Fields, () => new T());

    /// <summary>
    /// Every failure leaves by exception before the record is returned, so the caller never sees
    /// one that is partly set. An empty text counts as missing, like null.
    /// </summary>
    public static T GetClassFromStringOrNull<T>(string jsonString, RecordFieldTable<T> fields, Func<T> create) where T : class
    {
        if (string.IsNullOrEmpty(jsonString)) return null;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(jsonString); }
        catch (JsonException e) { throw new ClassPackagerException("The packed text is not JSON: " + e.Message, e); }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new ClassPackagerException("The packed text is not a JSON object.");
            var record = create();
            // The loop runs over the table and not over the JSON members, so members that no field
            // names are ignored.
            foreach (var field in fields)
            {
                if (!doc.RootElement.TryGetProperty(field.Name, out var member)) continue;
                if (member.ValueKind != JsonValueKind.String)
                    throw new ClassPackagerException($"Field '{field.Name}': the member is not a text.");
                var entry = DecodeEntry(field.Name, member.GetString());
                // Only the first slash separates, since no tag contains one while a value may:
                // "string/a/b" gives the tag "string" and the value "a/b".
                int slash = entry.IndexOf('/');
                if (slash < 0) throw new ClassPackagerException($"Field '{field.Name}': the entry has no type tag.");
                var tag = entry.Substring(0, slash);
                object value;
                try
                {
                    // False means an unknown tag, and the field is left as create() made it; a
                    // known tag with an unreadable value throws instead.
                    if (!TryReadTagged(tag, entry.Substring(slash + 1), out value)) continue;
                }
                catch (Exception e) when (e is FormatException or OverflowException or JsonException or InvalidCastException)
                {
                    throw new ClassPackagerException($"Field '{field.Name}': the {tag} value does not convert ({e.Message}).", e);
                }
                // Boxed values do not widen, so an entry tagged "int" is refused by a field of
                // type long even though the number would fit.
                if (value != null && !field.ValueType.IsInstanceOfType(value))
                    throw new ClassPackagerException($"Field '{field.Name}': a {tag} value does not fit a field of type {field.ValueType.Name}.");
                // Null arises only from a "JSONObject" entry with empty text; a reference field
                // accepts it, a value type cannot hold it.
                if (value == null && field.ValueType.IsValueType)
                    throw new ClassPackagerException($"Field '{field.Name}': no value for a field of type {field.ValueType.Name}.");
                field.Set(record, value);
            }
            return record;
        }
    }

    /// <summary>
    /// Rethrows with the field name, which the plain FormatException lacks.
    /// </summary>
    private static string DecodeEntry(string fieldName, string member)
    {
        try { return DecodeBase64(member); }
        catch (FormatException e) { throw new ClassPackagerException($"Field '{fieldName}': the entry is not valid Base64.", e); }
    }

    /// <summary>
    /// The return value tells whether the tag is known, not whether there is a value: true with a
    /// null value is a valid result. Tags match exactly, including case, and must be spelled as
    /// MakeNatureType builds them.
    /// </summary>
    private static bool TryReadTagged(string tag, string text, out object value)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (tag)
        {
            case "int": value = int.Parse(text, NumberStyles.Integer, inv); return true;
            case "uint": value = uint.Parse(text, NumberStyles.Integer, inv); return true;
            case "short": value = short.Parse(text, NumberStyles.Integer, inv); return true;
            case "ushort": value = ushort.Parse(text, NumberStyles.Integer, inv); return true;
            case "long": value = long.Parse(text, NumberStyles.Integer, inv); return true;
            case "ulong": value = ulong.Parse(text, NumberStyles.Integer, inv); return true;
            case "double": value = double.Parse(text, NumberStyles.Float | NumberStyles.AllowThousands, inv); return true;
            case "bool": value = bool.Parse(text); return true;
            case "string": value = text; return true;
            // Empty text is how a null object was written. Otherwise the object carries a second
            // Base64 layer of its own, beneath the one already removed from the whole entry.
            case "JSONObject": value = text.Length == 0 ? null : ParseJsonObject(DecodeBase64(text)); return true;
            case "int[]": value = FromStringToArray<int>(text); return true;
            case "bool[]": value = FromStringToArray<bool>(text); return true;
            case "ulong[]": value = FromStringToArray<ulong>(text); return true;
            case "string[]": value = FromStringToArray<string>(text); return true;
            case "JSONObject[]": value = FromStringToArray<JsonObject>(text); return true;
            case "List<int>": value = FromStringToList<int>(text); return true;
            case "List<ulong>": value = FromStringToList<ulong>(text); return true;
            case "List<string>": value = FromStringToList<string>(text); return true;
            case "List<JSONObject>": value = FromStringToList<JsonObject>(text); return true;
            default: value = null; return false;
        }
    }

    /// <summary>
    /// Reads the quoted elements of a list form (or of any text) as an array of <typeparamref name="T"/>
    /// (int, ulong, bool, string or JsonObject); null for any other element type.
    /// </summary>
    public static T[] FromStringToArray<T>(string strippedData) => FromStringToList<T>(strippedData)?.ToArray();

    /// <summary>As <see cref="FromStringToArray{T}"/>, into a list.</summary>
    public static List<T> FromStringToList<T>(string strippedData)
    {
        // Null signals an unsupported element type only; null or empty text gives an empty list.
        var convert = ElementReader<T>();
        if (convert == null) return null;
        var list = new List<T>();
        var text = strippedData ?? "";
        int at = 0;
        // Looks only at pairs of double quotes and skips whatever lies between them, brackets and
        // commas included. For ["1","2"] the first pair is at 1 and 3 and yields "1", the search
        // resumes at 4, and the pair at 5 and 7 yields "2". Unquoted elements are not seen, and a
        // last quote without a partner ends the list without an error.
        while (true)
        {
            int open = text.IndexOf('"', at);
            if (open < 0) break;
            int close = text.IndexOf('"', open + 1);
            if (close < 0) break;
            list.Add(convert(text.Substring(open + 1, close - open - 1)));
            at = close + 1;
        }
        return list;
    }

    private static Func<string, T> ElementReader<T>()
    {
        var inv = CultureInfo.InvariantCulture;
        // Held as object because the compiler cannot see that T equals the type in the matching
        // case; the cast on return then succeeds, and a null passes through it as null.
        object reader = typeof(T) switch
        {
            var t when t == typeof(int) => new Func<string, int>(s => int.Parse(s, NumberStyles.Integer, inv)),
            var t when t == typeof(ulong) => new Func<string, ulong>(s => ulong.Parse(s, NumberStyles.Integer, inv)),
            var t when t == typeof(bool) => new Func<string, bool>(bool.Parse),
            var t when t == typeof(string) => new Func<string, string>(s => s),
            var t when t == typeof(JsonObject) => new Func<string, JsonObject>(ReadJsonElement),
            _ => null,
        };
        return (Func<string, T>)reader;
    }

    /// <summary>
    /// Accepts an object that was itself wrapped as a JSON string: "{\"a\":1}" loses its
    /// backslashes first and then one outer quote on each side, leaving {"a":1}. A bare object has
    /// no outer quotes to lose.
    /// </summary>
    private static JsonObject ReadJsonElement(string element)
    {
        var json = DecodeBase64(element).Replace("\\", "");
        if (json.StartsWith('"')) json = json.Substring(1);
        if (json.EndsWith('"')) json = json.Substring(0, json.Length - 1);
        return ParseJsonObject(json);
    }

    /// <summary>
    /// The literal null, an array or a single value parses as JSON but is no object, so it ends in
    /// the same FormatException, which the unpacking method reports with the field name.
    /// </summary>
    private static JsonObject ParseJsonObject(string json) =>
        JsonNode.Parse(json) as JsonObject ?? throw new FormatException("the element is not a JSON object");

    /// <summary>Standard Base64 of the UTF-8 bytes of a text.</summary>
    public static string EncodeBase64(string originStr) => Convert.ToBase64String(Encoding.UTF8.GetBytes(originStr ?? ""));

    /// <summary>The UTF-8 text of standard Base64; throws <see cref="FormatException"/> for bad Base64.</summary>
    public static string DecodeBase64(string originStr) => Encoding.UTF8.GetString(Convert.FromBase64String(originStr ?? ""));
}
