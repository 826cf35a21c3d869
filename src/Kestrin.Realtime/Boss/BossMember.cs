using Kestrin.Realtime.Net;

namespace Kestrin.Realtime.Boss;

/// <summary>One player's place in a boss room.</summary>
internal sealed class BossMember
{
    public BossMember(RealtimeConnection connection, BossRoom room, RealtimeOptions options)
    {
        Connection = connection;
        Room = room;
        double interval = Math.Max(1e-3, options.MinAttackInterval.TotalSeconds);
        Attacks = new TokenBucket(1 / interval, Math.Max(1, options.AttackBurst));
    }

    /// <summary>The attacks this player may still send now (taken on the connection's read loop only).</summary>
    public TokenBucket Attacks { get; }

    public RealtimeConnection Connection { get; }

    public BossRoom Room { get; }

    public string Id => Connection.UserId;

    /// <summary>Sent "con2" for the room.</summary>
    public bool Joined;

    /// <summary>Sent "myData".</summary>
    public bool HasData;

    public int Level;

    public int Skin;

    /// <summary>Sent "ready".</summary>
    public bool Ready;

    /// <summary>Left the room or was dropped from it.</summary>
    public bool Gone;
}
