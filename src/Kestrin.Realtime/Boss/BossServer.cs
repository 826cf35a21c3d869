using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Tickets;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// Runs raid rooms: "con" (ticket checked) → "selectCh" → "con2" → room gathering → "gameStart" → "myData" → "playerData" →
/// "ready" → "gameStart2" → "leftTime"/"attack" → "youWin" or "youLose".
/// </summary>
internal sealed class BossServer : RealtimeListener
{
    private readonly object _matchGate = new();
    private readonly Dictionary<string, List<BossRoom>> _waiting = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<int, BossRoom> _rooms = new();
    private readonly ConcurrentDictionary<string, RealtimeConnection> _byUser = new(StringComparer.Ordinal);
    private readonly RaidClock _clock;
    private int _nextChannel;
    private readonly LogThrottle _attackLog = new(TimeSpan.FromSeconds(5));

    public BossServer(string name, RealtimeOptions options, ILogger logger, Hosting.RealtimeMetrics metrics = null) : base(name, "boss", options, logger, metrics)
    {
        _clock = new RaidClock(options.RaidTick, options.RaidClockThreads);
        Lateness = Metrics.SecondLateness.WithLabels(name);
    }

    /// <summary>Where the rooms record how late each raid second went out.</summary>
    internal Prometheus.Histogram.Child Lateness { get; }

    /// <summary>True while shutting down: listed as status 2, running raids are allowed to finish.</summary>
    public bool Draining { get; set; }

    /// <summary>Rooms not yet ended.</summary>
    public int RoomCount => _rooms.Count;

    /// <summary>Status for the load balancer.</summary>
    public int Status()
    {
        // Full or draining wins over busy. With a limit of 1000 and a fraction of 0.5, 499
        // connections give 0, 500 give 1 and 1000 give 2.
        if (Draining || ConnectionCount >= Options.MaxConnectionsPerServer) return 2;
        return ConnectionCount >= Options.MaxConnectionsPerServer * Options.BusyLoadFraction ? 1 : 0;
    }

    public override async ValueTask DisposeAsync()
    {
        // The listener goes first because rooms schedule their seconds on the clock, whose threads
        // are stopped and joined only afterwards.
        await base.DisposeAsync().ConfigureAwait(false);
        _clock.Dispose();
    }

    protected override void OnMessage(RealtimeConnection connection, string type, JsonElement message)
    {
        if (type == "con")
        {
            Connect(connection, message);
            return;
        }
        if (connection.State is not BossMember member) return;
        // Every later message names the room's channel; one for another room is ignored.
        if (WireJson.ChannelText(message, "ch") != member.Room.ChannelText) return;
        switch (type)
        {
            case "con2":
                member.Room.Join(member);
                break;
            case "myData":
                if (TryReadMyData(message, out int level, out int skin)) member.Room.SetData(member, level, skin);
                break;
            case "ready":
                member.Room.SetReady(member);
                break;
            case "attack":
                if (member.Room.Phase != RoomPhase.Running) break;
                string refusal = CheckAttack(member, WireJson.Text(message, "damage"), out double damage);
                if (refusal == null) member.Room.Attack(member, damage);
                else RefuseAttack(connection, refusal, damage);
                break;
            case "forceStart":
                member.Room.ForceStart(member);
                break;
        }
    }

