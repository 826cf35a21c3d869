/*
 * Carries a MaskedString through JSON as ordinary text, unmasking it on write and masking it under
 * a fresh key on read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrin.Game.Save;

/// <summary>Writes a masked text as its plain text (or null).</summary>
public sealed class MaskedStringJsonConverter : JsonConverter<MaskedString>
{
    public override bool HandleNull => true;

    /// <summary>
    /// Null stays distinct from empty text; a number token makes GetString throw.
    /// </summary>
    public override MaskedString Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Null ? new MaskedString(null) : new MaskedString(reader.GetString());

    public override void Write(Utf8JsonWriter writer, MaskedString value, JsonSerializerOptions options)
    {
        var plain = value.Value;
        if (plain == null) writer.WriteNullValue();
        else writer.WriteStringValue(plain);
    }
}
