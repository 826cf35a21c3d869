/*
 * Draws the console's first page from live checks and from what StatusBoard has gathered.
 * ShowAsync pings the store and Redis, counts the ranked players and fetches the reports of the
 * game and realtime servers, then writes summary cards, facts and one card with charts per server.
 * A store or Redis that does not answer becomes text on the page instead of an error. Uptime,
 * State and Card only format.
 */
using System.Diagnostics;
using Kestrin.Server.Admin;
using Kestrin.Server.Hosting;

namespace Kestrin.Server.Operators;

/// <summary>The console's first page: every game-server process and realtime server, the store, Redis, the chat and the raids.</summary>
internal static class StatusPage
{
    public static void Map(ConsoleRoutes r) => r.Get("/", OperatorRole.Viewer, ShowAsync);

    /// <summary>
    /// Shows the two largest units: 26 hours is "1 d 2 h", 90 minutes "1 h 30 min", 75 seconds "1
    /// min 15 s". A start in the future, as when clocks differ, counts as zero. It also gives the
    /// age of a report.
    /// </summary>
    private static string Uptime(long startedMs)
    {
        TimeSpan t = TimeSpan.FromMilliseconds(Math.Max(0, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - startedMs));
        return t.TotalDays >= 1 ? $"{(int)t.TotalDays} d {t.Hours} h" : t.TotalHours >= 1 ? $"{(int)t.TotalHours} h {t.Minutes} min" : $"{t.Minutes} min {t.Seconds} s";
    }

    /// <summary>
    /// Only the text that matches ok is used, so callers may pass an empty string for the other, or
    /// the same text twice when only the colour differs.
    /// </summary>
    private static string State(bool ok, string good, string bad) => ok ? $"<span class=\"state-ok\">{Html.E(good)}</span>" : $"<span class=\"state-bad\">{Html.E(bad)}</span>";

    private static async Task ShowAsync(ConsoleRequest r)
    {
        ServerServices s = r.Services.Server;
        StatusBoard board = r.Services.Status;
        Html h = new();

        // The store and Redis, timed as the page asks them.
        long t0 = Stopwatch.GetTimestamp();
        string store;
        bool storeOk;
        try
        {
            using CancellationTokenSource limit = CancellationTokenSource.CreateLinkedTokenSource(r.Aborted);
            // The ping ends at the time limit or when the visitor leaves. The catch tells the two
            // apart by r.Aborted: a timeout is shown as "not answering", while a visitor who left
            // ends the request.
            limit.CancelAfter(TimeSpan.FromSeconds(s.Options.HealthCheckTimeoutSeconds));
            await s.Store.PingAsync(limit.Token);
            store = $"answers in {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms";
            storeOk = true;
        }
        catch (Exception e) when (!r.Aborted.IsCancellationRequested)
        {
            store = "not answering: " + e.GetType().Name;
            storeOk = false;
        }
        // Running without Redis is a normal setup, so it counts as healthy.
        string redis = "not used (one process)";
        bool redisOk = true;
        if (s.Redis is not null)
        {
            try
            {
                // PingAsync is given no token, so WaitAsync bounds the wait; it stops the waiting,
                // not the ping itself.
                TimeSpan ping = await s.Redis.PingAsync().WaitAsync(TimeSpan.FromSeconds(s.Options.HealthCheckTimeoutSeconds), r.Aborted);
                redis = $"answers in {ping.TotalMilliseconds:0.0} ms";
            }
            catch (Exception e) when (!r.Aborted.IsCancellationRequested)
            {
                redis = "not answering: " + e.GetType().Name;
                redisOk = false;
            }
        }
        long ranked = 0;
        // The count is extra information: if Redis fails or times out here, the page still appears
        // and shows 0.
        try { ranked = await s.Ranking.CountAsync(); } catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException) { }

