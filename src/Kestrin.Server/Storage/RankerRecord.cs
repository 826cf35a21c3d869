namespace Kestrin.Server.Storage;

/// <summary>The ranker of one server day; <see cref="UserId"/> is null when nobody had a score at the change of day.</summary>
public sealed record RankerRecord(int Day, string UserId, int SwordLevel);
