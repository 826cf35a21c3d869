/*
 * Uploads a cloud backup, posts a best-run recording for the same account and checks what the
 * console's player page says about it. RecordAsync builds a recording that passes verification, by
 * asking the server for a ticket and rerunning the inputs through RunRules; the tests then spoil
 * one part of it, or none. The page is checked as text through ConsoleClient and once in chromium.
 * The tests that post a recording start the server with ScoreVerification.Mark, and the backup has
 * to be uploaded before the page is read.
 */
using System.Net;
using System.Net.Http.Headers;
using Kestrin.Runs;
using Microsoft.Playwright;

namespace Kestrin.Server.Tests.Operators;

/// <summary>A player's page shows the kept best-run recording beside the cloud backups, and the states no backup ever had.</summary>
public class ConsoleBestRunTests(BrowserFixture browser) : IClassFixture<BrowserFixture>
{
    /// <summary>
    /// Only the sword level varies. The ego level and the copies at 0 and 7 equal those in the
    /// backup the theory uploads, so with level 30 nothing is flagged.
    /// </summary>
    private static RunState State(int sword)
    {
        var s = new RunState { swordLevel = sword, egoLevel = 3 };
        s.heroCopies[0] = 4;
        s.heroCopies[7] = 2;
        s.elements[4] = 20;
        return s;
    }

    /// <summary>The game's run: a ticket for <paramref name="asked"/>, the finger's frames, the numbers by the rules.</summary>
    private static async Task<RunRecording> RecordAsync(TestServer s, AuthenticationHeaderValue auth, RunState asked)
    {
        // The server issues the ticket for exactly this state, so a state changed later no longer
        // fits it.
        string ticket = await s.Client.GetAsync($"getRunTicket?id=alice&state={GameClient.E(Convert.ToBase64String(RunRecording.StateBytes(asked)))}", auth);
        var rec = new RunRecording { accountId = "alice", ticket = ticket, seed = RunTicket.Read(ticket).Seed, state = asked, chargeSteps = 37, gameVersion = "0.9.0" };
        rec.inputs.Add(new RunInput(RunInputKind.Press, 120, 540, 900));
        // 157 - 120 = 37 frames of holding, the same number as chargeSteps.
        rec.inputs.Add(new RunInput(RunInputKind.Release, 157, 540, 900));
        // The rerun needs the seed, the state and the inputs in place. Its bar reading, criticals
        // and score are then copied into the recording, so that the server's own check reaches the
        // same numbers.
        var outcome = RunRules.Rerun(rec);
        rec.barReading = outcome.Dash.BarReading;
        rec.criticals = outcome.Dash.Criticals;
        rec.score = outcome.Score;
        rec.frames = 900;
        return rec;
    }

    /// <summary>
    /// The second text is matched against the raw HTML, the third after decoding. A raised score
    /// flags nothing because its state still agrees with the backup; index 0 of the copies is shown
    /// as companion 1.
    /// </summary>
    public static TheoryData<string, string, string> Runs => new()
    {
        // case, what the page says of the recording, what it flags (null: nothing)
        { "as played", "<span class=\"state-ok\">verified</span>", null },
        { "state edited after the ticket", "refused</span>: edited state", "sword level 900 (the backups reach 30)" },
        { "score raised", "refused</span>: score above what the inputs reach", null },
        { "another companion's copies", "refused</span>: edited state", "9 copies of companion 1 (the backups reach 4)" },
    };

    [SkippableTheory]
    [MemberData(nameof(Runs))]
    public async Task The_players_page_shows_the_best_runs_state_beside_the_backups(string edit, string shown, string flagged)
    {
        // Under mark the server keeps what it cannot verify too, so the console has something to show for each.
        await using TestServer s = await ConsoleSignInTests.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Mark);
        var auth = await s.Client.NewAccountAsync("alice");
        // This backup is the yardstick for the flags: sword level 30, ego level 3, 4 copies at
        // index 0 and 2 at index 7.
        Assert.Equal("1", await s.Client.UploadAsync("alice", SaveText.Pack(30, 1000, 5, 0, ("heros", "int[]", "[\"4\",\"0\",\"0\",\"0\",\"0\",\"0\",\"0\",\"2\"]"), ("egoLevel", "ulong", "3")), auth));
        RunRecording rec = await RecordAsync(s, auth, State(30));
        // The edit comes after the ticket and the rerun, so the recording disagrees with them. "as
        // played" matches no case and goes in unchanged.
        switch (edit)
        {
            case "state edited after the ticket": rec.state = State(900); break;
            case "score raised": rec.score += 1000; break;
            case "another companion's copies": rec.state.heroCopies[0] = 9; break;
        }
        await s.Client.SendAsync(HttpMethod.Post, "postRunRecording", auth, [new("id", "alice"), new("recording", rec.ToText())]);

