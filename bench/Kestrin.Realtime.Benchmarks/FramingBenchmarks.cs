/*
 * Feeds a prepared stream of 1000 chat messages through the JSON object reader in fixed pieces and
 * counts the objects that come out. Braces and escaped quotes inside the msg strings make the
 * reader tell text from structure.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Kestrin.Realtime.Protocol.Framing;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>Cost of cutting a stream of chat-sized messages into objects, read in 1024-byte pieces as the game does.</summary>
[MemoryDiagnoser]
public class FramingBenchmarks
{
    private byte[] _stream;
    private JsonObjectStreamReader _reader;

    [GlobalSetup]
    public void Setup()
    {
        var sb = new StringBuilder();
        for (int i = 0; i < 1000; i++) sb.Append("{\"type\":\"chat\",\"from\":\"player").Append(i).Append("\",\"msg\":\"hello {world} \\\"").Append(i).Append("\\\"\"}");
        _stream = Encoding.UTF8.GetBytes(sb.ToString());
        _reader = new JsonObjectStreamReader();
    }

    [Benchmark]
    public int ThousandMessagesIn1024BytePieces()
    {
        int count = 0;
        // Pieces end anywhere in a message, so complete objects are drained after each write and a
        // cut one waits for the next.
        for (int i = 0; i < _stream.Length; i += 1024)
        {
            _reader.Write(_stream.AsSpan(i, Math.Min(1024, _stream.Length - i)));
            while (_reader.TryRead(out ReadOnlyMemory<byte> _)) count++;
        }
        return count;
    }
}
