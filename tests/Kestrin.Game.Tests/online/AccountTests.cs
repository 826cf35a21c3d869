/*
 * Checks registering, logging in, logging out and the realtime ticket from the client's side. Most
 * tests run an OnlineHarness against the loopback server shared through the fixture; where the
 * exact request or reply matters, a ScriptedHttpServer answers instead and records what was sent.
 * A request hands back a sequence that does its work only as game.Finish runs it, so callbacks and
 * stored values are checked after that.
 */
using Kestrin.Game.Tests.Save;
using System.Numerics;
using Kestrin.Engine.Localization;
using Kestrin.Engine.UI;
using Kestrin.Engine.Objects;
using Kestrin.Game.Menus;
using Kestrin.Game.Online;
using Kestrin.Game.Save;

namespace Kestrin.Game.Tests.Online;

/// <summary>
/// The class fixture gives all tests here one server, whose accounts outlast a single test. Ids
/// that get registered therefore come from fixture.NewId, or a second registration would be refused
/// as taken.
/// </summary>
public class AccountTests(GameServerFixture fixture) : IClassFixture<GameServerFixture>
{
    private LoopbackGameServer Server => fixture.Server;

    /// <summary>
    /// Returns a started game on the shared server; the caller disposes it.
    /// </summary>
    private OnlineHarness Game() => new OnlineHarness(Server.BaseAddress).Start();

    [Fact]
    public void Register_stores_the_id_and_the_password_digest_and_saves()
    {
        using var game = Game();
        var id = fixture.NewId();
        Assert.True(game.Register(id, "secret"));
        Assert.Equal(id, (string)game.Data.onlineId);
        Assert.Equal(OnlineManager.SHA256Hash("secret"), (string)game.Data.onlinePw);
        // The record on the device holds the account as well.
        var onDisk = SavedRecord.OnDisk(game.Runtime.Platform.persistentDataPath);
        Assert.Equal(id, (string)onDisk.onlineId);
    }

    [Fact]
    public void Login_sends_the_id_and_64_hex_digits_and_stores_them_on_success()
    {
        // This server answers 1 to every request, which the client reads as success, so the test
        // looks only at what is sent and stored.
        using var server = new ScriptedHttpServer(_ => "1");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        bool ok = false;
        game.Finish(game.Online.Login("kim", "hunter2", () => ok = true, null));
        Assert.True(ok);
        var digest = OnlineManager.SHA256Hash("hunter2");
        Assert.Contains(server.Requests, r => r.Method == "GET" && r.Target == "/game/login?id=kim&pw=" + digest);
        // SHA-256 gives 32 bytes, written as 64 lowercase hex digits.
        Assert.Matches("^[0-9a-f]{64}$", digest);
        Assert.Equal("kim", (string)game.Data.onlineId);
        Assert.Equal(digest, (string)game.Data.onlinePw);
        // The debug log shows the address, never the digest.
        Assert.True(game.LogContains("login?id=kim&pw=********"));
        Assert.DoesNotContain(game.Runtime.Log.Recent, l => l.Contains(digest));
    }

    [Fact]
    public void Login_with_the_right_password_succeeds_against_the_real_server()
    {
        using var game = Game();
        var id = fixture.NewId();
        Assert.True(game.Register(id, "pw"));
        // Logout empties the stored id and digest, so the id found at the end can only come from
        // the login.
        game.Online.Logout();
        Assert.Equal("", (string)game.Data.onlineId);
        Assert.Equal("", (string)game.Data.onlinePw);
        bool ok = false;
        game.Finish(game.Online.Login(id, "pw", () => ok = true, null));
        Assert.True(ok);
        Assert.Equal(id, (string)game.Data.onlineId);
    }

    [Fact]
    public void A_password_outside_ascii_logs_in_with_question_marks_in_its_place()
    {
        using var game = Game();
        var id = fixture.NewId();
        Assert.True(game.Register(id, "päss"));
        game.Online.Logout();
        bool ok = false;
        // The password is turned into ASCII before hashing, which makes ä a question mark, so both
        // spellings give the same digest. Hashing other bytes, such as UTF-8, would change the
        // digest and this login would fail.
        game.Finish(game.Online.Login(id, "p?ss", () => ok = true, null));
        Assert.True(ok);
    }

    [Fact]
    public void A_refused_login_shows_loginFailed_on_the_message_popup_and_calls_the_fail_callback()
    {
        // The scene gets a bare message popup without a PopupManager. It starts at scale zero,
        // which hides it, and the refused login must bring it to (1, 1, 0).
        using var game = new OnlineHarness(Server.BaseAddress)
        {
            BuildExtra = rt =>
            {
                var popup = rt.CreateObject("MessagePopup");
                popup.transform.LocalScale = Vector3.Zero;
                var content = rt.CreateObject("AlertContent", popup.transform);
                content.AddComponent<Text>();
                content.AddComponent<Localize>();
            },
        }.Start();
        var id = fixture.NewId();
        Assert.True(game.Register(id, "right"));
        game.Online.Logout();
        bool failed = false, ok = false;
        game.Finish(game.Online.Login(id, "wrong", () => ok = true, () => failed = true));
        Assert.True(failed);
        Assert.False(ok);
        Assert.Equal(new Vector3(1, 1, 0), game.Host.Find("MessagePopup").transform.LocalScale);
        Assert.Equal("loginFailed", game.Host.Find("AlertContent").GetComponent<Localize>().Term);
        Assert.Equal("", (string)game.Data.onlineId);
    }

