using System.Diagnostics;
using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// The clock of every raid of a boss server: a few threads of its own, each with the rooms it keeps in one queue ordered by
/// when their next second is due. A lane's thread sends a due room's "leftTime" itself (a send to an idle connection only
/// hands the bytes to the kernel), so a raid second never waits behind the thread pool's queue of reads and handshakes, and
/// thousands of rooms cost no timer each. Rooms are spread over the lanes, so seconds due together still go out in parallel.
/// </summary>
internal sealed class RaidClock : IDisposable
{
    private readonly DeadlineThread<BossRoom>[] _lanes;

    /// <summary>Starts <paramref name="threads"/> clock threads (0 or less: one per processor, at most four).</summary>
    public RaidClock(int threads = 0)
    {
        int count = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount, 1, 4);
        _lanes = new DeadlineThread<BossRoom>[count];
        for (int i = 0; i < count; i++) _lanes[i] = new DeadlineThread<BossRoom>($"raid clock {i + 1}", RunSecond);
    }

    /// <summary>Runs the room's next second at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading).</summary>
    public void Schedule(BossRoom room, long timestamp) => _lanes[(uint)room.Channel % (uint)_lanes.Length].TrySchedule(room, timestamp);

    public void Dispose()
    {
        foreach (DeadlineThread<BossRoom> lane in _lanes) lane.Stop();
        foreach (DeadlineThread<BossRoom> lane in _lanes) lane.Join();
    }

    // On the lane's thread, outside its lock: the room schedules its next second on this lane as it finishes. A room handles
    // its own faults; anything else must not stop the lane and the other rooms' seconds with it.
    private static void RunSecond(BossRoom room)
    {
        try { room.Execute(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Trace.TraceError($"raid clock: {e}"); }
    }
}
