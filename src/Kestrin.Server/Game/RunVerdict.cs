using Kestrin.Runs;

namespace Kestrin.Server.Game;

/// <summary>What checking a posted recording found: the refusal (or none), the score its re-run reached, and its ticket.</summary>
public readonly record struct RunVerdict(RunRefusal Refusal, double Score, RunTicket Ticket, RunRecording Recording)
{
    /// <summary>The reason as the reply and the log say it.</summary>
    public string Reason => ReasonOf(Refusal);

    /// <summary>The reason's label in the metrics.</summary>
    public string Label => Refusal == RunRefusal.None ? "accepted" : Refusal.ToString();

    public static string ReasonOf(RunRefusal refusal) => refusal switch
    {
        RunRefusal.None => "verified",
        RunRefusal.Damaged => "damaged recording",
        RunRefusal.AnotherAccount => "another account's recording",
        RunRefusal.DifferentVersion => "recording of a different game version",
        RunRefusal.Offline => "offline run (no run ticket)",
        RunRefusal.NotIssued => "seed not issued to this account",
        RunRefusal.EditedState => "edited state",
        RunRefusal.EditedInput => "edited input",
        RunRefusal.ScoreAboveInputs => "score above what the inputs reach",
        RunRefusal.SeedUsedTwice => "seed used twice",
        _ => refusal.ToString(),
    };
}
