/*
 * Runs operator commands in-process against a test server's options and checks their effect
 * through the requests a player would send. The Admin helper captures exit code, output and error
 * text. The first test is one ordered story about the account kim, so later steps rely on what
 * earlier ones left behind. The second checks exit codes alone, on a fresh SQLite server per case.
 */
using Kestrin.Server.Admin;

namespace Kestrin.Server.Tests;

public class AdminTests
{
    private static async Task<(int Code, string Out, string Err)> Admin(TestServer s, params string[] args)
    {
        StringWriter o = new(), e = new();
        int code = await AdminCommandLine.RunAsync(args, o, e, s.Options);
        return (code, o.ToString(), e.ToString());
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    [InlineData(StoreKind.PostgresRedis)]
    public async Task Operators_run_the_game_from_the_command_line(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var kim = await s.Client.NewAccountAsync("kim");
        Assert.Equal("1", await s.Client.PostTopScoreAsync("kim", "4321", 8, kim));

        (int code, string list, _) = await Admin(s, "account", "list");
        Assert.Equal(0, code);
        Assert.Contains("kim\t4321\t8", list);

        Assert.Equal(0, (await Admin(s, "mail", "send", "--to", "kim", "--title", "보상|Reward", "--attachment", "cristal/100", "--end", "20240205")).Code);
        Assert.Equal(0, (await Admin(s, "mail", "send", "--all", "--title", "[Notice] 안내|[Notice] News", "--attachment", "https://example.org/n")).Code);
        var rows = ClientReading.Mailbox(await s.Client.MailboxAsync("kim", kim));
        // The broadcast was sent last yet is expected first, so the mailbox lists newest first and
        // rows[1] is the mail addressed to kim.
        Assert.Equal(["https://example.org/n", "cristal/100"], rows.Select(r => r.Attachments));
        Assert.Equal("20240205", rows[1].Duration);

        Assert.Equal(0, (await Admin(s, "coupon", "add", "spring", "--kind", "c", "--amount", "30", "--expires", "20240201", "--limit", "1")).Code);
        // The coupon was added as "spring" but is redeemed and listed as "SPRING". This one
        // redemption uses up the limit, hence 1/1 in the listing below.
        Assert.Equal("c30", await s.Client.CouponAsync("SPRING"));
        Assert.Contains("SPRING\tc30\t20240201\t1/1", (await Admin(s, "coupon", "list")).Out);

        // The reward list has seven entries, one per campaign day; the two-entry list in the
        // refusal test returns 2.
        Assert.Equal(0, (await Admin(s, "campaign", "set", "--title", "출석|Attendance", "--end", "20240301", "--rewards", "cristal/50,money/1,none,boss/2,hero/1,cristal/9,hero/10")).Code);
        Assert.Contains("\"user_count\":\"0\"", await s.Client.DailyAsync("kim", kim));

        Assert.Equal("1", await s.Client.UploadAsync("kim", "T0xE", kim));
        Assert.Equal("1", await s.Client.UploadAsync("kim", "TkVX", kim));
        // Index 2 must be the row of the older upload, with its id in the first tab-separated
        // column: rolling back to it has to bring back "T0xE" rather than the newer "TkVX".
        string oldId = (await Admin(s, "backup", "list", "kim")).Out.Split('\n')[2].Split('\t')[0];
        Assert.Equal(0, (await Admin(s, "backup", "rollback", "kim", oldId)).Code);
        Assert.Equal("T0xE", await s.Client.GetSaveAsync("kim", kim));
    }

    /// <summary>
    /// Code 2 means the command itself is malformed, such as month 13 in 20241301 or an unknown
    /// coupon kind. Code 1 means it was well formed but could not be carried out, here because the
    /// recipient has no account. Asking for help is a success.
    /// </summary>
    [Theory]
    [InlineData(2, "mail", "send", "--to", "kim", "--title", "x", "--attachment", "gold/5")]
    [InlineData(2, "coupon", "add", "X", "--kind", "z", "--amount", "5", "--expires", "20240101")]
    [InlineData(2, "coupon", "add", "X", "--kind", "m", "--amount", "5", "--expires", "20241301")]
    [InlineData(2, "campaign", "set", "--title", "x", "--end", "20240101", "--rewards", "cristal/1,cristal/2")]
    [InlineData(2, "nothing", "here")]
    [InlineData(1, "mail", "send", "--to", "nobody", "--title", "x", "--attachment", "money/5")]
    [InlineData(0, "--help")]
    [InlineData(0, "mail", "--help")]
    public async Task Bad_commands_are_refused_with_a_usage_code(int expected, params string[] args)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        Assert.Equal(expected, (await Admin(s, args)).Code);
    }
}
