/*
 * Times pages of the operators' console against a PostgreSQL schema made for this run and dropped
 * at its end. RunAsync seeds the accounts and closes that store, adds a viewer through the admin
 * command line, then starts the host and signs in over HTTP with the form's token and cookie. The
 * session cookie goes with every later request, which LoadRun sends one at a time. Seeding,
 * operator and host share one options object, and so the same schema.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kestrin.Server.Admin;
using Kestrin.Server.Storage;
using Npgsql;

namespace Kestrin.Server.Benchmarks;

/// <summary>The operators' console on a big PostgreSQL store: the status page's and a player's page's time to answer, one request at a time.</summary>
public static partial class ConsoleRun
{
    /// <summary>
    /// Expects the name attribute directly before value; group 1 is still HTML-encoded, so the
    /// caller decodes it.
    /// </summary>
    [GeneratedRegex("name=\"form_token\" value=\"([^\"]+)\"")]
    private static partial Regex FormToken();

    public static async Task<int> RunAsync(int accounts, int samples)
    {
        string pg = Environment.GetEnvironmentVariable("KESTRIN_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(pg))
        {
            Console.WriteLine("console: skipped (KESTRIN_TEST_POSTGRES is not set)");
            // A missing database counts as a skip, not a failure, so the exit code stays 0.
            return 0;
        }
        // The "N" format is hex digits only, so the name can stand unquoted in the CREATE and DROP
        // statements.
        string schema = "bench_" + Guid.NewGuid().ToString("N");
        await using (NpgsqlConnection c = new(pg))
        {
            await c.OpenAsync();
            await new NpgsqlCommand($"CREATE SCHEMA {schema}", c).ExecuteNonQueryAsync();
        }
        GameServerOptions options = new()
        {
            DataFolder = Path.Combine(Path.GetTempPath(), "kestrin-bench", Guid.NewGuid().ToString("N")),
            TimeZoneId = "UTC",
            PostgresConnectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ConnectionString,
        };
        // Entered only once the schema exists, so the finally block has something to drop.
        try
        {
            Stopwatch sw = Stopwatch.StartNew();
            await using (IGameStore store = GameStoreFactory.Create(options))
            {
                await store.InitializeAsync();
                await AccountSeeder.SeedAsync(store, accounts);
                // The players whose pages are read have what a player's page shows: five backups and a few mails.
                string backup = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes("{\"swordLevel\":\"aW50LzY0MA==\",\"cristal\":\"aW50LzMyMA==\"}"));
                for (int i = 0; i < 1000; i++)
                {
                    // Spreads the 1000 players evenly: with 1,000,000 accounts the step is 1000,
                    // giving u0, u1000 … u999000. The ids are distinct only from 1000 accounts up.
                    string id = "u" + (i * (accounts / 1000)).ToString(CultureInfo.InvariantCulture);
                    for (int b = 0; b < 5; b++) await store.SaveBackupAsync(id, backup, 2_000_000 + b, 5);
                    for (int m = 0; m < 3; m++) await store.AddMailAsync(id, new NewMail("VGl0bGU=", "", "cristal/10", 20991231), 2_000_000);
                }
            }
            Console.WriteLine($"seeded {accounts:N0} accounts in {sw.Elapsed.TotalSeconds:0.0} s");
            StringWriter o = new(), e = new();
            // The reader supplies the password, which must equal the one posted to the sign-in
            // form below.
            if (await AdminCommandLine.RunAsync(["operator", "add", "bench", "--role", "viewer"], o, e, options, new StringReader("benchmark password")) != 0)
                throw new InvalidOperationException(e.ToString());

            await using GameServerHost host = await GameServerHost.StartAsync(options);
            using HttpClient http = new(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = host.ManagementAddress };
            using HttpResponseMessage form = await http.GetAsync("console/sign-in");
            // The handler keeps no cookies, so they are carried by hand: only name=value goes
            // back, without the attributes after the semicolon.
            string signInCookie = form.Headers.GetValues("Set-Cookie").First().Split(';')[0];
            string token = WebUtility.HtmlDecode(FormToken().Match(await form.Content.ReadAsStringAsync()).Groups[1].Value);
            using HttpRequestMessage post = new(HttpMethod.Post, "console/sign-in")
            {
                Content = new FormUrlEncodedContent([new("form_token", token), new("name", "bench"), new("password", "benchmark password")]),
            };
            post.Headers.Add("Cookie", signInCookie);
            using HttpResponseMessage signedIn = await http.SendAsync(post);
            // Redirects are not followed, so these are the sign-in answer's own headers. Without a
            // session cookie this throws, and nothing is timed.
            string session = signedIn.Headers.GetValues("Set-Cookie").First(c => c.StartsWith("__Host-kestrin-console=", StringComparison.Ordinal)).Split(';')[0];
            http.DefaultRequestHeaders.Add("Cookie", session);

            Random r = new(7);
            // Ignores the request number and draws from the same 1000 ids that were given backups
            // and mails above.
            string Player(int _) => "console/player?id=u" + (r.Next(1000) * (accounts / 1000)).ToString(CultureInfo.InvariantCulture);
            // Warm-up for both pages, left out of the samples.
            for (int i = 0; i < 100; i++)
            {
                await http.GetStringAsync("console/");
                await http.GetStringAsync(Player(i));
            }
            double[] status = await LoadRun.LatencyAsync(http, samples, _ => "console/");
            double[] player = await LoadRun.LatencyAsync(http, samples, Player);
            // The samples come back sorted, so the last one is the maximum.
            Console.WriteLine($"status page  latency: p50 {LoadRun.Percentile(status, 0.5):0.000} ms, p99 {LoadRun.Percentile(status, 0.99):0.000} ms, max {status[^1]:0.000} ms");
            Console.WriteLine($"player page  latency: p50 {LoadRun.Percentile(player, 0.5):0.000} ms, p99 {LoadRun.Percentile(player, 0.99):0.000} ms, max {player[^1]:0.000} ms");
            // A search reads the id column of every account (ids containing the text), so it is timed with fewer samples.
            double[] search = await LoadRun.LatencyAsync(http, Math.Max(20, samples / 40), i => "console/players?q=" + (100 + i * 7).ToString(CultureInfo.InvariantCulture));
            // The default 2000 samples make 50 searches, for 100, 107 … 443. With so few, p99 is
            // the maximum itself: ceil(0.99 × 50) - 1 = 49, the last index.
            Console.WriteLine($"player search latency: p50 {LoadRun.Percentile(search, 0.5):0.000} ms, p99 {LoadRun.Percentile(search, 0.99):0.000} ms, max {search[^1]:0.000} ms");
            return 0;
        }
        finally
        {
            // The host and client are declared inside the try block, so they are disposed before
            // this runs and the schema is dropped after the server has stopped.
            await using NpgsqlConnection c = new(pg);
            await c.OpenAsync();
            await new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c).ExecuteNonQueryAsync();
        }
    }
}
