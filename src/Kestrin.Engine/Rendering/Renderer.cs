using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Rendering;

/// <summary>Base of everything drawn in the world; higher sorting orders draw on top.</summary>
public abstract class Renderer : Component
{
    private Material _material;
    private Material _sharedMaterial;

    public int sortingLayer { get; set; }
    public int sortingOrder { get; set; }

    /// <summary>The material shared with others (null: the default sprite shader).</summary>
    public Material sharedMaterial
    {
        get => _material ?? _sharedMaterial;
        set { _sharedMaterial = value; _material = null; }
    }

    /// <summary>This renderer's own material; a copy is made from the shared one on first access, as engines do.</summary>
    public Material material
    {
        get
        {
            if (_material == null && _sharedMaterial != null) _material = new Material(_sharedMaterial);
            return _material;
        }
        set { _material = value; }
    }

    /// <summary>Registration order, the tie-breaker of equal sorting orders.</summary>
    internal long Sequence;

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
