using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;

namespace Kestrin.Game.Save;

/// <summary>
/// A number or flag kept in memory only in masked form, so a memory scanner cannot find the plain value.
/// Behaves as the plain value: implicit conversions both ways, equality, and arithmetic through the conversions.
/// </summary>
[JsonConverter(typeof(MaskedJsonConverterFactory))]
public readonly struct Masked<T> : IEquatable<Masked<T>>, IComparable<Masked<T>>, IFormattable
    where T : unmanaged, IEquatable<T>, IComparable<T>
{
    private readonly ulong _key;
    private readonly ulong _hidden;

    static Masked()
    {
        if (Unsafe.SizeOf<T>() > sizeof(ulong))
            throw new NotSupportedException($"Masked values hold at most 8 bytes; {typeof(T).Name} is larger.");
    }

    /// <summary>Masks a value under a fresh random key (every new value gets its own key).</summary>
    public Masked(T value)
    {
        _key = MaskKeys.Next();
        _hidden = ToBits(value) ^ _key;
    }

    /// <summary>The plain value.</summary>
    public T Value => FromBits(_hidden ^ _key);

    private static ulong ToBits(T value)
    {
        ulong bits = 0;
        Unsafe.As<ulong, T>(ref bits) = value;
        return bits;
    }

    private static T FromBits(ulong bits) => Unsafe.As<ulong, T>(ref bits);

    public static implicit operator T(Masked<T> masked) => masked.Value;
    public static implicit operator Masked<T>(T value) => new(value);

    public static bool operator ==(Masked<T> a, Masked<T> b) => a.Value.Equals(b.Value);
    public static bool operator !=(Masked<T> a, Masked<T> b) => !a.Value.Equals(b.Value);

    public bool Equals(Masked<T> other) => Value.Equals(other.Value);
    public override bool Equals(object obj) => obj switch
    {
        Masked<T> m => Equals(m),
        T plain => Value.Equals(plain),
        _ => false,
    };
    public override int GetHashCode() => Value.GetHashCode();
    public int CompareTo(Masked<T> other) => Value.CompareTo(other.Value);

    public override string ToString() => Value is IFormattable f ? f.ToString(null, CultureInfo.CurrentCulture) : Value.ToString();
    public string ToString(string format, IFormatProvider provider) => Value is IFormattable f ? f.ToString(format, provider) : Value.ToString();
}
