using System.Diagnostics;
using System.Text;

namespace Kestrin.Server.Tests;

/// <summary>A game server in a process of its own, as an operator runs it (settings through Kestrin__ environment variables).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    /// <summary>
    /// Asynchronous continuations keep the code awaiting StartAsync from running inside an output
    /// or exit callback.
    /// </summary>
    private readonly TaskCompletionSource<Uri> started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Dictionary<string, string> settings, IReadOnlyDictionary<string, string> environment = null, string workingDirectory = null, string[] arguments = null)
    {
        ProcessStartInfo start = new("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workingDirectory ?? AppContext.BaseDirectory };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrin.Server.dll"));
        foreach (string a in arguments ?? []) start.ArgumentList.Add(a);
        // The load posts plain scores: they rank as posted unless a test asks otherwise.
        start.Environment["Kestrin__ScoreVerification"] = "off";
        foreach ((string k, string v) in settings) start.Environment["Kestrin__" + k] = v;
        foreach ((string k, string v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        process = Process.Start(start)!;
        process.OutputDataReceived += (_, e) => Line(e.Data);
        process.ErrorDataReceived += (_, e) => Line(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.EnableRaisingEvents = true;
        process.Exited += (_, _) => started.TrySetException(new InvalidOperationException("the server exited:\n" + Output));
    }

    private void Line(string line)
    {
        // A null line marks the end of a redirected stream.
        if (line is null) return;
        lock (output) output.AppendLine(line);
        const string Marker = "Game server:";
        // The Try variants let the first outcome win: an exit after the address was printed, as
        // Kill causes, leaves the result unchanged.
        if (line.StartsWith(Marker, StringComparison.Ordinal)) started.TrySetResult(new Uri(line[Marker.Length..].Trim()));
    }

    public string Output
    {
        get { lock (output) return output.ToString(); }
    }

    public Uri BaseAddress { get; private set; }

    public GameClient Client { get; private set; }

    /// <summary>Starts the server with the settings of <paramref name="o"/> that a deployment sets, on a free loopback port.</summary>
    public static async Task<ServerProcess> StartAsync(GameServerOptions o)
    {
        ServerProcess p = new(new Dictionary<string, string>
        {
            ["ListenUrl"] = "http://127.0.0.1:0",
            ["ManagementPort"] = "0",
            ["PostgresConnectionString"] = o.PostgresConnectionString,
            ["RedisConnection"] = o.RedisConnection,
            ["RedisKeyPrefix"] = o.RedisKeyPrefix,
            ["DataFolder"] = o.DataFolder,
            ["TimeZoneId"] = "UTC",
            ["PasswordHashIterations"] = o.PasswordHashIterations.ToString(),
            ["AddressFailureLimit"] = o.AddressFailureLimit.ToString(),
            ["AccountFailureLimit"] = o.AccountFailureLimit.ToString(),
        });
        p.BaseAddress = await p.started.Task.WaitAsync(TimeSpan.FromSeconds(60));
        p.Client = new GameClient(p.BaseAddress, new Uri(p.BaseAddress, "../coupon/"));
        return p;
    }

    /// <summary>Starts the program as an operator would, with only <paramref name="environment"/> and <paramref name="arguments"/>, from <paramref name="workingDirectory"/>.</summary>
    public static async Task<ServerProcess> StartAsync(IReadOnlyDictionary<string, string> environment, string workingDirectory, params string[] arguments)
    {
        ServerProcess p = new([], environment, workingDirectory, arguments);
        p.BaseAddress = await p.started.Task.WaitAsync(TimeSpan.FromSeconds(60));
        p.Client = new GameClient(p.BaseAddress, new Uri(p.BaseAddress, "../coupon/"));
        return p;
    }

    /// <summary>Runs the program (a command such as "admin …", or a server that is meant to fail) to its end: exit code and output.</summary>
    public static async Task<(int Code, string Output)> RunAsync(IReadOnlyDictionary<string, string> environment, string workingDirectory, params string[] arguments)
    {
        ServerProcess p = new([], environment, workingDirectory, arguments);
        await p.process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        p.process.WaitForExit(); // the last output lines
        int code = p.process.ExitCode;
        p.process.Dispose();
        return (code, p.Output);
    }

    /// <summary>Ends the process at once, as a crash or a kill -9 would.</summary>
    public void Kill()
    {
        // Passing true ends child processes too. The exit check lets DisposeAsync call this again
        // after a test's own Kill.
        if (!process.HasExited) process.Kill(true);
        process.WaitForExit(10_000);
    }

    public ValueTask DisposeAsync()
    {
        Client?.Dispose();
        Kill();
        process.Dispose();
        return ValueTask.CompletedTask;
    }
}
