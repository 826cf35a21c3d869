/*
 * Plays chat end to end: game clients talk to the real load balancer and chat server of one
 * ClientCluster, which the tests of this class share. Players come from Peer, or straight from
 * GamePeer where one is enough, and PeerLoop steps their frames until a line, rejection or closed
 * connection shows up. Bans and reports stay in the shared data folder, so the tests use different
 * player ids and leave each other's state alone. Checks that something is absent come after a wait
 * for something later that did arrive.
 */
using Kestrin.Realtime.Moderation;

namespace Kestrin.Game.Tests.Realtime;

public class ChatClientTests : IClassFixture<ClientCluster>
{
    private readonly ClientCluster _f;

    public ChatClientTests(ClientCluster fixture) => _f = fixture;

    /// <summary>
    /// Chat lines, bans and the ignore list are static, so two players in one test need separate
    /// copies of the game assemblies. The result is dynamic because a GamePeer from another load
    /// context cannot be cast to this one's type.
    /// </summary>
    private dynamic Peer(string id) => IsolatedPeer.Create(_f.Host, _f.Port, id, ClientCluster.Secret);

    private static void Joined(params dynamic[] peers)
        => PeerLoop.StepUntil(PeerLoop.When(() => peers.All(p => (bool)p.ChatJoined)), "every peer joined the chat", peers);

    [Fact]
    public void Both_players_join_through_the_load_balancer_and_see_each_others_lines()
    {
        dynamic a = Peer("chatA"), b = Peer("chatB");
        using (a)
        using (b)
        {
            Joined(a, b);
            PeerLoop.StepUntil(PeerLoop.When(() => a.HasLine("chatA : Successfuly connected!") && b.HasLine("chatB : Successfuly connected!")), "the joined lines", a, b);

            // A double quote in the text survives the round trip (nothing strips backslashes).
            a.SendChat("hi \"b\"");
            PeerLoop.StepUntil(PeerLoop.When(() => a.HasLine("chatA : hi \"b\"") && b.HasLine("chatA : hi \"b\"")), "the line at both players", a, b);
            // Own lines show only when the server sends them back: exactly once.
            Assert.Single((string[])a.ChatLines(), l => l.Contains("hi"));
        }
    }

    [Fact]
    public void A_report_stores_the_line_and_hides_the_senders_later_lines_but_not_earlier_ones()
    {
        dynamic reporter = Peer("reporterC"), rude = Peer("rudeC");
        using (reporter)
        using (rude)
        {
            Joined(reporter, rude);
            rude.SendChat("first rude line");
            PeerLoop.StepUntil(PeerLoop.When(() => reporter.HasLine("rudeC : first rude line") && rude.HasLine("rudeC : first rude line")), "the rude line", reporter, rude);
            Assert.True(reporter.Report("rudeC : first"));
            // Reporting one's own line sends nothing and ignores nobody.
            Assert.True(rude.Report("rudeC : first"));

            var store = new ModerationStore(_f.DataFolder);
            PeerLoop.StepUntil(PeerLoop.When(() => store.Reports().Any(r => r.ReportedUser == "rudeC")), "the stored report", reporter, rude);
            ChatReport report = Assert.Single(store.Reports(), r => r.ReportedUser == "rudeC");
            Assert.Equal("reporterC", report.Reporter);
            // The leading space belongs to the content: the display line "rudeC : first rude line"
            // is divided at the colon, and what follows it is stored unchanged.
            Assert.Equal(" first rude line", report.Content);

            rude.SendChat("second rude line");
            reporter.SendChat("marker");
            PeerLoop.StepUntil(PeerLoop.When(() => reporter.HasLine("reporterC : marker") && rude.HasLine("rudeC : second rude line") && rude.HasLine("reporterC : marker")), "later lines", reporter, rude);
            // The wait has already seen this line come back to its sender, so the rate limit did
            // not swallow it; only the reporter's ignore list keeps it away here.
            Assert.False(reporter.HasLine("rudeC : second rude line"));
            Assert.True(reporter.HasLine("rudeC : first rude line"));
        }
    }

