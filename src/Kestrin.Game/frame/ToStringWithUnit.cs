using System.Globalization;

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

    /// <summary>
    /// <see cref="GetValueWithUnit2"/> written into <paramref name="into"/> (<see cref="MaxLength"/> characters
    /// always suffice); returns how many characters it wrote.
    /// </summary>
    public static int WriteValueWithUnit2(double val, Span<char> into) => Write(val, 3, true, into);

    /// <summary>The longest text either form writes: a negative number below -1000 keeps all its up to 309 digits.</summary>
    public const int MaxLength = 320;

    private static string Format(double val, int maxFractionDigits, bool lettersFirst)
    {
        Span<char> result = stackalloc char[MaxLength];
        return new string(result[..Write(val, maxFractionDigits, lettersFirst, result)]);
    }

    // The read-outs reformat whenever a score or a gold figure changes, so the digits are worked out in stack
    // buffers and only the finished text (if any) is allocated.
    private static int Write(double val, int maxFractionDigits, bool lettersFirst, Span<char> result)
    {
        int at;
        // Dividing infinity never drops below 1000, and NaN has no digits: say what the value is.
        if (double.IsNaN(val) || double.IsInfinity(val))
        {
            val.TryFormat(result, out at, default, CultureInfo.InvariantCulture);
            return at;
        }

        int n = 0;
        double x = val;
        Span<char> digits = stackalloc char[40];
        Span<char> f = stackalloc char[3];
        int fLength = 0;
        while (x >= 1000)
        {
            x /= 1000;
            n++;
            x.TryFormat(digits, out int length, "G15", CultureInfo.InvariantCulture);
            var text15 = digits[..length];
            // The whole part and the fraction are both read from this 15-digit text, so that noise in the last
            // binary digits (1e23 is stored as 99999.99…e18) cannot turn 100.0 into 99.0.
            x = double.Parse(text15, NumberStyles.Float, CultureInfo.InvariantCulture);
            int point = text15.IndexOf('.');
            // Values of 10^15 and more print with an exponent; at 15 significant digits they have no fraction.
            if (point >= 0 && text15.IndexOf('E') < 0)
            {
                fLength = Math.Min(maxFractionDigits, length - point - 1);
                text15.Slice(point + 1, fLength).CopyTo(f);
            }
        }

        // Adding +0 turns a negative zero (0 × a penalty, say) into 0, so the player never reads "-0".
        double floor = Math.Floor(x) + 0d;
        floor.TryFormat(result, out at, "0", CultureInfo.InvariantCulture);
        if (n == 0) return at;

        // Here 1 <= x < 1000: at most three whole digits, three fraction digits and a short unit.
        result[at++] = '.';
        if (fLength == 0) result[at++] = '0';
        else
        {
            f[..fLength].CopyTo(result[at..]);
            at += fLength;
        }
        switch (n)
        {
            case 1: result[at++] = ' '; result[at++] = 'k'; break;
            case 2: result[at++] = ' '; result[at++] = 'm'; break;
            default:
                if (!lettersFirst) result[at++] = ' ';
                at += WriteLetters(n - 2, result[at..]);
                if (lettersFirst) result[at++] = ' ';
                break;
        }
        return at;
    }

    /// <summary>Bijective base 26: 1 = A, 26 = Z, 27 = AA, 702 = ZZ, 703 = AAA.</summary>
    internal static string Letters(int k)
    {
        Span<char> letters = stackalloc char[8];
        return new string(letters[..WriteLetters(k, letters)]);
    }

    // Writes the letters of k into the buffer and returns how many; built from the least significant letter.
    private static int WriteLetters(int k, Span<char> into)
    {
        Span<char> reversed = stackalloc char[8];
        int count = 0, b;
        do
        {
            b = k - 1;
            reversed[count++] = (char)('A' + b % 26);
            k = b / 26;
        } while (b > 25);
        for (int i = 0; i < count; i++) into[i] = reversed[count - 1 - i];
        return count;
    }
}
