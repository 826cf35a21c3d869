/*
 * Runs the game's client against two fake servers: a load balancer that hands out the scripted
 * boss server, and the boss server itself. Join, Ready and InRaid build on one another and take
 * the exchange from "con" to a running raid, so a test starts at the stage it needs. Messages are
 * handled as they arrive, but work for the scene is queued until a frame runs. PeerLoop.WaitFor
 * waits without running frames, so a test can look at the queues, while StepUntil runs frames as
 * it waits. The peer's hooks record the scene calls in order, with their frames.
 */
using System.Text;
using System.Text.Json;
using Kestrin.Game.Realtime;
using Kestrin.Realtime.Protocol.Tickets;
using Kestrin.Realtime.Protocol.Wire;

namespace Kestrin.Game.Tests.Realtime;

/// <summary>The client's boss handlers against a scripted boss server, where every byte the server sends is the test's.</summary>
public sealed class BossHandlerTests : IDisposable
{
    private const string Secret = "scripted-secret";
    private readonly FakeServer _boss = new();
    private readonly FakeServer _lb;
    private readonly GamePeer _peer;

    public BossHandlerTests()
    {
        // The order matters: the load balancer needs the boss server's port, and the peer needs
        // the load balancer's. 321 and 45 are the level and skin that later show up in "myData"
        // and slot 0.
        _lb = FakeServer.LoadBalancer(_boss.Port);
        _peer = new GamePeer("127.0.0.1", _lb.Port, "me", Secret, 321, 45);
    }

    public void Dispose()
    {
        // The client quits first, while the servers are still there, and the rest goes in the
        // reverse order of its creation. The instance may be null if no client was set up.
        KestrinClient.instance?.OnApplicationQuit();
        _peer.Dispose();
        _lb.Dispose();
        _boss.Dispose();
    }

    private static int MainThreadActions()
    {
        var queue = KestrinClient.mainThreadFunctions;
        // The receive side adds to this queue while the test reads it, so the count is taken under
        // the lock on the queue itself.
        lock (queue) return queue.Count;
    }

    private static double? QueuedAttack(string player)
    {
        var queue = KestrinClient.attackFunctionQueue;
        // Null means that nothing is queued for the player. That must stay distinct from 0, which
        // is a real value for a felled boss.
        lock (queue) return queue.TryGetValue(player, out double hp) ? hp : null;
    }

    /// <summary>Matching up to "selectCh" with "ch" 12 and "rId" 777 sent as numbers.</summary>
    private FakeConnection Join()
    {
        _peer.JoinRaid("Boss2");
        FakeConnection c = _boss.Accept();
        JsonElement con = c.WaitFor("con");
        Assert.Equal("Boss2", con.GetProperty("target").GetString());
        Assert.Equal("me", con.GetProperty("userId").GetString());
        // The ticket must verify with the shared secret and name the same user as the message's
        // plain "userId".
        Assert.True(RealtimeTicket.TryVerify(con.GetProperty("ticket").GetString(), Secret, out string verified));
        Assert.Equal("me", verified);
        c.Send("{\"type\":\"selectCh\",\"ch\":12,\"rId\":777}");
        return c;
    }

    /// <summary>On to "ready": "gameStart", then "playerData" with one other player and one bot.</summary>
    private FakeConnection Ready()
    {
        // Each send waits for the client's answer to the step before it, so the stages can't
        // overtake one another.
        FakeConnection c = Join();
        c.WaitFor("con2");
        c.Send("{\"type\":\"gameStart\",\"rId\":777}");
        c.WaitFor("myData");
        string player = ObjectArrayCodec.ToArrayText(["{\"id\":\"p2\",\"mySkin\":3,\"myLv\":800}"]);
        // Two bots are listed, but the own player and "p2" leave only one of the three slots, so
        // "bot2" gets none.
        string bot = ObjectArrayCodec.ToArrayText(["{\"id\":\"bot1\",\"level\":900}", "{\"id\":\"bot2\",\"level\":901}"]);
        c.Send("{\"type\":\"playerData\",\"data\":" + player + ",\"botData\":" + bot + "}");
        Assert.Equal("12", c.WaitFor("ready").GetProperty("ch").GetString());
        return c;
    }

    /// <summary>On to the running raid: <see cref="Ready"/>, then "gameStart2".</summary>
    private FakeConnection InRaid()
    {
        FakeConnection c = Ready();
        c.Send("{\"type\":\"gameStart2\",\"bossHp\":5000}");
        // The start steps run on the main thread, so frames must pass before the raid counts as
        // begun.
        PeerLoop.StepUntil(() => _peer.InGame, "the raid began", _peer);
        return c;
    }

