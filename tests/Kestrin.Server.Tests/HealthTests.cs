/*
 * Makes the SQLite store fail by renaming a table underneath a running server, then puts it back
 * and expects the health probe to follow both changes without a restart.
 */
using System.Net;
using Microsoft.Data.Sqlite;

namespace Kestrin.Server.Tests;

/// <summary>The health probe says "ok" only while the store answers.</summary>
public class HealthTests
{
    [Fact]
    public async Task Healthz_reports_a_store_that_stops_answering_and_recovers_with_it()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite);
        using HttpClient http = new() { BaseAddress = s.Host.ManagementAddress };
        async Task<(HttpStatusCode, string)> Probe(string path)
        {
            using HttpResponseMessage res = await http.GetAsync(path);
            return (res.StatusCode, await res.Content.ReadAsStringAsync());
        }
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe("healthz"));

        // Opens the server's own database file through a second connection. Pooling is off so that
        // disposing the connection really closes the file and keeps no handle on it.
        string db = "Data Source=" + Path.Combine(s.Options.DataFolder, "kestrin.db") + ";Pooling=False";
        async Task Rename(string from, string to)
        {
            await using SqliteConnection c = new(db);
            await c.OpenAsync();
            // A table name cannot be an SQL parameter, so it is written into the text; the callers
            // pass only fixed names.
            await using SqliteCommand cmd = new($"ALTER TABLE {from} RENAME TO {to}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        await Rename("accounts", "accounts_away");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "store unavailable"), await Probe("healthz"));
        // The liveness probe only says the process answers.
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe("livez"));
        await Rename("accounts_away", "accounts");
        Assert.Equal((HttpStatusCode.OK, "ok"), await Probe("healthz"));
    }
}
