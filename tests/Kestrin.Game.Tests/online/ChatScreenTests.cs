/*
 * Runs a complete game and a second, isolated client against the same realtime servers and checks
 * what each sees of the other's chat. Neither client advances alone: StepBoth steps them in turn
 * until a condition holds, and the assertions follow. One test registers an account, so it can
 * send and report; the other stays logged out and can just read. Results are read from the bar
 * text, the popup's rows and the static message list of ChattingPopup.
 */
using System.Numerics;
using Kestrin.Engine.UI;
using Kestrin.Game.Menus;
using Kestrin.Game.Realtime;
using Kestrin.Game.Scenes;
using Kestrin.Game.Tests.Realtime;

namespace Kestrin.Game.Tests.Online;

/// <summary>
/// The chat bar and popup of a whole game, logged in on the real game server and joined through the real realtime
/// servers, talking with a second player (a game of its own in a separate load context).
/// </summary>
public class ChatScreenTests(ClientCluster cluster) : IClassFixture<ClientCluster>
{
    /// <summary>
    /// Looks the popup up by its index in the popup table, so it does not depend on which popup is
    /// open.
    /// </summary>
    private static ChattingPopup Chat(OnlineGame game) => game.Popups.popupObjects[(int)objectIndex.chattingPopup].GetComponent<ChattingPopup>();