    /// <summary>
    /// Why an attack is refused, or null when it stands: a whole positive number, no more than the most the player's reported
    /// level can deal (<see cref="RaidDamageCeiling"/>), and no faster than charges and flights follow each other.
    /// </summary>
    private string CheckAttack(BossMember member, string text, out double damage)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out damage) || !double.IsFinite(damage))
            return "not a finite number";
        if (damage <= 0 || damage != Math.Floor(damage)) return "not a whole positive number";
        double most = Math.Min(Options.MaxAttackDamage, RaidDamageCeiling.At(member.Level, Options.RaidDamageCompanionTop));
        if (damage > most) return $"above the most level {member.Level} can deal ({most.ToString("G6", CultureInfo.InvariantCulture)})";
        if (!member.Attacks.TryTake()) return "faster than a charge and a flight";
        return null;
    }

    private void RefuseAttack(RealtimeConnection connection, string why, double damage)
    {
        Metrics.Refused(Name, "attack");
        if (_attackLog.TryEnter(out long leftOut))
            Logger.LogWarning("{Server} refused an attack of {Damage} from {User} ({Peer}): {Why} ({LeftOut} more refused attacks not logged since the last line)",
                Name, damage.ToString("G6", CultureInfo.InvariantCulture), connection.UserId, connection.RemoteEndPoint, why, leftOut);
    }

    protected override bool ClosesIdle => true;

    // A raid room's own timers close its members (unjoined ones when the wait ends, all of them after the end).
    protected override bool TakesPart(RealtimeConnection connection) =>
        connection.State is BossMember { Gone: false } m && m.Room.Phase != RoomPhase.Ended;

    protected override void OnClosed(RealtimeConnection connection)
    {
        if (connection.State is BossMember member) member.Room.Leave(member);
        // Key and value must both match, so the late close of a replaced connection does not
        // remove the newer one's entry.
        if (connection.UserId != null) _byUser.TryRemove(new KeyValuePair<string, RealtimeConnection>(connection.UserId, connection));
    }

    private void Connect(RealtimeConnection connection, JsonElement message)
    {
        if (connection.State != null || connection.UserId != null) return;
        string claimed = WireJson.Text(message, "userId");
        if (!RealtimeTicket.TryVerify(WireJson.Text(message, "ticket"), Options.TicketSecret, DateTimeOffset.UtcNow, Options.TicketClockSkew, out string userId)
            || (claimed != null && claimed != userId))
        {
            Logger.LogInformation("{Server} conn {Connection} {Peer}: refused, bad or expired ticket", Name, connection.Id, connection.RemoteEndPoint);
            Metrics.Refused(Name, "ticket");
            connection.SendAndClose(Reject("invalidTicket"));
            return;
        }
        string target = WireJson.Text(message, "target");
        if (target == null || !Options.BossHitPoints.TryGetValue(target, out double maxHp) || !(maxHp > 0))
        {
            Metrics.Refused(Name, "unknown boss");
            connection.SendAndClose(Reject("unknownBoss"));
            return;
        }
        connection.UserId = userId;
        connection.Identified = true;
        // The game opens a new boss connection for every raid; an older one of the same account is stale.
        RealtimeConnection previous = null;
        _byUser.AddOrUpdate(userId, connection, (_, old) => { previous = old; return connection; });
        if (previous != null && previous != connection) previous.Close();

        BossMember member = Match(connection, target, maxHp);
        connection.State = member;
        connection.Send(WireJson.Build("selectCh", w =>
        {
            w.WriteNumber("ch", member.Room.Channel);
            w.WriteNumber("rId", member.Room.RoomId);
        }));
    }

    private BossMember Match(RealtimeConnection connection, string target, double maxHp)
    {
        lock (_matchGate)
        {
            if (!_waiting.TryGetValue(target, out List<BossRoom> rooms)) _waiting[target] = rooms = new List<BossRoom>();
            rooms.RemoveAll(r => r.Phase != RoomPhase.Waiting);
            // While thousands connect at once, full rooms wait a moment for their players' "con2": they are passed over
            // without a lock or an allocation, so matching stays cheap however many there are.
            foreach (BossRoom room in rooms)
            {
                if (!room.MayTakeMore) continue;
                BossMember taken = room.TryReserve(connection);
                if (taken != null) return taken;
            }
            int channel = ++_nextChannel;
            var fresh = new BossRoom(channel, Random.Shared.Next(1, int.MaxValue), target, maxHp, Options, _clock, r => _rooms.TryRemove(r.Channel, out _), Logger, Lateness);
            BossMember member = fresh.TryReserve(connection);
            rooms.Add(fresh);
            _rooms[channel] = fresh;
            fresh.Start();
            return member;
        }
    }

    private static bool TryReadMyData(JsonElement message, out int level, out int skin)
    {
        level = skin = 0;
        string text = ObjectArrayCodec.TryDecodeBase64(WireJson.Text(message, "data"));
        if (text == null) return false;
        // Turns escaped text such as {\"myLv\":\"7\"} into {"myLv":"7"} before parsing.
        // Backslashes inside values are lost too.
        text = text.Replace("\\", "");
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, WireJson.ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            // "id" is not trusted: the verified account stands for the player.
            if (!int.TryParse(WireJson.Text(doc.RootElement, "myLv"), NumberStyles.Integer, CultureInfo.InvariantCulture, out level)) return false;
            if (!int.TryParse(WireJson.Text(doc.RootElement, "mySkin"), NumberStyles.Integer, CultureInfo.InvariantCulture, out skin)) skin = -1;
            // A level of 0 or -3 becomes 1. A skin of -5 becomes -1, the same value a missing or
            // unreadable skin gets; an unreadable level has already failed the whole message.
            level = Math.Max(1, level);
            skin = Math.Max(-1, skin);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static byte[] Reject(string due) => WireJson.Build("conReject", w => w.WriteString("due", due));
}
