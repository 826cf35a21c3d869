using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Chat;

/// <summary>What the chat server keeps per connection.</summary>
internal sealed class ChatSession
{
    public ChatSession(ChatChannel channel, RealtimeOptions options)
    {
        Channel = channel;
        Lines = new TokenBucket(options.ChatLinesPerSecond, options.ChatBurst);
        Reports = new TokenBucket(options.ReportsPerMinute / 60.0, Math.Max(1, options.ReportsPerMinute));
    }

    public ChatChannel Channel { get; }

    /// <summary>The address a reader's session counts against; null for a session with a verified account, which may send.</summary>
    public string ReaderAddress;

    /// <summary>True after "conChat2": the connection receives the channel's lines.</summary>
    public bool Joined;

    public TokenBucket Lines { get; }

    public TokenBucket Reports { get; }
}
