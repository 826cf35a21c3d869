namespace Kestrin.Server.Storage;

/// <summary>What an operator sees of an account.</summary>
public sealed record AccountSummary(string UserId, long CreatedAt, double BestScore, long? ScoreAt, int SwordLevel);
