/*
 * Runs the shipped install script on a copy of itself in a temporary folder with an awkward name,
 * then reads the desktop entry it installed back as a launcher would. The test copies the script
 * and its template from the repository, adds an icon, and points the script's data folder into the
 * same temporary root. It passes when the decoded Exec line is exactly one argument, the program's
 * path in that folder, the icon exists and the window class matches the host's. Decoding goes in
 * layers: Unescape undoes the string escapes, and ExecArguments then undoes quoting and doubled
 * percent signs.
 */
using System.Diagnostics;
using System.Text;
using Kestrin.Desktop.Hosting;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>The Linux release's install-desktop-entry.sh, run from folders whose names the desktop entry format must escape.</summary>
public sealed class DesktopEntryTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "kestrin-entry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped case never creates the folder; the resulting DirectoryNotFoundException is an
        // IOException, so it is swallowed here too.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static string Shipped(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.slnx"))) return Path.Combine(dir.FullName, "scripts", "release", name);
        throw new InvalidOperationException("The repository root (Kestrin.slnx) is not above the test's folder.");
    }

    [SkippableTheory]
    [InlineData("Games & Fun")]
    [InlineData("kestrin release ünïcode")]
    [InlineData("say \"hi\" `now` $HOME 100% back\\slash")]
    public void The_entry_starts_the_program_in_a_folder_whose_name_needs_escaping(string folderName)
    {
        Skip.If(OperatingSystem.IsWindows(), "the desktop entry is the Linux release's");
        var game = Path.Combine(_root, folderName);
        Directory.CreateDirectory(game);
        foreach (var name in new[] { "install-desktop-entry.sh", "kestrin.desktop" }) File.Copy(Shipped(name), Path.Combine(game, name));
        File.WriteAllBytes(Path.Combine(game, "kestrin.png"), AppIcon.EncodePng());

        var psi = new ProcessStartInfo("sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(game, "install-desktop-entry.sh"));
        // Keeps the installation out of the user's own data folder, and its space tests a second
        // path besides the game folder.
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_root, "data home");
        using (var p = Process.Start(psi)!)
        {
            string errors = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(30_000) && p.ExitCode == 0, "the script failed: " + errors);
        }

        var entry = File.ReadAllLines(Path.Combine(_root, "data home", "applications", "kestrin.desktop"));
        // Single also fails the test when the key is missing or appears twice.
        var exec = entry.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..];
        Assert.Equal(new[] { Path.Combine(game, "Kestrin") }, ExecArguments(exec));
        // Icon is a plain string value, so only the first decoding layer applies, without Exec's
        // quoting.
        var icon = Unescape(entry.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..]);
        Assert.True(File.Exists(icon), "the icon is where the entry says: " + icon);
        Assert.Contains("StartupWMClass=" + DesktopHost.WindowClass, entry);
    }

    // The desktop entry rules: a string value's escapes first, then Exec's quoting, then "%%" for a percent sign.
    private static List<string> ExecArguments(string value)
    {
        var s = Unescape(value);
        var args = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            // A backslash in the folder name is four in the file: Unescape leaves two, and this
            // step leaves one.
            if (quoted && c == '\\' && i + 1 < s.Length && "\"`$\\".Contains(s[i + 1])) { current.Append(s[++i]); continue; }
            // Remembers that quotes were seen, so an empty pair "" still counts as an argument.
            if (c == '"') { quoted = !quoted; any = true; continue; }
            if (!quoted && c == ' ') { if (any || current.Length > 0) args.Add(current.ToString()); current.Clear(); any = false; continue; }
            Assert.False(!quoted && "\t\n\"'\\><~|&;$*?#()`".Contains(c), $"'{c}' must be quoted in Exec: {value}");
            // Skips the second sign, so "100%%" gives "100%".
            if (c == '%') { Assert.True(i + 1 < s.Length && s[i + 1] == '%', "a lone % is a field code: " + value); i++; }
            current.Append(c);
        }
        Assert.False(quoted, "an unclosed quote: " + value);
        if (any || current.Length > 0) args.Add(current.ToString());
        return args;
    }

    private static string Unescape(string value)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            // A backslash at the very end has nothing to escape and is kept as it stands.
            if (value[i] != '\\' || i + 1 == value.Length) { sb.Append(value[i]); continue; }
            char next = value[++i];
            sb.Append(next switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', '\\' => '\\', _ => throw new FormatException($"'\\{next}' is no escape: {value}") });
        }
        return sb.ToString();
    }
}
