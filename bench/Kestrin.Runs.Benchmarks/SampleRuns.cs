using Kestrin.Runs;
using Kestrin.Server.Game;

namespace Kestrin.Runs.Benchmarks;

/// <summary>Recordings as the game posts them: a strong player's run with companions, jewels and a rebirth, ticket included.</summary>
public static class SampleRuns
{
    public const string Secret = "benchmark-secret";

    /// <summary>A run of <paramref name="seconds"/> seconds (its frames) with <paramref name="inputs"/> inputs, signed by <paramref name="verifier"/>.</summary>
    public static RunRecording Make(RunVerifier verifier, double seconds = 30, int inputs = 2)
    {
        var s = new RunState { swordLevel = 1240, egoLevel = 40, pets = 0b10_0100_0011_0000, jewelDamage = 350, jewelCriticalChance = 42.5, jewelCriticalDamage = 180, jewelRebirth = 25, rankerAssistance = true };
        for (int i = 0; i < s.heroCopies.Length; i++) s.heroCopies[i] = 30 + i;
        for (int i = 0; i < s.abilities.Length; i++) s.abilities[i] = 12 * (i + 1);
        for (int i = 0; i < s.elements.Length; i++) s.elements[i] = 10 * (i + 3);
        var rec = new RunRecording { accountId = "player-with-a-long-name", ticket = verifier.Issue("player-with-a-long-name", s), state = s, gameVersion = "0.9.0", chargeSteps = 50 };
        rec.seed = RunTicket.Read(rec.ticket).Seed;
        // Presses called off by popups before the one that ran, then the release.
        int frame = 30;
        for (int i = 0; i < inputs - 2; i += 2)
        {
            rec.inputs.Add(new RunInput(RunInputKind.Press, frame, 540, 900));
            rec.inputs.Add(new RunInput(RunInputKind.Cancel, frame += 17, 0, 0));
            frame += 40;
        }
        rec.inputs.Add(new RunInput(RunInputKind.Press, frame, 540, 900));
        rec.inputs.Add(new RunInput(RunInputKind.Release, frame + 50, 540, 900));
        var outcome = RunRules.Rerun(rec);
        rec.barReading = outcome.Dash.BarReading;
        rec.criticals = outcome.Dash.Criticals;
        rec.score = outcome.Score;
        rec.frames = (int)(seconds * 60);
        return rec;
    }
}
