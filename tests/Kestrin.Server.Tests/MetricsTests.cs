/*
 * Runs one fixed script of account, score, login and save calls against a test server, once per
 * store kind, then reads the Prometheus text from the server's management address and checks it.
 * The expected figures are exact totals, so the read comes after the whole script, and a call
 * added to the script can change them.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrin.Server.Tests;

/// <summary>The Prometheus figures count what happened.</summary>
public class MetricsTests
{
    private static double Value(string text, string series)
    {
        // Escaping is needed because a series can hold braces, and the anchors demand the whole
        // line, so a longer series name with the same start is not taken.
        Match m = Regex.Match(text, "^" + Regex.Escape(series) + @" (\S+)$", RegexOptions.Multiline);
        Assert.True(m.Success, $"no series {series} in:\n{text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite, "PostScoreAsync")]
    [InlineData(StoreKind.PostgresRedis, "RaiseBestScoreAsync")]
    public async Task Metrics_count_requests_store_operations_standings_and_lock_outs(StoreKind kind, string scoreWrite)
    {
        await using TestServer s = await TestServer.StartAsync(kind);
        var a = await s.Client.NewAccountAsync("aaa");
        var b = await s.Client.NewAccountAsync("bbb");
        Assert.Equal("1", await s.Client.PostScoreAsync("aaa", "10", a));
        Assert.Equal("1", await s.Client.PostScoreAsync("bbb", "20", b));
        for (int i = 0; i < 5; i++) Assert.Equal("-1", await s.Client.LoginAsync("aaa", "guess" + i));
        Assert.Equal("2", await s.Client.LoginAsync("aaa", "pw-aaa"));
        Assert.Equal("-1", await s.Client.GetSaveAsync("aaa", a));

        using HttpClient http = new() { BaseAddress = s.Host.ManagementAddress };
        string text = await http.GetStringAsync("metrics");
        Assert.Equal(2, Value(text, "kestrin_request_duration_seconds_count{kind=\"postScoreSecure\",status=\"200\"}"));
        // Five wrong guesses and the right password make 6; the refusals count under status 200
        // because they are told in the body.
        Assert.Equal(6, Value(text, "kestrin_request_duration_seconds_count{kind=\"login\",status=\"200\"}"));
        Assert.Equal(2, Value(text, $"kestrin_store_duration_seconds_count{{operation=\"{scoreWrite}\"}}"));
        Assert.Equal(2, Value(text, "kestrin_standings_players"));
        Assert.Equal(2, Value(text, "kestrin_logins_locked_total"));
    }
}
