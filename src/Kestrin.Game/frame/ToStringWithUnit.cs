using System.Globalization;
using System.Text;

namespace Kestrin.Game.Frame;

/// <summary>
/// Writes the game's unbounded numbers with a unit: thousands " k", millions " m", then letters A … Z, AA, AB …
/// Fraction digits are cut, never rounded.
/// </summary>
public static class ToStringWithUnit
{
    /// <summary>One fraction digit and the unit after a space ("1.2 k", "1.5 A"); damage, gold, prices, rewards.</summary>
    public static string GetValueWithUnit(double val) => Format(val, maxFractionDigits: 1, lettersFirst: false);

    /// <summary>Up to three fraction digits; letter units come right after the number and before a space ("1.5A "); scores, rankings, boss hit points.</summary>
    public static string GetValueWithUnit2(double val) => Format(val, maxFractionDigits: 3, lettersFirst: true);

    private static string Format(double val, int maxFractionDigits, bool lettersFirst)
    {
        // Dividing infinity never drops below 1000, and NaN has no digits: say what the value is.
        if (double.IsNaN(val) || double.IsInfinity(val)) return val.ToString(CultureInfo.InvariantCulture);

        int n = 0;
        double x = val;
        string f = "";
        while (x >= 1000)
        {
            x /= 1000;
            n++;
            var digits = x.ToString("G15", CultureInfo.InvariantCulture);
            // The whole part and the fraction are both read from this 15-digit text, so that noise in the last
            // binary digits (1e23 is stored as 99999.99…e18) cannot turn 100.0 into 99.0.
            x = double.Parse(digits, NumberStyles.Float, CultureInfo.InvariantCulture);
            int point = digits.IndexOf('.');
            // Values of 10^15 and more print with an exponent; at 15 significant digits they have no fraction.
            if (point >= 0 && digits.IndexOf('E') < 0)
            {
                int available = digits.Length - point - 1;
                f = digits.Substring(point + 1, Math.Min(maxFractionDigits, available));
            }
        }

        // Adding +0 turns a negative zero (0 × a penalty, say) into 0, so the player never reads "-0".
        var whole = (Math.Floor(x) + 0d).ToString("0", CultureInfo.InvariantCulture);
        if (n == 0) return whole;

        var text = new StringBuilder(whole.Length + 8);
        text.Append(whole).Append('.').Append(f.Length == 0 ? "0" : f);
        switch (n)
        {
            case 1: text.Append(" k"); break;
            case 2: text.Append(" m"); break;
            default:
                if (lettersFirst) text.Append(Letters(n - 2)).Append(' ');
                else text.Append(' ').Append(Letters(n - 2));
                break;
        }
        return text.ToString();
    }

    /// <summary>Bijective base 26: 1 = A, 26 = Z, 27 = AA, 702 = ZZ, 703 = AAA.</summary>
    internal static string Letters(int k)
    {
        var letters = new StringBuilder(4);
        int b;
        do
        {
            b = k - 1;
            letters.Insert(0, (char)('A' + b % 26));
            k = b / 26;
        } while (b > 25);
        return letters.ToString();
    }
}