    [Fact]
    public void Lines_over_the_servers_rate_limit_never_come_back()
    {
        dynamic a = Peer("burstD");
        using (a)
        {
            Joined(a);
            for (int i = 0; i < 6; i++) a.SendChat("burst " + i);
            PeerLoop.StepUntil(PeerLoop.When(() => a.HasLine("burstD : burst 2")), "the lines within the burst", a);
            // The server reads one connection's lines in order, so once a later line is back it has dealt with the whole
            // burst. Lines are refused until the limit lets one through again, and a refused one costs nothing: the
            // marker is said again every half second until one comes back.
            DateTime nextMarker = DateTime.MinValue;
            // The condition has a side effect: it runs before every frame and sends the marker
            // itself when half a second has passed.
            PeerLoop.StepUntil(PeerLoop.When(() =>
            {
                if (a.HasLine("burstD : marker")) return true;
                if (DateTime.UtcNow >= nextMarker)
                {
                    a.SendChat("marker");
                    nextMarker = DateTime.UtcNow.AddMilliseconds(500);
                }
                return false;
            }), "a marker once the limit lets lines through again", a);
            string[] lines = a.ChatLines();
            // The list holds the newest line first, hence 2, 1, 0. The space in "burst " matters:
            // without it the filter would also match the marker line through the sender's name,
            // burstD.
            Assert.Equal(["burstD : burst 2", "burstD : burst 1", "burstD : burst 0"], lines.Where(l => l.Contains("burst ")));
        }
    }

    [Fact]
    public void A_ban_marks_the_chat_banned_and_blocks_the_input()
    {
        dynamic a = Peer("bannedE");
        using (a)
        {
            Joined(a);
            // The ban is written to the data folder the servers use, not sent to them. They reload
            // bans every 100 ms, so the peer has to be stepped until the news arrives.
            new ModerationStore(_f.DataFolder).Ban("bannedE");
            PeerLoop.StepUntil(PeerLoop.When(() => a.IsBanned), "the ban arrived", a);
            Assert.Equal("rejectByBan", a.ChatRejectDue);
            Assert.Equal("You're banned", a.InputBlockedText());
        }
    }

    [Fact]
    public void A_forged_ticket_is_refused_and_the_chat_stays_empty()
    {
        var peer = new GamePeer(_f.Host, _f.Port, "forgerF", "not-the-cluster-secret", 600, 7);
        using (peer)
        {
            PeerLoop.StepUntil(PeerLoop.When(() => peer.ChatRejectDue != null), "the refusal", peer);
            Assert.Equal("invalidTicket", peer.ChatRejectDue);
            // The rejection is seen before the close, so the two are awaited separately.
            PeerLoop.StepUntil(PeerLoop.When(() => !peer.ChatConnectionOpen), "the server closed the chat connection", peer);
            Assert.Empty(peer.ChatLines());
            Assert.False(peer.IsBanned);
            Assert.True(peer.LogContains("closed by the server"));
        }
    }

    [Fact]
    public void Quitting_the_game_closes_the_load_balancer_and_chat_connections_once()
    {
        var peer = new GamePeer(_f.Host, _f.Port, "quitterQ", ClientCluster.Secret, 600, 7);
        using (peer)
        {
            PeerLoop.StepUntil(PeerLoop.When(() => peer.ChatConnectionOpen), "the chat connection opened", peer);
            // Dispose calls the client's OnApplicationQuit after this, so shutting down has to
            // cope with connections that are already closed.
            peer.Host.Runtime.NotifyApplicationQuitting();
            Assert.False(peer.Client.client.enable, "the load balancer connection is closed");
            Assert.False(peer.Client.realClient.enable, "the chat connection is closed");
        }
    }
}
