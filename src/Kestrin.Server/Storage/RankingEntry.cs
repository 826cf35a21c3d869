namespace Kestrin.Server.Storage;

/// <summary>One row of the top list.</summary>
public sealed record RankingEntry(string UserId, double Score);
