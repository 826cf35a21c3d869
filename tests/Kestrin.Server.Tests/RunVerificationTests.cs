/*
 * Plays both sides of run verification against a live test server. RecordAsync asks for a ticket,
 * builds a recording around its seed and fills in the claimed numbers with RunRules; PostAsync
 * sends it, and the tests then read the reply, the standings, the kept recording and the metrics.
 * The order is fixed: account, ticket, recording, post, because the seed comes out of the ticket.
 * Each test starts its own server, so exact counts and an empty top list can be asserted. Require,
 * Mark and Off modes are covered, along with ticket issue and the bounded queue.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Kestrin.Runs;

namespace Kestrin.Server.Tests;

/// <summary>Run tickets, posted run recordings re-run by the server, and what the standings then hold.</summary>
public class RunVerificationTests
{
    /// <summary>A player's state: a sword and a few companions, so the run climbs and may be reborn.</summary>
    private static RunState State(int sword = 30)
    {
        // Built anew on each call, so a test can alter its own state; two calls with the same
        // sword must still give equal digests, which the ticket test relies on.
        var s = new RunState { swordLevel = sword, egoLevel = 3 };
        s.heroCopies[0] = 4;
        s.heroCopies[7] = 2;
        s.elements[4] = 20;
        return s;
    }

    /// <summary>What the game does: a ticket for its state at the press, the finger's frames, the run's numbers by the rules.</summary>
    private static async Task<RunRecording> RecordAsync(TestServer s, string id, AuthenticationHeaderValue auth, int steps = 37, RunState state = null)
    {
        state ??= State();
        // The state must be final here: the ticket carries a digest of it, so changing rec.state
        // afterwards leads to the "edited state" refusal.
        string ticket = await s.Client.GetAsync($"getRunTicket?id={id}&state={GameClient.E(Convert.ToBase64String(RunRecording.StateBytes(state)))}", auth);
        var read = RunTicket.Read(ticket);
        Assert.NotNull(read);
        var rec = new RunRecording { accountId = id, ticket = ticket, seed = read.Seed, state = state, chargeSteps = steps, gameVersion = "0.9.0" };
        // The gap between press and release has to equal chargeSteps: with 37 steps the release
        // falls on frame 157.
        rec.inputs.Add(new RunInput(RunInputKind.Press, 120, 540, 900));
        rec.inputs.Add(new RunInput(RunInputKind.Release, 120 + steps, 540, 900));
        // The claims come from the same rules the tests expect the server to apply, so an
        // untouched recording is accepted and a test can spoil a single field to get a single
        // refusal.
        var outcome = RunRules.Rerun(rec);
        rec.barReading = outcome.Dash.BarReading;
        rec.criticals = outcome.Dash.Criticals;
        rec.score = outcome.Score;
        rec.frames = 900;
        return rec;
    }

    /// <summary>
    /// Status and body are both returned because they answer different things: a verdict arrives as
    /// 200 with "1" or "0 " plus a reason, while a full queue arrives as 503. The id is the
    /// poster's and may differ from the recording's accountId.
    /// </summary>
    private static async Task<(HttpStatusCode Status, string Text)> PostAsync(TestServer s, string id, AuthenticationHeaderValue auth, string recording) =>
        await s.Client.SendAsync(HttpMethod.Post, "postRunRecording", auth,
            [new("id", id), new("recording", recording)]);

    /// <summary>
    /// Reads one verification counter from the metrics text at the management address. A label with
    /// no line in that text gives 0, so a missing count shows up as a failed comparison rather than
    /// a parse error.
    /// </summary>
    private static async Task<double> MetricAsync(TestServer s, string outcome)
    {
        using HttpClient http = new() { BaseAddress = s.Host.ManagementAddress };
        string text = await http.GetStringAsync("metrics");
        // Multiline makes ^ and $ match at each line of the page. The outcome goes into the
        // pattern unescaped, so pass plain words only; for "Busy", a line ending in 9 yields 9.
        Match m = Regex.Match(text, "^kestrin_run_verifications_total\\{outcome=\"" + outcome + "\"\\} (\\S+)$", RegexOptions.Multiline);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
    }

    [SkippableTheory]
    [InlineData(StoreKind.Sqlite)]
    [InlineData(StoreKind.Postgres)]
    public async Task Under_require_only_what_the_re_run_reaches_is_ranked_and_the_standings_keep_the_recording(StoreKind kind)
    {
        await using TestServer s = await TestServer.StartAsync(kind, o => o.ScoreVerification = ScoreVerification.Require);
        var auth = await s.Client.NewAccountAsync("alice");
        var rec = await RecordAsync(s, "alice", auth);
        // Keeps the comparison meaningful: a run that scored next to nothing would say little
        // about what was ranked.
        Assert.True(rec.score > 100);

        // The plain best-score post is answered as always but ranks nothing by itself.
        Assert.Equal("1", await s.Client.PostTopScoreAsync("alice", "999999999", 30, auth));
        // "99" is the reply for a list with nobody on it; once someone ranks, the reply is a JSON
        // array.
        Assert.Equal("99", await s.Client.TopAsync());

        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(s, "alice", auth, rec.ToText()));
        var top = JsonNode.Parse(await s.Client.TopAsync())!.AsArray();
        Assert.Single(top);
        Assert.Equal("alice", (string)top[0]!["id"]);
        // Scores travel as strings, so both sides are compared as invariant-culture text.
        Assert.Equal(rec.score.ToString(CultureInfo.InvariantCulture), (string)top[0]!["score"]);

        // Anyone may fetch it to watch it, and it re-runs to the ranked score.
        var kept = JsonNode.Parse(await s.Client.GetAsync("getRunRecording?user=alice"))!;
        Assert.True((bool)kept["verified"]);
        // Re-running the returned text, not the local object, shows that the recording survives
        // storage and parsing with all that the score depends on.
        Assert.Equal(rec.score, RunRules.Rerun(RunRecording.FromText((string)kept["recording"])).Score);
        Assert.Equal("-1", await s.Client.GetAsync("getRunRecording?user=nobody"));
        Assert.Equal(1, await MetricAsync(s, "accepted"));
    }

    /// <summary>
    /// The first value selects the change made in the test's switch, the second is the text
    /// expected after "0 ", the third the metric label. A new case needs its own branch, or it
    /// posts an unchanged recording and is accepted; the damaged recording and the other poster are
    /// handled after the switch.
    /// </summary>
    public static TheoryData<string, string, string> Refusals => new()
    {
        // case, reason, metric label
        { "score above what the inputs reach", "score above what the inputs reach", "ScoreAboveInputs" },
        { "edited input: a later release", "edited input", "EditedInput" },
        { "edited input: release and bar reading both moved", "score above what the inputs reach", "ScoreAboveInputs" },
        { "edited input: the bar's reading", "edited input", "EditedInput" },
        { "edited state", "edited state", "EditedState" },
        { "another account's recording", "another account's recording", "AnotherAccount" },
        { "another account's ticket", "seed not issued to this account", "NotIssued" },
        { "a seed not the ticket's", "seed not issued to this account", "NotIssued" },
        { "a ticket this server did not sign", "seed not issued to this account", "NotIssued" },
        { "a seed used twice", "seed used twice", "SeedUsedTwice" },
        { "a different game version", "recording of a different game version", "DifferentVersion" },
        { "an offline run", "offline run (no run ticket)", "Offline" },
        { "a damaged recording", "damaged recording", "Damaged" },
    };

    /// <summary>
    /// Starts from a recording that would be accepted, spoils it in one way, and checks reply,
    /// counter and standings together.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_recording_says_why_counts_the_reason_and_ranks_nothing(string what, string reason, string label)
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Require);
        var alice = await s.Client.NewAccountAsync("alice");
        var bob = await s.Client.NewAccountAsync("bob");
        var rec = await RecordAsync(s, "alice", alice);
        string text;
        switch (what)
        {
            case "score above what the inputs reach": rec.score += 1000; break;
            // The inputs still release after 37 steps, so the recording now contradicts itself.
            case "edited input: a later release": rec.chargeSteps = 50; break;
            case "edited input: release and bar reading both moved":
                // Consistent inputs of a better release, but the score the recording claims is not what they reach.
                rec.chargeSteps = 50;
                // Moves the release to frame 120 + 50 = 170 to agree with chargeSteps, so the
                // score is the only claim left that differs, and by a single point.
                rec.inputs[1] = rec.inputs[1] with { Frame = rec.inputs[0].Frame + 50 };
                var better = RunRules.Rerun(rec);
                rec.barReading = better.Dash.BarReading;
                rec.criticals = better.Dash.Criticals;
                rec.score = better.Score + 1;
                break;
            case "edited input: the bar's reading": rec.barReading = 99; break;
            // The ticket still holds the digest of the state as it was before this change.
            case "edited state": rec.state.swordLevel += 100; break;
            case "another account's ticket":
                // Ticket and seed are taken together so that they agree with each other; only the
                // account they were issued to is wrong.
                var bobs = await RecordAsync(s, "bob", bob);
                rec.ticket = bobs.ticket;
                rec.seed = bobs.seed;
                break;
            // XOR with a non-zero constant changes the seed whatever it was, so it cannot match
            // the ticket by chance.
            case "a seed not the ticket's": rec.seed ^= 0x5A5A; break;
            case "a ticket this server did not sign":
                // All fields stay equal to the issued ticket's, since rec.seed was read from it;
                // only the signing key differs.
                var forged = RunTicket.Read(rec.ticket)! with { Seed = rec.seed };
                rec.ticket = forged.Sign("someone else's key"u8.ToArray());
                break;
            // The first posting must succeed, as it is what uses up the seed; the identical text
            // is posted again below.
            case "a seed used twice": Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(s, "alice", alice, rec.ToText())); break;
            // The rules version decides this refusal; a different gameVersion alone is accepted,
            // as the next test shows.
            case "a different game version": rec.rulesVersion = RunRules.Version + 1; break;
            case "an offline run": rec.ticket = ""; break;
        }
        // The cut keeps the first 40 characters, so the full text must be at least that long or
        // the slice throws.
        text = what == "a damaged recording" ? rec.ToText()[..40] : rec.ToText();
        string poster = what == "another account's recording" ? "bob" : "alice";
        // Bob posts with his own valid credential, so the refusal concerns the recording and not
        // the login.
        var (status, reply) = await PostAsync(s, poster, poster == "bob" ? bob : alice, text);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal("0 " + reason, reply);
        Assert.Equal(1, await MetricAsync(s, label));
        // In the seed-used-twice case the first posting has already ranked alice, so one row is
        // expected; a second row would mean the repeat was counted.
        if (what != "a seed used twice") Assert.Equal("99", await s.Client.TopAsync());
        else Assert.Single(JsonNode.Parse(await s.Client.TopAsync())!.AsArray());
    }

    [SkippableFact]
    public async Task Recordings_of_another_game_version_with_the_same_run_rules_are_accepted()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Require);
        var auth = await s.Client.NewAccountAsync("alice");
        var rec = await RecordAsync(s, "alice", auth);
        // RecordAsync wrote "0.9.0"; rulesVersion stays as it was, and that is enough for
        // acceptance.
        rec.gameVersion = "0.8.3";
        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(s, "alice", auth, rec.ToText()));
    }

    [SkippableFact]
    public async Task Under_mark_posted_scores_rank_and_the_recording_is_kept_verified_or_not()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Mark);
        var auth = await s.Client.NewAccountAsync("alice");
        // A critical chance of exactly 100: the seed draws nothing, so every run of this state scores the same.
        var state = State();
        // Without this the offline and online runs, which have different seeds, could score
        // differently and the equality checked further down would hold only by luck.
        state.elements[4] = 95;
        var rec = await RecordAsync(s, "alice", auth, state: state);
        // Cleared only after the score was worked out, so the numbers are still right and the
        // missing ticket is the sole reason for refusal.
        rec.ticket = ""; // played offline
        Assert.Equal("1", await s.Client.PostTopScoreAsync("alice", rec.score.ToString(CultureInfo.InvariantCulture), 30, auth));
        // In this mode a "0" reply does not mean the recording is dropped: it is fetched next,
        // flagged unverified.
        Assert.Equal((HttpStatusCode.OK, "0 offline run (no run ticket)"), await PostAsync(s, "alice", auth, rec.ToText()));
        var kept = JsonNode.Parse(await s.Client.GetAsync("getRunRecording?user=alice"))!;
        Assert.False((bool)kept["verified"]);
        // Ranked, and shown unverified.
        var row = JsonNode.Parse(await s.Client.TopAsync())!.AsArray().Single()!;
        Assert.Equal("alice", (string)row["id"]);
        Assert.False((bool)row["verified"]);

        // A verified run replaces the unverified one, and the row says so.
        var online = await RecordAsync(s, "alice", auth, state: state.Clone());
        Assert.Equal(rec.score, online.score);
        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(s, "alice", auth, online.ToText()));
        Assert.True((bool)JsonNode.Parse(await s.Client.GetAsync("getRunRecording?user=alice"))!["verified"]);
        Assert.True((bool)JsonNode.Parse(await s.Client.TopAsync())!.AsArray().Single()!["verified"]);
        // A plain best above what any recording reached is unverified again.
        Assert.Equal("1", await s.Client.PostTopScoreAsync("alice", (rec.score + 1).ToString(CultureInfo.InvariantCulture), 30, auth));
        // One point above the verified score is enough to turn the row's flag back, because the
        // flag belongs to the score shown and not to the account.
        Assert.False((bool)JsonNode.Parse(await s.Client.TopAsync())!.AsArray().Single()!["verified"]);
    }

    [SkippableFact]
    public async Task Under_off_posted_scores_rank_and_recordings_are_kept_unchecked()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Off);
        var auth = await s.Client.NewAccountAsync("alice");
        var rec = await RecordAsync(s, "alice", auth);
        // Five points too many would be refused under Require; here the posting must still get
        // "1".
        rec.score += 5;
        Assert.Equal("1", await s.Client.PostTopScoreAsync("alice", "12", 30, auth));
        Assert.Single(JsonNode.Parse(await s.Client.TopAsync())!.AsArray());
        Assert.Equal((HttpStatusCode.OK, "1"), await PostAsync(s, "alice", auth, rec.ToText()));
        // The "1" above only says the recording was taken; as nothing was re-run, it is not
        // flagged verified.
        Assert.False((bool)JsonNode.Parse(await s.Client.GetAsync("getRunRecording?user=alice"))!["verified"]);
        // The top list is the plain one.
        Assert.Null(JsonNode.Parse(await s.Client.TopAsync())!.AsArray().Single()!["verified"]);
    }

    [SkippableFact]
    public async Task Tickets_need_the_accounts_credential_and_a_readable_state()
    {
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o => o.ScoreVerification = ScoreVerification.Require);
        var auth = await s.Client.NewAccountAsync("alice");
        string state = GameClient.E(Convert.ToBase64String(RunRecording.StateBytes(State())));
        Assert.Equal("-1", await s.Client.GetAsync($"getRunTicket?id=alice&state={state}", GameClient.Credential("alice", GameClient.Digest("wrong"))));
        // "AAAA" is well-formed Base64, so what fails is reading a state from the bytes, not the
        // decoding.
        Assert.Equal(HttpStatusCode.BadRequest, (await s.Client.SendAsync(HttpMethod.Get, "getRunTicket?id=alice&state=AAAA", auth)).Status);
        var t1 = RunTicket.Read(await s.Client.GetAsync($"getRunTicket?id=alice&state={state}", auth));
        var t2 = RunTicket.Read(await s.Client.GetAsync($"getRunTicket?id=alice&state={state}", auth));
        Assert.Equal("alice", t1.AccountId);
        // The same account and state still get a new seed and ticket id each time, which lets a
        // seed be accepted once only.
        Assert.NotEqual(t1.Seed, t2.Seed);
        Assert.NotEqual(t1.TicketId, t2.TicketId);
        Assert.Equal(RunTicket.DigestOf(State()), t1.StateDigest);
    }

    [SkippableFact]
    public async Task A_flood_of_postings_fills_the_bounded_queue_and_is_refused_while_other_requests_are_answered()
    {
        // Both are declared before the server, so they are disposed after it, when its
        // verification thread no longer needs them.
        using var hold = new ManualResetEventSlim(false);
        using var entered = new SemaphoreSlim(0);
        await using TestServer s = await TestServer.StartAsync(StoreKind.Sqlite, o =>
        {
            o.ScoreVerification = ScoreVerification.Require;
            // With one thread and two places, 12 postings split into 1 running, 2 waiting and 9
            // refused.
            o.RunVerificationQueueLength = 2;
            o.RunVerificationThreads = 1;
            // Runs before each re-run: it reports the arrival, then blocks until hold is set. The
            // 60-second limit keeps a failed test from blocking the thread for good.
            o.BeforeRunVerification = () =>
            {
                entered.Release();
                hold.Wait(TimeSpan.FromSeconds(60));
            };
        });
        var auth = await s.Client.NewAccountAsync("alice");
        var recordings = new List<string>();
        // All tickets are fetched before the first posting; steps run from 10 to 21, and each
        // recording has a seed of its own.
        for (int i = 0; i < 12; i++) recordings.Add((await RecordAsync(s, "alice", auth, steps: 10 + i)).ToText());

        // The first posting holds the verification thread; the next two wait in the queue; the rest are refused at once.
        var first = PostAsync(s, "alice", auth, recordings[0]);
        // Waiting for the hook proves that the first posting has left the queue, so both places
        // are free for the next two.
        Assert.True(await entered.WaitAsync(TimeSpan.FromSeconds(30)), "the first re-run started");
        var queued = new[] { PostAsync(s, "alice", auth, recordings[1]), PostAsync(s, "alice", auth, recordings[2]) };
        // The flood may start only when both are in, otherwise one of its postings could take a
        // place. The expected 3 includes the one being re-run.
        await WaitUntilAsync(() => s.Host != null && QueueLength(s) == 3);
        var flood = await Task.WhenAll(recordings.Skip(3).Select(r => PostAsync(s, "alice", auth, r)));
        Assert.All(flood, r => Assert.Equal(HttpStatusCode.ServiceUnavailable, r.Status));
        // Everything else is answered while the verification thread is busy.
        Assert.Equal(8, (await s.Client.DateAsync()).Length);
        Assert.Equal("99", await s.Client.TopAsync());
        Assert.Equal(9, await MetricAsync(s, "Busy"));

        // Opens the hook for good, so the held posting and the two queued ones finish and get
        // normal verdicts.
        hold.Set();
        Assert.Equal((HttpStatusCode.OK, "1"), await first);
        foreach (var q in queued) Assert.Equal((HttpStatusCode.OK, "1"), await q);
    }

    private static int QueueLength(TestServer s) => s.Host.Services.RunQueue.Waiting;

    private static async Task WaitUntilAsync(Func<bool> condition)
    {
        // Polls for at least 30 seconds (3000 waits of 10 ms), then checks once more so that a
        // timeout fails the test here.
        for (int i = 0; i < 3000 && !condition(); i++) await Task.Delay(10);
        Assert.True(condition(), "the queue filled");
    }
}