    [Fact]
    public void Channel_numbers_go_back_as_text_and_rooms_match_by_their_exact_text()
    {
        FakeConnection c = Join();
        JsonElement con2 = c.WaitFor("con2");
        // The server sent the number 12 and must get the string "12" back, so the kind is checked
        // as well as the text.
        Assert.Equal(JsonValueKind.String, con2.GetProperty("ch").ValueKind);
        Assert.Equal("12", con2.GetProperty("ch").GetString());

        // "777" as a string is not the room 777 that "selectCh" named.
        c.Send("{\"type\":\"userList\",\"rId\":\"777\",\"ids\":[\"me\",\"x\"],\"isHost\":true}");
        // This one has the right type but the wrong number, so both ways to miss the room are
        // covered.
        c.Send("{\"type\":\"userList\",\"rId\":778,\"ids\":[\"me\",\"y\"],\"isHost\":true}");
        c.Send("{\"type\":\"gameStart\",\"rId\":\"777\"}");
        // One connection's messages are handled in order: once this later one shows, the three above have been dealt with.
        c.Send("{\"type\":\"leftTime\",\"time\":\"42\",\"skil\":\"false\"}");
        // The time is set as the message is handled, without a frame, so waiting on it is enough.
        PeerLoop.WaitFor(() => _peer.Hooks.leftTime == "42", "the message after the mismatched ones");
        Assert.Empty(_peer.Client.modeChannel.otherUsers);
        Assert.False(KestrinClient.isBossHost);
        Assert.False(KestrinClient.isBossStart);

        c.Send("{\"type\":\"userList\",\"rId\":777,\"ids\":[\"me\",\"p2\"],\"isHost\":true}");
        c.Send("{\"type\":\"gameStart\",\"rId\":777}");
        // The mismatched "gameStart" sent nothing: the one "myData" answers the matching one.
        List<JsonElement> sent = c.MessagesUntil("myData");
        // MessagesUntil returns everything sent up to and including "myData". A single entry means
        // that no earlier answer slipped in.
        Assert.Single(sent);
        JsonElement myData = sent[0];
        Assert.Equal("12", myData.GetProperty("ch").GetString());
        using JsonDocument data = JsonDocument.Parse(KestrinClient.DecodeBase64(myData.GetProperty("data").GetString()));
        // The inner data is JSON in Base64, and its level and skin are the ones given to the peer
        // in the constructor.
        Assert.Equal("me", data.RootElement.GetProperty("id").GetString());
        Assert.Equal(321, data.RootElement.GetProperty("myLv").GetInt32());
        Assert.Equal(45, data.RootElement.GetProperty("mySkin").GetInt32());
        // The list is kept as the server sent it, so it holds the own id too, in spite of its
        // name.
        Assert.Equal(["me", "p2"], _peer.Client.modeChannel.otherUsers);
        Assert.True(KestrinClient.isBossHost);
        Assert.True(KestrinClient.isBossStart);

        // The chat's server list was empty: no chat connection.
        Assert.Null(_peer.Client.realClient);
        Assert.True(_peer.LogContains("listed no chat server"));
    }

    [Fact]
    public void Slots_fill_own_player_then_others_then_bots_and_gameStart2_runs_over_three_frames()
    {
        FakeConnection c = Join();
        c.WaitFor("con2");
        c.Send("{\"type\":\"gameStart\",\"rId\":777}");
        c.WaitFor("myData");
        string player = ObjectArrayCodec.ToArrayText(["{\"id\":\"p2\",\"mySkin\":3,\"myLv\":800}"]);
        string bots = ObjectArrayCodec.ToArrayText(["{\"id\":\"bot1\",\"level\":900}", "{\"id\":\"bot2\",\"level\":901}"]);
        c.Send("{\"type\":\"playerData\",\"data\":" + player + ",\"botData\":" + bots + "}");
        c.WaitFor("ready");
        string[] slots = _peer.Calls().Where(x => x.StartsWith("SettingPlayerData")).ToArray();
        // Three slots for four candidates: own player, "p2" and "bot1" fit, and "bot2" is left
        // out.
        Assert.Equal(3, slots.Length);
        // The recorded values are slot, skin, level and id.
        Assert.Equal("SettingPlayerData 0 45 321 me", slots[0]);
        Assert.Equal("SettingPlayerData 1 3 800 p2", slots[1]);
        // A bot's message carries no skin, so the test accepts any number there.
        Assert.Matches(@"^SettingPlayerData 2 \d+ 900 bot1$", slots[2]);

        c.Send("{\"type\":\"gameStart2\",\"bossHp\":5000}");
        // All three steps must be queued before the frame number is taken. If frames ran while
        // they were still arriving, the exact offsets below would not hold.
        PeerLoop.WaitFor(() => MainThreadActions() >= 3, "the three start steps are queued for the main thread");
        int frame = _peer.Frame;
        _peer.Step(3);
        // One queued step runs per frame, so the three calls fall on three frames in a row.
        Assert.Equal(frame + 1, _peer.Hooks.FrameOf("HidePopupAll"));
        Assert.Equal(frame + 2, _peer.Hooks.FrameOf("InitGame"));
        Assert.Equal(frame + 3, _peer.Hooks.FrameOf("InitHp 5000"));
    }

