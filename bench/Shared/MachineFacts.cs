using System.Globalization;

namespace Kestrin.Bench;

/// <summary>
/// The machine a figure was taken on: its cores, the ones this process may use, and the load average, printed at the start
/// and end of every benchmark run so a figure taken on a busy machine says so.
/// </summary>
internal static class MachineFacts
{
    /// <summary>One line such as "machine: 15 cores, this run may use 0-14, load average 3.10 2.05 1.20 (1, 5, 15 min)".</summary>
    public static string Line(string when)
    {
        return $"machine ({when}): {Environment.ProcessorCount} cores, this run may use {AllowedCores()}, load average {LoadAverage()} (1, 5, 15 min)";
    }

    /// <summary>Prints <see cref="Line"/> now and again when the process exits.</summary>
    public static void PrintNowAndAtExit()
    {
        Console.WriteLine(Line("start"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Console.WriteLine(Line("end"));
    }

    private static string AllowedCores()
    {
        try
        {
            foreach (string l in File.ReadLines("/proc/self/status"))
                if (l.StartsWith("Cpus_allowed_list:", StringComparison.Ordinal)) return l.Split(':')[1].Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "all";
    }

    private static string LoadAverage()
    {
        try
        {
            string[] f = File.ReadAllText("/proc/loadavg").Split(' ');
            return string.Join(' ', f[0], f[1], f[2]);
        }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }
}
