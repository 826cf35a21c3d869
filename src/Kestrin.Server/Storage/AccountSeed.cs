namespace Kestrin.Server.Storage;

/// <summary>An account written in bulk (imports and load tests).</summary>
public sealed record AccountSeed(string UserId, StoredCredential Credential, double Score, long ScoreAt, int SwordLevel);
