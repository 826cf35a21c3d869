using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Rendering;

/// <summary>
/// Limits where masked sprites show: sprites with a mask interaction inside the sorting range
/// (back, front] are drawn only inside (or outside) the mask sprite's opaque pixels.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite sprite { get; set; }

    /// <summary>Pixels with alpha above this count as inside the mask.</summary>
    public float alphaCutoff { get; set; } = 0.2f;

    public bool isCustomRangeActive { get; set; }
    public int frontSortingOrder { get; set; } = int.MaxValue;
    public int backSortingOrder { get; set; } = int.MinValue;

    protected internal override void OnEnable() => Runtime.Rendering.AddMask(this);
    protected internal override void OnDisable() => Runtime.Rendering.RemoveMask(this);

    /// <summary>Whether a renderer of this sorting order is affected.</summary>
    public bool Affects(int order) => !isCustomRangeActive || (order > backSortingOrder && order <= frontSortingOrder);
}
