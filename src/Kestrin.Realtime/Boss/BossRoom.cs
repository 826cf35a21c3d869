using Microsoft.Extensions.Logging;
using System.Diagnostics;
using System.Text.Json;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Realtime.Boss;

/// <summary>
/// One raid room of up to three participants: matching, the player data exchange, then the timed raid that ends in "youWin" or
/// "youLose". Message handlers and the room's own timers meet under one lock; sends only queue, so the lock is held briefly.
/// </summary>
internal sealed class BossRoom
{
    public const int Capacity = 3;

    private readonly object _gate = new();
    private readonly List<BossMember> _members = new(Capacity);
    private readonly List<BossBot> _bots = new(Capacity);
    private readonly CancellationTokenSource _cts = new();
    private readonly RealtimeOptions _options;
    private readonly Action<BossRoom> _ended;
    private readonly ILogger _log;
    private readonly RaidClock _clock;
    private readonly Prometheus.Histogram.Child _lateness;
    private TaskCompletionSource _advance = NewSignal();
    private int _botSlots;
    private double _hp;
    // The raid's seconds count from its start, so a late wake-up never pushes the later seconds back.
    private long _raidStart;
    private long _tickLength;
    private int _secondsGone;
    // The raid clock's phase slot the raid's seconds fall in, held from its start to its end; -1 when none.
    private int _phaseSlot = -1;

    public BossRoom(int channel, int roomId, string target, double maxHp, RealtimeOptions options, RaidClock clock, Action<BossRoom> ended, ILogger log,
        Prometheus.Histogram.Child lateness = null)
    {
        _lateness = lateness;
        Channel = channel;
        ChannelText = channel.ToString();
        RoomId = roomId;
        Target = target;
        MaxHp = maxHp;
        _hp = maxHp;
        _options = options;
        _ended = ended;
        _log = log;
        _clock = clock;
    }

    /// <summary>The "ch" number.</summary>
    public int Channel { get; }

    /// <summary>"ch" as the game echoes it back.</summary>
    public string ChannelText { get; }

    /// <summary>The "rId" number.</summary>
    public int RoomId { get; }

    /// <summary>The boss object name the room fights.</summary>
    public string Target { get; }

    public double MaxHp { get; }

    public RoomPhase Phase { get; private set; }

    /// <summary>Current boss hit points.</summary>
    public double Hp { get { lock (_gate) return _hp; } }

    /// <summary>Starts the room's timeline.</summary>
    public void Start() => _ = Task.Run(RunAsync);

    /// <summary>
    /// True while the room may take a player: still matching and not full. Read without the lock, so matching a newcomer skips
    /// full rooms for nothing; <see cref="TryReserve"/> decides.
    /// </summary>
    public bool MayTakeMore => Phase == RoomPhase.Waiting && Volatile.Read(ref _memberCount) < Capacity;

    private int _memberCount;

    /// <summary>Takes a place for a player who sent "con"; null when the room is full, no longer matching, or has them already.</summary>
    public BossMember TryReserve(RealtimeConnection connection)
    {
        lock (_gate)
        {
            if (Phase != RoomPhase.Waiting || _members.Count >= Capacity) return null;
            foreach (BossMember m in _members) if (m.Id == connection.UserId) return null;
            var member = new BossMember(connection, this, _options);
            _members.Add(member);
            Volatile.Write(ref _memberCount, _members.Count);
            return member;
        }
    }

    /// <summary>"con2": the player is in; a full room starts at once.</summary>
    public void Join(BossMember member)
    {
        lock (_gate)
        {
            if (Phase != RoomPhase.Waiting || member.Gone || member.Joined) return;
            member.Joined = true;
            SendUserList();
            if (CountJoined() == Capacity) _advance.TrySetResult();
        }
    }

    /// <summary>"forceStart": start now with bots in the free places.</summary>
    public void ForceStart(BossMember member)
    {
        lock (_gate)
        {
            if (Phase == RoomPhase.Waiting && member.Joined && !member.Gone) _advance.TrySetResult();
        }
    }

    /// <summary>"myData": the player's sword level and skin.</summary>
    public void SetData(BossMember member, int level, int skin)
    {
        lock (_gate)
        {
            if (Phase != RoomPhase.CollectingData || member.Gone || member.HasData) return;
            member.Level = level;
            member.Skin = skin;
            member.HasData = true;
            if (_members.TrueForAll(m => m.HasData)) _advance.TrySetResult();
        }
    }

    /// <summary>"ready": the player's raid scene is set up.</summary>
    public void SetReady(BossMember member)
    {
        lock (_gate)
        {
            if (Phase != RoomPhase.WaitingReady || member.Gone || member.Ready) return;
            member.Ready = true;
            if (_members.TrueForAll(m => m.Ready)) _advance.TrySetResult();
        }
    }

