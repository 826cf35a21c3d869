using System.Globalization;

namespace Kestrin.Server.Benchmarks;

/// <summary>CPU time and memory of a process, from /proc (Linux).</summary>
public static class ProcStat
{
    private static readonly double Ticks = 100.0; // USER_HZ on Linux

    /// <summary>User plus system CPU seconds of <paramref name="pid"/>; 0 once it has gone.</summary>
    public static double CpuSeconds(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (IOException) { return 0; }
        catch (UnauthorizedAccessException) { return 0; }
        // The command name may hold spaces: the fields start after its closing parenthesis.
        string[] f = text[(text.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture)) / Ticks;
    }

    /// <summary>CPU seconds of this process.</summary>
    public static double SelfCpuSeconds() => CpuSeconds(Environment.ProcessId);

    /// <summary>Resident memory of <paramref name="pid"/> in MiB.</summary>
    public static double RssMiB(int pid)
    {
        foreach (string l in File.ReadAllLines($"/proc/{pid}/status"))
            if (l.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return 0;
    }

    /// <summary>The cores this process may run on, as taskset prints them.</summary>
    public static string SelfCores()
    {
        foreach (string l in File.ReadAllLines("/proc/self/status"))
            if (l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)) return l.Split(':')[1].Trim();
        return "?";
    }
}
