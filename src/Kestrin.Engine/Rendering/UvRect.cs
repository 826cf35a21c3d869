namespace Kestrin.Engine.Rendering;

/// <summary>A region of a texture in 0..1 units, u from the left and v from the top, as a quad's corners sample it.</summary>
public readonly struct UvRect : IEquatable<UvRect>
{
    public UvRect(float u0, float v0, float u1, float v1)
    {
        U0 = u0; V0 = v0; U1 = u1; V1 = v1;
    }

    /// <summary>U0, V0 at the quad's top-left corner; U1, V1 at its bottom-right.</summary>
    public readonly float U0, V0, U1, V1;

    public static UvRect Whole => new(0, 0, 1, 1);

    public bool Equals(UvRect o) => U0 == o.U0 && V0 == o.V0 && U1 == o.U1 && V1 == o.V1;
    public override bool Equals(object obj) => obj is UvRect u && Equals(u);
    public override int GetHashCode() => HashCode.Combine(U0, V0, U1, V1);
    public override string ToString() => FormattableString.Invariant($"Uv({U0}, {V0}, {U1}, {V1})");
}
