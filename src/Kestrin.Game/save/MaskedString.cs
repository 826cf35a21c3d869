using System.Text.Json.Serialization;

namespace Kestrin.Game.Save;

/// <summary>
/// A text kept in memory only in masked form. Behaves as the plain text (null included): implicit conversions
/// both ways and equality with plain texts.
/// </summary>
[JsonConverter(typeof(MaskedStringJsonConverter))]
public readonly struct MaskedString : IEquatable<MaskedString>
{
    private readonly ushort _key;
    private readonly char[] _hidden;

    /// <summary>Masks a text under a fresh random key; null stays null.</summary>
    public MaskedString(string value)
    {
        _key = (ushort)(MaskKeys.Next() >> 17);
        if (value == null) { _hidden = null; return; }
        _hidden = new char[value.Length];
        // Each position gets its own mask so repeated letters do not show as a repeated pattern.
        for (int i = 0; i < value.Length; i++) _hidden[i] = (char)(value[i] ^ MaskAt(i));
    }

    private ushort MaskAt(int i) => (ushort)(_key ^ (i * 0x9E37 + 0x79B9));

    /// <summary>The plain text, or null.</summary>
    public string Value
    {
        get
        {
            if (_hidden == null) return null;
            var chars = new char[_hidden.Length];
            for (int i = 0; i < chars.Length; i++) chars[i] = (char)(_hidden[i] ^ MaskAt(i));
            return new string(chars);
        }
    }

    public static implicit operator string(MaskedString masked) => masked.Value;
    public static implicit operator MaskedString(string value) => new(value);

    public static bool operator ==(MaskedString a, MaskedString b) => string.Equals(a.Value, b.Value, StringComparison.Ordinal);
    public static bool operator !=(MaskedString a, MaskedString b) => !(a == b);

    public bool Equals(MaskedString other) => this == other;
    public override bool Equals(object obj) => obj switch
    {
        MaskedString m => this == m,
        string s => string.Equals(Value, s, StringComparison.Ordinal),
        null => _hidden == null,
        _ => false,
    };
    public override int GetHashCode() => Value?.GetHashCode() ?? 0;
    public override string ToString() => Value;
}
