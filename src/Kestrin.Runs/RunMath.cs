namespace Kestrin.Runs;

/// <summary>
/// Maths the run's rules need beyond + − × ÷ and the square root, built from those alone: the platforms' own
/// libraries may round their last bit differently, and a recording made on one must re-run the same on another.
/// </summary>
public static class RunMath
{
    /// <summary>The arc tangent, rounded to single precision (agrees with a correctly rounded one).</summary>
    public static float Atan(float x)
    {
        double v = x;
        if (double.IsNaN(v)) return float.NaN;
        bool negative = v < 0;
        if (negative) v = -v;
        bool inverted = v > 1;
        if (inverted) v = 1 / v;
        // Halve the angle twice: atan(v) = 2 atan(v / (1 + sqrt(1 + v²))), so the series below starts under 0.2.
        v /= 1 + Math.Sqrt(1 + v * v);
        v /= 1 + Math.Sqrt(1 + v * v);
        double v2 = v * v, term = v, sum = 0;
        for (int k = 0; k < 30; k++)
        {
            sum += term / (2 * k + 1) * (k % 2 == 0 ? 1 : -1);
            term *= v2;
        }
        double a = 4 * sum;
        if (inverted) a = Math.PI / 2 - a;
        return (float)(negative ? -a : a);
    }
}
