using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrin.Realtime.Benchmarks;

/// <summary>
/// The server under load: the realtime servers' own program (Kestrin.Realtime.dll with its runtime settings, as an operator runs
/// it) in a child process, so its CPU and memory are measured apart from the generator's.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly string _tracePath;
    private bool _disposed;

    private ServerProcess(Process process, string tracePath)
    {
        _process = process;
        _tracePath = tracePath;
    }

    public int Port { get; private set; }

    public int Pid => _process.Id;

    /// <summary>Everything the server logged so far.</summary>
    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>
    /// Starts one boss or chat server on a free loopback port with <paramref name="settings"/> ("--Name value" pairs). With
    /// <paramref name="trace"/> the runtime writes the server's garbage collections to an event file, read by <see cref="ReadTrace"/>.
    /// With <paramref name="cores"/> (a taskset list such as "3" or "2,5") the server runs on those cores alone.
    /// </summary>
    public static ServerProcess Start(string role, bool trace, params string[] settings) => Start(role, trace, null, settings);

    /// <inheritdoc cref="Start(string, bool, string[])"/>
    public static ServerProcess Start(string role, bool trace, string cores, params string[] settings)
    {
        bool pinned = !string.IsNullOrEmpty(cores);
        var psi = new ProcessStartInfo(pinned ? "taskset" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (pinned)
        {
            // taskset execs dotnet in place, so the process id stays the server's own; the runtime then counts only these
            // cores, so its GC heaps and the raid clock's threads follow.
            psi.ArgumentList.Add("-c");
            psi.ArgumentList.Add(cores);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrin.Realtime.dll"));
        psi.ArgumentList.Add(role);
        foreach (string s in new[] { "--ListenAddress", "127.0.0.1", "--LoadBalancerHost", "", "--BossPort", "0", "--ChatPort", "0", "--ManagementPort", "0",
                     // Every generated client comes from loopback: no per-address limit here.
                     "--MaxConnectionsPerAddress", "0" })
            psi.ArgumentList.Add(s);
        foreach (string s in settings) psi.ArgumentList.Add(s);
        // The generator reads on the socket engine's own threads (see Program); the server keeps the runtime's defaults.
        psi.Environment.Remove("DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS");
        // Runtime settings for the server alone, for experiments: KESTRIN_BENCH_SERVER_ENV="DOTNET_gcServer=0 DOTNET_GCgen0size=0x4000000".
        foreach (string pair in (Environment.GetEnvironmentVariable("KESTRIN_BENCH_SERVER_ENV") ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq > 0) psi.Environment[pair[..eq]] = pair[(eq + 1)..];
        }
        string tracePath = null;
        if (trace)
        {
            tracePath = Path.Combine(Path.GetTempPath(), $"kestrin-bench-{role}-{Guid.NewGuid():N}.nettrace");
            psi.Environment["DOTNET_EnableEventPipe"] = "1";
            psi.Environment["DOTNET_EventPipeOutputPath"] = tracePath;
            // The GC keyword at the informational level: pauses, generations, nothing per allocation.
            psi.Environment["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x1:4";
        }
        Process p = Process.Start(psi)!;
        var server = new ServerProcess(p, tracePath);
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Line(string line)
        {
            if (line == null) return;
            lock (server._output) server._output.AppendLine(line);
            Match m = ListeningLine().Match(line);
            if (m.Success) port.TrySetResult(int.Parse(m.Groups[1].Value));
        }
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!port.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            try { p.Kill(true); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("the server did not start:\n" + server.Output);
        }
        server.Port = port.Task.Result;
        return server;
    }

    [GeneratedRegex(@"(?:boss|chat)#1 listening on [^ ]+:(\d+)")]
    private static partial Regex ListeningLine();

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

    /// <summary>After <see cref="Dispose"/>: the server's GC pauses from its event file, as <see cref="RuntimeTrace"/> lines.</summary>
    public string ReadTrace(string who) => _tracePath == null || !File.Exists(_tracePath) ? "" : RuntimeTrace.ReadEventFile(_tracePath, who);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // SIGTERM, as a service manager stops it: the raids are over, so the drain is short, and the event file is completed.
        try { Process.Start("kill", ["-TERM", _process.Id.ToString()])!.WaitForExit(); } catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        if (!_process.WaitForExit(20_000)) _process.Kill(true);
        _process.Dispose();
    }
}
