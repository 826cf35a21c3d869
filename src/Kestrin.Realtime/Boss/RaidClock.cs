using System.Diagnostics;
using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// The clock of every raid of a boss server: a few threads of its own, each with the rooms it keeps in one queue ordered by
/// when their next second is due. A lane's thread sends a due room's "leftTime" itself (a send to an idle connection only
/// hands the bytes to the kernel), so a raid second never waits behind the thread pool's queue of reads and handshakes, and
/// thousands of rooms cost no timer each. Rooms are spread over the lanes, so seconds due together still go out in parallel.
/// The second is cut into phase slots: a raid starts at the next slot that the fewest running raids share, so rooms that get
/// ready in the same instant do not all have every one of their seconds due in that instant.
/// </summary>
internal sealed class RaidClock : IDisposable
{
    /// <summary>How many phases a second is cut into.</summary>
    public const int PhaseSlots = 100;

    private readonly DeadlineThread<BossRoom>[] _lanes;
    private readonly object _slotsGate = new();
    private readonly int[] _slotRaids;
    private readonly long _epoch;

    /// <summary>
    /// Starts <paramref name="threads"/> clock threads (0 or less: one per processor, at most four) for raids whose seconds
    /// last <paramref name="tick"/>.
    /// </summary>
    public RaidClock(TimeSpan tick, int threads = 0)
    {
        TickLength = Math.Max(1, (long)(tick.TotalSeconds * Stopwatch.Frequency));
        _slotRaids = new int[(int)Math.Min(PhaseSlots, TickLength)];
        _epoch = Stopwatch.GetTimestamp();
        int count = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount, 1, 4);
        _lanes = new DeadlineThread<BossRoom>[count];
        for (int i = 0; i < count; i++) _lanes[i] = new DeadlineThread<BossRoom>($"raid clock {i + 1}", RunSecond);
    }

    /// <summary>One raid second in <see cref="Stopwatch"/> units.</summary>
    public long TickLength { get; }

    /// <summary>The phase slot a moment falls in: every second of a raid falls in the slot of its start.</summary>
    public int SlotOf(long timestamp) => (int)(Mod(timestamp - _epoch, TickLength) * _slotRaids.Length / TickLength);

    /// <summary>How many running raids have their seconds in <paramref name="slot"/>.</summary>
    public int RaidsIn(int slot)
    {
        lock (_slotsGate) return _slotRaids[slot];
    }

    /// <summary>
    /// Books the phase of a raid that is ready at <paramref name="now"/>: the slot with the fewest raids, the earliest of
    /// those, so a raid alone starts at once and none waits a whole second. Returns when it starts and its slot, which
    /// <see cref="ReleasePhase"/> gives back when the raid ends.
    /// </summary>
    public (long Start, int Slot) BookPhase(long now)
    {
        int slots = _slotRaids.Length;
        int current = SlotOf(now);
        lock (_slotsGate)
        {
            int best = current;
            for (int d = 1; d < slots; d++)
            {
                int s = (current + d) % slots;
                if (_slotRaids[s] < _slotRaids[best]) best = s;
            }
            _slotRaids[best]++;
            if (best == current) return (now, best);
            // The first moment of the slot: rounded up, so it is inside the slot and not at the end of the one before.
            long begin = (best * TickLength + slots - 1) / slots;
            return (now + Mod(begin - Mod(now - _epoch, TickLength), TickLength), best);
        }
    }

    /// <summary>The raid of <paramref name="slot"/> ended.</summary>
    public void ReleasePhase(int slot)
    {
        lock (_slotsGate) _slotRaids[slot]--;
    }

    /// <summary>Runs the room's next second at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public void Schedule(BossRoom room, long timestamp) => _lanes[(uint)room.Channel % (uint)_lanes.Length].TrySchedule(room, timestamp);

    public void Dispose()
    {
        foreach (DeadlineThread<BossRoom> lane in _lanes) lane.Stop();
        foreach (DeadlineThread<BossRoom> lane in _lanes) lane.Join();
    }

    private static long Mod(long value, long length) => ((value % length) + length) % length;

    // On the lane's thread, outside its lock: the room schedules its next second on this lane as it finishes. A room handles
    // its own faults; anything else must not stop the lane and the other rooms' seconds with it.
    private static void RunSecond(BossRoom room)
    {
        try { room.Execute(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Trace.TraceError($"raid clock: {e}"); }
    }
}
