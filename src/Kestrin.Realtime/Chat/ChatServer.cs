/*
 * Runs the chat's connection protocol and fans lines out to channel members, here and on other
 * servers. The base listener hands each message to OnMessage, where Connect or ConnectReader
 * reserves a place through PickChannel and stores a ChatSession in the connection's State. Join
 * then makes the connection a member, and Chat needs that step done first. An accepted line goes
 * to the local channel's lanes and, when Redis is configured, through Publish to the OnRoomLine of
 * the other servers. OnClosed gives back what the session held, while BanLoopAsync and the store's
 * Changed event both lead to KickBanned.
 */
using Microsoft.Extensions.Logging;
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Kestrin.Realtime.Moderation;
using Kestrin.Realtime.Net;
using Kestrin.Realtime.Protocol.Tickets;
using Kestrin.Realtime.Protocol.Wire;
using Kestrin.Realtime.Shared;
using StackExchange.Redis;

namespace Kestrin.Realtime.Chat;

/// <summary>
/// The global chat: "conChat" (ticket checked, bans refused) → "chatChn" → "conChat2" → "userList", then every "chat" line goes to
/// the whole channel under the sender's verified id. A "conChat" without a ticket joins as a reader: it receives the room and
/// may not send (a few per address). Reports are stored for operators.
/// </summary>
internal sealed class ChatServer : RealtimeListener
{
    /// <summary>
    /// Report text longer than this after decoding is cut, whereas a reported id longer than
    /// MaxUserIdChars drops the whole report.
    /// </summary>
    private const int MaxReportContentChars = 2000;
    private const int MaxUserIdChars = 128;

    /// <summary>
    /// Length of a GUID in "N" format, 32 hex digits at one ASCII byte each. Publish and OnRoomLine
    /// both use it as a fixed offset, so it must match the length of _origin.
    /// </summary>
    private const int OriginBytes = 32;

    private readonly IModerationStore _store;
    // Several chat servers form one room through Redis: a line goes to the local channel at once and to the others through the bus.
    private readonly RealtimeRedis _redis;
    /// <summary>
    /// Drawn anew for each instance. Redis delivers a published message to the publisher's own
    /// subscription too, and this prefix is how OnRoomLine recognises it.
    /// </summary>
    private readonly byte[] _origin = Encoding.ASCII.GetBytes(Guid.NewGuid().ToString("N"));
    private ChannelMessageQueue _room;
    /// <summary>
    /// Set by a failed publish and cleared by the next one that does not throw, so a long outage
    /// logs one warning instead of one per line.
    /// </summary>
    private bool _busWarned;
    /// <summary>
    /// Guarded by _channelGate. Channels are only appended, which keeps their numbers unique and in
    /// list order.
    /// </summary>
    private readonly List<ChatChannel> _channels = new();
    /// <summary>
    /// Verified user id to the newest connection holding it. Readers have no id and are not
    /// entered.
    /// </summary>
    private readonly ConcurrentDictionary<string, RealtimeConnection> _byUser = new(StringComparer.Ordinal);
    /// <summary>
    /// Open reader sessions per address, guarded by locking the dictionary itself. An address
    /// leaves the map when its last reader goes.
    /// </summary>
    private readonly Dictionary<string, int> _readersByAddress = new(StringComparer.Ordinal);
    private readonly object _channelGate = new();
    private Task _banLoop;
    /// <summary>
    /// Null when the write window is zero or negative; the lanes then write without waiting.
    /// </summary>
    private readonly ChatFlusher _flusher;
    private readonly Prometheus.Counter.Child _localLines;
    private readonly Prometheus.Counter.Child _sharedLines;
    private readonly Prometheus.Counter.Child _deliveries;

    public ChatServer(string name, RealtimeOptions options, IModerationStore store, ILogger logger, RealtimeRedis redis = null, Hosting.RealtimeMetrics metrics = null)
        : base(name, "chat", options, logger, metrics)
    {
        _localLines = Metrics.ChatLines.WithLabels(name, "here");
        _sharedLines = Metrics.ChatLines.WithLabels(name, "shared");
        _deliveries = Metrics.ChatDeliveries.WithLabels(name);
        _store = store;
        _redis = redis;
        if (options.ChatWriteWindow > TimeSpan.Zero) _flusher = new ChatFlusher(options.ChatWriteWindow);
    }

