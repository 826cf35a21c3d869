/*
 * Takes PostgreSQL or Redis away from a running server and compares the HTTP answers with the
 * captured log. One test puts a CuttableProxy between server and database, the other stops and
 * restarts a Redis process. Both first work normally, then break the connection, expect 503,
 * restore it, poll until answers return and finally count the log lines. TestServer skips them
 * when the environment variables for their stores are not set.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Kestrin.Server.Tests;

/// <summary>PostgreSQL out of reach: 503 to every request that needs it, one log line when it starts and one when it ends.</summary>
public class StoreOutageTests
{
    [SkippableFact]
    public async Task Requests_get_503_while_PostgreSQL_is_away_and_the_log_says_so_once_at_each_end_with_a_count()
    {
        CapturingLogger.Provider log = new();
        // Created inside the callback below, since the real host and port are known only once
        // TestServer has prepared the connection string.
        CuttableProxy proxy = null;
        await using TestServer s = await TestServer.StartAsync(StoreKind.Postgres, o =>
        {
            NpgsqlConnectionStringBuilder b = new(o.PostgresConnectionString);
            proxy = new CuttableProxy(b.Host, b.Port);
            // Only the server's connection goes through the proxy. TestServer keeps the direct one
            // for dropping the schema, so cleanup does not depend on the proxy.
            b.Host = "127.0.0.1";
            b.Port = proxy.Port;
            b.Timeout = 3;
            o.PostgresConnectionString = b.ConnectionString;
            o.ConfigureLogging = l => l.AddProvider(log);
        });
        using (proxy)
        {
            var auth = await s.Client.NewAccountAsync("kim");
            Assert.Equal("1", await s.Client.UploadAsync("kim", "QUJD", auth));

            proxy.Cut();
            // Counts every 503 from the cut to the recovery, because the closing log line must
            // give exactly this number: 10 requests, 3 probes and, say, 4 refused polls make 17.
            int refused = 0;
            // Even rounds register new0, new2 and so on up to new8, odd rounds read a save, so
            // both writing and reading are refused.
            for (int i = 0; i < 10; i++)
            {
                (HttpStatusCode status, string text) = i % 2 == 0
                    ? await s.Client.SendAsync(HttpMethod.Get, $"register?id=new{i}&pw={GameClient.Digest("pw")}")
                    : await s.Client.SendAsync(HttpMethod.Get, "getSave?id=kim", auth);
                Assert.Equal((HttpStatusCode.ServiceUnavailable, "-1"), (status, text));
                refused++;
            }
            // The health probes meanwhile say so too, and add no line of their own.
            using (HttpClient management = new() { BaseAddress = s.Host.ManagementAddress })
            {
                for (int i = 0; i < 3; i++)
                {
                    using HttpResponseMessage probe = await management.GetAsync("healthz");
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, probe.StatusCode);
                    refused++;
                }
            }
            // Checked before the connection is restored: the opening line must already be there,
            // and just once after 13 refusals.
            Assert.Single(Regex.Matches(log.Text(), "PostgreSQL is unavailable"));
            Assert.DoesNotContain("Health check", log.Text());

            proxy.Restore();
            DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            // Recovery may take a while, so 503 is accepted for up to 30 seconds and counted; any
            // other status except 200 fails the test.
            while (true)
            {
                (HttpStatusCode status, string text) = await s.Client.SendAsync(HttpMethod.Get, "getSave?id=kim", auth);
                if (status == HttpStatusCode.OK)
                {
                    Assert.Equal("QUJD", text);
                    break;
                }
                Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
                refused++;
                Assert.True(DateTime.UtcNow < until, "PostgreSQL never answered again");
                await Task.Delay(50);
            }
            // Read straight after the first good answer, so the closing line must be written by
            // the time that answer arrives.
            string text2 = log.Text();
            Assert.Single(Regex.Matches(text2, "PostgreSQL is unavailable"));
            Assert.Single(Regex.Matches(text2, $"PostgreSQL answers again after [0-9.]+ s; {refused} requests were answered 503 meanwhile"));
            Assert.DoesNotContain("   at ", text2);
            // Nothing half done: the registrations refused did not create their accounts.
            Assert.Equal("1", await s.Client.RegisterAsync("new0", "pw"));
        }
    }

    [SkippableFact]
    public async Task A_Redis_outage_is_logged_once_when_it_starts_and_once_when_it_ends()
    {
        CapturingLogger.Provider log = new();
        using RedisProcess redis = await RedisProcess.StartAsync();
        // Declared after redis and therefore disposed before it: the server's cleanup connects to
        // this Redis to delete its keys.
        await using TestServer s = await TestServer.StartAsync(StoreKind.PostgresRedis, o =>
        {
            // Replaces the shared Redis taken from the environment, so stopping it does not
            // disturb other tests.
            o.RedisConnection = redis.Configuration;
            o.ConfigureLogging = l => l.AddProvider(log);
        });
        await s.Client.NewAccountAsync("kim");
        redis.Stop();
        for (int i = 0; i < 8; i++)
        {
            (HttpStatusCode status, _) = await s.Client.SendAsync(HttpMethod.Get, i % 2 == 0 ? "getRanking?score=5" : $"login?id=kim&pw={GameClient.Digest("pw-kim")}");
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        }
        await redis.StartAgainAsync();
        DateTime until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Any answer but "1" counts as still down. These retries are not tallied, which is why the
        // count is later checked as at least 8.
        while (await s.Client.LoginAsync("kim", "pw-kim") != "1")
        {
            Assert.True(DateTime.UtcNow < until, "logins never came back after Redis returned");
            await Task.Delay(100);
        }
        await s.Client.DateAsync();
        // The closing line may come later than the first good login, so the log gets its own 30
        // seconds, with a request in each round.
        until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!log.Text().Contains("Redis answers again", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, "the end of the outage was never logged");
            await s.Client.DateAsync();
            await Task.Delay(50);
        }
        string text = log.Text();
        Assert.Single(Regex.Matches(text, "Redis is unavailable"));
        Match end = Assert.Single(Regex.Matches(text, @"Redis answers again after [0-9.]+ s; (\d+) requests were answered 503 meanwhile"));
        Assert.True(int.Parse(end.Groups[1].Value) >= 8, end.Value);
        Assert.DoesNotContain("   at ", text);
    }
}
