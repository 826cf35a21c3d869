using System.Diagnostics;
using System.Text;

namespace Kestrin.Server.Tests;

/// <summary>A game server in a process of its own, as an operator runs it (settings through Kestrin__ environment variables).</summary>
public sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process process;
    private readonly StringBuilder output = new();
    private readonly TaskCompletionSource<Uri> started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Dictionary<string, string> settings)
    {
        ProcessStartInfo start = new("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = AppContext.BaseDirectory };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kestrin.Server.dll"));
        // The load posts plain scores: they rank as posted unless a test asks otherwise.
        start.Environment["Kestrin__ScoreVerification"] = "off";
        foreach ((string k, string v) in settings) start.Environment["Kestrin__" + k] = v;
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
        if (line is null) return;
        lock (output) output.AppendLine(line);
        const string Marker = "Game server:";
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

    /// <summary>Ends the process at once, as a crash or a kill -9 would.</summary>
    public void Kill()
    {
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
