/*
 * Starts two servers on one PostgreSQL and one Redis and checks that a player's lock, an
 * operator's session and the process list look the same through either console. The steps build on
 * each other: the operator and the player are made first, the lock is set through one server, seen
 * in the other's console and lifted through the first again. ConsoleClient plays the browser for
 * both consoles.
 */
using System.Net;
using Kestrin.Server.Admin;

namespace Kestrin.Server.Tests.Operators;

public class ConsoleSharedTests
{
    [SkippableFact]
    public async Task Several_servers_sharing_PostgreSQL_and_Redis_show_one_truth_in_every_console()
    {
        await using ServerGroup g = await ServerGroup.StartAsync(2, o =>
        {
            o.ConsoleStatusSampleSeconds = 1;
            // Matches the two wrong logins sent below; with a higher limit the account would stay
            // open and the first page check would fail.
            o.AccountFailureLimit = 2;
        });
        StringWriter o = new(), e = new();
        Assert.Equal(0, await AdminCommandLine.RunAsync(["operator", "add", "kim", "--role", "admin"], o, e, g.Options, new StringReader(ConsoleSignInTests.Password)));

        var hana = await g.Clients[0].NewAccountAsync("hana");
        Assert.Equal("1", await g.Clients[0].PostTopScoreAsync("hana", "7000", 9, hana));
        // Failed logins through the second server lock the account for both.
        for (int i = 0; i < 2; i++) await g.Clients[1].LoginAsync("hana", "wrong");

        using ConsoleClient first = new(g.Hosts[0].ManagementAddress);
        Assert.Equal(HttpStatusCode.OK, (await first.SignInAsync("kim", ConsoleSignInTests.Password)).Status);
        var player = await first.GetAsync("console/player?id=hana");
        Assert.Contains("locked after failed logins", player.Text);
        Assert.Contains("7,000", player.Text);

        // A session opened on one server is good on the other (the store keeps it), and so is its lift of the lock.
        using ConsoleClient second = new(g.Hosts[1].ManagementAddress);
        second.SetCookie("__Host-kestrin-console", first.Cookies["__Host-kestrin-console"]);
        // This read also gives the second client a form token, without which the unlock post below
        // would carry none.
        var page = await second.GetAsync("console/player?id=hana");
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Equal(HttpStatusCode.SeeOther, (await second.PostAsync("console/player/unlock", true, ("id", "hana"))).Status);
        Assert.Contains("open", (await first.GetAsync("console/player?id=hana")).Text);
        Assert.DoesNotContain("Locked", await g.Clients[0].LoginAsync("hana", "pw-hana"));

        // Each status page lists both processes once both have reported.
        string status = "";
        // Allows up to 199 pauses of 50 ms, about ten seconds, for both servers to report at their
        // one-second sample rate.
        for (int i = 0; i < 200 && CountOf(status, "<dt>Process</dt>") < 2; i++)
        {
            if (i > 0) await Task.Delay(50);
            status = (await first.GetAsync("console/")).Text;
        }
        Assert.Equal(2, CountOf(status, "<dt>Process</dt>"));
        Assert.Contains("PostgreSQL", status);
        Assert.Contains("Redis</dt><dd><span class=\"state-ok\">answers", status);
    }

    private static int CountOf(string text, string part)
    {
        int n = 0;
        // The search resumes one character after each hit, and an empty text gives 0, which lets
        // the waiting loop start.
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