        using ConsoleClient c = await ConsoleSignInTests.SignedInAsync(s, "kim", "viewer");
        (HttpStatusCode status, string page, _) = await c.GetAsync("console/player?id=alice");

        Assert.Equal(HttpStatusCode.OK, status);
        // Cutting at the heading keeps text from earlier on the page from satisfying the checks;
        // without the heading the slice throws.
        string run = page[page.IndexOf("Best run recording", StringComparison.Ordinal)..];
        Assert.Contains(shown, run);
        // A refused score is still shown, as it was claimed, in the page's own number format.
        Assert.Contains(PlayersPageScore(rec.score), run);
        if (flagged is null) Assert.DoesNotContain("no kept backup of this account had", run);
        else Assert.Contains("The run started from a state no kept backup of this account had: " + flagged, WebUtility.HtmlDecode(run));
    }

    [SkippableFact]
    public async Task In_the_browser_a_run_from_a_state_the_backups_never_had_stands_out_beside_them()
    {
        Skip.IfNot(BrowserFixture.Available, "Debian's chromium is not installed (apt-get install chromium).");
        await using TestServer s = await ConsoleSignInTests.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Mark);
        var auth = await s.Client.NewAccountAsync("alice");
        Assert.Equal("1", await s.Client.UploadAsync("alice", SaveText.Pack(30, 1000, 5, 0), auth));
        RunRecording rec = await RecordAsync(s, auth, State(30));
        // The ticket was issued for level 30, so level 900 is both refused and beyond the backup.
        rec.state = State(900);
        await s.Client.SendAsync(HttpMethod.Post, "postRunRecording", auth, [new("id", "alice"), new("recording", rec.ToText())]);
        Assert.Equal(0, (await ConsoleSignInTests.AdminAsync(s, ConsoleSignInTests.Password, "operator", "add", "kim", "--role", "viewer")).Code);

        await using IBrowserContext context = await browser.Browser.NewContextAsync();
        IPage page = await context.NewPageAsync();
        // Without a session this address answers with the sign-in form; after signing in, the
        // browser is expected back on alice's page.
        await page.GotoAsync(new Uri(ConsoleSignInTests.ConsoleRoot(s), "console/player?id=alice").ToString());
        await page.GetByLabel("Operator name").FillAsync("kim");
        await page.GetByLabel("Password").FillAsync(ConsoleSignInTests.Password);
        await page.GetByRole(AriaRole.Button, new() { Name = "Sign in" }).ClickAsync();

        await Assertions.Expect(page.GetByRole(AriaRole.Heading, new() { Name = "Best run recording" })).ToBeVisibleAsync();
        await Assertions.Expect(page.Locator(".note.err")).ToContainTextAsync("sword level 900 (the backups reach 30)");
        await Assertions.Expect(page.Locator(".state-bad", new() { HasText = "refused" })).ToBeVisibleAsync();
        await BrowserFixture.ShotAsync(page, "04b-player-best-run");
    }

    [SkippableFact]
    public async Task A_player_without_a_kept_recording_says_so()
    {
        await using TestServer s = await ConsoleSignInTests.StartAsync(StoreKind.Sqlite);
        await s.Client.NewAccountAsync("alice");
        using ConsoleClient c = await ConsoleSignInTests.SignedInAsync(s, "kim", "viewer");

        Assert.Contains("The server keeps no recording of this player's best run.", WebUtility.HtmlDecode((await c.GetAsync("console/player?id=alice")).Text));
    }

    private static string PlayersPageScore(double score) => Kestrin.Server.Operators.PlayersPage.Score(score);
}
