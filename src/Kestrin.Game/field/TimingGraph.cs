using System.Numerics;
using Kestrin.Engine.Objects;

namespace Kestrin.Game.Field;

/// <summary>The timing bar's fill: stretches the fill object to the value shown.</summary>
public class TimingGraph : Component
{
    /// <summary>The value shown, 0 to 1.</summary>
    public float timing;

    /// <summary>The bar's fill object (its pivot on the left edge).</summary>
    public GameObject targetBar;

    protected override void Update()
    {
        if (targetBar != null) targetBar.transform.LocalScale = new Vector3(timing, 1, 0);
    }
}
