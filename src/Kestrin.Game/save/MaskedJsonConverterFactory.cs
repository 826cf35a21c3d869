/*
 * Lets System.Text.Json store a masked number or flag as its bare value: the factory accepts
 * closed Masked types and builds a nested converter for each, which unmasks on write and masks
 * again under a fresh key on read.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kestrin.Game.Save;

/// <summary>Writes masked values as their plain values, so stored records read like plain JSON.</summary>
public sealed class MaskedJsonConverterFactory : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(Masked<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options)
    {
        var plain = typeToConvert.GetGenericArguments()[0];
        // The value type is known only at run time, so reflection closes the converter over it:
        // Masked<int> gets PlainConverter<int>.
        return (JsonConverter)Activator.CreateInstance(typeof(PlainConverter<>).MakeGenericType(plain));
    }

    private sealed class PlainConverter<T> : JsonConverter<Masked<T>> where T : unmanaged, IEquatable<T>, IComparable<T>
    {
        public override Masked<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            new(JsonSerializer.Deserialize<T>(ref reader, options));

        public override void Write(Utf8JsonWriter writer, Masked<T> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.Value, options);
    }
}
