/*
 * Plays a scripted run with the Windows game under wine against a game server started by the test,
 * then checks the recording twice: by re-running it here and by posting it to that server. The
 * steps build on each other: the server must be up before the account is registered, and the wine
 * prefix must exist before the save and the script are placed on its C: drive. The game learns the
 * server's addresses from its environment and the account from the save. The server's data, the
 * unpacked game and the prefix share one temporary root, which Dispose removes.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using Kestrin.Desktop.Tests.Hosting;
using Kestrin.Game.Save;
using Kestrin.Runs;
using Kestrin.Server;
using Xunit.Abstractions;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>
/// A run played by the Windows game under Debian's wine, logged in to a game server on Linux, re-runs on Linux to the
/// score it reached there and is ranked by that server. Runs where KESTRIN_TEST_RELEASE names the release folder and wine
/// is installed (CI has both).
/// </summary>
public sealed class WindowsRunRecordingTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Folder = Environment.GetEnvironmentVariable("KESTRIN_TEST_RELEASE");
    /// <summary>
    /// Applies to each wine call separately, not to the test as a whole.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromMinutes(4);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrin-wine-run-" + Guid.NewGuid().ToString("N")[..8]);
    /// <summary>
    /// Null until the test is about to create the prefix, so Dispose after a skipped test starts no
    /// wineserver.
    /// </summary>
    private string _prefix;

    public void Dispose()
    {
        // Wine's processes are ended first, since they could still be using files in the folder
        // that is deleted next.
        if (_prefix != null) BoundedProcess.Run("wineserver", new() { ["WINEPREFIX"] = _prefix }, TimeSpan.FromSeconds(30), "-k");
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [SkippableFact]
    public async Task A_run_the_Windows_game_records_under_wine_verifies_on_the_Linux_server()
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        var wine = BoundedProcess.OnPath("wine");
        Skip.If(wine == null || BoundedProcess.OnPath("xvfb-run") == null, "wine or xvfb-run is not installed (Debian packages wine, wine64, xvfb)");
        var version = Path.GetFileName(Path.TrimEndingDirectorySeparator(Folder));
        ZipFile.ExtractToDirectory(Path.Combine(Folder, $"kestrin-{version}-win-x64.zip"), _root);

        // The Linux server ranks only verified runs.
        await using var server = await GameServerHost.StartAsync(new GameServerOptions
        {
            DataFolder = Path.Combine(_root, "server"),
            PasswordHashIterations = 1000,
            ScoreVerification = ScoreVerification.Require,
        });
        using var http = new HttpClient { BaseAddress = server.BaseAddress };
        // One digest serves three places that must agree: the registration, the game's save and
        // the Basic header of the final post.
        string digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.ASCII.GetBytes("pw-wine")));
        Assert.Equal("1", await http.GetStringAsync($"register?id=wineplayer&pw={digest}"));

        // A logged-in player with companions, jewels off, an element that reborns: the curve, the criticals and the rebirth all count.
        _prefix = Path.Combine(_root, "wine-game");
        // The empty DISPLAY keeps wineboot from opening windows, and the DLL override turns off
        // wine's own .NET and browser parts.
        var (code, text) = BoundedProcess.Run(BoundedProcess.OnPath("wineboot"), new() { ["WINEPREFIX"] = _prefix, ["WINEDEBUG"] = "-all", ["WINEDLLOVERRIDES"] = "mscoree,mshtml=", ["DISPLAY"] = "" }, Bound, "-i");
        Assert.True(code == 0, "wineboot failed: " + text);
        // The folder the game sees as C:\kestrin-run; the two spellings must be changed together.
        var data = Path.Combine(_prefix, "drive_c", "kestrin-run");
        var record = new MainSave { swordLevel = 18, onlineId = "wineplayer", onlinePw = digest, bugTwice = false };
        record.heros = new Kestrin.Game.Save.Masked<int>[10];
        // Gives the ten entries the values 3 to 12.
        for (int i = 0; i < 10; i++) record.heros[i] = 3 + i;
        record.elementRank = new Kestrin.Game.Save.Masked<int>[5];
        record.elementRank[3] = 12;
        WindowSaveFile.Write(data, record);
        var script = Path.Combine(data, "run.script");
        // WriteAllText creates no folder, so this relies on the save having been written there
        // first. The three waits add up to 2790.
        File.WriteAllText(script, "wait 240\npress 540 900\nwait 150\nrelease\nwait 2400\nquit\n");

        var env = new Dictionary<string, string>
        {
            ["WINEPREFIX"] = _prefix, ["WINEDEBUG"] = "-all", ["DOTNET_EnableWriteXorExecute"] = "0",
            ["KESTRIN_SERVER_ADDRESS"] = server.BaseAddress.ToString(), ["KESTRIN_COUPON_ADDRESS"] = server.CouponBaseAddress.ToString(),
        };
        var clock = Stopwatch.StartNew();
        (code, text) = BoundedProcess.Run(BoundedProcess.OnPath("xvfb-run"), env, Bound, "-a", "-s", "-screen 0 1280x1024x24", wine,
            Path.Combine(_root, $"kestrin-{version}-win-x64", "Kestrin.exe"), "--script", "C:\\kestrin-run\\run.script", "--data", "C:\\kestrin-run");
        // Read before the exit code is checked, so that a failure message can show the log.
        var log = File.Exists(Path.Combine(data, "Kestrin.log")) ? File.ReadAllText(Path.Combine(data, "Kestrin.log"), Encoding.UTF8) : "(no log)";
        Assert.True(code == 0, $"the Windows game exited with {code}:\n{text}\n{log}");
        var kept = Path.Combine(data, "BestRun.krun");
        Assert.True(File.Exists(kept), "the Windows game kept no recording:\n" + log);

        // Made on Windows, re-run here: the same score, with the ticket this server signed for the player.
        var rec = RunRecording.Decode(File.ReadAllBytes(kept));
        // An offline recording would lack the server's ticket, so this is checked before the
        // score, with the log to show why.
        Assert.False(rec.IsOffline, "the run had no ticket:\n" + log);
        Assert.Equal("wineplayer", rec.accountId);
        var rerun = RunRules.Rerun(rec);
        Assert.Equal(rec.score, rerun.Score);
        // A second value beside the score, so a re-run that went differently but reached an equal
        // score is still noticed.
        Assert.Equal(rec.barReading, rerun.Dash.BarReading);

        using var post = new HttpRequestMessage(HttpMethod.Post, "postRunRecording")
        {
            Content = new FormUrlEncodedContent([new("id", "wineplayer"), new("recording", rec.ToText())]),
        };
        // The server is given the digest as the password here, in the same form as at
        // registration.
        post.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.UTF8.GetBytes("wineplayer:" + digest)));
        using var reply = await http.SendAsync(post);
        Assert.Equal("1", await reply.Content.ReadAsStringAsync());
        // The quotes in the searched text match the whole name, not a part of a longer one.
        Assert.Contains("\"wineplayer\"", await http.GetStringAsync("getTopRanking?id=x"));
        output.WriteLine($"Under wine the Windows game recorded a run of score {rec.score} ({rec.frames} frames, reborn {rerun.Reborn}) in {clock.Elapsed.TotalSeconds:0} s; the Linux server re-ran it to {rerun.Score} and ranked it.");
    }
}
