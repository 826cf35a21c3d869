using System.Diagnostics;

namespace Kestrin.Server.Benchmarks;

/// <summary>
/// One server process on a free loopback port (the game server, or the bare yardstick program), optionally pinned to one
/// core, with its CPU and memory read from /proc.
/// </summary>
public sealed class ServerChild : IDisposable
{
    private Process process;

    public Uri BaseAddress { get; private set; }

    /// <summary>The loopback port it listens on.</summary>
    public int Port => BaseAddress.Port;

    /// <summary>The core it is pinned to, or null when it runs on every core the benchmark may use.</summary>
    public int? Core { get; private set; }

    /// <summary>Starts the server with <paramref name="settings"/> (as Kestrin__ variables); pinned to <paramref name="core"/> when given.</summary>
    public static Task<ServerChild> StartAsync(Dictionary<string, string> settings, int? core)
    {
        Dictionary<string, string> env = new() { ["Kestrin__ListenUrl"] = "http://127.0.0.1:0", ["Kestrin__ManagementPort"] = "0", ["Kestrin__ScoreVerification"] = "off" };
        foreach ((string k, string v) in settings) env["Kestrin__" + k] = v;
        return StartAsync("Kestrin.Server.dll", "Game server:", env, core);
    }

    /// <summary>Starts the bare ASP.NET Core program that answers getDate alone, pinned to <paramref name="core"/> when given.</summary>
    public static Task<ServerChild> StartBareAsync(int? core) =>
        StartAsync("Kestrin.BareServer.dll", "Bare server:", new() { ["ASPNETCORE_URLS"] = "http://127.0.0.1:0" }, core);

    private static async Task<ServerChild> StartAsync(string program, string readyPrefix, Dictionary<string, string> environment, int? core)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, program);
        ProcessStartInfo start = new(core is null ? "dotnet" : "taskset")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory,
        };
        if (core is not null)
        {
            // taskset execs dotnet in place, so the process id stays the server's own.
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(core.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(dll);
        // A pinned server keeps one GC heap for its one core; unpinned ones share the machine with a few heaps each.
        start.Environment["DOTNET_GCHeapCount"] = core is null ? Environment.GetEnvironmentVariable("KESTRIN_BENCH_GC_HEAPS") ?? "4" : "1";
        foreach ((string k, string v) in environment) start.Environment[k] = v;
        // The load generator's own runtime settings stay its own.
        foreach (string own in new[] { "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS", "DOTNET_ThreadPool_UnfairSemaphoreSpinLimit" }) start.Environment.Remove(own);
        // Runtime settings to try on the servers only (KEY=VALUE;KEY=VALUE), not on the load generator.
        foreach (string kv in (Environment.GetEnvironmentVariable("KESTRIN_BENCH_SERVER_ENV") ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries))
            start.Environment[kv[..kv.IndexOf('=')]] = kv[(kv.IndexOf('=') + 1)..];
        ServerChild c = new() { process = Process.Start(start)!, Core = core };
        TaskCompletionSource<Uri> up = new(TaskCreationOptions.RunContinuationsAsynchronously);
        c.process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.StartsWith(readyPrefix, StringComparison.Ordinal) == true) up.TrySetResult(new Uri(e.Data[readyPrefix.Length..].Trim()));
        };
        c.process.ErrorDataReceived += (_, e) => { if (e.Data is not null) Console.Error.WriteLine("server: " + e.Data); };
        c.process.BeginOutputReadLine();
        c.process.BeginErrorReadLine();
        c.BaseAddress = await up.Task.WaitAsync(TimeSpan.FromMinutes(5));
        return c;
    }

    /// <summary>User plus system CPU seconds the process used so far.</summary>
    public double CpuSeconds() => ProcStat.CpuSeconds(process.Id);

    /// <summary>Resident memory in MiB.</summary>
    public double RssMiB() => ProcStat.RssMiB(process.Id);

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(true);
        process.WaitForExit(5000);
        process.Dispose();
    }
}
