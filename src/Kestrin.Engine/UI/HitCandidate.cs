using System.Numerics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Engine.UI;

/// <summary>An interface element that can catch the pointer, where it is drawn: its rectangle's corners in screen pixels and its clip.</summary>
public struct HitCandidate
{
    public GameObject Target;
    public Graphic Graphic;
    public Vector2 A, B, C, D;
    public ClipRect Clip;

    public readonly bool Contains(Vector2 p) => Clip.Contains(p) && QuadMath.Contains(A, B, C, D, p);
}
