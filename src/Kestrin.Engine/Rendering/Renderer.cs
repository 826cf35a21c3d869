using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Rendering;

/// <summary>Base of everything drawn in the world; higher sorting orders draw on top.</summary>
public abstract class Renderer : Component
{
    private Material _material;
    private Material _sharedMaterial;
    private int _sortingLayer, _sortingOrder;

    public int sortingLayer { get => _sortingLayer; set => SetOrder(ref _sortingLayer, value); }
    public int sortingOrder { get => _sortingOrder; set => SetOrder(ref _sortingOrder, value); }

    /// <summary>The material shared with others (null: the default sprite shader).</summary>
    public Material sharedMaterial
    {
        get => _material ?? _sharedMaterial;
        set { _sharedMaterial = value; _material = null; StateVersion++; }
    }

    /// <summary>This renderer's own material; a copy is made from the shared one on first access, as engines do.</summary>
    public Material material
    {
        get
        {
            if (_material == null && _sharedMaterial != null)
            {
                _material = new Material(_sharedMaterial);
                StateVersion++;
            }
            return _material;
        }
        set { _material = value; StateVersion++; }
    }

    /// <summary>Registration order, the tie-breaker of equal sorting orders.</summary>
    internal long Sequence;

    /// <summary>Changes whenever something this renderer draws with changes (the walker then works its item out again).</summary>
    internal int StateVersion;

    private void SetOrder(ref int field, int value)
    {
        if (field == value) return;
        field = value;
        StateVersion++;
        gameObject?.Runtime.Rendering.MarkOrderDirty();
    }

    protected internal override void OnEnable() => Runtime.Rendering.Add(this);
    protected internal override void OnDisable() => Runtime.Rendering.Remove(this);
}
