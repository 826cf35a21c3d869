using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of every descendant to this element's rectangle.</summary>
public sealed class RectMask2D : Component
{
}
