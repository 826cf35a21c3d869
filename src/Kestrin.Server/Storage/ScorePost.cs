namespace Kestrin.Server.Storage;

/// <summary>What a posted score did: whether the account exists, and whether its best rose.</summary>
public readonly record struct ScorePost(bool Known, bool Improved);
