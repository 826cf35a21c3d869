/*
 * Seeds a save with enough belongings to fill the power screens, then lets the real program play a
 * script over it under Xvfb. The save must be written before the program starts, because the
 * program gets only the path of the data folder. Run starts the process and returns its exit code
 * with its output; the test then checks that each expected screenshot exists at full size and that
 * the log holds no error.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Kestrin.Desktop.Hosting;
using Kestrin.Game.Save;
using SkiaSharp;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>Plays scripts/tour-power.script in a real window over a save that holds jewels, crystals and gold.</summary>
public sealed class PowerTourTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrin-power-tour-" + Guid.NewGuid().ToString("N"));

    public PowerTourTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>A player some way into the game: a bag of jewels, crystals, gold, powder and an Epic ability.</summary>
    internal static void SeedSave(string dataFolder, int jewelCount = 14)
    {
        var save = new MainSave();
        save.Init();
        save.cristal = 500;
        save.realMoney = 1e6;
        save.jewelPowder = 400UL;
        save.freeGacha = 3;
        save.heros[1] = 4;
        save.heros[6] = 1;
        save.pets[0] = save.pets[5] = true;
        save.abilityIndex[0] = 8; save.abilityRank[0] = 3;
        save.abilityIndex[1] = 16; save.abilityRank[1] = 1;
        save.abilityIndex[2] = 2; save.abilityRank[2] = 0;
        string[] keys = { "dmg", "cc", "cd", "money", "re", "dmg_boss", "cc_boss", "cd_boss" };
        // Each jewel's values follow from its index, so every run seeds the same bag. For i = 3:
        // level 1 + 6 = 7, rank 3, marked new, image 1 + 18 = 19, money 5.5, cc_boss 1.2 and, as 3
        // divides by 3, dmg -4. The key offsets 0, 3 and 5 stay distinct modulo 8, so no option
        // overwrites another on the same jewel.
        for (int i = 0; i < jewelCount; i++)
        {
            var jewel = new JsonObject
            {
                ["level"] = 1 + i * 2 % 29, ["rank"] = i % 5, ["new"] = i < 4 ? 1 : 0, ["equip"] = -1, ["equip1"] = -1, ["equip2"] = -1, ["image"] = 1 + i * 6 % 81,
                [keys[i % 8]] = 2.5f + i % 5, [keys[(i + 3) % 8]] = 1.2f + i % 3,
            };
            if (i % 3 == 0) jewel[keys[(i + 5) % 8]] = -1f - i % 5;
            save.jewels.Add(jewel);
        }
        // The settings come from the build folder, where the program under test lies too, so that
        // it can read what is written here.
        var store = new SaveFileStore(dataFolder, SaveSettings.Load(AppContext.BaseDirectory));
        store.Write(SaveRecordJson.Serialize(save));
    }

    [Fact]
    public void A_tour_of_the_power_screens_plays_in_the_window_with_a_screenshot_of_each()
    {
        var data = Path.Combine(_dir, "data");
        SeedSave(data);
        var script = Path.Combine(AppContext.BaseDirectory, "tour-power.script");
        var (exit, output) = Run(_dir, TimeSpan.FromSeconds(240), "--script", script, "--data", data);
        // Kept before the asserts, so the pictures of a failed tour can be looked at.
        TourShots.Keep(_dir, "kestrin-power-shots");
        Assert.True(exit == 0, $"The program exited with {exit}.\n{output}");

        string[] expected =
        {
            "power-01-group", "power-02-jewels", "power-03-chooser", "power-04-equipped", "power-05-bag", "power-06-extract",
            "power-07-information", "power-08-upgrade", "power-09-abilities", "power-10-reroll-confirm", "power-11-rolled",
            "power-12-elements", "power-13-heroes", "power-14-draw", "power-15-draw-eleven", "power-16-hero-information",
            "power-17-pets", "power-18-back",
        };
        foreach (var name in expected)
        {
            var shot = Path.Combine(_dir, "shots", name + ".png");
            Assert.True(File.Exists(shot), $"The tour did not reach the screenshot '{name}'.\n{output}");
            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
        }
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.DoesNotContain("Error:", log);
    }

    /// <summary>
    /// Runs the program to its end or to the bound. A timeout gives exit code -1 with the output so
    /// far, which the caller's exit code check turns into a failure.
    /// </summary>
    private static (int exit, string output) Run(string workingDirectory, TimeSpan bound, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kestrin.Desktop.dll");
        // The dotnet command line sets this variable to its own host, so the program runs on the
        // same one as the tests; otherwise dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo("xvfb-run") { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, program }) start.ArgumentList.Add(a);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block the program until the bound.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(bound))
        {
            // The whole tree must go, since xvfb-run has children that hold the output pipes, and
            // the reads below finish only when those pipes close.
            process.Kill(true);
            return (-1, "timed out\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
