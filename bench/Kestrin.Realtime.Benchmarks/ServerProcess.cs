using System.Diagnostics;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>The server under load, run as a child copy of this program so its CPU and memory are measured apart from the generator's.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, int port)
    {
        _process = process;
        Port = port;
    }

    public int Port { get; }

    public int Pid => _process.Id;

    public static ServerProcess Start(string role, params string[] settings)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Under "dotnet bench.dll" the process path is dotnet itself and the assembly goes first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        psi.ArgumentList.Add("host");
        psi.ArgumentList.Add(role);
        foreach (string s in settings) psi.ArgumentList.Add(s);
        Process p = Process.Start(psi)!;
        string line;
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("PORT ", StringComparison.Ordinal)) { }
        if (line == null) throw new InvalidOperationException("server process did not start");
        _ = Task.Run(() => { while (p.StandardOutput.ReadLine() != null) { } });
        return new ServerProcess(p, int.Parse(line.AsSpan(5)));
    }

    /// <summary>CPU seconds (user + system) the server used so far.</summary>
    public double CpuSeconds()
    {
        string[] f = File.ReadAllText($"/proc/{Pid}/stat").Split(") ")[1].Split(' ');
        long ticks = long.Parse(f[11]) + long.Parse(f[12]);
        return ticks / 100.0;
    }

    /// <summary>Peak and current resident memory in MiB.</summary>
    public (double Peak, double Now) MemoryMiB()
    {
        double peak = 0, now = 0;
        foreach (string l in File.ReadAllLines($"/proc/{Pid}/status"))
        {
            if (l.StartsWith("VmHWM:")) peak = long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
            if (l.StartsWith("VmRSS:")) now = long.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024.0;
        }
        return (peak, now);
    }

    public void Dispose()
    {
        try { _process.StandardInput.Close(); } catch { }
        if (!_process.WaitForExit(5000)) _process.Kill(true);
        _process.Dispose();
    }
}
