/*
 * Pins down the client's static helpers: password hashing, Base64, number and rank texts, mail
 * ordering, the masking of logged addresses and the check on server addresses. The helpers are
 * called directly with fixed inputs, so no server or running game is needed. The mail ordering
 * tests build small tables with Titles and read the resulting order back with Ids.
 */
using Kestrin.Game.Online;

namespace Kestrin.Game.Tests.Online;

public class OnlineUtilityTests
{
    [Fact]
    public void SHA256Hash_is_64_lower_case_hex_digits_of_the_ascii_bytes()
    {
        // SHA-256 of "abc" from the published test vectors.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", OnlineManager.SHA256Hash("abc"));
        Assert.Matches("^[0-9a-f]{64}$", OnlineManager.SHA256Hash("pw-kim"));
    }

    [Fact]
    public void A_password_character_outside_ascii_hashes_as_a_question_mark()
    {
        // Encoding to ASCII turns each character it cannot hold into one question mark before
        // hashing, so the two Korean characters hash like "??".
        Assert.Equal(OnlineManager.SHA256Hash("p?ss"), OnlineManager.SHA256Hash("päss"));
        Assert.Equal(OnlineManager.SHA256Hash("??"), OnlineManager.SHA256Hash("비번"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("kim")]
    [InlineData("선물|Gift")]
    [InlineData("\u00fb\u00ff>>?")]
    public void Base64_round_trips_utf8_text(string text)
    {
        // The last case covers the standard alphabet and padding: its UTF-8 bytes C3 BB C3 BF 3E
        // 3E 3F encode to "w7vDvz4+Pw==", with a plus sign and two equals signs.
        var encoded = OnlineManager.EncodeBase64(text);
        Assert.Equal(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text)), encoded);
        Assert.Equal(text, OnlineManager.DecodeBase64(encoded));
    }

    /// <summary>
    /// A quote anywhere makes the first and last characters go, whatever they are: a"b loses its a
    /// and b and keeps the quote. A lone quote gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("\"kim\"", "kim")]
    [InlineData("kim", "kim")]
    [InlineData("a\"b", "\"")]
    [InlineData("\"", "")]
    [InlineData("", "")]
    public void RemoveDoubleQuote_drops_both_ends_only_when_a_quote_is_present(string input, string expected) =>
        Assert.Equal(expected, OnlineManager.RemoveDoubleQuote(input));

    /// <summary>
    /// The fraction is cut off and not rounded, so 12.9 gives "12" and 9.99 gives "9".
    /// </summary>
    [Theory]
    [InlineData(12.9, "12")]
    [InlineData(1234.7, "1234")]
    [InlineData(0, "0")]
    [InlineData(9.99, "9")]
    [InlineData(10, "10")]
    [InlineData(1e20, "100000000000000000000")]
    public void GetDoubleString_writes_the_integer_part_without_exponent(double input, string expected) =>
        Assert.Equal(expected, OnlineManager.GetDoubleString(input));

    [Fact]
    public void GetDoubleString_of_a_large_score_has_one_digit_per_power_of_ten()
    {
        var s = OnlineManager.GetDoubleString(1.2345e25);
        // A number of the size 10^25 has 26 digits before the decimal point.
        Assert.Equal(26, s.Length);
        // The digits are those of the floating-point divisions, not of the decimal literal.
        Assert.StartsWith("1234", s);
        Assert.Matches("^[0-9]+$", s);
    }

    /// <summary>
    /// The index counts from zero and the shown rank is one more. Only ranks that leave 1, 2 or 3
    /// when divided by 100 get st, nd or rd: index 100 is rank 101, which leaves 1, while index 20
    /// is rank 21, which leaves 21 and gets th.
    /// </summary>
    [Theory]
    [InlineData(0, "1 st")]
    [InlineData(1, "2 nd")]
    [InlineData(2, "3 rd")]
    [InlineData(3, "4 th")]
    [InlineData(10, "11 th")]
    [InlineData(20, "21 th")]
    [InlineData(21, "22 th")]
    [InlineData(100, "101 st")]
    [InlineData(101, "102 nd")]
    [InlineData(111, "112 th")]
    public void Rank_suffix_follows_the_position_mod_100(int index, string expected) => Assert.Equal(expected, OnlineManager.RankText(index));

    [Fact]
    public void Swap_exchanges_two_rows_element_by_element()
    {
        var t = new[,] { { "a", "b" }, { "c", "d" }, { "e", "f" } };
        OnlineManager.Swap(t, 0, 2);
        Assert.Equal(new[,] { { "e", "f" }, { "c", "d" }, { "a", "b" } }, t);
    }

    /// <summary>
    /// Fills only the title and the id and leaves the other columns null. The id is the row's
    /// starting position, so the ids read afterwards show where each row went.
    /// </summary>
    private static string[,] Titles(params string[] titles)
    {
        var rows = new string[titles.Length, 5];
        for (int i = 0; i < titles.Length; i++) { rows[i, 0] = titles[i]; rows[i, 4] = i.ToString(); }
        return rows;
    }

    private static string[] Ids(string[,] rows) => Enumerable.Range(0, rows.GetLength(0)).Select(i => rows[i, 4]).ToArray();

    [Fact]
    public void Notices_come_first_then_events_by_two_swapping_walks()
    {
        // Starting from 0 1 2 3 4 5, the first walk gives 3 1 2 0 4 5 and then 3 5 2 0 4 1. The
        // second walk fills from the third place: 3 5 4 0 2 1, then 3 5 4 1 2 0. Swapping does not
        // keep the original order, so event 4 lands before event 1 and the gifts change places.
        var rows = OnlineManager.OrderMails(Titles("Gift", "[Event] Party", "Gift 2", "[Notice] News", "[이벤트] 축제", "[공지] 점검"), isIos: false);
        // Walk 1 swaps notices 3 and 5 to the front; walk 2 then finds the events where the swaps left them.
        Assert.Equal(new[] { "3", "5", "4", "1", "2", "0" }, Ids(rows));
    }

    [Fact]
    public void On_ios_notices_and_events_are_not_listed()
    {
        var rows = OnlineManager.OrderMails(Titles("[Notice] a", "[Notice] b", "Gift", "[Event] c", "Gift 2"), isIos: true);
        Assert.Equal(new[] { "2", "4" }, Ids(rows));
    }

    /// <summary>
    /// The mask has a fixed eight stars, so it does not give away the length of the password, and
    /// it ends at the next parameter.
    /// </summary>
    [Theory]
    [InlineData("http://h/game/login?id=kim&pw=abc", "http://h/game/login?id=kim&pw=********")]
    [InlineData("http://h/game/register?pw=abc&id=kim", "http://h/game/register?pw=********&id=kim")]
    [InlineData("http://h/game/getDate", "http://h/game/getDate")]
    public void The_logged_address_masks_the_password(string address, string logged) => Assert.Equal(logged, FakeWWW.MaskedAddress(address));

    [Theory]
    [InlineData("https://game.example.org/api/", true)]
    [InlineData("http://127.0.0.1:5000/game/", true)]
    [InlineData("http://localhost:5000/game/", true)]
    [InlineData("http://[::1]:5000/game/", true)]
    [InlineData("http://game.example.org/api/", false)]
    [InlineData("http://10.1.2.3/game/", false)]
    [InlineData("ftp://127.0.0.1/game/", false)]
    public void Plain_http_is_allowed_only_to_loopback(string address, bool allowed)
    {
        var error = Record.Exception(() => GameHttpTransport.CheckAddress(new Uri(address)));
        Assert.Equal(allowed, error == null);
    }
}
