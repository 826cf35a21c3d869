using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.UI;

/// <summary>What an interface element learns about a pointer event.</summary>
public sealed class PointerEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }

    /// <summary>The element the press went to.</summary>
    public GameObject pointerPress { get; internal set; }

    /// <summary>The topmost element under the pointer when the event happened.</summary>
    public GameObject pointerCurrentRaycast { get; internal set; }

    public bool dragging { get; internal set; }
}
