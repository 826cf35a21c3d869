using System.Text.Json;

namespace Kestrin.Game.Realtime;

/// <summary>The realtime client's chat connection: joining the room, lines, reports and bans.</summary>
public sealed partial class KestrinClient
{
    // ---------- chat server ----------

    private void OpenPendingChat()
    {
        RealtimeServerEntry entry = _pendingChatServer;
        // Checked once a second: reading the account id costs an allocation.
        if (entry == null || _chatTicketPending || Time.frameCount % 60 != 0) return;
        if (realClient != null && !_chatReader) return;
        string id = OwnId;
        if (string.IsNullOrEmpty(id))
        {
            // Everyone can read the room; sending waits for a login and its ticket.
            if (realClient == null) OpenChatConnection(entry, null);
            return;
        }
        if (id == _chatTicketAskedFor) return;
        AskChatTicket(id, entry);
    }

    // Apart from the frame's check: a method whose lambda captures a local allocates that capture on every call.
    private void AskChatTicket(string id, RealtimeServerEntry entry)
    {
        _chatTicketAskedFor = id;
        _chatTicketPending = true;
        RequestTicket(id, ticket =>
        {
            _chatTicketPending = false;
            if (ticket == null)
            {
                _log?.Log("The chat stays read-only: no realtime ticket");
                return;
            }
            if (realClient != null && !_chatReader) return;
            // A reader's connection gives way to one that may send; the lines read so far stay.
            TCPClient reader = realClient;
            realClient = null;
            chattingChannel = null;
            reader?.Disconnect();
            OpenChatConnection(entry, ticket);
        });
    }

    private void OpenChatConnection(RealtimeServerEntry entry, string ticket)
    {
        _chatTicket = ticket;
        _chatReader = ticket == null;
        _chatJoined = false;
        var chat = new TCPClient(entry.host, entry.port, null, _log);
        chat.OnPacketReceived = text => { if (realClient == chat) RealtimeServerGetMessage(text); };
        chat.OnInitialized.Add(RealtimeServerInit);
        realClient = chat;
        chat.Connect();
        // The keep-alive runs from the main thread; its writes before the connection is open are dropped.
        chattingSurvive?.Stop();
        chattingSurvive = null;
        StartRoutine(RealtimeServerSurvive(), handle => chattingSurvive = handle);
    }

    /// <summary>True once the chat room has listed its users to this connection: its lines come from here on.</summary>
    public bool IsChatJoined => realClient != null && _chatJoined;

    /// <summary>True while the chat connection only reads the room (no login, or its ticket not yet come).</summary>
    public bool IsChatReadOnly => realClient != null && _chatReader;

    /// <summary>On the chat connection's opening: joins the chat with the ticket, or as a reader without one.</summary>
    public void RealtimeServerInit()
    {
        string ticket = _chatTicket;
        if (ticket == null)
        {
            SendOn(realClient, RealtimeJson.Message("conChat"));
            return;
        }
        string id = OwnId;
        SendOn(realClient, RealtimeJson.Message("conChat", w =>
        {
            w.WriteString("userId", id);
            w.WriteString("ticket", ticket);
        }));
    }

    /// <summary>The chat connection's handler (receive thread).</summary>
    public void RealtimeServerGetMessage(string text)
    {
        if (!RealtimeJson.TryParse(text, out JsonDocument doc, out string type)) return;
        using (doc)
        {
            JsonElement root = doc.RootElement;
            switch (type)
            {
                case "conReject":
                {
                    string due = RealtimeJson.Text(root, "due");
                    chattingRejectDue = due ?? "";
                    if (due == "rejectByBan") ChattingPopup.isBan = true;
                    break;
                }
                case "chatChn":
                    chattingChannel = JoinChannel(realClient, "conChat2", root);
                    break;
                case "userList":
                {
                    ChannelData room = chattingChannel;
                    if (room == null || RealtimeJson.Raw(root, "rId") != room.roomId) return;
                    room.otherUsers = RealtimeJson.Strings(root, "ids");
                    _chatJoined = true;
                    // A reader has no id to greet; the room's lines are what it came for.
                    if (!_chatReader) ChattingPopup.AddMessage(OwnId ?? "", ConnectedMessage);
                    break;
                }
                case "chat":
                    ChattingPopup.AddMessage(RealtimeJson.Text(root, "from") ?? "", RealtimeJson.Text(root, "msg") ?? "");
                    break;
            }
        }
    }

    /// <summary>A server has put us in a channel: remember it (its "ch" and "rId" as their exact text) and confirm with joinType.</summary>
    private ChannelData JoinChannel(TCPClient connection, string joinType, JsonElement root)
    {
        var room = new ChannelData(RealtimeJson.Raw(root, "ch"), RealtimeJson.Raw(root, "rId"));
        string id = OwnId;
        SendOn(connection, RealtimeJson.Message(joinType, w =>
        {
            w.WriteString("userId", id);
            w.WriteString("ch", room.channelIndex);
        }));
        return room;
    }
}
