namespace Kestrin.Realtime.Net;

/// <summary>The per-connection limits every realtime server applies.</summary>
internal sealed record ConnectionLimits(
    int MaxMessageBytes,
    int MaxQueuedMessages,
    TimeSpan WriteTimeout,
    double MessagesPerSecond,
    int MessageBurst,
    TimeSpan HandshakeTimeout,
    TimeSpan KeepAliveTime,
    TimeSpan KeepAliveInterval,
    int KeepAliveRetryCount)
{
    /// <summary>Reads the limits out of the options.</summary>
    public static ConnectionLimits From(RealtimeOptions o) => new(
        o.MaxMessageBytes, o.MaxQueuedMessages, o.WriteTimeout, o.MessagesPerSecond, o.MessageBurst,
        o.HandshakeTimeout, o.TcpKeepAliveTime, o.TcpKeepAliveInterval, o.TcpKeepAliveRetryCount);
}
