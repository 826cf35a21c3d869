using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Abstractions;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>
/// The Windows archives run under Debian's wine: the game server starts and answers, and the game plays a few hundred
/// frames in a window against it and saves, so a Windows-only break shows before a player meets it. Runs when
/// KESTRIN_TEST_RELEASE names the release folder and wine is installed (CI installs it).
/// </summary>
public sealed class WindowsUnderWineTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Folder = Environment.GetEnvironmentVariable("KESTRIN_TEST_RELEASE");
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(3);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrin-wine-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly List<string> _prefixes = new();

    public void Dispose()
    {
        // Every wine program of the test's prefixes ends with the test.
        foreach (var prefix in _prefixes) BoundedProcess.Run("wineserver", new() { ["WINEPREFIX"] = prefix }, TimeSpan.FromSeconds(30), "-k");
        try { Directory.Delete(_root, true); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public void The_Windows_game_server_answers_and_the_Windows_game_plays_against_it_and_saves()
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        var wine = BoundedProcess.OnPath("wine");
        Skip.If(wine == null || BoundedProcess.OnPath("xvfb-run") == null, "wine or xvfb-run is not installed (Debian packages wine, wine64, xvfb)");
        var version = Path.GetFileName(Path.TrimEndingDirectorySeparator(Folder));
        ZipFile.ExtractToDirectory(Path.Combine(Folder, $"kestrin-server-{version}-win-x64.zip"), _root);
        ZipFile.ExtractToDirectory(Path.Combine(Folder, $"kestrin-{version}-win-x64.zip"), _root);

        // Each program has a wine prefix of its own: the game's window then belongs to a wine desktop that has a display.
        int port = ReservedPorts.Pick(), management = ReservedPorts.Pick();
        var serverEnv = Wine("server");
        var serverFolder = Path.Combine(_root, $"kestrin-server-{version}-win-x64", "game-server");
        var clock = Stopwatch.StartNew();
        var serverOutput = new StringBuilder();
        using var server = Start(wine, serverFolder, serverEnv, serverOutput, "Kestrin.Server.exe", $"--Kestrin:ListenUrl=http://127.0.0.1:{port}",
            $"--Kestrin:ManagementPort={management}", "--Kestrin:DataFolder=C:\\kestrin-server");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        string date = null;
        while (date == null)
        {
            Assert.True(clock.Elapsed < Bound && !server.HasExited, "the Windows game server did not answer:\n" + Text(serverOutput));
            try { date = http.GetStringAsync($"http://127.0.0.1:{port}/game/getDate").Result; }
            catch (AggregateException) { Thread.Sleep(250); }
        }
        var serverUp = clock.Elapsed;
        Assert.Matches("^[0-9]{8}$", date);

        var gameEnv = Wine("game");
        gameEnv["KESTRIN_SERVER_ADDRESS"] = $"http://127.0.0.1:{port}/game/";
        gameEnv["KESTRIN_COUPON_ADDRESS"] = $"http://127.0.0.1:{port}/coupon/";
        var gameFolder = Path.Combine(_root, $"kestrin-{version}-win-x64");
        clock.Restart();
        var (code, text) = BoundedProcess.Run(BoundedProcess.OnPath("xvfb-run"), gameEnv, Bound, "-a", "-s", "-screen 0 1280x1024x24", wine, Path.Combine(gameFolder, "Kestrin.exe"),
            "--frames", "300", "--data", "C:\\kestrin-game");
        var played = clock.Elapsed;
        var data = Path.Combine(gameEnv["WINEPREFIX"], "drive_c", "kestrin-game");
        var log = File.Exists(Path.Combine(data, "Kestrin.log")) ? File.ReadAllText(Path.Combine(data, "Kestrin.log"), Encoding.UTF8) : "(no log)";
        Assert.True(code == 0, $"the Windows game exited with {code}:\n{text}\n{log}");
        Assert.Contains($"GET http://127.0.0.1:{port}/game/getDate", log);
        Assert.DoesNotContain("Error: ", log);
        var rate = log.Split('\n').FirstOrDefault(l => l.Contains("Frame rate:"));
        Assert.True(rate != null, "no frame rate in the log:\n" + log);
        Assert.True(File.Exists(Path.Combine(data, "SaveManager.PlayerData")), "the game saved nothing");
        server.Kill(entireProcessTree: true);
        output.WriteLine($"Under wine: the game server answered after {serverUp.TotalSeconds:0.0} s; the game played 300 frames in {played.TotalSeconds:0.0} s; {rate[(rate.IndexOf("Frame rate:"))..].Trim()}");
    }

    private Dictionary<string, string> Wine(string name)
    {
        var prefix = Path.Combine(_root, "wine-" + name);
        _prefixes.Add(prefix);
        // Made first, without a display and without wine's own .NET and browser (whose installers would ask).
        var (code, text) = BoundedProcess.Run(BoundedProcess.OnPath("wineboot"), new() { ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mscoree,mshtml=", ["DISPLAY"] = "" }, Bound, "-i");
        Assert.True(code == 0, "wineboot failed: " + text);
        // The runtime's write-xor-execute mapping of code pages is something wine does not provide.
        return new() { ["WINEPREFIX"] = prefix, ["WINEDEBUG"] = "-all", ["DOTNET_EnableWriteXorExecute"] = "0" };
    }

    private static Process Start(string file, string folder, Dictionary<string, string> env, StringBuilder output, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        // Read as it comes, so a full pipe never holds the server up.
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static string Text(StringBuilder output)
    {
        lock (output) return output.ToString();
    }
}
