using System.Reflection;
using Prometheus;

namespace Kestrin.Realtime.Hosting;

/// <summary>
/// The realtime servers' figures for Prometheus, served on the management listener: connections by server and role, raid
/// rooms, how late each raid second went out, chat lines and the writes they fanned out to, and every refusal by reason.
/// One registry per host, so the game's embedded servers and the tests never mix their figures with another host's.
/// </summary>
internal sealed class RealtimeMetrics
{
    private static readonly double[] LatenessBuckets = Histogram.ExponentialBuckets(0.0005, 2, 14); // 0.5 ms … 4 s

    static RealtimeMetrics()
    {
        // Only our own registries: no process-wide listeners in the game that embeds these servers.
        Metrics.SuppressDefaultMetrics();
    }

    public RealtimeMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        MetricFactory f = Metrics.WithCustomRegistry(Registry);
        Connections = f.CreateGauge("kestrin_realtime_connections", "Open connections, by server and role (lb, boss, chat).", ["server", "role"]);
        Rooms = f.CreateGauge("kestrin_realtime_raid_rooms", "Raid rooms not yet ended, by boss server.", ["server"]);
        SecondLateness = f.CreateHistogram("kestrin_realtime_raid_second_lateness_seconds",
            "How long after its due time each raid second (\"leftTime\") went out, by boss server.",
            new HistogramConfiguration { LabelNames = ["server"], Buckets = LatenessBuckets });
        ChatLines = f.CreateCounter("kestrin_realtime_chat_lines_total", "Chat lines handed to a channel, by server and where they were said (here, or on another server through Redis).", ["server", "origin"]);
        ChatDeliveries = f.CreateCounter("kestrin_realtime_chat_deliveries_total", "Chat line writes to members (the fan-out of the lines), by server.", ["server"]);
        Refusals = f.CreateCounter("kestrin_realtime_refusals_total", "Connections, messages and attacks refused, by server and reason.", ["server", "reason"]);
        // The operators' console shows each process's version and uptime from this.
        string version = typeof(RealtimeMetrics).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "?";
        f.CreateGauge("kestrin_realtime_start_time_seconds", "When this process started (Unix seconds), labelled with its version.", ["version"])
            .WithLabels(version).Set(System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime().Subtract(DateTime.UnixEpoch).TotalSeconds);
    }

    public CollectorRegistry Registry { get; }
    public Gauge Connections { get; }
    public Gauge Rooms { get; }
    public Histogram SecondLateness { get; }
    public Counter ChatLines { get; }
    public Counter ChatDeliveries { get; }
    public Counter Refusals { get; }

    /// <summary>Counts one refusal of <paramref name="reason"/> on <paramref name="server"/>.</summary>
    public void Refused(string server, string reason) => Refusals.WithLabels(server, reason).Inc();
}
