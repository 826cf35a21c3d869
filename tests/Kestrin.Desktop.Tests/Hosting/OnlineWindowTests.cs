/*
 * Plays scripted sessions of the real program through GameProcess and judges them by exit code,
 * screenshots, log and what the servers stored. One test fills the data folder of the game's own
 * server before a single game starts; the other hosts the realtime cluster and the game server
 * inside the test process and points two games at them through environment variables. Both use a
 * temporary folder as the games' working directory, so relative screenshot paths end up in its
 * shots folder.
 */
using Kestrin.Desktop.Hosting;
using Kestrin.Realtime;
using Kestrin.Realtime.Moderation;
using Kestrin.Server;
using Kestrin.Server.Admin;
using SkiaSharp;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>The online screens in the real program's window, against its embedded servers and against shared ones.</summary>
public sealed class OnlineWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the random name gives every test
    /// a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrin-online-window-" + Guid.NewGuid().ToString("N"));

    public OnlineWindowTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// An IOException, such as a file still in use, is swallowed so that clean-up cannot fail a
    /// test that has passed.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs an operator command inside the test process, on the data folder named in the options.
    /// Normal output is dropped; the error text is kept for the failure message.
    /// </summary>
    private static async Task Admin(GameServerOptions options, params string[] args)
    {
        var error = new StringWriter();
        int code = await AdminCommandLine.RunAsync(args, new StringWriter(), error, options);
        Assert.True(code == 0, $"admin {string.Join(' ', args)} failed ({code}): {error}");
    }

    [Fact]
    public async Task A_tour_of_the_online_screens_registers_saves_redeems_takes_a_mail_ranks_and_chats()
    {
        // The program is told only the data path, so the gifts reach the player only if its
        // embedded server uses the "server" folder beneath it.
        var data = Path.Combine(_dir, "data");
        // What an operator put on the game's own server before the first start: a gift for everyone, a notice, a
        // daily reward campaign and a coupon.
        var server = new GameServerOptions { DataFolder = Path.Combine(data, "server") };
        // The end dates lie far ahead, so the mails, the campaign and the coupon do not expire
        // under the test.
        await Admin(server, "mail", "send", "--all", "--title", "선물|Welcome gift", "--contents", "환영|Thanks for playing the tour!", "--attachment", "cristal/100", "--end", "20991231");
        await Admin(server, "mail", "send", "--all", "--title", "[공지] 점검|[Notice] Server maintenance", "--contents", "공지|Read the notice page", "--attachment", "https://example.org/notice", "--end", "20991231");
        await Admin(server, "campaign", "set", "--title", "출석|Winter Festival", "--end", "20991231", "--rewards", "cristal/10,money/500,hero/1,boss/2,cristal/30,money/2000,hero/10");
        await Admin(server, "coupon", "add", "TOUR100", "--kind", "c", "--amount", "100", "--expires", "20991231");

        var script = Path.Combine(AppContext.BaseDirectory, "tour-online.script");
        // A null environment adds no server addresses. The using declaration kills the whole
        // process tree if the test leaves early.
        using var game = new GameProcess(_dir, null, "--script", script, "--data", data);
        int code = game.WaitForExit(TimeSpan.FromSeconds(240));
        // Copied before the exit code is checked, so a failed run leaves its pictures behind as
        // well.
        TourShots.Keep(_dir, "kestrin-online-shots");
        Assert.True(code == 0, $"The program exited with {code}.\n{game.Output}");

        string[] expected =
        {
            "online-01-main", "online-02-online-tab", "online-03-register", "online-04-daily-reward", "online-05-logged-in", "online-06-cloud-saved",
            "online-07-coupon", "online-08-mailbox", "online-09-mail-taken", "online-10-ranking", "online-11-chat-bar", "online-12-chat",
        };
        foreach (var name in expected)
        {
            var shot = Path.Combine(_dir, "shots", name + ".png");
            Assert.True(File.Exists(shot), $"The tour did not reach the screenshot '{name}'.\n{game.Output}");
            using var bitmap = SKBitmap.Decode(shot);
            // The virtual display is only 1280 x 1024, so this size shows that a shot holds the
            // game's full portrait picture and not a grab of the display.
            Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
        }
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        // A run can end with code 0 and still have logged errors, so the log is checked
        // separately.
        Assert.DoesNotContain("Error:", log);
        // Each screen reached the server: register, the daily reward, the cloud save, the coupon, the mail, the ranking.
        foreach (var request in new[] { "register?id=tourist", "getdailyreward?id=tourist", "uploadSavePostSecure", "checkCouponNumber?couponString=TOUR100", "getItemFromMailBox?id=tourist", "getTopRanking?id=tourist" })
            Assert.Contains(request, log);
    }

    [Fact]
    public async Task Two_running_games_chat_through_shared_servers_and_a_report_reaches_the_operators()
    {
        // The cluster and the game server must be given the same ticket secret, since players
        // cross from one to the other.
        const string secret = "window-test-ticket-secret-0123456789";
        var realtimeData = Path.Combine(_dir, "realtime");
        await using var cluster = await RealtimeCluster.StartAsync(new RealtimeOptions { TicketSecret = secret, DataFolder = realtimeData });
        await using var server = await GameServerHost.StartAsync(new GameServerOptions { DataFolder = Path.Combine(_dir, "server"), RealtimeTicketSecret = secret });
        // The addresses are known only once both hosts are up, so the hosts start before the
        // games. Disposal runs in reverse order: the games end first, then the server, then the
        // cluster.
        var environment = new Dictionary<string, string>
        {
            ["KESTRIN_SERVER_ADDRESS"] = server.BaseAddress.ToString(),
            ["KESTRIN_COUPON_ADDRESS"] = server.CouponBaseAddress.ToString(),
            ["KESTRIN_LOAD_BALANCER"] = $"{cluster.LoadBalancerHost}:{cluster.LoadBalancerPort}",
        };
        // Writes a script that registers a player under the given id, plays the body and quits.
        // Raw strings lose their indentation at compile time, so the body's lines stand flush left
        // like the rest.
        string Script(string id, string body)
        {
            var path = Path.Combine(_dir, id + ".script");
            File.WriteAllText(path, $"""
                wait 240
                click MenuOnlineTab
                wait 30
                click MenuSettingsButton
                wait 40
                click RegisterButton
                wait 70
                click IdField
                type {id}
                click PasswordField
                type pw-{id}
                key Return
                click RegisterButton
                wait 150
                click SettingCloseButton
                wait 40
                {body}
                quit
                """);
            return path;
        }
        // Nothing but the waits keeps the two players in step: after the same registration Alice
        // waits 500 and Bob 1100, so her line is sent before he opens the chat. Keep that gap when
        // changing either script.
        var alice = Script("alice", """
            wait 500
            click ChatBar
            wait 60
            click ChatInput
            type hi from alice
            key Return
            click ChatSendButton
            wait 240
            screenshot shots/alice-chat.png
            """);
        // The message is pressed at a fixed point, not by name, so a change to the chat list's
        // layout can make this press miss Alice's line.
        var bob = Script("bob", """
            wait 1100
            screenshot shots/bob-bar.png
            click ChatBar
            wait 60
            screenshot shots/bob-chat.png
            press 540 390
            wait 2
            release
            wait 40
            screenshot shots/bob-report.png
            click ChatReportConfirmButton
            wait 60
            """);
        // The constructor returns once the process has started, so both games run at the same
        // time. They share a working directory and therefore need different script, screenshot and
        // data names.
        using var a = new GameProcess(_dir, environment, "--script", alice, "--data", Path.Combine(_dir, "alice"));
        using var b = new GameProcess(_dir, environment, "--script", bob, "--data", Path.Combine(_dir, "bob"));
        Assert.True(a.WaitForExit(TimeSpan.FromSeconds(240)) == 0, a.Output);
        Assert.True(b.WaitForExit(TimeSpan.FromSeconds(240)) == 0, b.Output);

        // Bob saw Alice's line (he reported it from his chat list), and the report reached the operators.
        var report = Assert.Single(new ModerationStore(realtimeData).Reports());
        // The comparison is exact, including the space that the stored content has before the
        // typed text.
        Assert.Equal(("bob", "alice", " hi from alice"), (report.Reporter, report.ReportedUser, report.Content));
    }
}
