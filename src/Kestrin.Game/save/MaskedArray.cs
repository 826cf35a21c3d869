namespace Kestrin.Game.Save;

/// <summary>Conversions between plain arrays and arrays of masked elements (null stays null).</summary>
public static class MaskedArray
{
    /// <summary>A masked copy of a plain array.</summary>
    public static Masked<T>[] Mask<T>(T[] plain) where T : unmanaged, IEquatable<T>, IComparable<T>
    {
        if (plain == null) return null;
        var masked = new Masked<T>[plain.Length];
        for (int i = 0; i < plain.Length; i++) masked[i] = plain[i];
        return masked;
    }

    /// <summary>A plain copy of a masked array.</summary>
    public static T[] Unmask<T>(Masked<T>[] masked) where T : unmanaged, IEquatable<T>, IComparable<T>
    {
        if (masked == null) return null;
        var plain = new T[masked.Length];
        for (int i = 0; i < masked.Length; i++) plain[i] = masked[i].Value;
        return plain;
    }
}