    /// <summary>
    /// Only 1 is a success; -1 and 2 call the fail callback. For 0 or an empty reply neither
    /// callback runs, so outcome stays at none.
    /// </summary>
    [Theory]
    [InlineData("1", "success")]
    [InlineData("-1", "fail")]
    [InlineData("2", "fail")]
    [InlineData("0", "none")]
    [InlineData("", "none")]
    public void Login_replies_as_the_client_reads_them(string reply, string outcome)
    {
        using var server = new ScriptedHttpServer(r => r.Target.Contains("login") ? reply : "20240131");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        string seen = "none";
        game.Finish(game.Online.Login("kim", "pw", () => seen = "success", () => seen = "fail"));
        Assert.Equal(outcome, seen);
        // The id may be stored on success only; the other replies must leave it alone.
        Assert.Equal(outcome == "success", game.Data.onlineId == "kim");
    }

    [Theory]
    [InlineData("exists", "idAlreadyExists")]
    [InlineData("bad id", OnlineManager.IdNotAllowedTerm)]
    [InlineData("a:b", OnlineManager.IdNotAllowedTerm)]
    [InlineData("x", OnlineManager.IdNotAllowedTerm)]
    public void A_refused_registration_shows_its_own_message_and_calls_the_fail_callback(string kind, string term)
    {
        using var game = Game();
        var id = kind;
        // The word exists is a marker and not an id: it is swapped for a fresh id that is
        // registered first. The other kinds are sent as they stand.
        if (kind == "exists")
        {
            id = fixture.NewId();
            Assert.True(game.Register(id, "pw"));
            game.Online.Logout();
        }
        bool failed = false, ok = false;
        game.Finish(game.Online.Register(id, "pw2", () => ok = true, () => failed = true));
        Assert.True(failed);
        Assert.False(ok);
        Assert.True(game.LogContains("Message: " + term));
        Assert.True(string.IsNullOrEmpty(game.Data.onlineId));
    }

    [Fact]
    public void Messages_go_through_the_scenes_popup_manager()
    {
        PopupManager popups = null;
        using var game = new OnlineHarness(Server.BaseAddress)
        {
            BuildExtra = rt =>
            {
                popups = rt.CreateObject("PopupManager").AddComponent<PopupManager>();
                // The array is indexed by objectIndex, and only the message popup's slot is filled
                // because no other popup opens here.
                popups.popupObjects = new GameObject[26];
                popups.popupObjects[(int)objectIndex.messagePopup] = rt.CreateObject("MessagePopupScreen");
            },
        }.Start();
        var id = fixture.NewId();
        Assert.True(game.Register(id, "pw"));
        // The same id is registered a second time to provoke the refusal. Both callbacks are null,
        // so the message must appear without them.
        game.Finish(game.Online.Register(id, "pw", null, null));
        Assert.Equal(new[] { "idAlreadyExists" }, popups.arguments);
        Assert.True(popups.isPopupObjectsAreOpened[(int)objectIndex.messagePopup]);
    }

    [Fact]
    public void The_realtime_ticket_is_given_to_the_logged_in_account_only()
    {
        using var game = Game();
        var id = fixture.NewId();
        Assert.True(game.Register(id, "pw"));
        string ticket = "unset";
        game.Online.GetRealtimeTicket(id, t => ticket = t);
        // The request is run to its end through lastSequence, as the test keeps no sequence from
        // the call itself.
        game.Finish(game.Online.lastSequence);
        Assert.False(string.IsNullOrEmpty(ticket));
        Assert.NotEqual("-1", ticket);

        game.Online.GetRealtimeTicket("someone-else", t => ticket = t);
        game.Finish(game.Online.lastSequence);
        // The ticket held a real value before this call, so null shows that the callback ran again
        // and was given nothing for a foreign id.
        Assert.Null(ticket);
    }

    [Fact]
    public void Register_with_an_empty_id_or_password_does_nothing()
    {
        using var game = Game();
        // Empty input is turned down before any request exists: there is no sequence to run, and
        // the count of requests stays at 0.
        Assert.Null(game.Online.Register("", "pw", null, null));
        Assert.Null(game.Online.Register("someone", "", null, null));
        Assert.Equal(0, game.Online.requestsUnderWay);
    }

    [Fact]
    public void Without_a_connection_register_says_InternetRequired_and_sends_nothing()
    {
        using var server = new ScriptedHttpServer(_ => "1");
        using var game = new OnlineHarness(server.BaseAddress).Start();
        // Starting the game may already have sent requests, so the count is compared with this
        // value and not with zero.
        int before = server.Requests.Count;
        game.Runtime.Platform.ReachabilityOverride = Kestrin.Engine.Platform.NetworkReachability.NotReachable;
        bool called = false;
        // Both callbacks set the same flag, so it stays false only if neither runs. Being offline
        // is reported by the message alone.
        game.Finish(game.Online.Register("kim", "pw", () => called = true, () => called = true));
        Assert.False(called);
        Assert.True(game.LogContains("Message: InternetRequired"));
        Assert.Equal(before, server.Requests.Count);
    }
}