    /// <summary>True while shutting down; reported to the load balancer as status 2.</summary>
    public bool Draining { get; set; }

    /// <summary>
    /// The bus and the ban event are hooked up before the base starts listening, so the first
    /// clients already find both in place.
    /// </summary>
    public override async Task StartAsync(string address, int port)
    {
        if (_redis != null)
        {
            _room = await _redis.Bus.SubscribeAsync(_redis.Channel("chat:room")).ConfigureAwait(false);
            // One queue, handled in order: the lines of one sender arrive in the order they were said.
            _room.OnMessage(OnRoomLine);
        }
        _store.Changed += KickBanned;
        await base.StartAsync(address, port).ConfigureAwait(false);
        _banLoop = Task.Run(BanLoopAsync);
    }

    public override async ValueTask DisposeAsync()
    {
        _store.Changed -= KickBanned;
        // A Redis failure here is swallowed so that the rest of the shutdown still runs.
        if (_room != null) { try { await _room.UnsubscribeAsync().ConfigureAwait(false); } catch (RedisException) { } }
        await base.DisposeAsync().ConfigureAwait(false);
        if (_banLoop != null) { try { await _banLoop.ConfigureAwait(false); } catch { } }
        // Comes last because lanes may still be scheduled on the flusher until then; its Dispose
        // releases the lanes it was still holding.
        _flusher?.Dispose();
    }

    protected override bool ClosesIdle => true;

    /// <summary>
    /// False for a connection without a session and for one that has its "chatChn" but has not yet
    /// answered with "conChat2".
    /// </summary>
    protected override bool TakesPart(RealtimeConnection connection) => connection.State is ChatSession { Joined: true };

    protected override void OnMessage(RealtimeConnection connection, string type, JsonElement message)
    {
        switch (type)
        {
            case "conChat": Connect(connection, message); break;
            case "conChat2": Join(connection, message); break;
            case "chat": Chat(connection, message); break;
            case "reportChatUser": Report(connection, message); break;
        }
    }

    protected override void OnClosed(RealtimeConnection connection)
    {
        if (connection.State is ChatSession session)
        {
            session.Channel.Remove(connection);
            // The place was taken in PickChannel, before the join, so it is given back even if the
            // connection never became a member.
            Interlocked.Decrement(ref session.Channel.Reserved);
            if (session.ReaderAddress != null) ReleaseReader(session.ReaderAddress);
        }
        // Removes the entry only if it still points to this connection. A replaced session that
        // closes late therefore leaves its successor's entry alone.
        if (connection.UserId != null) _byUser.TryRemove(new KeyValuePair<string, RealtimeConnection>(connection.UserId, connection));
    }

    private void Connect(RealtimeConnection connection, JsonElement message)
    {
        // A repeated "conChat" is ignored; handling it would reserve a second place that OnClosed
        // gives back only once.
        if (connection.State != null) return;
        if (string.IsNullOrEmpty(WireJson.Text(message, "ticket")))
        {
            ConnectReader(connection);
            return;
        }
        // The claimed id is only compared: leaving it out is fine, but one that differs from the
        // ticket's is refused like a bad ticket.
        string claimed = WireJson.Text(message, "userId");
        if (!RealtimeTicket.TryVerify(WireJson.Text(message, "ticket"), Options.TicketSecret, DateTimeOffset.UtcNow, Options.TicketClockSkew, out string userId)
            || (claimed != null && claimed != userId))
        {
            Logger.LogInformation("{Server} conn {Connection} {Peer}: refused, bad or expired ticket", Name, connection.Id, connection.RemoteEndPoint);
            Metrics.Refused(Name, "ticket");
            connection.SendAndClose(Reject("invalidTicket"));
            return;
        }
        if (_store.IsBanned(userId))
        {
            Metrics.Refused(Name, "banned");
            connection.SendAndClose(Reject("rejectByBan"));
            return;
        }
        connection.UserId = userId;
        // One chat session per account: a reconnect replaces the stale one.
        RealtimeConnection previous = null;
        // The callback may run again under contention, so it does nothing but note the connection
        // being replaced.
        _byUser.AddOrUpdate(userId, connection, (_, old) => { previous = old; return connection; });
        if (previous != null && previous != connection) previous.SendAndClose(Reject("loggedInElsewhere"));

        EnterChannel(connection, null);
    }