    [Fact]
    public void Attacks_of_others_are_drained_each_frame_the_latest_per_player_and_never_the_own()
    {
        FakeConnection c = InRaid();
        // These frames let the start finish first, so that the attacks are not held back behind
        // it.
        _peer.Step(5);
        // Three messages in one write, the last split across two writes.
        string three = "{\"type\":\"attack\",\"id\":\"me\",\"bossHp\":4000}{\"type\":\"attack\",\"id\":\"p2\",\"bossHp\":4500}{\"type\":\"attack\",\"id\":\"p2\",\"bossHp\":4200}{\"type\":\"att";
        c.Send(three);
        c.Send("ack\",\"id\":\"bot1\",\"bossHp\":4100}");
        // The queue keeps one value per player: the 4500 of "p2" is overwritten by 4200 before any
        // frame runs.
        PeerLoop.WaitFor(() => QueuedAttack("p2") == 4200 && QueuedAttack("bot1") == 4100, "every attack is queued for the next frame");
        _peer.Step(1);
        string[] attacks = _peer.Calls().Where(x => x.StartsWith("StartAttack")).ToArray();
        // The own attack with 4000 is missing because the own hit is already shown locally, and
        // the higher remaining hit points come first.
        Assert.Equal(["StartAttack p2 4200", "StartAttack bot1 4100"], attacks);
        _peer.Step(3);
        // Three more frames add no calls, so the queue was emptied and not just read.
        Assert.Equal(2, _peer.Hooks.Count("StartAttack"));
    }

    [Fact]
    public void The_server_ends_the_raid_once_and_an_end_after_a_local_win_does_nothing()
    {
        FakeConnection c = InRaid();
        c.Send("{\"type\":\"leftTime\",\"time\":\"5\",\"skil\":\"true\"}");
        PeerLoop.StepUntil(() => _peer.Hooks.Count("OnBossSkill") == 1, "the boss skill", _peer);
        Assert.Contains("SetTime 5", _peer.Calls());

        // The raid scene's own hit point check won first.
        _peer.Hooks.inGame = false;
        c.Send("{\"type\":\"youWin\"}");
        c.Send("{\"type\":\"leftTime\",\"time\":\"0\",\"skil\":\"false\"}");
        // The time of 0 was sent after "youWin", so once it shows, the win message has been
        // handled too.
        PeerLoop.StepUntil(() => _peer.Calls().Contains("SetTime 0"), "the last time", _peer);
        _peer.Step(3);
        Assert.Equal(0, _peer.Hooks.Count("CallDeadAnimation"));
        Assert.Equal(0, _peer.Hooks.Count("CallAttackAnimation"));
        // The late end is ignored as a whole: it starts no animation and doesn't close the
        // connection either.
        Assert.True(_peer.BossConnectionOpen);
    }

    [Fact]
    public void An_end_that_comes_with_the_start_waits_for_it_and_the_attacks_with_it_show_after_the_hit_points()
    {
        // Starts from Ready, not InRaid, because the start itself has to arrive in the same burst
        // as the end.
        FakeConnection c = Ready();
        // A quick raid on a slow frame: the start, the hits and the win are all in before the game runs a frame.
        c.Send("{\"type\":\"gameStart2\",\"bossHp\":5000}{\"type\":\"attack\",\"id\":\"bot1\",\"bossHp\":3000}"
            + "{\"type\":\"attack\",\"id\":\"p2\",\"bossHp\":2000}{\"type\":\"attack\",\"id\":\"bot1\",\"bossHp\":0}{\"type\":\"youWin\"}");
        // Three start steps and one end make four actions. The attacks sit in their own queue and
        // are not in this count.
        PeerLoop.WaitFor(() => MainThreadActions() >= 4, "the three start steps and the end are queued");
        PeerLoop.StepUntil(() => _peer.Hooks.Count("StopTiming") == 1, "the won raid", _peer);
        _peer.Step(3);
        // Each player's latest hit, highest hit points first, so the boss's bar only falls.
        string[] calls = _peer.Calls().Where(x => !x.StartsWith("SettingPlayerData")).ToArray();
        // The 3000 of "bot1" is overwritten by its 0, leaving 2000 for "p2" and 0 for "bot1". Both
        // show after InitHp and before the win's animation.
        Assert.Equal(["HidePopupAll", "InitGame", "InitHp 5000", "StartAttack p2 2000", "StartAttack bot1 0", "CallDeadAnimation", "StopTiming"], calls);
        Assert.False(_peer.Hooks.input);
        Assert.False(_peer.InGame);
        PeerLoop.StepUntil(() => c.closed, "the client closed the boss connection", _peer);
    }

