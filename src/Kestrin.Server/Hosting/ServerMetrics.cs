using System.Diagnostics;
using Prometheus;

namespace Kestrin.Server.Hosting;

/// <summary>
/// The server's figures for Prometheus ("/metrics"): requests and their latency per request kind, store latency per operation,
/// the players the standings count, and logins refused by a lock. Each server has a registry of its own, so several servers in
/// one process (the game's embedded one, tests) never mix their figures.
/// </summary>
internal sealed class ServerMetrics
{
    private static readonly double[] LatencyBuckets = Histogram.ExponentialBuckets(0.0001, 2, 17); // 0.1 ms … 6.5 s

    static ServerMetrics()
    {
        // Only our own registries: no process-wide listeners in the game that embeds the server.
        Metrics.SuppressDefaultMetrics();
    }

    public ServerMetrics(TimeProvider time = null)
    {
        Window = new RequestWindow(time ?? TimeProvider.System);
        Registry = Metrics.NewCustomRegistry();
        MetricFactory f = Metrics.WithCustomRegistry(Registry);
        Requests = f.CreateHistogram("kestrin_request_duration_seconds", "Time to answer a request, by request kind and reply status.",
            new HistogramConfiguration { LabelNames = ["kind", "status"], Buckets = LatencyBuckets });
        Store = f.CreateHistogram("kestrin_store_duration_seconds", "Time of one store operation, by operation.",
            new HistogramConfiguration { LabelNames = ["operation"], Buckets = LatencyBuckets });
        StoreErrors = f.CreateCounter("kestrin_store_errors_total", "Store operations that failed, by operation.", ["operation"]);
        Standings = f.CreateGauge("kestrin_standings_players", "Players with a best score in the standings (the rank index or the Redis sorted set).");
        LockedOut = f.CreateCounter("kestrin_logins_locked_total", "Logins and account requests refused because the account or the address is locked.");
        RunVerifications = f.CreateCounter("kestrin_run_verifications_total", "Posted run recordings by outcome: accepted, or the refusal's reason (Busy: the queue was full).", ["outcome"]);
        RunVerificationSeconds = f.CreateHistogram("kestrin_run_verification_seconds", "Time to check and re-run one posted run recording.",
            new HistogramConfiguration { Buckets = LatencyBuckets });
        RunVerificationQueue = f.CreateGauge("kestrin_run_verification_queue", "Run recordings waiting for their re-run or being re-run.");
        RunTickets = f.CreateCounter("kestrin_run_tickets_total", "Run tickets issued.");
    }

    public CollectorRegistry Registry { get; }
    /// <summary>The last hour's request rate and times, for the operators' console.</summary>
    public RequestWindow Window { get; }
    public Histogram Requests { get; }
    public Histogram Store { get; }
    public Counter StoreErrors { get; }
    public Gauge Standings { get; }
    public Counter LockedOut { get; }
    public Counter RunVerifications { get; }
    public Histogram RunVerificationSeconds { get; }
    public Gauge RunVerificationQueue { get; }
    public Counter RunTickets { get; }

    /// <summary>Times one request of <paramref name="kind"/>.</summary>
    public async Task TimeRequestAsync(HttpContext ctx, string kind, Func<Task> handler)
    {
        long start = Stopwatch.GetTimestamp();
        try
        {
            await handler();
        }
        finally
        {
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            Requests.WithLabels(kind, ctx.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture)).Observe(seconds);
            Window.Record(seconds);
        }
    }
}