    /// <summary>
    /// Advances both clients one step per round from this thread, with a 1 ms pause so that real
    /// network replies can arrive. The condition is tested before the deadline and before stepping,
    /// so one that already holds costs no step. The peer comes in as object, and callers cast it,
    /// because C# does not accept a lambda argument in a call that is bound dynamically.
    /// </summary>
    private static void StepBoth(OnlineGame game, object other, Func<bool> condition, string description)
    {
        dynamic peer = other;
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(15);
        while (!condition())
        {
            if (DateTime.UtcNow > until)
                throw new TimeoutException($"Waited 15 s until {description}, and it never happened (bar: {game.TextOf("ChatBarText")}).\n" + string.Join("\n", game.Runtime.Log.Recent.TakeLast(12)));
            game.Host.Step();
            peer.Step(1);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Rows scaled to zero are hidden and may still hold old text, so they are skipped. The result
    /// is null when no visible row has exactly this text, which lets callers poll with it.
    /// </summary>
    private static ChatTextBox LineShowing(OnlineGame game, string text)
    {
        foreach (var item in Chat(game).List.myScrollContents)
            if (item.transform.LocalScale != Vector3.Zero && ((ChatTextBox)item).targetText.text == text) return (ChatTextBox)item;
        return null;
    }

    [Fact]
    public async Task Two_players_exchange_lines_through_the_bar_and_the_popup_and_a_report_hides_the_sender()
    {
        // The realtime servers check the tickets' times against the real clock.
        await using var server = await LoopbackGameServer.StartAsync(o =>
        {
            // These settings replace the defaults of LoopbackGameServer, whose clock starts at
            // 2024-01-31. Tickets made at that time would not fit the realtime servers' clock, and
            // their secret must match the cluster's.
            o.RealtimeTicketSecret = ClientCluster.Secret;
            o.TimeProvider = new TestClock(DateTimeOffset.UtcNow);
        });
        var realtime = new Kestrin.Game.Realtime.RealtimeSettings { LoadBalancerHost = cluster.Host, LoadBalancerPort = cluster.Port };
        using var game = new OnlineGame(server.BaseAddress, server.CouponBaseAddress, realtime: realtime);
        // The peer's types come from another load context and cannot be cast to the types here,
        // hence dynamic and the bool casts on its results. The separation also gives it its own
        // copy of statics such as KestrinClient.instance.
        dynamic peer = IsolatedPeer.Create(cluster.Host, cluster.Port, "talker", ClientCluster.Secret);
        using (peer)
        {
            bool ok = false;
            game.Online.Register("screen", "pw", () => ok = true, null);
            StepBoth(game, (object)peer, () => ok, "the account is linked");
            StepBoth(game, (object)peer, () => game.TextOf("ChatBarText") == "screen : " + game.Host.Runtime.Localization.GetTranslation(ChattingPopup.ConnectedTerm), "the bar shows the joined line");

            // The peer has to see its own join line before it speaks, so that the next message
            // comes from a client already in the room.
            StepBoth(game, (object)peer, () => (bool)peer.HasLine("talker : " + KestrinClient.ConnectedMessage), "the other player joined");
            peer.SendChat("hello from the tower");
            StepBoth(game, (object)peer, () => game.TextOf("ChatBarText") == "talker : hello from the tower", "the bar shows the other player's line");

            game.Click("ChatBar");
            Assert.True(game.IsOpen(objectIndex.chattingPopup));
            Assert.True(Chat(game).chattingTextBox.interactable);
            var line = LineShowing(game, "talker : hello from the tower");
            Assert.NotNull(line);
            // The newest line sits at the bottom, one line's height below the one before.
            var older = LineShowing(game, "screen : " + game.Host.Runtime.Localization.GetTranslation(ChattingPopup.ConnectedTerm));
            // Older minus newer is positive because the screen's y grows upwards here; the result
            // must be one line height, give or take 1.
            Assert.Equal(OnlineListScreensBuilder.ChatLineHeight, RectTransform.Of(older.gameObject).ScreenRect.y - RectTransform.Of(line.gameObject).ScreenRect.y, 1f);

            game.TypeInto("ChatInput", "hi talker");
            game.Click("ChatSendButton");
            Assert.Equal("", Chat(game).chattingTextBox.text);
            // Both halves matter: the peer's copy shows that the line passed through the server,
            // and the row shows that the sender's own popup displays it.
            StepBoth(game, (object)peer, () => (bool)peer.HasLine("screen : hi talker") && LineShowing(game, "screen : hi talker") != null, "the line reaches both players");

            // A pasted line far over the server's limit is cut to it before sending.
            Chat(game).chattingTextBox.text = new string('w', 10_000);
            game.Click("ChatSendButton");
            // The server drops a line over its limit, so its coming back shows it was cut; it comes back in display lines.
            StepBoth(game, (object)peer, () => ChattingPopup.chattingMessages.Exists(l => l.StartsWith("screen : www", StringComparison.Ordinal)), "the cut line arrives");
            // The long line is stored in pieces, and just the first piece carries the sender's
            // name, so the search is for that start.
            int head = ChattingPopup.chattingMessages.FindIndex(l => l.StartsWith("screen : www", StringComparison.Ordinal));
            // From the index of one piece, GetReportTarget gives back the sender and the whole
            // message. The expected text begins with a space because the one after the colon in
            // "screen : www" is kept.
            Assert.True(ChattingPopup.GetReportTarget(head, out var sender, out var whole));
            Assert.Equal(("screen", " " + new string('w', ChattingPopup.MaxSendLength)), (sender, whole));
            Assert.True(head > 0, "a line this long takes several display lines");

            // The row is looked up again by its text, since the lines added in between may have
            // moved that text to another row.
            game.Tap(LineShowing(game, "talker : hello from the tower").gameObject);
            game.Host.FinishAnimations();
            Assert.True(game.IsOpen(objectIndex.chattingReportPopup));
            Assert.Contains("talker", game.TextOf("ChatReportText"));
            game.Click("ChatReportConfirmButton");
            Assert.Contains("talker", ChattingPopup.ignoreUsers);

            peer.SendChat("you cannot see me");
            // Return in the field sends too.
            game.TypeInto("ChatInput", "marker");
            Assert.Equal("", Chat(game).chattingTextBox.text);
            // The peer must get its own line back first: that proves the server passed it on, so
            // its absence here comes from the ignore list and not from a lost message.
            StepBoth(game, (object)peer, () => (bool)peer.HasLine("screen : marker") && (bool)peer.HasLine("talker : you cannot see me") && ChattingPopup.chattingMessages.Contains("screen : marker"), "the later lines");
            Assert.DoesNotContain("talker : you cannot see me", ChattingPopup.chattingMessages);
            // Ignoring a sender affects later lines; what was already in the list stays.
            Assert.Contains("talker : hello from the tower", ChattingPopup.chattingMessages);
        }
    }

    [Fact]
    public void Logged_out_the_bar_and_the_popup_show_the_room_and_only_sending_asks_for_a_login()
    {
        var realtime = new Kestrin.Game.Realtime.RealtimeSettings { LoadBalancerHost = cluster.Host, LoadBalancerPort = cluster.Port };
        // No account is registered in this test, so the game stays logged out, while the realtime
        // settings still let it reach the chat room.
        using var game = new OnlineGame("http://127.0.0.1:9/game/", realtime: realtime);
        Assert.Equal(ChattingPopup.ConnectingText, game.TextOf("ChatBarText"));
        dynamic peer = IsolatedPeer.Create(cluster.Host, cluster.Port, "speaker", ClientCluster.Secret);
        using (peer)
        {
            StepBoth(game, (object)peer, () => KestrinClient.instance.IsChatJoined, "the logged-out game joins the room as a reader");
            Assert.True(KestrinClient.instance.IsChatReadOnly);
            StepBoth(game, (object)peer, () => (bool)peer.HasLine("speaker : " + KestrinClient.ConnectedMessage), "the other player joined");
            // Joining as a reader puts no line of its own in the bar, so the first text remains
            // until a chat line arrives.
            Assert.Equal(ChattingPopup.ConnectingText, game.TextOf("ChatBarText"));

            peer.SendChat("anyone reading?");
            StepBoth(game, (object)peer, () => game.TextOf("ChatBarText") == "speaker : anyone reading?", "the bar shows the other player's line");

            game.Click("ChatBar");
            Assert.NotNull(LineShowing(game, "speaker : anyone reading?"));
            Assert.Equal("Login Required!", Chat(game).chattingTextBox.text);
            Assert.False(Chat(game).chattingTextBox.interactable);
            Assert.False(Chat(game).chatButton.interactable);
            // Even a line pushed past the disabled field goes nowhere.
            ChattingPopup.SendChatting("let me in");
            // The peer's marker is sent after the blocked attempt. Waiting for it gives the
            // unwanted line time to show up before its absence is checked.
            peer.SendChat("marker");
            StepBoth(game, (object)peer, () => LineShowing(game, "speaker : marker") != null && (bool)peer.HasLine("speaker : marker"), "the next line");
            Assert.False((bool)peer.HasLine(" : let me in"));
            game.Click("ChatCloseButton");
            Assert.False(ChattingPopup.isPopupOpen);
        }
    }
}
