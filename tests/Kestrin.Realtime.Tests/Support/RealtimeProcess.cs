using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrin.Realtime.Tests.Support;

/// <summary>
/// The realtime servers' program in a process of its own, as an operator runs it (Kestrin.Realtime.dll with its shipped
/// appsettings.json and runtime settings, the rest on the command line), on a free loopback port.
/// </summary>
internal sealed partial class RealtimeProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly TaskCompletionSource<int> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private RealtimeProcess(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrin.Realtime.dll"));
        foreach (string a in arguments) start.ArgumentList.Add(a);
        _process = Process.Start(start)!;
        _process.OutputDataReceived += (_, e) => Line(e.Data);
        _process.ErrorDataReceived += (_, e) => Line(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        _process.EnableRaisingEvents = true;
        _process.Exited += (_, _) => _listening.TrySetException(new InvalidOperationException("the server exited:\n" + Output));
    }

    /// <summary>The port the server listens on.</summary>
    public int Port { get; private set; }

    public string Output
    {
        get { lock (_output) return _output.ToString(); }
    }

    /// <summary>Starts one chat server with <paramref name="settings"/> ("--Name", "value", …) and waits until it listens.</summary>
    public static async Task<RealtimeProcess> StartChatAsync(params string[] settings)
    {
        var p = new RealtimeProcess(new[] { "chat", "--ListenAddress", "127.0.0.1", "--ChatPort", "0", "--LoadBalancerHost", "" }.Concat(settings));
        p.Port = await p._listening.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return p;
    }

    /// <summary>Runs the operators' command line (<c>admin …</c>) to its end; returns its exit code and output.</summary>
    public static Task<(int Code, string Output)> AdminAsync(params string[] arguments) => RunAsync(new[] { "admin" }.Concat(arguments).ToArray());

    /// <summary>Runs the program with <paramref name="arguments"/> to its end; returns its exit code and output.</summary>
    public static async Task<(int Code, string Output)> RunAsync(params string[] arguments)
    {
        var p = new RealtimeProcess(arguments);
        await p._process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        p._process.WaitForExit(); // the last output lines
        int code = p._process.ExitCode;
        p._process.Dispose();
        return (code, p.Output);
    }

    /// <summary>Ends the process at once, as a crash or a kill -9 would.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.WaitForExit(10_000);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            // SIGTERM, as the service manager stops it.
            using (Process kill = Process.Start("kill", ["-TERM", _process.Id.ToString()])!) await kill.WaitForExitAsync();
            try { await _process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(15)); }
            catch (TimeoutException) { Kill(); }
        }
        _process.Dispose();
    }

    private void Line(string line)
    {
        if (line == null) return;
        lock (_output) _output.AppendLine(line);
        Match m = ListeningLine().Match(line);
        if (m.Success) _listening.TrySetResult(int.Parse(m.Groups[1].Value));
    }

    [GeneratedRegex(@"chat#1 listening on [^ ]+:(\d+)")]
    private static partial Regex ListeningLine();
}
