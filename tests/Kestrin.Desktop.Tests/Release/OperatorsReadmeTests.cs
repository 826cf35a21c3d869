using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Kestrin.Desktop.Tests.Release;

/// <summary>
/// The server archive's README followed as an operator would, on loopback: PostgreSQL with its safe settings, Redis,
/// two game servers behind haproxy with TLS, the realtime servers, secrets made and stored without being shown, the
/// admin commands. Only what a test cannot own is stood in for (operators-walkthrough.sh says what).
/// </summary>
public class OperatorsReadmeTests
{
    private static readonly string Folder = Environment.GetEnvironmentVariable("KESTRIN_TEST_RELEASE");

    private static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("The repository root (Kestrin.slnx) is not above the test's folder.");
    }


    private static string PostgresBin() =>
        Directory.Exists("/usr/lib/postgresql") ? Directory.GetDirectories("/usr/lib/postgresql").Select(d => Path.Combine(d, "bin")).FirstOrDefault(d => File.Exists(Path.Combine(d, "initdb"))) : null;

    private static (int Code, string Output) Run(string file, IEnumerable<string> args, IDictionary<string, string> env = null, int timeoutMs = 120_000)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var p = Process.Start(start)!;
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); p.WaitForExit(); return (-1, output + "\n(timed out)"); }
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    [SkippableFact]
    public void The_operators_readme_deploys_the_servers_end_to_end()
    {
        Skip.If(Folder == null, "KESTRIN_TEST_RELEASE is not set (scripts/release.sh builds the archives)");
        Skip.IfNot(OperatingSystem.IsLinux() && Environment.UserName == "root", "the walk-through runs on Linux as root (CI)");
        string pgBin = PostgresBin();
        foreach (var tool in new[] { "/usr/sbin/haproxy", "/usr/bin/redis-server", "/usr/bin/openssl", "/usr/bin/curl" })
            Skip.IfNot(File.Exists(tool), tool + " is not installed");
        Skip.If(pgBin == null, "PostgreSQL is not installed");

        string version = Path.GetFileName(Path.TrimEndingDirectorySeparator(Folder));
        string root = Path.Combine(Path.GetTempPath(), "kestrin-ops-" + Guid.NewGuid().ToString("N"));
        string archive = $"kestrin-server-{version}-linux-x64";
        Directory.CreateDirectory(root);
        var env = new Dictionary<string, string>();
        foreach (int p in new[] { 443, 5081, 5082, 5091, 5092, 5432, 6379, 7000, 7100, 7200, 7300, 7301, 7302 }) env["PORT_" + p] = ReservedPorts.Pick().ToString();

        // The machine's PostgreSQL, as Debian sets it up: its own cluster, with the defaults (fsync on).
        string pg = Path.Combine(root, "pg");
        Directory.CreateDirectory(pg);
        Run("chown", ["postgres", pg]);
        env["PGHOST"] = pg;
        env["PGPORT"] = env["PORT_5432"];
        env["PGUSER"] = "postgres";
        try
        {
            Assert.Equal(0, Run("runuser", ["-u", "postgres", "--", Path.Combine(pgBin, "initdb"), "-D", Path.Combine(pg, "data"), "-U", "postgres", "--auth-local=trust", "--auth-host=scram-sha-256"]).Code);
            var pgStart = Run("runuser", ["-u", "postgres", "--", Path.Combine(pgBin, "pg_ctl"), "-D", Path.Combine(pg, "data"), "-l", Path.Combine(pg, "log"), "-w", "-t", "60",
                "-o", $"-c listen_addresses=127.0.0.1 -p {env["PGPORT"]} -k {pg}", "start"]);
            Assert.True(pgStart.Code == 0, pgStart.Output);

            // The README as it ships in the archive (its version and platform filled in).
            string readme = Path.Combine(root, "README.md");
            using (var file = File.OpenRead(Path.Combine(Folder, archive + ".tar.gz")))
            using (var gz = new System.IO.Compression.GZipStream(file, System.IO.Compression.CompressionMode.Decompress))
            using (var tar = new System.Formats.Tar.TarReader(gz))
            {
                // Only the README: the walk-through unpacks the archive itself.
                System.Formats.Tar.TarEntry entry;
                while ((entry = tar.GetNextEntry()) != null && entry.Name != archive + "/README.md") { }
                Assert.NotNull(entry);
                entry.ExtractToFile(readme, overwrite: true);
            }
            var (code, output) = Run("bash", [RepositoryFile("tests/Kestrin.Desktop.Tests/Release/operators-walkthrough.sh"), readme, root, Folder], env, 300_000);
            string logs = string.Join("\n", Directory.GetFiles(Path.Combine(root, "logs")).Select(f => Path.GetFileName(f) + ":\n" + File.ReadAllText(f)));
            Assert.True(code == 0, $"exit {code}:\n{output}\n{logs}");

            // What the walk-through's checks printed: the server date through TLS, every health check, the coupon.
            Assert.True(System.Text.RegularExpressions.Regex.Count(output, "ok") >= 5 && output.Contains("c50", StringComparison.Ordinal), output + "\n" + logs);

            // The secrets were never shown, and their files are not for everyone.
            string etc = Path.Combine(root, "etc", "kestrin");
            string secret = File.ReadLines(Path.Combine(etc, "game-server.env")).First(l => l.StartsWith("Kestrin__RealtimeTicketSecret=", StringComparison.Ordinal)).Split('=', 2)[1];
            Assert.Equal(64, secret.Length);
            Assert.DoesNotContain(secret, output + logs);
            foreach (string f in Directory.GetFiles(etc, "*.env"))
                Assert.True((File.GetUnixFileMode(f) & (UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) == 0, f + " is world-readable");
            // The machine's PostgreSQL keeps fsync on after the walk-through.
            Assert.Equal("on", Run(Path.Combine(pgBin, "psql"), ["-Atc", "SHOW fsync"], env).Output.Trim());
        }
        finally
        {
            foreach (string pid in Directory.Exists(Path.Combine(root, "pids")) ? Directory.GetFiles(Path.Combine(root, "pids")) : [])
                Run("kill", [File.ReadAllText(pid).Trim()]);
            Run("runuser", ["-u", "postgres", "--", Path.Combine(pgBin, "pg_ctl"), "-D", Path.Combine(pg, "data"), "-m", "fast", "stop"]);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