        IReadOnlyList<(ProcessReport Report, bool Stale)> games = await board.GameServersAsync();
        // Usually returns what the loop last sampled, but polls any server that has no report yet,
        // so an early page can take longer.
        IReadOnlyList<RealtimeReport> realtime = await board.RealtimeAsync(r.Aborted);
        // A server that reports no "chat" role adds 0.
        double chatOnline = realtime.Sum(x => x.ConnectionsByRole.GetValueOrDefault("chat"));
        double rooms = realtime.Sum(x => x.RaidRooms);
        // Stale processes are left out, because the minutes in their last report no longer
        // describe the past hour.
        long lastHour = games.Where(g => !g.Stale).Sum(g => g.Report.Minutes.Sum(m => m.Requests));

        // With no realtime servers configured, their two cards show a dash, which sets "nothing to
        // ask" apart from a true count of 0.
        h.Raw("<div class=\"cards\">")
            .Raw(Card("Game servers", $"{games.Count(g => !g.Stale)}", games.Any(g => g.Stale) ? $"{games.Count(g => g.Stale)} not reporting" : "all reporting"))
            .Raw(Card("Requests, last hour", Html.N(lastHour), "all game servers"))
            .Raw(Card("Chat players online", realtime.Count == 0 ? "–" : Html.N((long)chatOnline), realtime.Count == 0 ? "no realtime servers configured" : "connections to the chat servers"))
            .Raw(Card("Raid rooms running", realtime.Count == 0 ? "–" : Html.N((long)rooms), "on the boss servers"))
            .Raw("</div>");
        h.Raw("<div class=\"card\"><dl class=\"facts\">")
            .Raw($"<dt>Store</dt><dd>{Html.E(s.Options.PostgresConnectionString is { Length: > 0 } ? "PostgreSQL" : "SQLite (embedded)")} — {State(storeOk, store, store)}</dd>")
            .Raw($"<dt>Redis</dt><dd>{State(redisOk, redis, redis)}</dd>")
            .Raw($"<dt>Ranked players</dt><dd>{Html.N(ranked)}</dd>")
            .Raw("</dl></div>");

