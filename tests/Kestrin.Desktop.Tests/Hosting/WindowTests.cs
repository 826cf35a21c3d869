/*
 * Starts the built program as a separate process, mostly under a virtual display, and judges it by
 * exit code, output, log, screenshots and the files it leaves. The RunProgram overloads all end in
 * the last one, which builds the command line, gathers the output and enforces a time limit;
 * RunShellUnderDisplay serves the test that must inspect the window from outside. Tests that need
 * a certain save or window placement write it into the data folder before the start, and read
 * files back only after the process has ended.
 */
using System.Diagnostics;
using System.Text;
using Kestrin.Desktop.Demo;
using Kestrin.Desktop.Hosting;
using SkiaSharp;

namespace Kestrin.Desktop.Tests.Hosting;

/// <summary>Runs the real program in a window under Xvfb (software OpenGL) and looks at what it drew.</summary>
public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// Limit for the short runs and for the shell; the scripted tours pass longer limits of their
    /// own.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kestrin-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void The_demo_scene_is_drawn_and_its_button_answers_a_scripted_click()
    {
        var shot = Path.Combine(_dir, "shots", "demo.png");
        var after = Path.Combine(_dir, "shots", "after-click.png");
        var data = Path.Combine(_dir, "data");
        var script = Path.Combine(_dir, "play.txt");
        // The paths are absolute because this run gets no working directory of its own. The script
        // has no quit line, and the program must still end with code 0 after the last one.
        File.WriteAllText(script, $"""
            # let the scene settle, then look
            wait 30
            screenshot {shot}
            click {DemoSetup.ButtonName}
            wait 2
            screenshot {after}
            """);

        var run = RunProgram("--demo", "--script", script, "--data", data);

        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{run.Output}");
        using (var bitmap = SKBitmap.Decode(shot))
        {
            Assert.NotNull(bitmap);
            Assert.Equal(1080, bitmap.Width);
            Assert.Equal(1920, bitmap.Height);
            int colours = DistinctColours(bitmap);
            // A blank or single-coloured window yields only a few colours, so the count tells a
            // drawn scene from an empty one without a reference picture.
            Assert.True(colours > 200, $"The screenshot has only {colours} distinct colours: it looks blank.");
        }
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        // The number in the line is part of the check: the scripted click must be the first one
        // counted.
        Assert.Contains("Demo button clicked (1).", log);
        Assert.DoesNotContain("Error:", log);
        Assert.True(File.Exists(after));
    }

    [Fact]
    public void A_whole_run_of_the_tower_plays_in_the_window_from_the_charge_to_the_upgrade_show()
    {
        // The same script a developer runs by hand: its screenshots land in shots/ of the working folder.
        var script = Path.Combine(AppContext.BaseDirectory, "play-run.script");
        var data = Path.Combine(_dir, "data");
        // The script names its screenshots relative to the working directory, so that must be the
        // test's folder for the checks below to find them.
        var run = RunProgram(true, _dir, TimeSpan.FromSeconds(240), "--script", script, "--data", data);
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");

        string[] expected = { "01-main", "02-charge", "03-flyup", "04-kill", "06-money-popup", "07-next-run", "08-upgrade-show" };
        foreach (var name in expected)
        {
            var shot = Path.Combine(_dir, "shots", name + ".png");
            Assert.True(File.Exists(shot), $"The run did not reach the screenshot '{name}'.\n{run.Output}");
            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((1080, 1920), (bitmap.Width, bitmap.Height));
            int colours = DistinctColours(bitmap);
            Assert.True(colours > 200, $"'{name}' has only {colours} distinct colours: it looks blank.");
        }
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.DoesNotContain("Error:", log);
        // Matched only up to the colon, which leaves the port open.
        Assert.Contains("Servers: game server at http://127.0.0.1:", log);
        Assert.True(File.Exists(Path.Combine(data, "SaveManager.PlayerData")), "The run's gold was never saved.");
    }

    [Fact]
    public void A_tour_of_the_looks_screens_the_story_with_a_comic_chapter_and_the_achievements_plays_in_the_window()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "tour-style.script");
        var data = Path.Combine(_dir, "data");
        var run = RunProgram(true, _dir, TimeSpan.FromSeconds(240), "--script", script, "--data", data);
        // Done before the exit code check, so that a failed tour can be looked at too.
        TourShots.Keep(_dir, "kestrin-style-shots");
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");

        string[] expected = { "style-02-inventory", "style-04-trails", "style-05-backgrounds", "style-06-story", "style-07-comic", "style-08-achievements", "style-09-collected" };
        foreach (var name in expected)
        {
            var shot = Path.Combine(_dir, "shots", name + ".png");
            Assert.True(File.Exists(shot), $"The tour did not reach the screenshot '{name}'.\n{run.Output}");
            using var bitmap = SKBitmap.Decode(shot);
            int colours = DistinctColours(bitmap);
            Assert.True(colours > 200, $"'{name}' has only {colours} distinct colours: it looks blank.");
        }
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.DoesNotContain("Error:", log);
    }

    [Fact]
    public void A_boss_fight_plays_in_the_window_from_the_selection_to_the_result()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "play-boss.script");
        var data = Path.Combine(_dir, "data");
        // The seed has to be in place before the program starts and loads its save.
        BossWindowSave.Seed(data);
        var frames = Path.Combine(_dir, "boss-frames.tsv");
        var run = RunProgram(true, _dir, TimeSpan.FromSeconds(240), "--script", script, "--data", data, "--frame-log", frames);
        var keep = KeepShots(BossWindowSave.Screenshots, "kestrin-boss-shots");
        // KeepShots has created the folder even if no shot was taken. The frame log may be missing
        // after an early failure, and copying it must not hide the exit code check that follows.
        if (File.Exists(frames)) File.Copy(frames, Path.Combine(keep, "boss-frames.tsv"), true);
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        AssertShotsDrawn(BossWindowSave.Screenshots, "fight", run);
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.DoesNotContain("Error:", log);
        // Read from the save on disk, so the victory must have been stored and not merely shown.
        Assert.Equal(1, BossWindowSave.Read(data).bossWins.Value);
    }

    [Fact]
    public void A_bad_script_line_stops_the_program_with_exit_code_2_before_any_window_opens()
    {
        var script = Path.Combine(_dir, "bad.txt");
        // The second line lacks its two coordinates; the message must name that line and the
        // expected form.
        File.WriteAllText(script, "wait 10\npress here\n");
        // Started without xvfb-run, since a script that cannot be read has to be refused before a
        // display matters.
        var run = RunProgram(useDisplay: false, "--script", script, "--data", Path.Combine(_dir, "data"));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("line 2", run.Output);
        Assert.Contains("press X Y", run.Output);
    }

    [Theory]
    [InlineData("", "there is no display (DISPLAY is not set)")]
    [InlineData(":4711", "the display ':4711' does not answer")]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_1_before_anything_starts(string display, string told)
    {
        var data = Path.Combine(_dir, "data");
        // The variable replaces any DISPLAY inherited from the test process, so the result is the
        // same on a desktop and on a build machine.
        var run = RunProgram(false, null, Bound, new Dictionary<string, string> { ["DISPLAY"] = display }, "--frames", "40", "--data", data);
        Assert.Equal(1, run.ExitCode);
        // Equality over the combined output of both streams: one more line, such as a stack trace
        // or a warning, fails the test.
        Assert.Equal($"Kestrin cannot open its window: {told}. Start it from a desktop session, or under xvfb-run.", run.Output.Trim());
        Assert.False(Directory.Exists(data), "nothing was started: not even the data folder was made");
    }

    [Fact]
    public void The_window_is_of_class_Kestrin_as_the_desktop_entry_says_and_its_title_names_the_version_and_the_commit()
    {
        var xwininfo = FindOnPath("xwininfo");
        Assert.True(xwininfo != null, "xwininfo is not installed (Debian package x11-utils).");
        var program = Path.Combine(AppContext.BaseDirectory, "Kestrin.Desktop.dll");
        // The window is looked for once it has its full title (at most 60 s), then the program is stopped.
        var look = $$"""
            dotnet "$0" --demo --frames 100000 --data "$1" >/dev/null 2>&1 & pid=$!
            for i in $(seq 600); do
              if xwininfo -root -tree | grep -F '("Kestrin" "Kestrin")' | grep -F '(commit'; then break; fi
              sleep 0.1
            done
            kill $pid; wait $pid
            """;
        // sh -c hands the arguments after the script to it as $0 and $1, here the program and the
        // data folder. The loop sleeps 600 times 0.1 s at most, which leaves room below the 90 s
        // limit. The grep that finds the window also prints its line, and that is the output
        // examined next. The exit code is not checked, because the program is ended by kill.
        var run = RunShellUnderDisplay(look, program, Path.Combine(_dir, "data"));
        var line = run.Output.Split('\n').FirstOrDefault(l => l.Contains("(\"Kestrin\" \"Kestrin\")"));
        Assert.True(line != null, "no window of class Kestrin:\n" + run.Output);
        Assert.Contains($"\"{BuildInfo.Describe()}\"", line);
        // A build that does not know its commit says "unknown", which is accepted as well.
        Assert.Matches(@"\(commit ([0-9a-f]{7,}|unknown)\)", line);
        // The desktop entry is read from the checkout and not from the build folder. A desktop
        // uses StartupWMClass to tie a window to its launcher, so the entry and the program's
        // window class have to change together.
        var entry = File.ReadAllLines(Path.Combine(RepositoryRoot(), "scripts", "release", "kestrin.desktop"));
        Assert.Contains("StartupWMClass=" + DesktopHost.WindowClass, entry);
    }

    [Fact]
    public void Quitting_after_a_number_of_frames()
    {
        var data = Path.Combine(_dir, "data");
        // Without a script, the frame count alone must bring the program to a regular end.
        var run = RunProgram("--demo", "--frames", "40", "--data", data);
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        Assert.Contains("Frame rate:", File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName)));
    }

    [Fact]
    public void The_controls_tour_shows_every_control_in_its_state_and_the_quit_question_stops_the_run()
    {
        var script = Path.Combine(AppContext.BaseDirectory, "tour-controls.script");
        var data = Path.Combine(_dir, "data");
        ControlsTourSave.Seed(data);
        var run = RunProgram(true, _dir, TimeSpan.FromSeconds(300), "--script", script, "--data", data);
        // The pictures are kept before any check can stop the test.
        KeepShots(ControlsTourSave.Screenshots, "kestrin-controls-shots");
        Assert.True(run.ExitCode == 0, $"The program exited with {run.ExitCode}.\n{run.Output}");
        AssertShotsDrawn(ControlsTourSave.Screenshots, "tour", run);
        // Two seconds apart under the quit question, not a pixel of the field moved.
        using (var before = SKBitmap.Decode(Path.Combine(_dir, "shots", "controls-08-quit-question.png")))
        using (var later = SKBitmap.Decode(Path.Combine(_dir, "shots", "controls-08b-quit-question-later.png")))
            Assert.True(CountDifferentPixels(before, later) == 0, $"{CountDifferentPixels(before, later)} pixels changed under the quit question.");
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.DoesNotContain("Error:", log);
        // Two quick taps bought two levels; the closed video paid nothing.
        var save = ControlsTourSave.Read(data);
        // The expected level builds on the one ControlsTourSave.Seed writes, so change the two
        // together.
        Assert.Equal(487, save.swordLevel.Value);
    }

    /// <summary>Copies the script's shots to a folder that outlives the test, for a look by eye; returns that folder.</summary>
    private string KeepShots(string[] names, string folderName)
    {
        var keep = Path.Combine(Path.GetTempPath(), folderName);
        Directory.CreateDirectory(keep);
        // Shots that were not taken are skipped, so this can run ahead of the exit code check.
        // Files from earlier runs are overwritten.
        foreach (var name in names)
            if (File.Exists(Path.Combine(_dir, "shots", name + ".png"))) File.Copy(Path.Combine(_dir, "shots", name + ".png"), Path.Combine(keep, name + ".png"), true);
        return keep;
    }

    /// <summary>Every named shot was taken and shows a picture rather than a blank window.</summary>
    private void AssertShotsDrawn(string[] names, string what, Run run)
    {
        // Stops at the first shot that is missing or looks blank; the program's output is added
        // only for a missing one.
        foreach (var name in names)
        {
            var shot = Path.Combine(_dir, "shots", name + ".png");
            Assert.True(File.Exists(shot), $"The {what} did not reach the screenshot '{name}'.\n{run.Output}");
            using var bitmap = SKBitmap.Decode(shot);
            Assert.True(DistinctColours(bitmap) > 200, $"'{name}' looks blank.");
        }
    }

    /// <summary>
    /// Compares every second pixel in both directions, 540 x 960 = 518,400 points for a full shot.
    /// The loops follow the bounds of the first bitmap, so both must have the same size.
    /// </summary>
    private static int CountDifferentPixels(SKBitmap a, SKBitmap b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y += 2)
            for (int x = 0; x < a.Width; x += 2)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }

    [Fact]
    public void The_window_opens_with_the_size_and_place_it_had_when_the_game_last_ended()
    {
        var data = Path.Combine(_dir, "data");
        var file = Path.Combine(data, WindowPlacement.FileName);
        // The data folder is still empty, so this run opens with the default size and has to write
        // the placement file when it ends.
        var first = RunProgram("--demo", "--frames", "20", "--data", data);
        Assert.True(first.ExitCode == 0, $"The program exited with {first.ExitCode}.\n{first.Output}");
        var kept = WindowPlacement.Read(file);
        Assert.True(kept != null, "No window placement was kept.");
        // Only size and mode are compared; where the window was placed is left open.
        Assert.Equal((540, 960, false), (kept.Width, kept.Height, kept.FullScreen));

        // Differs from the default in both size and place, so the second run can only get these
        // values from the file.
        new WindowPlacement(30, 40, 600, 900, false).Write(file);
        var second = RunProgram("--demo", "--frames", "20", "--data", data);
        Assert.True(second.ExitCode == 0, $"The program exited with {second.ExitCode}.\n{second.Output}");
        var log = File.ReadAllText(Path.Combine(data, DesktopHost.LogFileName));
        Assert.Contains("Window: 600 x 900 at (30, 40), as last time.", log);
        // Ending the second run must keep the restored size and not fall back to the default.
        Assert.Equal((600, 900), (WindowPlacement.Read(file).Width, WindowPlacement.Read(file).Height));
    }

    private static int DistinctColours(SKBitmap bitmap)
    {
        // Looks at every third pixel in both directions, 360 x 640 = 230,400 points for a full
        // shot, so the result is a lower bound on the real number of colours.
        var seen = new HashSet<uint>();
        for (int y = 0; y < bitmap.Height; y += 3)
            for (int x = 0; x < bitmap.Width; x += 3)
                seen.Add((uint)bitmap.GetPixel(x, y));
        return seen.Count;
    }

    /// <summary>
    /// Output holds standard output and standard error together.
    /// </summary>
    private sealed record Run(int ExitCode, string Output);

    private static Run RunProgram(params string[] args) => RunProgram(true, args);

    /// <summary>
    /// A leading bool selects this overload and a leading string the one above. The null working
    /// directory lets the program inherit that of the test process.
    /// </summary>
    private static Run RunProgram(bool useDisplay, params string[] args) => RunProgram(useDisplay, null, Bound, args);

    private static Run RunProgram(bool useDisplay, string workingDirectory, TimeSpan bound, params string[] args) =>
        RunProgram(useDisplay, workingDirectory, bound, null, args);

    /// <summary>
    /// Runs a shell script on a virtual display of its own, so the script can start the program and
    /// query its window on the same display.
    /// </summary>
    private static Run RunShellUnderDisplay(string script, params string[] args)
    {
        var xvfb = FindOnPath("xvfb-run");
        Assert.True(xvfb != null, "xvfb-run is not installed; the window tests need the Debian packages xvfb, xauth and libgl1-mesa-dri.");
        var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "sh", "-c", script }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are emptied while the shell runs; otherwise a full one could stall it until
        // the limit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Bound), "the shell under the display did not finish");
        return new Run(p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Climbs from the build folder to the first folder that holds the solution file, so the tests
    /// that use it must run from a build inside the checkout.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// The overload that does the work. With a display, the command is xvfb-run followed by the
    /// dotnet host and the program; without one, the host is started directly. A run past the bound
    /// is killed and fails the test here, so callers receive only runs that ended by themselves.
    /// </summary>
    private static Run RunProgram(bool useDisplay, string workingDirectory, TimeSpan bound, IDictionary<string, string> environment, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Kestrin.Desktop.dll");
        // Prefers the host that the dotnet command line names for its child processes, and falls
        // back to the one on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (workingDirectory != null) psi.WorkingDirectory = workingDirectory;
        if (useDisplay)
        {
            var xvfb = FindOnPath("xvfb-run");
            Assert.True(xvfb != null, "xvfb-run is not installed; the window tests need the Debian packages xvfb, xauth and libgl1-mesa-dri.");
            psi.FileName = xvfb;
            // -a picks a free display number, so runs side by side do not collide. -s takes the
            // server's options as one argument, which is why the screen setting is a single list
            // item.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Applied last, on top of the inherited environment, so these values win.
        if (environment != null)
            foreach (var (name, value) in environment) psi.Environment[name] = value;

        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // The two handlers can run on different threads at once and StringBuilder is not
        // thread-safe, hence the lock around each append and around the final read.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(bound))
        {
            // The process may end between the timeout and the kill, which can raise
            // InvalidOperationException; the test fails with the timeout either way.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Assert.Fail($"The program did not finish within {bound.TotalSeconds} s.\n{output}");
        }
        // The wait with a limit can return before the last output has been delivered; this one
        // also waits for both streams to end, so the text below is complete.
        p.WaitForExit();
        lock (output) return new Run(p.ExitCode, output.ToString());
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none; callers turn null into a
    /// failure that names the packages to install.
    /// </summary>
    private static string FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