    // No ticket: the connection reads the room without an account, within the address's share of readers.
    private void ConnectReader(RealtimeConnection connection)
    {
        string address = AddressOf(connection.RemoteEndPoint);
        // Check and increment share one lock so two connections cannot both take the last place.
        // With a limit of 3 and 2 readers, this one stores 3 and the next is refused.
        lock (_readersByAddress)
        {
            _readersByAddress.TryGetValue(address, out int readers);
            if (readers >= Options.ChatReadersPerAddress)
            {
                Logger.LogInformation("{Server} conn {Connection} {Peer}: refused, {Readers} readers from that address", Name, connection.Id, connection.RemoteEndPoint, readers);
                Metrics.Refused(Name, "readers");
                connection.SendAndClose(Reject("tooManyReaders"));
                return;
            }
            _readersByAddress[address] = readers + 1;
        }
        EnterChannel(connection, address);
    }

    /// <summary>
    /// Undoes one count from ConnectReader. Refused readers get no session, so OnClosed calls this
    /// only for connections that were counted.
    /// </summary>
    private void ReleaseReader(string address)
    {
        lock (_readersByAddress)
        {
            if (!_readersByAddress.TryGetValue(address, out int readers)) return;
            if (readers <= 1) _readersByAddress.Remove(address);
            else _readersByAddress[address] = readers - 1;
        }
    }

    // The address without its port ("127.0.0.1:5123" → "127.0.0.1", "[::1]:5123" → "::1").
    private static string AddressOf(string endPoint) =>
        System.Net.IPEndPoint.TryParse(endPoint ?? "", out System.Net.IPEndPoint parsed) ? parsed.Address.ToString() : endPoint ?? "?";

    private void EnterChannel(RealtimeConnection connection, string readerAddress)
    {
        ChatChannel channel = PickChannel();
        // The session is stored before "chatChn" goes out, because the client's "conChat2" reply
        // is ignored without one.
        connection.State = new ChatSession(channel, Options) { ReaderAddress = readerAddress };
        connection.Send(WireJson.Build("chatChn", w =>
        {
            w.WriteNumber("ch", channel.Number);
            w.WriteNumber("rId", channel.RoomId);
        }));
    }

    private void Join(RealtimeConnection connection, JsonElement message)
    {
        if (connection.State is not ChatSession session || session.Joined) return;
        // The client must echo the channel number it was given; a missing or different one leaves
        // the session unjoined.
        if (WireJson.ChannelText(message, "ch") != session.Channel.Number.ToString()) return;
        session.Joined = true;
        // Known only once in the channel: a session that took a place with "conChat" and never joins falls to the handshake time-out.
        connection.Identified = true;
        session.Channel.Add(connection);
        // Read after the Add, so it contains this connection, which the loop below skips. The
        // array is never changed in place, so it can be walked without a lock.
        RealtimeConnection[] members = session.Channel.Members;
        connection.Send(WireJson.Build("userList", w =>
        {
            w.WriteNumber("rId", session.Channel.RoomId);
            w.WriteStartArray("ids");
            // The list is informational for the game; capped so a full channel does not make one huge message.
            int listed = 0;
            if (connection.UserId != null)
            {
                w.WriteStringValue(connection.UserId);
                listed++;
            }
            // Walks from the newest member back, after the connection's own id. With a cap of 3
            // and members A, B, C, D and then this one, the list is itself, D, C. Readers have no
            // id and are left out.
            for (int i = members.Length - 1; i >= 0 && listed < Options.ChatUserListMax; i--)
            {
                if (members[i] == connection || members[i].UserId == null) continue;
                w.WriteStringValue(members[i].UserId);
                listed++;
            }
            w.WriteEndArray();
        }));
    }

