/*
 * Feeds UTF-8 JSON objects to a JsonObjectStreamReader through Write, cut in different ways, and
 * checks what TryRead hands back. The tests share the Messages array and the ReadAll helper, which
 * calls TryRead until it returns false. Each test makes its own reader, because the reader carries
 * unfinished bytes from one Write to the next. The last two tests give the reader a cap of 64
 * bytes and check both sides of that limit.
 */
using System.Text;
using Kestrin.Realtime.Protocol.Framing;

namespace Kestrin.Realtime.Tests.Protocol;

public class JsonObjectStreamReaderTests
{
    // Braces and quotes inside strings, escapes, nesting and multi-byte text are where a naive cut goes wrong.
    private static readonly string[] Messages =
    [
        "{\"type\":\"chat\",\"from\":\"a\",\"msg\":\"}{ not a brace }\"}",
        "{\"type\":\"chat\",\"msg\":\"quote \\\" and backslash \\\\\"}",
        "{\"type\":\"playerData\",\"data\":[\"eyJ9\",\"e30=\"],\"botData\":[{\"a\":[1,[2]]}]}",
        "{\"type\":\"chat\",\"msg\":\"한글 テキスト 🙂\"}",
        "{}",
    ];

    private static List<string> ReadAll(JsonObjectStreamReader reader)
    {
        var list = new List<string>();
        while (reader.TryRead(out string json)) list.Add(json);
        return list;
    }

    [Fact]
    public void Messages_split_byte_by_byte_come_out_whole_and_in_order()
    {
        // The messages are joined with no separator, so only the braces tell the reader where one
        // object ends and the next begins.
        byte[] stream = Encoding.UTF8.GetBytes(string.Concat(Messages));
        var reader = new JsonObjectStreamReader();
        var got = new List<string>();
        foreach (byte b in stream)
        {
            // Writing one byte at a time also splits the Korean, Japanese and emoji characters and
            // the backslash escapes, so the reader has to keep its state between writes.
            reader.Write([b]);
            got.AddRange(ReadAll(reader));
        }
        Assert.Equal(Messages, got);
        // Zero shows that the last closing brace left nothing buffered.
        Assert.Equal(0, reader.PendingBytes);
    }

    [Fact]
    public void Several_messages_in_one_write_all_come_out()
    {
        var reader = new JsonObjectStreamReader();
        reader.Write(Encoding.UTF8.GetBytes(string.Concat(Messages)));
        Assert.Equal(Messages, ReadAll(reader));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(1024)]
    public void Any_chunk_size_gives_the_same_messages(int chunk)
    {
        // Twenty copies of the five messages make 100 objects, so even the 1024-byte chunks cut
        // some of them in the middle.
        byte[] stream = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(string.Concat(Messages), 20)));
        var reader = new JsonObjectStreamReader();
        var got = new List<string>();
        for (int i = 0; i < stream.Length; i += chunk)
        {
            reader.Write(stream.AsSpan(i, Math.Min(chunk, stream.Length - i)));
            got.AddRange(ReadAll(reader));
        }
        // The count covers the whole stream, while the next line compares the text of the first
        // five only.
        Assert.Equal(Messages.Length * 20, got.Count);
        Assert.Equal(Messages, got.Take(Messages.Length));
    }

    [Fact]
    public void Bytes_between_objects_are_dropped()
    {
        var reader = new JsonObjectStreamReader();
        // The stray quote and closing brackets stand outside an object, so they must neither open
        // a string nor change the nesting depth.
        reader.Write(Encoding.UTF8.GetBytes(" \r\n garbage \"} {\"a\":1}\n]]{\"b\":2}"));
        Assert.Equal(["{\"a\":1}", "{\"b\":2}"], ReadAll(reader));
    }

    [Fact]
    public void An_object_over_the_cap_stops_the_reader_even_when_it_never_closes()
    {
        var reader = new JsonObjectStreamReader(64);
        reader.Write(Encoding.UTF8.GetBytes("{\"ok\":1}"));
        Assert.True(reader.TryRead(out string first));
        Assert.Equal("{\"ok\":1}", first);
        // The opening text is 8 bytes, so 108 bytes are pending against a cap of 64, with no
        // closing brace.
        reader.Write(Encoding.UTF8.GetBytes("{\"big\":\"" + new string('x', 100)));
        Assert.False(reader.TryRead(out string _));
        Assert.True(reader.IsOverLimit);
        // This closes the large object and adds a small valid one, yet TryRead stays false: going
        // over the cap is final for this reader.
        reader.Write(Encoding.UTF8.GetBytes("\"}{\"a\":1}"));
        Assert.False(reader.TryRead(out string _));
    }

    [Fact]
    public void An_object_of_exactly_the_cap_passes()
    {
        // The text around the x's takes 8 characters, so 56 of them give exactly 64. All are
        // ASCII, so characters and bytes agree.
        string json = "{\"k\":\"" + new string('x', 64 - 8) + "\"}";
        Assert.Equal(64, json.Length);
        var reader = new JsonObjectStreamReader(64);
        reader.Write(Encoding.UTF8.GetBytes(json));
        Assert.True(reader.TryRead(out string got));
        Assert.Equal(json, got);
    }
}
