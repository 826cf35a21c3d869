using System.Diagnostics;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// One clock thread for every raid of a boss server: rooms wait in one queue ordered by when their next second is due, and the
/// thread hands each due room to the thread pool, which sends its "leftTime". Thousands of rooms then cost no timer each.
/// </summary>
internal sealed class RaidClock : IDisposable
{
    private readonly object _gate = new();
    private readonly PriorityQueue<BossRoom, long> _due = new();
    private readonly Thread _thread;
    private bool _stopped;

    public RaidClock()
    {
        _thread = new Thread(Run) { IsBackground = true, Name = "raid clock" };
        _thread.Start();
    }

    /// <summary>Runs the room's next second at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public void Schedule(BossRoom room, long timestamp)
    {
        lock (_gate)
        {
            _due.Enqueue(room, timestamp);
            // Only a new earliest deadline changes how long the clock sleeps.
            if (ReferenceEquals(_due.Peek(), room)) Monitor.Pulse(_gate);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _due.Clear();
            Monitor.Pulse(_gate);
        }
        if (Thread.CurrentThread != _thread) _thread.Join();
    }

    private void Run()
    {
        while (true)
        {
            BossRoom room;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (!_due.TryPeek(out room, out long at))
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
                    // Rounded up to whole milliseconds, so the clock never wakes just before the deadline and spins.
                    Monitor.Wait(_gate, (int)Math.Min(int.MaxValue, (wait * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
                }
            }
            // Sending is left to the thread pool, so rooms due together go out in parallel and the clock keeps time.
            ThreadPool.UnsafeQueueUserWorkItem(room, preferLocal: false);
        }
    }
}
