/*
 * Runs the built desktop program as a child process on a virtual X display, lets a script play a
 * new player's first minutes, and judges the result from outside. Run starts the program and
 * returns its exit code and output; the test then checks the screenshots, the save file and the
 * log the program left in the temporary folder.
 */
using System.Diagnostics;
using Kestrin.Desktop.Hosting;
using Kestrin.Game.Menus;
using Kestrin.Game.Save;
using SkiaSharp;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>Plays scripts/tour-first-minutes.script in a real window from a fresh data folder, as a new player starts.</summary>
public sealed class FirstMinutesTourTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrin-first-minutes-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder is the child's working directory, so it must exist before the process starts.
    /// </summary>
    public FirstMinutesTourTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void A_new_player_s_first_minutes_show_the_badges_the_guide_and_the_disabled_roll_and_keep_them_in_the_save()
    {
        // Only the path is made here, not the folder, so the program starts without a save, as on
        // a first launch.
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(AppContext.BaseDirectory, "tour-first-minutes.script");
        var (exit, output) = Run(_dir, TimeSpan.FromSeconds(420), "--script", script, "--data", data);
        // Comes before the first assertion so that the screenshots are kept for a failed tour too;
        // Dispose deletes the folder afterwards.
        TourShots.Keep(_dir, "kestrin-first-minutes-shots");
        Assert.True(exit == 0, $"The program exited with {exit}.\n{output}");

        string[] expected =
        {
            "first-01-start", "first-02-money", "first-03-after-first-run", "first-04-roll-disabled", "first-05-roll-message",
            "first-06-badge-and-hint", "first-07-hint-on-entry", "first-08-achievements", "first-09-reward-taken",
            "first-10-boss-hint", "first-11-boss-hint-on-fight", "first-12-after-boss-hint", "first-13-reduce-flashing-on",
        };
        foreach (var name in expected)
        {
            var shot = Path.Combine(_dir, "shots", name + ".png");
            Assert.True(File.Exists(shot), $"The tour did not reach the screenshot '{name}'.\n{output}");
            using var bitmap = SKBitmap.Decode(shot);
            // The size is the game's portrait picture, not the 1280x1024 virtual screen that Run
            // asks for.
            Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
        }

        // What the player did is in the save file: the two hints seen, the reward taken, the switch on.
        var store = new SaveFileStore(data, SaveSettings.Load(AppContext.BaseDirectory));
        // The program has exited by now, so this reads the final save through the game's own store
        // and not a state still being written.
        var save = store.Load(SaveRecordJson.Deserialize<MainSave>).Record;
        Assert.NotNull(save);
        Assert.True(FirstTimeGuide.IsShown(save, FirstTimeGuide.AchievementStep));
        Assert.True(FirstTimeGuide.IsShown(save, FirstTimeGuide.BossStep));
        // A lower bound, because the run itself may add crystals to the three of the reward.
        Assert.True(save.cristal >= 3, $"the first reward's crystals are held ({save.cristal.Value})");
        Assert.True(save.reduceFlashing);
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.DoesNotContain("Error:", log);
    }

    private static (int exit, string output) Run(string workingDirectory, TimeSpan bound, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kestrin.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // DOTNET_HOST_PATH is used only if it names an existing file; otherwise the "dotnet" found
        // on the PATH runs the program.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo("xvfb-run") { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        // "-a" lets xvfb-run pick a free display number, so parallel runs do not collide. The text
        // after "-s" is meant for the X server and must stay one argument, which ArgumentList
        // ensures.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, program }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are drained while the program runs. If they were read only after the wait,
        // a full pipe would block the child until the time limit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(bound))
        {
            // The whole process tree is ended, since the game is a child of xvfb-run. This must
            // precede reading the results, which complete only once the pipes are closed.
            process.Kill(true);
            // The code -1 fails the caller's check for 0, and its message then shows the output
            // gathered so far.
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
