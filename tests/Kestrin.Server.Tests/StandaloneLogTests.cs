using System.Text.RegularExpressions;

namespace Kestrin.Server.Tests;

/// <summary>The standalone server's log, as an operator reads it.</summary>
public class StandaloneLogTests
{
    [Fact]
    public async Task Every_log_line_starts_with_its_time_and_the_development_ticket_secret_is_warned_about()
    {
        GameServerOptions o = TestServer.Prepare(StoreKind.Sqlite, out _, out _);
        await using ServerProcess p = await ServerProcess.StartAsync(o);
        Assert.Equal("1", await p.Client.RegisterAsync("kim", "pw"));
        // The console log is written from a queue of its own: wait for the warning rather than for a time.
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!p.Output.Contains("development RealtimeTicketSecret", StringComparison.Ordinal) && DateTime.UtcNow < until) await Task.Delay(50);
        string[] lines = p.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string[] logLines = lines.Where(l => Regex.IsMatch(l, @"(info|warn|fail|crit|dbug|trce):")).ToArray();
        Assert.NotEmpty(logLines);
        Assert.All(logLines, l => Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} (info|warn|fail|crit|dbug|trce): ", l));
        Assert.Contains(logLines, l => l.Contains("warn:", StringComparison.Ordinal) && l.Contains("development RealtimeTicketSecret", StringComparison.Ordinal));
        try { Directory.Delete(o.DataFolder, true); } catch (IOException) { }
    }
}
