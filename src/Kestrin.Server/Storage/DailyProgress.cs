namespace Kestrin.Server.Storage;

/// <summary>A player's reached day in a campaign (counted from 0; -1 before the first day) and whether this request advanced it.</summary>
public sealed record DailyProgress(int UserCount, bool Advanced);
