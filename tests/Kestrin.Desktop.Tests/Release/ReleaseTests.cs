/*
 * Checks the release archives in two ways: by looking at what they contain, and by unpacking the
 * Linux game and running it. The release folder's last path segment is the version, and the
 * archive names, top folders and expected version texts are built from it. One platform table
 * feeds both content tests, while the Windows and Mac tests read facts out of the program files
 * themselves. Each test first skips itself when no release folder is set, because the code after
 * that builds paths from it unchecked. In the start test the order matters: the second copy may
 * only be launched once the first holds the data folder.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>
/// The archives scripts/release.sh made, as a player and an operator unpack them: what each holds, and the Linux
/// game started from a folder whose path has spaces and non-ASCII letters, with a fresh data folder and its
/// embedded servers. Run when KESTRIN_TEST_RELEASE names the release folder (CI builds it first).
/// </summary>
public class ReleaseTests
{
    /// <summary>
    /// Null when the variable is unset, which is what the skip at the top of each test looks for.
    /// </summary>
    private static readonly string Folder = Environment.GetEnvironmentVariable("KESTRIN_TEST_RELEASE");
    /// <summary>
    /// For a folder "/out/1.4.2/" this gives "1.4.2"; with the trailing separator left on,
    /// GetFileName would return an empty string.
    /// </summary>
    private static string Version => Path.GetFileName(Path.TrimEndingDirectorySeparator(Folder));

    /// <summary>
    /// Each row is one case of both content tests, matched to their parameters by position. The
    /// order inside the library array counts too: the server test takes index 2 as the SQLite
    /// library, so a new library belongs after it.
    /// </summary>
    public static IEnumerable<object[]> Platforms() => new[]
    {
        // rid, archive ending, the game's folder inside its top folder, executable, native libraries
        new object[] { "linux-x64", ".tar.gz", "", "Kestrin", new[] { "libraylib.so", "libSkiaSharp.so", "libe_sqlite3.so" } },
        new object[] { "win-x64", ".zip", "", "Kestrin.exe", new[] { "raylib.dll", "libSkiaSharp.dll", "e_sqlite3.dll" } },
        new object[] { "osx-x64", ".tar.gz", "Kestrin.app/Contents/MacOS/", "Kestrin", new[] { "libraylib.dylib", "libSkiaSharp.dylib", "libe_sqlite3.dylib" } },
        new object[] { "osx-arm64", ".tar.gz", "Kestrin.app/Contents/MacOS/", "Kestrin", new[] { "libraylib.dylib", "libSkiaSharp.dylib", "libe_sqlite3.dylib" } },
    };

    /// <summary>
    /// Libraries, fonts and settings are looked for beside the executable, while the README and the
    /// desktop files are looked for in the archive's top folder.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Platforms))]
    public void TheGameArchiveHoldsTheProgramItsLibrariesFontsAndSettingsAndNothingOfTheDevelopersMachine(
        string rid, string ending, string gameFolder, string executable, string[] natives)
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        // With version 1.4.2 and osx-arm64, top is "kestrin-1.4.2-osx-arm64/" and bin adds
        // "Kestrin.app/Contents/MacOS/"; on Linux and Windows gameFolder is empty and the two are
        // equal.
        var top = $"kestrin-{Version}-{rid}/";
        var game = ReleaseArchive.Read(Path.Combine(Folder, $"kestrin-{Version}-{rid}{ending}"));
        var bin = top + gameFolder;

        Assert.True(game.Has(bin + executable), $"{bin + executable} is missing");
        // Tar entries carry Unix modes, so a lost execute bit would show here. The Windows row is
        // a zip and Windows goes by the .exe ending, so it is not asked.
        if (ending == ".tar.gz") Assert.True(game.IsExecutable(bin + executable), executable + " cannot be started");
        foreach (var lib in natives) Assert.True(game.Has(bin + lib), $"{bin + lib} is missing");
        foreach (var file in new[] { "Kestrin.Desktop.dll", "Kestrin.Game.dll", "save.settings.json", "Fonts/OpenSans-Bold.ttf", "Fonts/NanumGothicBold.ttf" })
            Assert.True(game.Has(bin + file), $"{bin + file} is missing");
        Assert.True(game.Has(top + "README.md"));
        if (rid.StartsWith("osx", StringComparison.Ordinal))
        {
            // Both bundle files lie outside Contents/MacOS, so their paths start from top and not
            // from bin.
            Assert.True(game.Has(top + "Kestrin.app/Contents/Info.plist"));
            Assert.True(game.Has(top + "Kestrin.app/Contents/Resources/Kestrin.icns"));
        }
        if (rid.StartsWith("linux", StringComparison.Ordinal))
            foreach (var file in new[] { "kestrin.desktop", "kestrin.png", "install-desktop-entry.sh" })
                Assert.True(game.Has(top + file), $"{top + file} is missing");

        // Debug symbols name the build machine's folders; the servers' settings files belong to the server archive.
        Assert.Empty(game.Named(n => n.EndsWith(".pdb", StringComparison.Ordinal) || n == "appsettings.json"));
        Assert.Empty(game.Named(n => n.EndsWith(".staticwebassets.endpoints.json", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Takes the same rows as the game test but discards the game's folder, since the servers lie
    /// directly under the top folder on each platform, macOS included.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Platforms))]
    public void TheServerArchiveHoldsBothServersWithTheirOwnSettings(string rid, string ending, string _, string executable, string[] natives)
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        var top = $"kestrin-server-{Version}-{rid}/";
        var servers = ReleaseArchive.Read(Path.Combine(Folder, $"kestrin-server-{Version}-{rid}{ending}"));
        // The servers' ending follows from the game's executable: "Kestrin.exe" gives ".exe",
        // plain "Kestrin" gives nothing.
        string x = executable.EndsWith(".exe", StringComparison.Ordinal) ? ".exe" : "";
        foreach (var file in new[] { "game-server/Kestrin.Server" + x, "game-server/appsettings.json", "realtime/Kestrin.Realtime" + x, "realtime/appsettings.json", "README.md" })
            Assert.True(servers.Has(top + file), $"{top + file} is missing");
        Assert.True(servers.Has(top + "game-server/" + natives[2]), "the game server's SQLite library is missing");
        // Comparing with the platform test checks both directions: a Linux archive must hold each
        // systemd unit, and a Windows or macOS archive must hold none of them.
        foreach (var unit in new[] { "kestrin-game-server@", "kestrin-lb", "kestrin-boss", "kestrin-chat" })
            Assert.Equal(rid.StartsWith("linux", StringComparison.Ordinal), servers.Has($"{top}systemd/{unit}.service"));
        Assert.Empty(servers.Named(n => n.EndsWith(".pdb", StringComparison.Ordinal) || n.EndsWith(".staticwebassets.endpoints.json", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Reads the programs straight from the zips as bytes, so no Windows is needed and the test
    /// runs wherever the archives are.
    /// </summary>
    [SkippableFact]
    public void TheWindowsGameIsAWindowedProgramWithTheGamesIconAndVersionInformationAndTheServersAreConsolePrograms()
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        var game = WindowsProgram.Read(ZipEntry($"kestrin-{Version}-win-x64.zip", $"kestrin-{Version}-win-x64/Kestrin.exe"));
        // The subsystem in the header decides whether Windows opens a console for the program:
        // WindowsGui does not, WindowsCui, expected of the servers below, does.
        Assert.Equal(System.Reflection.PortableExecutable.Subsystem.WindowsGui, game.Subsystem);
        // The icon: one group naming the image, which is the game's own 256 × 256 PNG.
        Assert.Single(game.Resources[WindowsProgram.IconGroupType]);
        // Assert.Single both demands exactly one image and returns its bytes. They are compared
        // byte for byte with what the encoder yields now, so a release folder built before a
        // change to the icon fails here.
        var image = Assert.Single(game.Resources[WindowsProgram.IconType]);
        Assert.Equal(Kestrin.Desktop.Hosting.AppIcon.EncodePng(), image);
        // VersionTexts leaves out a key it does not find, so a missing text fails at the indexer
        // with a KeyNotFoundException and not with a comparison.
        var texts = game.VersionTexts();
        Assert.Equal("Kestrin", texts["ProductName"]);
        Assert.Equal("Kestrin", texts["FileDescription"]);
        Assert.Equal("Kestrin Games", texts["CompanyName"]);
        // Only the start is compared, so a suffix after the version, such as a commit, is allowed.
        Assert.StartsWith(Version, texts["ProductVersion"]);
        Assert.Matches(@"^\d+\.\d+\.\d+\.\d+$", texts["FileVersion"]);

        foreach (var server in new[] { "game-server/Kestrin.Server.exe", "realtime/Kestrin.Realtime.exe" })
        {
            var program = WindowsProgram.Read(ZipEntry($"kestrin-server-{Version}-win-x64.zip", $"kestrin-server-{Version}-win-x64/{server}"));
            Assert.Equal(System.Reflection.PortableExecutable.Subsystem.WindowsCui, program.Subsystem);
        }
    }

    /// <summary>
    /// The bundle can only run where its most demanding file runs. With files needing macOS 11 and
    /// 12, the highest is 12, and a plist claiming 11 fails, as does one claiming 13.
    /// </summary>
    [SkippableTheory]
    [InlineData("osx-x64")]
    [InlineData("osx-arm64")]
    public void TheMacBundleClaimsTheNewestMinimumThatItsProgramAndLibrariesName(string rid)
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        var archive = Path.Combine(Folder, $"kestrin-{Version}-{rid}.tar.gz");
        Skip.If(!File.Exists(archive), rid + " was not built");
        var contents = $"kestrin-{Version}-{rid}/Kestrin.app/Contents/";
        // Stays null until a Mach-O file is met, which lets the assertion after the loop tell an
        // empty result from a low version.
        uint? highest = null;
        string plist = null;
        var needs = new List<string>();
        foreach (var (path, bytes) in ReleaseArchive.Files(archive))
        {
            if (path == contents + "Info.plist") plist = Encoding.UTF8.GetString(bytes);
            // Files outside the MacOS folder, and those for which Minimum returns null, do not
            // count towards the minimum.
            if (!path.StartsWith(contents + "MacOS/", StringComparison.Ordinal) || MacProgram.Minimum(bytes) is not { } v) continue;
            needs.Add($"{MacProgram.Text(v)} {Path.GetFileName(path)}");
            // Compares the versions as numbers, which relies on a newer version having the larger
            // number.
            if (highest == null || v > highest) highest = v;
        }
        Assert.NotNull(plist);
        Assert.True(highest != null, "no Mach-O file in the bundle");
        // Without a match the group is an empty string, so a plist lacking the key fails the
        // comparison below with its message.
        var claimed = Regex.Match(plist, "<key>LSMinimumSystemVersion</key>\\s*<string>([^<]+)</string>").Groups[1].Value;
        Assert.True(MacProgram.Text(highest.Value) == claimed, $"Info.plist claims macOS {claimed}; the bundle needs {string.Join(", ", needs)}");
    }

    /// <summary>
    /// Returns the whole entry in memory, because the zip is closed again before the caller parses
    /// the bytes.
    /// </summary>
    private static byte[] ZipEntry(string archive, string entry)
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(Folder, archive));
        // The second lookup finds entries whose names were stored with backslashes: "a/b.exe" is
        // then tried as "a\b.exe".
        var e = zip.GetEntry(entry) ?? zip.GetEntry(entry.Replace('/', '\\'));
        Assert.True(e != null, $"{entry} is not in {archive}");
        using var s = e.Open();
        using var copy = new MemoryStream();
        s.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>
    /// Covers what the content tests cannot: that the program finds its files from an unusual path,
    /// starts its servers, saves, and shares one data folder between two copies in turn.
    /// </summary>
    [SkippableFact]
    public void TheLinuxGameStartsFromAnAwkwardPathWithItsEmbeddedServersAndASecondCopyWaitsForTheFirst()
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        var root = Path.Combine(Path.GetTempPath(), "kestrin release ünïcode " + Guid.NewGuid().ToString("N")[..6]);
        try
        {
            ReleaseArchive.Extract(Path.Combine(Folder, $"kestrin-{Version}-linux-x64.tar.gz"), root);
            var program = Path.Combine(root, $"kestrin-{Version}-linux-x64", "Kestrin");

            // Started without a virtual display, so printing the version or the help must not need
            // a window.
            var version = Start(program, "--version");
            Assert.True(version.WaitForExit(30_000));
            Assert.Matches(new Regex($"^Kestrin {Regex.Escape(Version)} \\(commit ([0-9a-f]{{7,}}|unknown)\\)"), version.StandardOutput.ReadToEnd());
            var help = Start(program, "--help");
            Assert.True(help.WaitForExit(30_000));
            Assert.StartsWith("Usage: Kestrin [", help.StandardOutput.ReadToEnd());

            var data = Path.Combine(root, "data folder");
            // The -a option lets xvfb-run choose a free display number, so both copies can have a
            // virtual screen at the same time.
            var first = Start(FindXvfbRun(), "-a", "-s", "-screen 0 1080x1920x24", program, "--data", data, "--frames", "400");
            // The second copy is started once the first holds the folder (its log exists) and must wait for it.
            WaitFor(() => File.Exists(Path.Combine(data, "Kestrin.lock")), "the first copy to take the data folder");
            var second = Start(FindXvfbRun(), "-a", "-s", "-screen 0 1080x1920x24", program, "--data", data, "--frames", "60");
            Assert.True(first.WaitForExit(240_000), "the first copy did not finish");
            Assert.True(second.WaitForExit(240_000), "the second copy did not finish after the first closed");
            Assert.Equal(0, first.ExitCode);
            Assert.Equal(0, second.ExitCode);

            // Read only after both copies have exited, because the line about waiting comes from
            // the second one.
            var log = File.ReadAllText(Path.Combine(data, "Kestrin.log"), Encoding.UTF8);
            Assert.Contains($"Kestrin {Version} (commit", log);
            Assert.Contains("Servers: game server at", log);
            Assert.Contains("waited for another copy playing with the data folder", log);
            Assert.DoesNotContain("Error: ", log);
            Assert.True(File.Exists(Path.Combine(data, "SaveManager.PlayerData")), "no save was written");
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Arguments go through ArgumentList, so paths with spaces need no quoting. Standard output is
    /// redirected but left unread here, for the caller to read.
    /// </summary>
    private static Process Start(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        // Drain stderr so a chatty audio library cannot block the program on a full pipe.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>
    /// Tests the condition before the clock, so one that already holds returns at once; otherwise
    /// it looks again every 100 ms and fails the test after 60 s.
    /// </summary>
    private static void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "Waited 60 s for " + what);
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Returns the first match in PATH order. A missing tool throws, so the start test then fails
    /// and is not skipped.
    /// </summary>
    private static string FindXvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        throw new InvalidOperationException("xvfb-run is not installed (Debian packages xvfb, xauth).");
    }
}
