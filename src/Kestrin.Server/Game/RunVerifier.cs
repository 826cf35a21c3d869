using System.Security.Cryptography;
using System.Text;
using Kestrin.Runs;

namespace Kestrin.Server.Game;

/// <summary>
/// Signs run tickets and checks posted run recordings: whose they are, under which rules, with which ticket and state,
/// and re-runs them with the game's own run rules. Pure work on the calling thread; the store's part (a ticket spent
/// once) is the caller's.
/// </summary>
public sealed class RunVerifier
{
    private readonly byte[] key;
    private readonly TimeProvider time;
    private readonly long lifetimeSeconds;

    /// <summary>Tickets are signed under a key derived from <paramref name="secret"/>, apart from the realtime tickets signed with it.</summary>
    public RunVerifier(string secret, long lifetimeSeconds, TimeProvider time)
    {
        if (string.IsNullOrEmpty(secret)) throw new ArgumentException("The ticket secret must be set.", nameof(secret));
        key = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), "kestrin run tickets"u8);
        this.lifetimeSeconds = lifetimeSeconds;
        this.time = time;
    }

    /// <summary>A ticket for one run of <paramref name="userId"/> from <paramref name="state"/>, with a fresh seed.</summary>
    public string Issue(string userId, RunState state)
    {
        var ticket = new RunTicket(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), userId,
            BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8)), RunTicket.DigestOf(state), time.GetUtcNow().ToUnixTimeSeconds());
        return ticket.Sign(key);
    }

    /// <summary>Checks a recording posted by <paramref name="userId"/> and re-runs it.</summary>
    public RunVerdict Check(string userId, string text) => Check(userId, text, countTicketAge: true);

    /// <summary>An operator's second look at a kept recording: checked as at its posting, its ticket's age since aside.</summary>
    public RunVerdict Recheck(string userId, string text) => Check(userId, text, countTicketAge: false);

    private RunVerdict Check(string userId, string text, bool countTicketAge)
    {
        RunRecording rec;
        try { rec = RunRecording.FromText(text); }
        catch (InvalidDataException) { return new RunVerdict(RunRefusal.Damaged, 0, null, null); }
        if (rec.accountId != userId) return new RunVerdict(RunRefusal.AnotherAccount, 0, null, rec);
        // The rules, not the version name, decide: builds whose run code is the same accept each other's recordings.
        if (rec.rulesVersion != RunRules.Version) return new RunVerdict(RunRefusal.DifferentVersion, 0, null, rec);
        if (rec.IsOffline) return new RunVerdict(RunRefusal.Offline, 0, null, rec);
        var ticket = RunTicket.Verify(rec.ticket, key);
        if (ticket == null || ticket.AccountId != userId || ticket.Seed != rec.seed ||
            (countTicketAge && time.GetUtcNow().ToUnixTimeSeconds() - ticket.IssuedAt > lifetimeSeconds))
            return new RunVerdict(RunRefusal.NotIssued, 0, null, rec);
        if (RunTicket.DigestOf(rec.state) != ticket.StateDigest) return new RunVerdict(RunRefusal.EditedState, 0, ticket, rec);
        var outcome = RunRules.Rerun(rec);
        // The inputs decide the bar and the criticals: a recording whose own account of them the re-run does not give was edited.
        if (outcome.Dash.BarReading != rec.barReading || outcome.Dash.Criticals != rec.criticals || !InputsGiveSteps(rec))
            return new RunVerdict(RunRefusal.EditedInput, outcome.Score, ticket, rec);
        if (rec.score > outcome.Score) return new RunVerdict(RunRefusal.ScoreAboveInputs, outcome.Score, ticket, rec);
        return new RunVerdict(RunRefusal.None, outcome.Score, ticket, rec);
    }

    // The bar steps once a frame from the press to the release, so the finger's frames must give the charge's steps.
    private static bool InputsGiveSteps(RunRecording rec)
    {
        int press = -1, release = -1;
        foreach (var input in rec.inputs)
        {
            if (input.Kind == RunInputKind.Press) press = input.Frame;
            else if (input.Kind is RunInputKind.Release or RunInputKind.SelfRelease)
            {
                release = input.Frame;
                break;
            }
        }
        return press >= 0 && release >= press && release - press == rec.chargeSteps;
    }
}
