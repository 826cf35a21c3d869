namespace Kestrin.Server.Hosting;

/// <summary>One minute of a process's work: its start (Unix ms), the requests answered, and their median and 99th-percentile time in ms.</summary>
public sealed record MinuteStat(long At, long Requests, double P50Ms, double P99Ms);
