namespace Kestrin.Server.Operators;

/// <summary>One realtime process as its management listener showed it, with the samples of the last hour.</summary>
public sealed record RealtimeReport(string Name, string Address, bool Reached, bool Healthy, string Health, string Version, long? StartedAt,
    IReadOnlyDictionary<string, double> ConnectionsByRole, double RaidRooms, IReadOnlyList<RealtimeSample> Samples);
