using System.Diagnostics;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>Runs a program to its end within a bound, for the release tests that start the shipped programs.</summary>
internal static class BoundedProcess
{
    /// <summary>The exit code and everything it printed; -1 when it did not finish within <paramref name="bound"/> (it is then ended).</summary>
    public static (int Code, string Output) Run(string file, Dictionary<string, string> env, TimeSpan bound, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(bound))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            return (-1, $"did not finish within {bound.TotalSeconds} s");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The full path of <paramref name="name"/> on PATH, or null.</summary>
    public static string OnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
