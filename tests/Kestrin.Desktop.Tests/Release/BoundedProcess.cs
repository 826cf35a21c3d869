using System.Diagnostics;
using System.Text;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>Runs a program to its end within a bound, for the release tests that start the shipped programs.</summary>
internal static class BoundedProcess
{
    // Programs the run starts (wine's server, its crash debugger) may hold the output pipes open long after it ended.
    private static readonly TimeSpan OutputGrace = TimeSpan.FromSeconds(30);

    /// <summary>The exit code and everything it printed; -1 when it did not finish within <paramref name="bound"/> (it is then ended).</summary>
    public static (int Code, string Output) Run(string file, Dictionary<string, string> env, TimeSpan bound, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        var outDone = new TaskCompletionSource();
        var errDone = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) => { if (e.Data == null) outDone.TrySetResult(); else lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data == null) errDone.TrySetResult(); else lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(bound))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            lock (output) return (-1, $"did not finish within {bound.TotalSeconds} s\n{output}");
        }
        Task.WaitAll([outDone.Task, errDone.Task], OutputGrace);
        lock (output) return (p.ExitCode, output.ToString());
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