    private void Chat(RealtimeConnection connection, JsonElement message)
    {
        if (connection.State is not ChatSession session || !session.Joined) return;
        if (session.ReaderAddress != null)
        {
            // A reader has no account to speak for.
            Metrics.Refused(Name, "readerChat");
            return;
        }
        string ch = WireJson.ChannelText(message, "ch");
        string rId = WireJson.ChannelText(message, "rId");
        // Both numbers are optional, but one that is present must match the session's channel.
        if ((ch != null && ch != session.Channel.Number.ToString()) || (rId != null && rId != session.Channel.RoomId.ToString())) return;
        string text = CleanLine(WireJson.Text(message, "msg"));
        // Tested after cleaning, so a line of nothing but control characters has become spaces and
        // is dropped here.
        if (string.IsNullOrWhiteSpace(text)) return;
        if (text.Length > Options.ChatMaxLength)
        {
            Metrics.Refused(Name, "chat line too long");
            return;
        }
        // The token is taken last, so lines refused by the earlier checks do not use up the
        // sender's allowance.
        if (!session.Lines.TryTake())
        {
            Metrics.Refused(Name, "chat lines too fast");
            return;
        }
        // The sender is the verified account, whatever "from" claims.
        byte[] line = WireJson.Build("chat", w =>
        {
            w.WriteString("from", connection.UserId);
            w.WriteString("msg", text);
        });
        session.Channel.Broadcast(line);
        _localLines.Inc();
        // Counts the members at this moment, the sender included, since the broadcast reaches them
        // too. It counts lines queued, not confirmed receipt.
        _deliveries.Inc(session.Channel.Members.Length);
        if (_redis != null) Publish(session.Channel.Number, line);
    }

    /// <summary>Sends a line to the other chat servers: our origin, the channel number, the prepared message.</summary>
    private void Publish(int channel, byte[] line)
    {
        // A 100-byte line gives 136 bytes: origin at 0, channel number at 32, message from 36. The
        // number is in the machine's byte order, so servers sharing a bus must agree on it.
        byte[] payload = new byte[OriginBytes + 4 + line.Length];
        _origin.CopyTo(payload, 0);
        BitConverter.TryWriteBytes(payload.AsSpan(OriginBytes), channel);
        line.CopyTo(payload, OriginBytes + 4);
        try
        {
            // Does not wait for a reply, so the catch sees only failures raised by the call
            // itself. Local members have been served by then either way.
            _redis.Bus.Publish(_redis.Channel("chat:room"), payload, CommandFlags.FireAndForget);
            _busWarned = false;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            if (!_busWarned) Logger.LogWarning("{Server} chat line not shared with the other servers: {Error}", Name, e.Message);
            _busWarned = true;
        }
    }

    /// <summary>A line said on another chat server: to the members of the channel with the same number here.</summary>
    private void OnRoomLine(ChannelMessage message)
    {
        byte[] payload = message.Message;
        // Drops payloads with no message after the 36-byte header, and this server's own lines,
        // which Chat has already broadcast here.
        if (payload == null || payload.Length <= OriginBytes + 4 || payload.AsSpan(0, OriginBytes).SequenceEqual(_origin)) return;
        int number = BitConverter.ToInt32(payload, OriginBytes);
        ChatChannel target = null;
        // PickChannel may append meanwhile, which would break the enumeration. The broadcast
        // itself runs outside the lock.
        lock (_channelGate)
            foreach (ChatChannel c in _channels)
                if (c.Number == number) { target = c; break; }
        if (target == null) return;
        target.Broadcast(payload.AsSpan(OriginBytes + 4).ToArray());
        _sharedLines.Inc();
        _deliveries.Inc(target.Members.Length);
    }