    /// <summary>"attack": applies the damage and tells everyone the hit points after it.</summary>
    public void Attack(BossMember member, double damage)
    {
        lock (_gate)
        {
            if (Phase != RoomPhase.Running || member.Gone) return;
            Hit(member.Id, damage);
        }
    }

    /// <summary>The player's connection closed: the room (or the raid) goes on without them.</summary>
    public void Leave(BossMember member)
    {
        lock (_gate)
        {
            if (member.Gone) return;
            member.Gone = true;
            _members.Remove(member);
            Volatile.Write(ref _memberCount, _members.Count);
            if (Phase == RoomPhase.Ended) return;
            if (_members.Count == 0)
            {
                End("abandoned");
                return;
            }
            switch (Phase)
            {
                case RoomPhase.Waiting: SendUserList(); break;
                case RoomPhase.CollectingData: if (_members.TrueForAll(m => m.HasData)) _advance.TrySetResult(); break;
                case RoomPhase.WaitingReady: if (_members.TrueForAll(m => m.Ready)) _advance.TrySetResult(); break;
            }
        }
    }

    private async Task RunAsync()
    {
        CancellationToken token = _cts.Token;
        try
        {
            await WaitAsync(_options.MatchWaitTime, token).ConfigureAwait(false);
            lock (_gate)
            {
                if (Phase != RoomPhase.Waiting) return;
                DropWhere(m => !m.Joined);
                if (_members.Count == 0) { End("empty"); return; }
                Phase = RoomPhase.CollectingData;
                _botSlots = Capacity - _members.Count;
                _advance = NewSignal();
                Broadcast(WireJson.Build("gameStart", w => w.WriteNumber("rId", RoomId)));
            }

            await WaitAsync(_options.PlayerDataTimeout, token).ConfigureAwait(false);
            lock (_gate)
            {
                if (Phase != RoomPhase.CollectingData) return;
                DropWhere(m => !m.HasData);
                if (_members.Count == 0) { End("no player data"); return; }
                Phase = RoomPhase.WaitingReady;
                _advance = NewSignal();
                CreateBots();
                foreach (BossMember m in _members) m.Connection.Send(PlayerData(m));
            }

            await WaitAsync(_options.PlayerDataTimeout, token).ConfigureAwait(false);
            lock (_gate)
            {
                if (Phase != RoomPhase.WaitingReady) return;
                DropWhere(m => !m.Ready);
                if (_members.Count == 0) { End("nobody ready"); return; }
                Phase = RoomPhase.Starting;
                (_raidStart, _phaseSlot) = _clock.BookPhase(Stopwatch.GetTimestamp());
                _tickLength = _clock.TickLength;
                _secondsGone = 0;
            }
            // "gameStart2" and the first "leftTime" go out together at the raid's phase; the clock sends the rest.
            _clock.Schedule(this, _raidStart);
        }
        catch (OperationCanceledException) { }
        catch (Exception e)
        {
            _log.LogError(e, "Room {Channel} failed", Channel);
            lock (_gate) End("fault");
        }
    }

    /// <summary>Starts the raid at its phase, then sends each second that is due and books the next with the clock (on its own thread).</summary>
    public void Execute()
    {
        long next = Tick();
        if (next >= 0) _clock.Schedule(this, next);
    }

    /// <summary>Sends this second's "leftTime" ("youLose" after the last); returns when the next one is due, or -1 when the raid is over.</summary>
    private long Tick()
    {
        lock (_gate)
        {
            if (Phase == RoomPhase.Starting)
            {
                Phase = RoomPhase.Running;
                _hp = MaxHp;
                Broadcast(WireJson.Build("gameStart2", w => w.WriteNumber("bossHp", MaxHp)));
                CancellationToken token = _cts.Token;
                foreach (BossBot bot in _bots) _ = Task.Run(() => BotLoopAsync(bot, token));
            }
            if (Phase != RoomPhase.Running) return -1;
            try
            {
                if (_secondsGone > 0) _lateness?.Observe(Math.Max(0, Stopwatch.GetTimestamp() - (_raidStart + _secondsGone * _tickLength)) / (double)Stopwatch.Frequency);
                int left = _options.RaidSeconds - _secondsGone;
                bool skill = left > 0 && Array.IndexOf(_options.BossSkillSeconds, left) >= 0;
                Broadcast(skill ? LeftTimeMessages.WithSkill(left) : LeftTimeMessages.Plain(left));
                if (left <= 0)
                {
                    Broadcast(WireJson.Build("youLose"));
                    End("lost");
                    return -1;
                }
                _secondsGone++;
                return _raidStart + _secondsGone * _tickLength;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                _log.LogError(e, "Room {Channel} failed", Channel);
                End("fault");
                return -1;
            }
        }
    }

