using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Chat;

/// <summary>One chat channel: its "ch" and "rId" numbers and its members (copied on change, so a broadcast walks a stable array without locking).</summary>
internal sealed class ChatChannel
{
    private readonly object _gate = new();
    private RealtimeConnection[] _members = [];
    private readonly ChatLane[] _lanes;

    /// <summary>A channel; with <paramref name="flusher"/> its lanes write at most once per the flusher's window.</summary>
    public ChatChannel(int number, int roomId, ChatFlusher flusher = null)
    {
        Number = number;
        RoomId = roomId;
        _lanes = NewLanes(flusher);
    }

    /// <summary>The "ch" value.</summary>
    public int Number { get; }

    /// <summary>The "rId" value.</summary>
    public int RoomId { get; }

    /// <summary>Members plus places handed out by "chatChn" but not yet joined.</summary>
    public int Reserved;

    public RealtimeConnection[] Members => Volatile.Read(ref _members);

    public void Add(RealtimeConnection c)
    {
        lock (_gate)
        {
            if (Array.IndexOf(_members, c) >= 0) return;
            Volatile.Write(ref _members, MemberArray.With(_members, c));
        }
        LaneOf(c).Add(c);
    }

    public bool Remove(RealtimeConnection c)
    {
        lock (_gate)
        {
            int i = Array.IndexOf(_members, c);
            if (i < 0) return false;
            Volatile.Write(ref _members, MemberArray.Without(_members, i));
        }
        LaneOf(c).Remove(c);
        return true;
    }

    /// <summary>
    /// Sends one prepared message to every member. Each send reaches the kernel on a lane's worker, so a big channel's lanes
    /// send in parallel and the caller (a reader, or the bus) goes on at once.
    /// </summary>
    public void Broadcast(byte[] message)
    {
        foreach (ChatLane lane in _lanes) lane.Post(message);
    }

    // Many small lanes (a few members each in a big room): the fan-out spreads over every worker, and one the system preempts holds up only its few.
    private const int LaneCount = 256;

    // A member keeps its lane for life (by connection number), so its lines never overtake each other.
    private ChatLane LaneOf(RealtimeConnection c) => _lanes[(int)((ulong)c.Id % (ulong)_lanes.Length)];

    private static ChatLane[] NewLanes(ChatFlusher flusher)
    {
        var lanes = new ChatLane[LaneCount];
        for (int i = 0; i < lanes.Length; i++) lanes[i] = new ChatLane(flusher);
        return lanes;
    }
}
