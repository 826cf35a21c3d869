using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Rendering;

namespace Kestrin.Game.Field;

/// <summary>
/// The timing bar's fill: stretches the fill object to the value shown and colours it by the value, from green at
/// the bottom through yellow and orange to red near the top, and a pulsing gold inside the correct window.
/// </summary>
public class TimingGraph : Component
{
    /// <summary>The value shown, 0 to 1.</summary>
    public float timing;

    /// <summary>The bar's fill object (its pivot on the left edge).</summary>
    public GameObject targetBar;

    /// <summary>Values from here up are a correct release.</summary>
    public float correctFrom = Kestrin.Content.Pictures.TimingBarLayout.CorrectFrom;

    private static readonly Color[] Stops =
    {
        Color.FromHex("#4AE08A"), Color.FromHex("#FFE04A"), Color.FromHex("#FF8A2A"), Color.FromHex("#FF3A5A"),
    };

    private static readonly Color Correct = Color.FromHex("#FFF2A0");

    private SpriteRenderer _fill;

    protected override void Update()
    {
        if (targetBar == null) return;
        targetBar.transform.LocalScale = new Vector3(timing, 1, 0);
        _fill ??= targetBar.GetComponent<SpriteRenderer>();
        if (_fill != null) _fill.color = ColourAt(timing, correctFrom, (float)Time.unscaledTime);
    }

    /// <summary>The fill's colour at a value; inside the correct window it pulses between gold and white.</summary>
    public static Color ColourAt(float value, float correctFrom, float seconds)
    {
        if (value >= correctFrom)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(seconds * 30f);
            return Color.Lerp(Correct, Color.White, pulse * 0.6f);
        }
        float t = Math.Clamp(value, 0, 1) * (Stops.Length - 1);
        int i = Math.Min((int)t, Stops.Length - 2);
        return Color.Lerp(Stops[i], Stops[i + 1], t - i);
    }
}
