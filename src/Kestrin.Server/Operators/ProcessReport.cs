using Kestrin.Server.Hosting;

namespace Kestrin.Server.Operators;

/// <summary>What one game-server process tells the console about itself (kept in Redis when several share the players).</summary>
public sealed record ProcessReport(string Id, string Version, long StartedAt, long ReportedAt, string Store, IReadOnlyList<MinuteStat> Minutes);