    private void Report(RealtimeConnection connection, JsonElement message)
    {
        if (connection.State is not ChatSession session || session.ReaderAddress != null) return;
        string user = WireJson.Text(message, "user");
        if (string.IsNullOrEmpty(user) || user.Length > MaxUserIdChars || user == connection.UserId) return;
        // Content that cannot be decoded becomes empty text, and the report is still stored.
        string content = ObjectArrayCodec.TryDecodeBase64(WireJson.Text(message, "content")) ?? "";
        if (content.Length > MaxReportContentChars) content = content.Substring(0, MaxReportContentChars);
        if (!session.Reports.TryTake()) return;
        _store.AddReport(new ChatReport(DateTimeOffset.UtcNow, connection.UserId, user, content, Name));
    }

    private ChatChannel PickChannel()
    {
        // Finding room and reserving it happen under one lock, so a channel is not filled past its
        // capacity. The first channel with room wins: at capacity 100, with 100 and 40 reserved,
        // channel 2 is chosen.
        lock (_channelGate)
        {
            foreach (ChatChannel c in _channels)
            {
                // A capacity of zero or less means no limit, so everyone shares the first channel.
                if (Options.ChatChannelCapacity <= 0 || c.Reserved < Options.ChatChannelCapacity)
                {
                    // Interlocked although the gate is held, because OnClosed decrements without
                    // taking it.
                    Interlocked.Increment(ref c.Reserved);
                    return c;
                }
            }
            // Numbering from 1 in creation order gives servers matching channel numbers, which
            // OnRoomLine relies on. The room id is random per server and does not travel over the
            // bus.
            var channel = new ChatChannel(_channels.Count + 1, Random.Shared.Next(1, int.MaxValue), _flusher);
            _channels.Add(channel);
            Interlocked.Increment(ref channel.Reserved);
            return channel;
        }
    }

    private async Task BanLoopAsync()
    {
        while (!Stopping.IsCancellationRequested)
        {
            try { await Task.Delay(Options.BanReloadInterval, Stopping).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            try
            {
                // Only a true result goes on to KickBanned. A failed reload is logged and tried
                // again after the next interval.
                if (!_store.Reload()) continue;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or RedisException or TimeoutException)
            {
                Logger.LogWarning("{Server} ban list not reloaded: {Error}", Name, e.Message);
                continue;
            }
            KickBanned();
        }
    }

    /// <summary>True when this server refuses <paramref name="userId"/> now.</summary>
    public bool IsBanned(string userId) => _store.IsBanned(userId);

    /// <summary>Disconnects open sessions of ids banned since they connected.</summary>
    public void KickBanned()
    {
        // Runs from the ban loop and from the store's Changed event. Readers have no id and are
        // passed over.
        foreach (RealtimeConnection c in Connections)
        {
            if (c.UserId != null && _store.IsBanned(c.UserId)) c.SendAndClose(Reject("rejectByBan"));
        }
    }

    /// <summary>Status for the load balancer.</summary>
    public int Status()
    {
        // 2 is draining or full, 1 busy, 0 free. With a maximum of 1000 and a busy fraction of
        // 0.8, 800 connections give 1 and 1000 give 2.
        if (Draining || ConnectionCount >= Options.MaxConnectionsPerServer) return 2;
        return ConnectionCount >= Options.MaxConnectionsPerServer * Options.BusyLoadFraction ? 1 : 0;
    }

    private static byte[] Reject(string due) => WireJson.Build("conReject", w => w.WriteString("due", due));

    /// <summary>Control characters would break the game's line handling; they become spaces.</summary>
    private static string CleanLine(string text)
    {
        if (text == null) return null;
        StringBuilder sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsControl(text[i]))
            {
                // The builder is created only at the first control character, starting with the
                // text before it; a clean line is returned as is. "a", tab, "b" becomes "a b", so
                // the length stays the same.
                sb ??= new StringBuilder(text, 0, i, text.Length);
                sb.Append(' ');
            }
            else sb?.Append(text[i]);
        }
        return sb?.ToString() ?? text;
    }
}