        h.El("h2", "Game servers");
        foreach ((ProcessReport p, bool stale) in games)
        {
            IReadOnlyList<MinuteStat> m = p.Minutes;
            // The last listed minute that had requests, so a quiet current minute does not show as
            // zeros; null when no minute had any.
            MinuteStat last = m.LastOrDefault(x => x.Requests > 0);
            // Health has three cases: a stale process shows when it last reported, this one shows
            // the store and Redis checks made above, and any other shows the age of its report.
            // The checks say nothing about how other processes reach the store.
            h.Raw("<div class=\"card\"><dl class=\"facts\">")
                .Raw($"<dt>Process</dt><dd class=\"mono\">{Html.E(p.Id)}{(p.Id == board.Id ? " <span class=\"tag\">this console</span>" : "")}</dd>")
                .Raw($"<dt>Health</dt><dd>{(stale ? State(false, "", $"no report since {OperatorAccounts.Time(p.ReportedAt)}") : p.Id == board.Id ? State(storeOk && redisOk, "serving", "degraded: the store or Redis does not answer") : State(true, $"reported {Uptime(p.ReportedAt)} ago", ""))}</dd>")
                .Raw($"<dt>Version</dt><dd>{Html.E(p.Version)}</dd>")
                .Raw($"<dt>Up</dt><dd>{Uptime(p.StartedAt)} (since {Html.E(OperatorAccounts.Time(p.StartedAt))})</dd>")
                .Raw($"<dt>Last minute with requests</dt><dd>{(last is null ? "none in the last hour" : $"{last.Requests / 60.0:0.##} requests/s, p50 {last.P50Ms:0.##} ms, p99 {last.P99Ms:0.##} ms")}</dd>")
                .Raw("</dl>");
            // Each entry counts a whole minute, so 90 requests are drawn as 1.5 a second.
            h.Raw("<div class=\"charts\"><div class=\"chart\">")
                .Raw(SvgChart.Lines("Requests per second", "req/s", 60, ("rate", "#2456c7", [.. m.Select(x => x.Requests / 60.0)])))
                .Raw("</div><div class=\"chart\">")
                .Raw(SvgChart.Lines("Time to answer", "ms", 60, ("p50", "#1c7c43", [.. m.Select(x => x.P50Ms)]), ("p99", "#b3261e", [.. m.Select(x => x.P99Ms)])))
                .Raw("</div></div></div>");
        }

        h.El("h2", "Realtime servers");
        if (realtime.Count == 0)
            h.El("p", "No realtime servers are configured for the status page (setting RealtimeManagementUrls: NAME=http://host:port of each management listener).", "empty");
        foreach (RealtimeReport x in realtime)
        {
            // Sorted by role so that the order stays the same from one page load to the next.
            string conns = x.ConnectionsByRole.Count == 0 ? "none" : string.Join(", ", x.ConnectionsByRole.OrderBy(c => c.Key).Select(c => $"{c.Key} {c.Value:0}"));
            h.Raw("<div class=\"card\"><dl class=\"facts\">")
                .Raw($"<dt>Server</dt><dd>{Html.E(x.Name)} <span class=\"hint mono\">{Html.E(x.Address)}</span></dd>")
                .Raw($"<dt>Health</dt><dd>{State(x.Healthy, x.Health, x.Health)}</dd>")
                .Raw($"<dt>Version</dt><dd>{Html.E(x.Version ?? "–")}</dd>")
                .Raw($"<dt>Up</dt><dd>{(x.StartedAt is long st ? $"{Uptime(st)} (since {Html.E(OperatorAccounts.Time(st))})" : "–")}</dd>")
                .Raw($"<dt>Connections</dt><dd>{Html.E(conns)}</dd>")
                .Raw($"<dt>Raid rooms</dt><dd>{x.RaidRooms:0}</dd>")
                .Raw("</dl>");
            // Empty until a second good reading, because rates and lateness need an earlier one to
            // compare with.
            if (x.Samples.Count > 0)
            {
                // The samples stand where they were taken in the hour, however few there are yet.
                long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                // Places each sample on a scale from 0, an hour ago, to 1, now: one taken 15
                // minutes ago stands at 1 - 900,000 / 3,600,000 = 0.75.
                double[] at = [.. x.Samples.Select(v => 1 - (now - v.At) / 3_600_000.0)];
                h.Raw("<div class=\"charts\"><div class=\"chart\">")
                    .Raw(SvgChart.Lines("Open connections", "", 60, at, ("connections", "#8a5cd1", [.. x.Samples.Select(v => v.Connections)])))
                    .Raw("</div><div class=\"chart\">")
                    .Raw(SvgChart.Lines("Chat lines per second", "lines/s", 60, at, ("lines", "#2456c7", [.. x.Samples.Select(v => v.ChatLinesPerSecond)])))
                    .Raw("</div><div class=\"chart\">")
                    .Raw(SvgChart.Lines("Raid second lateness", "ms", 60, at, ("p50", "#1c7c43", [.. x.Samples.Select(v => v.LatenessP50Ms)]), ("p99", "#b3261e", [.. x.Samples.Select(v => v.LatenessP99Ms)])))
                    .Raw("</div></div>");
            }
            else h.El("p", "The charts start with the second sample.", "hint");
            h.Raw("</div>");
        }
        await r.PageAsync("Status", "status", h.ToString());
    }

    /// <summary>
    /// label and note pass through Html.E but value goes in as it is, so callers must pass ready
    /// markup; here they pass formatted numbers or a dash.
    /// </summary>
    private static string Card(string label, string value, string note) =>
        $"<div class=\"card\"><div class=\"label\">{Html.E(label)}</div><div class=\"big\">{value}</div><div class=\"hint\">{Html.E(note)}</div></div>";
}
