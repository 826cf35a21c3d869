using System.Diagnostics;

namespace Kestrin.Realtime.Net;

/// <summary>
/// A thread of its own that keeps items in one queue ordered by when each is due and hands each to its callback, on this
/// thread, once its time has come: thousands of pending deadlines cost no timer each.
/// </summary>
internal sealed class DeadlineThread<T> where T : class
{
    private readonly object _gate = new();
    private readonly PriorityQueue<T, long> _due = new();
    private readonly Action<T> _onDue;
    private readonly Thread _thread;
    private bool _stopped;

    /// <summary>Starts the thread; <paramref name="onDue"/> runs outside the queue's lock, so it may schedule again.</summary>
    public DeadlineThread(string name, Action<T> onDue)
    {
        _onDue = onDue;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Hands <paramref name="item"/> to the callback at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading); false once stopped.</summary>
    public bool TrySchedule(T item, long timestamp)
    {
        lock (_gate)
        {
            if (_stopped) return false;
            _due.Enqueue(item, timestamp);
            // Only a new earliest deadline changes how long the thread sleeps.
            if (ReferenceEquals(_due.Peek(), item)) Monitor.Pulse(_gate);
            return true;
        }
    }

    /// <summary>Stops the thread; items still queued stay for <see cref="TryTakeLeft"/>.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            Monitor.Pulse(_gate);
        }
    }

    /// <summary>Waits for the thread to end (at once when called from it).</summary>
    public void Join()
    {
        if (Thread.CurrentThread != _thread) _thread.Join();
    }

    /// <summary>Takes one item left queued when the thread stopped.</summary>
    public bool TryTakeLeft(out T item)
    {
        lock (_gate) return _due.TryDequeue(out item, out _);
    }

    private void Run()
    {
        while (true)
        {
            T item;
            lock (_gate)
            {
                while (true)
                {
                    if (_stopped) return;
                    if (!_due.TryPeek(out item, out long at))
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
                    // Rounded up to whole milliseconds, so the thread never wakes just before the deadline and spins.
                    Monitor.Wait(_gate, (int)Math.Min(int.MaxValue, (wait * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
                }
            }
            _onDue(item);
        }
    }
}
