namespace Kestrin.Server.Operators;

/// <summary>One sample of a realtime process: when (Unix ms), chat lines per second since the last sample, the raid seconds'
/// median and 99th-percentile lateness in ms since the last sample, and its open connections.</summary>
public sealed record RealtimeSample(long At, double ChatLinesPerSecond, double LatenessP50Ms, double LatenessP99Ms, double Connections);
