using System.Diagnostics;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// The clock of every raid of a boss server: a few threads of its own, each with the rooms it keeps in one queue ordered by
/// when their next second is due. A lane's thread sends a due room's "leftTime" itself (a send to an idle connection only
/// hands the bytes to the kernel), so a raid second never waits behind the thread pool's queue of reads and handshakes, and
/// thousands of rooms cost no timer each. Rooms are spread over the lanes, so seconds due together still go out in parallel.
/// </summary>
internal sealed class RaidClock : IDisposable
{
    private readonly Lane[] _lanes;

    /// <summary>Starts <paramref name="threads"/> clock threads (0 or less: one per processor, at most four).</summary>
    public RaidClock(int threads = 0)
    {
        int count = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount, 1, 4);
        _lanes = new Lane[count];
        for (int i = 0; i < count; i++) _lanes[i] = new Lane($"raid clock {i + 1}");
    }

    /// <summary>Runs the room's next second at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public void Schedule(BossRoom room, long timestamp) => _lanes[(uint)room.Channel % (uint)_lanes.Length].Schedule(room, timestamp);

    public void Dispose()
    {
        foreach (Lane lane in _lanes) lane.Stop();
        foreach (Lane lane in _lanes) lane.Join();
    }

    private sealed class Lane
    {
        private readonly object _gate = new();
        private readonly PriorityQueue<BossRoom, long> _due = new();
        private readonly Thread _thread;
        private bool _stopped;

        public Lane(string name)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = name };
            _thread.Start();
        }

        public void Schedule(BossRoom room, long timestamp)
        {
            lock (_gate)
            {
                _due.Enqueue(room, timestamp);
                // Only a new earliest deadline changes how long the lane sleeps.
                if (ReferenceEquals(_due.Peek(), room)) Monitor.Pulse(_gate);
            }
        }

        public void Stop()
        {
            lock (_gate)
            {
                _stopped = true;
                _due.Clear();
                Monitor.Pulse(_gate);
            }
        }

        public void Join()
        {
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
                        // Rounded up to whole milliseconds, so the lane never wakes just before the deadline and spins.
                        Monitor.Wait(_gate, (int)Math.Min(int.MaxValue, (wait * 1000 + Stopwatch.Frequency - 1) / Stopwatch.Frequency));
                    }
                }
                // Outside the lane's lock: the room schedules its next second on this lane as it finishes. A room handles its
                // own faults; anything else must not stop the lane and the other rooms' seconds with it.
                try { room.Execute(); }
                catch (Exception e) when (e is not OutOfMemoryException) { Trace.TraceError($"raid clock: {e}"); }
            }
        }
    }
}
