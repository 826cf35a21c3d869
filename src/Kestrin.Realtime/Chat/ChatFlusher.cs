using System.Diagnostics;
using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Chat;

/// <summary>
/// Holds back chat lanes that wrote a moment ago until their window has passed, then hands them to the thread pool: in a busy
/// room each member then gets the lines of one window in one write, instead of one write (and one wake-up) per line. One
/// thread for every lane of a chat server; a lane that has been quiet for a window is never held back.
/// </summary>
internal sealed class ChatFlusher : IDisposable
{
    private readonly DeadlineThread<ChatLane> _thread = new("chat flusher", Release);

    /// <summary>Starts the flusher; <paramref name="window"/> is the shortest time between two writes of one lane.</summary>
    public ChatFlusher(TimeSpan window)
    {
        WindowTicks = Math.Max(1, (long)(window.TotalSeconds * Stopwatch.Frequency));
    }

    /// <summary>The window in <see cref="Stopwatch"/> ticks.</summary>
    public long WindowTicks { get; }

    /// <summary>Hands <paramref name="lane"/> to the thread pool at <paramref name="timestamp"/>.</summary>
    public void Schedule(ChatLane lane, long timestamp)
    {
        // Stopped: nothing holds lines back any more.
        if (!_thread.TrySchedule(lane, timestamp)) Release(lane);
    }

    public void Dispose()
    {
        _thread.Stop();
        _thread.Join();
        // Lines still held go out now rather than never.
        while (_thread.TryTakeLeft(out ChatLane lane)) Release(lane);
    }

    private static void Release(ChatLane lane) => ThreadPool.UnsafeQueueUserWorkItem(lane, preferLocal: false);
}
