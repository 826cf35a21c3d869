namespace Kestrin.Runs;

/// <summary>What a run reached: its dash's numbers, whether the hero was reborn, and the score.</summary>
public readonly record struct RunOutcome(DashNumbers Dash, bool Reborn, double Score);
