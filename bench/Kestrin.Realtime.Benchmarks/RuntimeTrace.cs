using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Text;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>
/// Collects this process's GC pauses and thread-pool starvation adjustments from the runtime's own events, stamped with the
/// monotonic clock both processes of a load run share, so late messages can be laid beside what the runtime did then.
/// </summary>
internal sealed class RuntimeTrace : EventListener
{
    private const int SuspendBegin = 9;
    private const int RestartEnd = 3;
    private const int GcStart = 1;

    private readonly object _gate = new();
    private readonly List<string> _lines = new();
    private long _suspendedAt;
    private int _gcGeneration = -1;
    private readonly long _offsetTicks = Stopwatch.GetTimestamp() - DateTime.UtcNow.Ticks * (Stopwatch.Frequency / TimeSpan.TicksPerSecond);

    /// <summary>The total of GC pauses, in milliseconds.</summary>
    public double PauseTotalMs { get; private set; }

    public double PauseMaxMs { get; private set; }

    public int Pauses { get; private set; }

    public RuntimeTrace()
    {
        // The thread pool sampled ten times a second: a queue that grows while threads are added is starvation.
        var sampler = new Thread(() =>
        {
            int lastThreads = ThreadPool.ThreadCount;
            while (true)
            {
                Thread.Sleep(100);
                int threads = ThreadPool.ThreadCount;
                long pending = ThreadPool.PendingWorkItemCount;
                if (threads != lastThreads || pending > 1000)
                    lock (_gate) _lines.Add($"pool {Stamp(Stopwatch.GetTimestamp())} threads {threads} queued {pending}");
                lastThreads = threads;
            }
        }) { IsBackground = true, Name = "trace sampler" };
        sampler.Start();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The GC keyword only: the threading one reports every socket completion and would slow the run it watches.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        long at = e.TimeStamp.Ticks * (Stopwatch.Frequency / TimeSpan.TicksPerSecond) + _offsetTicks;
        lock (_gate)
        {
            switch (e.EventId)
            {
                case GcStart:
                    _gcGeneration = Convert.ToInt32(e.Payload![1]);
                    break;
                case SuspendBegin:
                    _suspendedAt = at;
                    break;
                case RestartEnd when _suspendedAt != 0:
                    double ms = (at - _suspendedAt) * 1000.0 / Stopwatch.Frequency;
                    PauseTotalMs += ms;
                    PauseMaxMs = Math.Max(PauseMaxMs, ms);
                    Pauses++;
                    if (ms >= 5) _lines.Add($"pause {Stamp(_suspendedAt)} {ms:F1} ms gen{_gcGeneration}");
                    _suspendedAt = 0;
                    break;
            }
        }
    }

    /// <summary>The GC pauses of another process, from the event file its runtime wrote, on this process's clock.</summary>
    public static string ReadEventFile(string path, string who)
    {
        var sb = new StringBuilder();
        long offset = Stopwatch.GetTimestamp() - DateTime.UtcNow.Ticks * (Stopwatch.Frequency / TimeSpan.TicksPerSecond);
        long Clock(DateTime t) => t.ToUniversalTime().Ticks * (Stopwatch.Frequency / TimeSpan.TicksPerSecond) + offset;
        int pauses = 0, generation = -1;
        string kind = "";
        double total = 0, longest = 0;
        long suspended = 0;
        using (var source = new Microsoft.Diagnostics.Tracing.EventPipeEventSource(path))
        {
            source.Clr.GCStart += e =>
            {
                generation = e.Depth;
                kind = $"{e.Type} {e.Reason}";
            };
            source.Clr.GCSuspendEEStart += e => suspended = Clock(e.TimeStamp);
            source.Clr.GCRestartEEStop += e =>
            {
                if (suspended == 0) return;
                long at = Clock(e.TimeStamp);
                double ms = (at - suspended) * 1000.0 / Stopwatch.Frequency;
                pauses++;
                total += ms;
                longest = Math.Max(longest, ms);
                if (ms >= 5) sb.AppendLine($"TRACE {who} pause {Stamp(suspended)} {ms:F1} ms gen{generation} {kind}");
                suspended = 0;
            };
            source.Process();
        }
        try { File.Delete(path); } catch (IOException) { }
        sb.AppendLine($"TRACE {who} summary {pauses} pauses, {total:F0} ms in all, longest {longest:F1} ms");
        return sb.ToString();
    }

    private static string Stamp(long at) => (at * 1000.0 / Stopwatch.Frequency).ToString("F1");

    /// <summary>One line per notable event plus a closing summary, each starting with <paramref name="who"/>.</summary>
    public string Report(string who)
    {
        var sb = new StringBuilder();
        lock (_gate)
        {
            foreach (string l in _lines) sb.Append("TRACE ").Append(who).Append(' ').AppendLine(l);
            sb.Append("TRACE ").Append(who).AppendLine($" summary {Pauses} pauses, {PauseTotalMs:F0} ms in all, longest {PauseMaxMs:F1} ms; gen0/1/2 collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
        }
        return sb.ToString();
    }
}
