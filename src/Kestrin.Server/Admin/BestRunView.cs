using Kestrin.Runs;

namespace Kestrin.Server.Admin;

/// <summary>
/// The recording the server keeps of a player's best run, for operators: its state ("verified", "unverified" or "refused"),
/// why it is not verified, its score and posting time, the state it started from, and what of that state no kept cloud
/// backup of the account ever had.
/// </summary>
public sealed record BestRunView(string State, string Reason, double Score, long PostedAt, RunState Start, IReadOnlyList<string> NeverBackedUp);