    [Fact]
    public void YouLose_ends_the_raid_closes_input_and_the_boss_connection()
    {
        FakeConnection c = InRaid();
        // Only the first message may count. The second loss and the win after it must not start
        // another ending.
        c.Send("{\"type\":\"youLose\"}{\"type\":\"youLose\"}{\"type\":\"youWin\"}");
        PeerLoop.StepUntil(() => _peer.Hooks.Count("StopTiming") == 1, "the lost raid", _peer);
        _peer.Step(5);
        Assert.Equal(1, _peer.Hooks.Count("CallAttackAnimation"));
        Assert.Equal(0, _peer.Hooks.Count("CallDeadAnimation"));
        Assert.False(_peer.Hooks.input);
        PeerLoop.StepUntil(() => c.closed, "the client closed the boss connection", _peer);
    }

    [Fact]
    public void Cancelling_matching_disconnects_on_the_next_frame()
    {
        FakeConnection c = Join();
        c.WaitFor("con2");
        // The connection is kept in a variable so that the same object can be checked after the
        // cancel.
        TCPClient boss = _peer.Client.modeClient;
        _peer.Client.CancelBossServerConnect();
        // Cancelling only queues the disconnect, so the connection is still enabled until a frame
        // has run.
        Assert.True(boss.enable);
        _peer.Step(1);
        Assert.False(boss.enable);
        // The receive thread ends (within about one poll; the bound only keeps a busy machine from failing the test).
        Assert.True(boss.recThread.Join(PeerLoop.Patience));
        // The socket is checked after the join, when the receive thread can no longer be using it.
        Assert.Null(boss.socketConnection);
        PeerLoop.StepUntil(() => c.closed, "the server saw the close", _peer);
    }

    [Fact]
    public void A_message_split_byte_by_byte_arrives_and_a_failing_handler_costs_only_its_message()
    {
        _peer.JoinRaid("Boss2");
        FakeConnection c = _boss.Accept();
        c.WaitFor("con");
        // "é" takes two bytes in UTF-8, so this also splits a character in the middle. The short
        // pauses make it likely that the bytes arrive in separate reads.
        foreach (byte b in Encoding.UTF8.GetBytes("{\"type\":\"selectCh\",\"ch\":\"é\\\"x\",\"rId\":5}"))
        {
            c.SendBytes([b]);
            Thread.Sleep(2);
        }
        // The "ch" text is kept exactly as received, quotes and escapes included, and goes back as a string.
        Assert.Equal("\"é\\\"x\"", c.WaitFor("con2").GetProperty("ch").GetString());

        // The handler for "playerData" now throws. The "userList" in the same write must still be
        // handled, and its room 5 matches the one from "selectCh".
        _peer.Hooks.throwOnPlayerData = true;
        c.Send("{\"type\":\"playerData\",\"data\":[],\"botData\":[]}{\"type\":\"userList\",\"rId\":5,\"ids\":[\"me\"],\"isHost\":true}");
        PeerLoop.StepUntil(() => KestrinClient.isBossHost, "the message after the failing one", _peer);
        Assert.True(_peer.LogContains("Realtime message handler failed"));
        Assert.True(_peer.BossConnectionOpen);
    }

    [Fact]
    public void A_second_client_from_a_later_scene_load_removes_itself_and_the_first_keeps_its_connection()
    {
        // The first client and its connection are kept here because _peer.Client points to the new
        // client after the scene load.
        KestrinClient first = _peer.Client;
        TCPClient lb = first.client;
        _peer.Host.Runtime.Scenes.LoadScene(GamePeer.SceneName);
        _peer.Step(3);
        Assert.NotSame(first, _peer.Client);
        // The newcomer gives way to the existing instance, and the last check shows that it never
        // opened a connection of its own.
        Assert.True(_peer.Client.IsDestroyed);
        Assert.Same(first, KestrinClient.instance);
        Assert.False(first.IsDestroyed);
        Assert.Same(lb, first.client);
        Assert.True(lb.IsOpen);
        Assert.Null(_peer.Client.client);
    }
}
