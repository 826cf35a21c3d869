/*
 * Pins down how the client picks a server and how it reads and writes the text forms around that
 * choice. Lists are either built directly from status numbers or sent through the whole path:
 * entries joined by ObjectArrayCodec, encoded as Base64, then read back by ReadServerList. The
 * remaining tests cover the small text helpers. Bad input is expected to give an empty list or
 * null here, not an exception.
 */
using Kestrin.Game.Realtime;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Game.Tests.Realtime;

public class ServerChoiceTests
{
    /// <summary>
    /// The port marks the position: "2,2,0" becomes ports 7000, 7001 and 7002, so an expected port
    /// tells which entry was chosen even when statuses are equal.
    /// </summary>
    private static List<RealtimeServerEntry> Entries(string statuses)
        => statuses.Split(',').Select((s, i) => new RealtimeServerEntry("h", 7000 + i, int.Parse(s), s)).ToList();

    /// <summary>
    /// For "2,2,0" the search starts at the second entry, 7001, finds it full and moves on to 7002.
    /// For "0,0" the second entry qualifies at once, so 7001 wins over 7000.
    /// </summary>
    [Theory]
    [InlineData("2", 7000)]          // a lone full server is still taken
    [InlineData("1,1,0", 7001)]      // the second of the two busiest, after a stable sort
    [InlineData("0,1,2", 7001)]      // sorted 2,1,0: the first from the second on that is not 2
    [InlineData("2,2", 7000)]        // none but full ones: the first
    [InlineData("2,2,0", 7002)]
    [InlineData("0,0", 7001)]
    public void The_choice_skips_the_first_entry_and_full_ones(string statuses, int expectedPort)
        => Assert.Equal(expectedPort, KestrinClient.ChooseServer(Entries(statuses)).port);

    [Fact]
    public void An_empty_list_chooses_nothing()
    {
        Assert.Null(KestrinClient.ChooseServer(new List<RealtimeServerEntry>()));
        Assert.Empty(KestrinClient.ReadServerList(KestrinClient.EncodeBase64("[]")));
        Assert.Empty(KestrinClient.ReadServerList("not base64!"));
    }

    [Fact]
    public void Server_list_entries_read_numbers_and_strings_alike()
    {
        // The second entry carries its port and status as JSON strings, yet must read back as the
        // same kind of numbers.
        string array = ObjectArrayCodec.ToArrayText(["{\"host\":\"a.example\",\"port\":7100,\"status\":1}", "{\"host\":\"b.example\",\"port\":\"7101\",\"status\":\"2\"}"]);
        List<RealtimeServerEntry> list = KestrinClient.ReadServerList(KestrinClient.EncodeBase64(array));
        Assert.Equal(["a.example:7100 (status 1)", "b.example:7101 (status 2)"], list.Select(e => e.ToString()));
    }

    [Theory]
    // An object's text as it stands, and the same object written as a JSON string (escaped quotes in a pair of quotes).
    [InlineData("{\"host\":\"a.example\",\"port\":7100,\"status\":1}")]
    [InlineData("\"{\\\"host\\\":\\\"a.example\\\",\\\"port\\\":7100,\\\"status\\\":1}\"")]
    [InlineData(" \"{\\\"host\\\":\\\"a.example\\\",\\\"port\\\":\\\"7100\\\",\\\"status\\\":\\\"1\\\"}\" ")]
    public void Object_array_entries_decode_written_as_objects_or_as_json_strings(string entry)
    {
        string array = ObjectArrayCodec.ToArrayText([entry, "{\"host\":\"b.example\",\"port\":7101,\"status\":2}"]);
        List<RealtimeServerEntry> list = KestrinClient.ReadServerList(KestrinClient.EncodeBase64(array));
        Assert.Equal(["a.example:7100 (status 1)", "b.example:7101 (status 2)"], list.Select(e => e.ToString()));

        // The bare words are replaced, not the quotes around them, so the same edit works for both
        // the plain and the escaped form. DecodeObject must therefore unwrap a JSON string too,
        // and Int must accept "7100" as text.
        var player = RealtimeJson.DecodeObject(KestrinClient.EncodeBase64(entry.Replace("host", "id").Replace("a.example", "Bot1234")));
        Assert.NotNull(player);
        Assert.Equal("Bot1234", RealtimeJson.Text(player.Value, "id"));
        Assert.Equal(7100, RealtimeJson.Int(player.Value, "port"));
    }

    /// <summary>
    /// When a quote occurs anywhere, the first and last characters go, whatever they are: a"b loses
    /// a and b and leaves the quote. A lone quote is shorter than the two characters to drop and
    /// must give empty text.
    /// </summary>
    [Theory]
    [InlineData("\"abc\"", "abc")]
    [InlineData("12", "12")]
    [InlineData("a\"b", "\"")]
    [InlineData("\"", "")]
    [InlineData("", "")]
    public void RemoveDoubleQuote_drops_the_ends_only_when_a_quote_is_present(string text, string expected)
        => Assert.Equal(expected, KestrinClient.RemoveDoubleQuote(text));

    [Theory]
    [InlineData(1000.0, "1000")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(1.5e20, "1.5E+20")]
    public void Damage_goes_out_as_general_text(double damage, string expected)
        => Assert.Equal(expected, KestrinClient.DamageText(damage));

    [Fact]
    public void Base64_round_trips_utf8()
    {
        // The sample mixes characters of one, three and four UTF-8 bytes, so a narrower encoding
        // would not bring it back intact.
        Assert.Equal("한 🙂 \"q\"", KestrinClient.DecodeBase64(KestrinClient.EncodeBase64("한 🙂 \"q\"")));
        Assert.Null(KestrinClient.DecodeBase64("%%"));
    }
}
