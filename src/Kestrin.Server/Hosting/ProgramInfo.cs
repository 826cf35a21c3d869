/*
 * Answers what the program can say of itself without starting a server: its version and commit,
 * read once from assembly attributes, its help text, and whether an argument list holds something
 * that is not a setting.
 */
using System.Reflection;

namespace Kestrin.Server.Hosting;

/// <summary>The version and commit this server program was built from (stamped by the build), for --version and the first log line.</summary>
internal static class ProgramInfo
{
    /// <summary>
    /// Must stay above Version and Commit: static initialisers run in textual order, and those two
    /// read this field.
    /// </summary>
    private static readonly Assembly Program = typeof(ProgramInfo).Assembly;

    /// <summary>
    /// Anything after a plus sign is cut off, so "1.2.0+3f2a" gives "1.2.0"; without the attribute
    /// the result is "0.0.0".
    /// </summary>
    public static string Version { get; } = (Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    /// <summary>
    /// An empty stamp counts as a missing one.
    /// </summary>
    public static string Commit { get; } = Program.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "Commit")?.Value is { Length: > 0 } c ? c : "unknown";

    public const string Usage = """
        Kestrin game server and coupon server.

          Kestrin.Server [--Kestrin:Name=value …]   runs the servers (Ctrl+C or SIGTERM stops them)
          Kestrin.Server admin --help               the operator's commands (accounts, backups, mails, coupons, campaigns)
          Kestrin.Server --version                  prints the version and the commit of this build

        Settings, later ones winning: appsettings.json beside the program; the environment file
        /etc/kestrin/game-server.env (or the file KESTRIN_ENV_FILE names) of Kestrin__Name=value lines;
        Kestrin__Name environment variables; --Kestrin:Name=value arguments. A relative DataFolder is taken
        from the program's folder. The admin command reads the same settings.

        Exit codes: 0 stopped on request; 2 bad command line; 3 a setting is wrong (the message names it);
        4 the listening port is in use or needs a privilege; 5 PostgreSQL or Redis did not answer; 1 any other error.
        """;

    /// <summary>The first argument that is neither a --Name=value setting nor the value after a --Name, or null.</summary>
    public static string StrayArgument(string[] args)
    {
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) && !a.StartsWith('/')) return a;
            // A name without "=" takes the next argument as its value, unchecked: ["--A", "5",
            // "x"] skips "5" and returns "x". A name in last place has no value left to take and
            // is returned itself.
            if (!a.Contains('=') && ++i >= args.Length) return a;
        }
        return null;
    }

    /// <summary>"Kestrin.Server 1.2.0 (commit 3f2a…)".</summary>
    public static string Describe() => $"Kestrin.Server {Version} (commit {Commit})";
}
