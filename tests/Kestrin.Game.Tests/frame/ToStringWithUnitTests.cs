/*
 * Checks how ToStringWithUnit turns a number into short text through three entry points:
 * GetValueWithUnit with one decimal, GetValueWithUnit2 with up to three, and WriteValueWithUnit2,
 * which fills a buffer handed to it. The number theories feed the same value to the three and
 * require the buffer version, reached through Written, to equal GetValueWithUnit2. The other tests
 * cover the unit letters, values without digits, long negative numbers and the current culture.
 */
using Kestrin.Game.Frame;

namespace Kestrin.Game.Tests.Frame;

public class ToStringWithUnitTests
{
    /// <summary>
    /// Below 1000 there is no unit and a positive fraction is cut. Then k starts at 10^3, m at 10^6
    /// and letters at 10^9, one letter step per factor of 1000: 1e84 is step (84 - 6) / 3 = 26, so
    /// Z, and 1e87 is step 27, so AA. The second form puts the space after a letter but before k
    /// and m.
    /// </summary>
    [Theory]
    [InlineData(999.9, "999", "999")]
    [InlineData(1000, "1.0 k", "1.0 k")]
    [InlineData(1234, "1.2 k", "1.234 k")]
    [InlineData(1001, "1.0 k", "1.001 k")]
    [InlineData(1999, "1.9 k", "1.999 k")] // cut, not rounded
    [InlineData(999999, "999.9 k", "999.999 k")]
    [InlineData(1234567, "1.2 m", "1.234 m")]
    [InlineData(2000000, "2.0 m", "2.0 m")]
    [InlineData(1.5e9, "1.5 A", "1.5A ")]
    [InlineData(2.5e12, "2.5 B", "2.5B ")]
    [InlineData(1.23456789e21, "1.2 E", "1.234E ")]
    [InlineData(1e84, "1.0 Z", "1.0Z ")]
    [InlineData(1e87, "1.0 AA", "1.0AA ")]
    [InlineData(0, "0", "0")]
    [InlineData(-0.0, "0", "0")] // negative zero is still the integer 0
    [InlineData(-5, "-5", "-5")]
    [InlineData(-1234.5, "-1235", "-1235")]
    public void Numbers_read_with_their_unit(double val, string withUnit, string withUnit2)
    {
        Assert.Equal(withUnit, ToStringWithUnit.GetValueWithUnit(val));
        Assert.Equal(withUnit2, ToStringWithUnit.GetValueWithUnit2(val));
        Assert.Equal(withUnit2, Written(val));
    }

    // Above 10^15 the 15-digit text of a step switches to exponent form, and stored doubles such as 1e23
    // (99999.99…e18) sit just below a round number: neither may leak into what the player reads.
    [Theory]
    [InlineData(1.5e20, "150.0 D", "150.0D ")]
    [InlineData(1e23, "100.0 E", "100.0E ")]
    [InlineData(5e22, "50.0 E", "50.0E ")]
    [InlineData(1e300, "1.0 CT", "1.0CT ")]
    [InlineData(12345678901234567890.0, "12.3 D", "12.345D ")]
    public void Huge_numbers_keep_their_digits(double val, string withUnit, string withUnit2)
    {
        Assert.Equal(withUnit, ToStringWithUnit.GetValueWithUnit(val));
        Assert.Equal(withUnit2, ToStringWithUnit.GetValueWithUnit2(val));
        Assert.Equal(withUnit2, Written(val));
    }

    /// <summary>
    /// There is no zero digit: 52 is 1 * 26 + 26, so AZ, and 703 is 26 * 26 + 26 + 1, so AAA.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(26, "Z")]
    [InlineData(27, "AA")]
    [InlineData(28, "AB")]
    [InlineData(52, "AZ")]
    [InlineData(702, "ZZ")]
    [InlineData(703, "AAA")]
    public void Letter_units_count_in_bijective_base_26(int k, string letters) =>
        Assert.Equal(letters, ToStringWithUnit.Letters(k));

    [Theory]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NaN)]
    public void Values_without_digits_return_instead_of_looping(double val)
    {
        Assert.Equal(val.ToString(System.Globalization.CultureInfo.InvariantCulture), ToStringWithUnit.GetValueWithUnit(val));
        Assert.Equal(val.ToString(System.Globalization.CultureInfo.InvariantCulture), ToStringWithUnit.GetValueWithUnit2(val));
        Assert.Equal(val.ToString(System.Globalization.CultureInfo.InvariantCulture), Written(val));
    }

    [Fact]
    public void A_huge_negative_number_is_written_whole_into_the_buffer()
    {
        // Below 1000 no unit applies, so a penalty of -1e300 reads with all its digits.
        Assert.Equal(ToStringWithUnit.GetValueWithUnit2(-1e300), Written(-1e300));
        // 302 is the minus sign plus the 301 digits of 1e300.
        Assert.Equal(302, Written(-1e300).Length);
        // The longest case: 309 digits and a sign, so MaxLength must be at least 310.
        Assert.Equal(ToStringWithUnit.GetValueWithUnit2(-double.MaxValue), Written(-double.MaxValue));
    }

    // What the score read-out writes into its text's buffer.
    private static string Written(double val)
    {
        // The write returns the number of characters used; the slice drops the unused rest of the
        // buffer before the text is copied out.
        Span<char> into = stackalloc char[ToStringWithUnit.MaxLength];
        return new string(into[..ToStringWithUnit.WriteValueWithUnit2(val, into)]);
    }

    [Fact]
    public void The_text_does_not_depend_on_the_machine_culture()
    {
        // German writes a decimal comma, so culture-bound formatting would give "1,234 m". The
        // finally block restores the culture even when the assertion fails, so later code on this
        // thread does not inherit it.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1.234 m", ToStringWithUnit.GetValueWithUnit2(1234567));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