    private async Task BotLoopAsync(BossBot bot, CancellationToken token)
    {
        try
        {
            while (true)
            {
                double spread = 0.75 + Random.Shared.NextDouble() * 0.5;
                await Task.Delay(TimeSpan.FromTicks((long)(_options.BotAttackInterval.Ticks * spread)), token).ConfigureAwait(false);
                lock (_gate)
                {
                    if (Phase != RoomPhase.Running) return;
                    double min = Math.Max(0, _options.BotDamageMinFraction);
                    double max = Math.Max(min, _options.BotDamageMaxFraction);
                    Hit(bot.Id, Math.Floor(MaxHp * (min + Random.Shared.NextDouble() * (max - min))));
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void Hit(string attacker, double damage)
    {
        _hp = Math.Max(0, _hp - damage);
        double hp = _hp;
        Broadcast(WireJson.Build("attack", w =>
        {
            w.WriteString("id", attacker);
            w.WriteNumber("bossHp", hp);
        }));
        if (hp <= 0)
        {
            Broadcast(WireJson.Build("youWin"));
            End("won");
        }
    }

    private void CreateBots()
    {
        // Bots show sword levels close to the players' so the room looks even.
        int sum = 0;
        foreach (BossMember m in _members) sum += Math.Max(1, m.Level);
        int average = sum / Math.Max(1, _members.Count);
        for (int i = 0; i < _botSlots; i++)
        {
            string id;
            do id = "Bot" + Random.Shared.Next(1000, 10000);
            while (_members.Exists(m => m.Id == id) || _bots.Exists(b => b.Id == id));
            int level = Math.Clamp(average + Random.Shared.Next(-average / 10, average / 10 + 1), _options.BotLevelMin, Math.Max(_options.BotLevelMin, _options.BotLevelMax));
            _bots.Add(new BossBot(id, level));
        }
    }

    private byte[] PlayerData(BossMember recipient)
    {
        // "data" lists the other players only: the game puts itself in slot 0 and the others after it.
        var players = new List<string>(Capacity);
        foreach (BossMember m in _members)
        {
            if (m == recipient) continue;
            players.Add(WireJson.BuildObject(w =>
            {
                w.WriteString("id", m.Id);
                w.WriteNumber("mySkin", m.Skin);
                w.WriteNumber("myLv", m.Level);
            }));
        }
        var bots = new List<string>(_bots.Count);
        foreach (BossBot b in _bots)
        {
            bots.Add(WireJson.BuildObject(w =>
            {
                w.WriteString("id", b.Id);
                w.WriteNumber("level", b.Level);
            }));
        }
        return WireJson.Build("playerData", w =>
        {
            w.WritePropertyName("data");
            ObjectArrayCodec.WriteArray(w, players);
            w.WritePropertyName("botData");
            ObjectArrayCodec.WriteArray(w, bots);
        });
    }

    private void SendUserList()
    {
        BossMember host = _members.Find(m => m.Joined);
        foreach (BossMember recipient in _members)
        {
            if (!recipient.Joined) continue;
            recipient.Connection.Send(WireJson.Build("userList", w =>
            {
                w.WriteNumber("rId", RoomId);
                w.WriteStartArray("ids");
                foreach (BossMember m in _members) if (m.Joined) w.WriteStringValue(m.Id);
                w.WriteEndArray();
                w.WriteBoolean("isHost", recipient == host);
            }));
        }
    }

    private void DropWhere(Predicate<BossMember> predicate)
    {
        foreach (BossMember m in _members.FindAll(predicate))
        {
            m.Gone = true;
            _members.Remove(m);
            Volatile.Write(ref _memberCount, _members.Count);
            m.Connection.Close();
        }
    }

    private int CountJoined()
    {
        int n = 0;
        foreach (BossMember m in _members) if (m.Joined) n++;
        return n;
    }

    private void Broadcast(byte[] message)
    {
        foreach (BossMember m in _members) m.Connection.Send(message);
    }

    private void End(string reason)
    {
        if (Phase == RoomPhase.Ended) return;
        Phase = RoomPhase.Ended;
        _cts.Cancel();
        if (_phaseSlot >= 0) _clock.ReleasePhase(_phaseSlot);
        _phaseSlot = -1;
        BossMember[] members = _members.ToArray();
        _ended(this);
        if (members.Length == 0) return;
        // The game closes its boss connection after the end message; close ours a little later in case it does not.
        _ = Task.Delay(_options.RoomLinger).ContinueWith(_ =>
        {
            foreach (BossMember m in members) m.Connection.SendAndClose();
        }, TaskScheduler.Default);
    }

    private async Task WaitAsync(TimeSpan timeout, CancellationToken token)
    {
        Task signal;
        lock (_gate) signal = _advance.Task;
        if (signal.IsCompleted) return;
        using var delayCts = CancellationTokenSource.CreateLinkedTokenSource(token);
        Task delay = Task.Delay(timeout, delayCts.Token);
        await Task.WhenAny(signal, delay).ConfigureAwait(false);
        delayCts.Cancel();
        token.ThrowIfCancellationRequested();
    }

    private static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
