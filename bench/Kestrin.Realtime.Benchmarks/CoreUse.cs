using System.Diagnostics;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>
/// How busy the cores this run may use were over an interval (from /proc/stat), and what the generator itself used: a goal
/// missed with every core busy is missed for lack of cores, not for the server's design.
/// </summary>
internal sealed class CoreUse
{
    private readonly List<int> _cores = new();
    private readonly long[] _busy, _total;
    private readonly double _ownStart;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    public CoreUse()
    {
        long mask = (long)Process.GetCurrentProcess().ProcessorAffinity;
        for (int i = 0; i < 64; i++) if ((mask & (1L << i)) != 0) _cores.Add(i);
        (_busy, _total) = Read();
        _ownStart = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
    }

    /// <summary>One line: each core's busy share and the generator's CPU since this object was made.</summary>
    public string Report()
    {
        (long[] busy, long[] total) = Read();
        var parts = new List<string>();
        for (int k = 0; k < _cores.Count; k++)
        {
            long t = total[k] - _total[k];
            parts.Add($"cpu{_cores[k]} {(t == 0 ? 0 : (busy[k] - _busy[k]) * 100.0 / t):F0}%");
        }
        double own = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - _ownStart;
        return $"cores busy: {string.Join(", ", parts)}; the generator used {own / _wall.Elapsed.TotalSeconds * 100:F0}% of one core";
    }

    private (long[] Busy, long[] Total) Read()
    {
        var busy = new long[_cores.Count];
        var total = new long[_cores.Count];
        foreach (string line in File.ReadLines("/proc/stat"))
        {
            if (!line.StartsWith("cpu", StringComparison.Ordinal) || line.StartsWith("cpu ", StringComparison.Ordinal)) continue;
            string[] f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int k = _cores.IndexOf(int.Parse(f[0].AsSpan(3)));
            if (k < 0) continue;
            long sum = 0;
            for (int i = 1; i < Math.Min(f.Length, 9); i++) sum += long.Parse(f[i]); // user … softirq, steal
            long idle = long.Parse(f[4]) + long.Parse(f[5]);
            total[k] = sum;
            busy[k] = sum - idle;
        }
        return (busy, total);
    }
}
