using System.Diagnostics;

namespace Kestrin.Realtime.Chat;

/// <summary>
/// Holds back chat lanes that wrote a moment ago until their window has passed, then hands them to the thread pool: in a busy
/// room each member then gets the lines of one window in one write, instead of one write (and one wake-up) per line. One
/// thread for every lane of a chat server; a lane that has been quiet for a window is never held back.
/// </summary>
internal sealed class ChatFlusher : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<ChatLane, long> _due = new();
    private readonly Thread _thread;
    private bool _stopped;

    /// <summary>Starts the flusher; <paramref name="window"/> is the shortest time between two writes of one lane.</summary>
    public ChatFlusher(TimeSpan window)
    {
        WindowTicks = Math.Max(1, (long)(window.TotalSeconds * Stopwatch.Frequency));
        _thread = new Thread(Run) { IsBackground = true, Name = "chat flusher" };
        _thread.Start();
    }

    /// <summary>The window in <see cref="Stopwatch"/> ticks.</summary>
    public long WindowTicks { get; }

    /// <summary>Hands <paramref name="lane"/> to the thread pool at <paramref name="timestamp"/>.</summary>
    public void Schedule(ChatLane lane, long timestamp)
    {
        lock (_gate)
        {
            if (!_stopped)
            {
                _due.Enqueue(lane, timestamp);
                if (ReferenceEquals(_due.Peek(), lane)) Monitor.Pulse(_gate);
                return;
            }
        }
        // Stopped: nothing holds lines back any more.
        ThreadPool.UnsafeQueueUserWorkItem(lane, preferLocal: false);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.Pulse(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join();
        // Lines still held go out now rather than never.
        lock (_gate)
            while (_due.TryDequeue(out ChatLane lane, out _)) ThreadPool.UnsafeQueueUserWorkItem(lane, preferLocal: false);
    }

    private void Run()
    {
        while (true)
        {
            ChatLane lane;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (!_due.TryPeek(out lane, out long at))
                    {
                        Monitor.Wait(_gate);
                        continue;
                    }
                    long wait = at - Stopwatch.GetTimestamp();
                    if (wait <= 0)
                    {
                        _due.Dequeue();
                        break;
                    }
                    Monitor.Wait(_gate, (int)Math.Min(int.MaxValue, (wait * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
                }
            }
            ThreadPool.UnsafeQueueUserWorkItem(lane, preferLocal: false);
        }
    }
}
