using System.CommandLine;
using System.Globalization;

namespace Kestrin.Desktop.Hosting;

/// <summary>The desktop program's command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        Usage: Kestrin [--data DIR] [--script FILE] [--frames N] [--demo] [--size WxH] [--frame-log FILE] [--language NAME]
                       | --version | --write-icon FILE.png
          --data DIR     keep saves, screenshots and the log in DIR (default: the per-user data folder)
          --script FILE  play the actions in FILE in the window, then exit
          --frames N     exit after N frames
          --demo         show the engine demo scene instead of the game
          --size WxH     initial window size in pixels (default 540x960)
          --frame-log FILE  write one line per frame (scene, stage times, collections) to FILE
          --jit-warmup auto|on|off  compile the game's code on a background thread while loading
                         (auto: only when the build is not compiled ahead of time)
          --language NAME  play in English or Korean whatever the system language is
          --version      print the version and the commit of this build, then exit
          --write-icon FILE.png  write the program's 256x256 icon to FILE.png, then exit
        """;

    /// <summary>Persistent data folder, or null for the per-user default.</summary>
    public string DataPath { get; private set; }

    public string ScriptPath { get; private set; }

    /// <summary>Frames after which the program exits; 0 for no limit.</summary>
    public int MaxFrames { get; private set; }

    /// <summary>File for one line of timings per frame, or null for none.</summary>
    public string FrameLogPath { get; private set; }

    /// <summary>Whether to compile the game's code ahead while loading: null for "auto" (only when not precompiled).</summary>
    public bool? JitWarmup { get; private set; }

    /// <summary>The language to play in instead of the system's ("English", "Korean"), or null.</summary>
    public string Language { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>Where to write the icon PNG before exiting, or null.</summary>
    public string IconPath { get; private set; }

    public bool Demo { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// Half of the 1080 × 1920 game screen each way, so the default window has its shape and needs
    /// no bars.
    /// </summary>
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;

    /// <summary>True when --size chose the window size; otherwise the remembered size wins over the default.</summary>
    public bool SizeGiven { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var data = new Option<string>("--data");
        var script = new Option<string>("--script");
        var frames = new Option<string>("--frames");
        var demo = new Option<bool>("--demo");
        var frameLog = new Option<string>("--frame-log");
        var size = new Option<string>("--size");
        var language = new Option<string>("--language");
        var help = new Option<bool>("--help", "-h");
        var version = new Option<bool>("--version");
        var jitWarmup = new Option<string>("--jit-warmup");
        var icon = new Option<string>("--write-icon");
        // Only the parser: the program prints its own usage and acts on the options itself.
        var root = new RootCommand("Kestrin");
        root.Options.Clear();
        foreach (Option option in new Option[] { data, script, frames, demo, frameLog, size, language, help, version, jitWarmup, icon }) root.Options.Add(option);
        ParseResult r = root.Parse(args);
        if (r.Errors.Count > 0) throw new ArgumentException(r.Errors[0].Message);
        // "--data --demo" is a missing folder, not a folder named "--demo".
        foreach (Option<string> option in new[] { data, script, frames, frameLog, size, language, jitWarmup, icon })
            if (r.GetValue(option) is { } v && v.StartsWith("--", StringComparison.Ordinal))
                throw new ArgumentException($"{option.Name} needs a value.");

        var o = new DesktopOptions
        {
            ScriptPath = r.GetValue(script),
            Demo = r.GetValue(demo),
            FrameLogPath = r.GetValue(frameLog),
            Help = r.GetValue(help),
            Version = r.GetValue(version),
        };
        if (r.GetValue(data) is { } d) o.DataPath = Path.GetFullPath(d);
        if (r.GetValue(frames) is { } f)
        {
            if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n <= 0)
                throw new ArgumentException($"--frames needs a positive whole number, got '{f}'.");
            o.MaxFrames = n;
        }
        if (r.GetValue(size) is { } s)
        {
            var parts = s.Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || w < 100 || h < 100 || w > 16384 || h > 16384)
                throw new ArgumentException($"--size needs WIDTHxHEIGHT in pixels (at least 100x100), got '{s}'.");
            o.WindowWidth = w;
            o.WindowHeight = h;
            o.SizeGiven = true;
        }
        if (r.GetValue(language) is { } l)
            o.Language = Array.Find(Kestrin.Content.Texts.TextTables.Languages, x => string.Equals(x, l, StringComparison.OrdinalIgnoreCase))
                         ?? throw new ArgumentException($"--language needs one of {string.Join(", ", Kestrin.Content.Texts.TextTables.Languages)}, got '{l}'.");
        o.JitWarmup = r.GetValue(jitWarmup) switch
        {
            null or "auto" => null,
            "on" => true,
            "off" => false,
            var bad => throw new ArgumentException($"--jit-warmup needs auto, on or off, got '{bad}'."),
        };
        if (r.GetValue(icon) is { } png)
        {
            if (!png.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new ArgumentException($"--write-icon needs a file name ending in .png, got '{png}'.");
            o.IconPath = png;
        }
        return o;
    }
}
