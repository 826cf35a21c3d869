/*
 * Checks the service files under scripts/release/systemd as text, then has systemd-analyze score
 * the same files. Both theories take their unit names from Units and reach the files through
 * RepositoryFile, which climbs from the test's output folder to the repository root. Read turns a
 * unit into lists of values by key, and the first theory holds these against the shipped
 * appsettings.json and fixed expectations. No unit is started, so a source checkout is enough.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrin.Realtime.Hosting;
using Microsoft.Extensions.Configuration;

namespace Kestrin.Realtime.Tests.Hosting;

/// <summary>The systemd units the Linux server archive ships: a stop that waits for the drain, private files, a confined service.</summary>
public class ShippedUnitsTests
{
    private static string RepositoryFile(string relative)
    {
        // The marker file makes the depth of the output folder irrelevant. Parent is null above
        // the file system's root, which ends the climb. The returned path itself is not checked
        // for existence.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kestrin.slnx"))) return Path.Combine(dir.FullName, relative);
        throw new InvalidOperationException("The repository root (Kestrin.slnx) is not above the test's folder.");
    }

    public static TheoryData<string> Units() => new() { "kestrin-game-server@", "kestrin-lb", "kestrin-boss", "kestrin-chat" };

    /// <summary>
    /// Keeps a list for each key because a unit may repeat one. Callers use Single(), so a repeated
    /// setting fails the test rather than one value silently winning. Section names are dropped, so
    /// equal keys from two sections land in one list.
    /// </summary>
    private static Dictionary<string, List<string>> Read(string unit)
    {
        Dictionary<string, List<string>> settings = [];
        foreach (string line in File.ReadLines(RepositoryFile($"scripts/release/systemd/{unit}.service")))
        {
            int eq = line.IndexOf('=');
            // Section headers and blank lines have no '=' and are skipped here with the comments.
            // Only the first '=' splits: "UMask=0077" gives "UMask" and "0077", and "A=B=C" would
            // give "A" and "B=C".
            if (line.StartsWith('#') || eq <= 0) continue;
            string key = line[..eq];
            if (!settings.TryGetValue(key, out List<string> values)) settings[key] = values = [];
            values.Add(line[(eq + 1)..]);
        }
        return settings;
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void A_unit_waits_out_its_drain_creates_private_files_and_keeps_only_the_capability_it_needs(string unit)
    {
        Dictionary<string, List<string>> u = Read(unit);
        // Only a bare number of seconds parses. A systemd time span such as "90s" or "2min" would
        // throw here.
        TimeSpan stop = TimeSpan.FromSeconds(int.Parse(u["TimeoutStopSec"].Single(), CultureInfo.InvariantCulture));
        if (unit == "kestrin-game-server@")
        {
            // The web host waits 30 s for requests in flight; port 443 needs the one capability.
            Assert.True(stop > TimeSpan.FromSeconds(30));
            Assert.Equal("CAP_NET_BIND_SERVICE", u["AmbientCapabilities"].Single());
            Assert.Equal("CAP_NET_BIND_SERVICE", u["CapabilityBoundingSet"].Single());
        }
        else
        {
            // With the shipped settings, a stop must not kill the process before a raid that just started has ended.
            IConfiguration shipped = new ConfigurationBuilder().AddJsonFile(RepositoryFile("src/Kestrin.Realtime/appsettings.json")).Build();
            // The limit follows the shipped settings, so raising them can make this test demand a
            // longer TimeoutStopSec. With a drain limit of 60 s, 65 s would still fail and 66 s
            // pass.
            TimeSpan hostWaits = RealtimeServers.DrainLimit(RealtimeConfiguration.Bind(shipped)) + TimeSpan.FromSeconds(5);
            Assert.True(stop > hostWaits, $"{unit} is killed after {stop.TotalSeconds} s, its drain may take {hostWaits.TotalSeconds} s");
            Assert.Equal("", u["CapabilityBoundingSet"].Single());
            Assert.False(u.ContainsKey("AmbientCapabilities"));
        }
        Assert.Equal("0077", u["UMask"].Single());
        // The runtime's compiler writes code into memory it then runs.
        Assert.False(u.ContainsKey("MemoryDenyWriteExecute"));
        foreach (string option in new[] { "PrivateDevices", "ProtectKernelTunables", "ProtectKernelModules", "ProtectKernelLogs", "ProtectControlGroups", "RestrictNamespaces", "LockPersonality", "NoNewPrivileges" })
            Assert.Equal("true", u[option].Single());
        Assert.Equal("AF_INET AF_INET6 AF_UNIX", u["RestrictAddressFamilies"].Single());
    }

    [SkippableTheory]
    [MemberData(nameof(Units))]
    public void Systemd_rates_every_unit_well_confined(string unit)
    {
        Skip.If(!File.Exists("/usr/bin/systemd-analyze"), "systemd-analyze is not installed");
        ProcessStartInfo start = new("/usr/bin/systemd-analyze") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "security", "--offline=true", "--no-pager", RepositoryFile($"scripts/release/systemd/{unit}.service") }) start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        // The score has one decimal: from "kestrin-lb.service: 3.2" the group takes "3.2". Lower
        // means less exposed, and 4.0 itself already fails.
        Match m = Regex.Match(output, @"Overall exposure level for \S+: (\d+\.\d)");
        Assert.True(m.Success, output);
        Assert.True(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) < 4.0, output);
    }
}
