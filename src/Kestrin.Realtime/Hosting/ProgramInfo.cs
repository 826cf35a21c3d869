using System.Reflection;

namespace Kestrin.Realtime.Hosting;

/// <summary>The version and commit this realtime program was built from (stamped by the build), for --version and the first log line.</summary>
internal static class ProgramInfo
{
    private static readonly Assembly Program = typeof(ProgramInfo).Assembly;

    public static string Version { get; } = (Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0").Split('+')[0];

    public static string Commit { get; } = Program.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "Commit")?.Value is { Length: > 0 } c ? c : "unknown";

    /// <summary>"Kestrin.Realtime 1.2.0 (commit 3f2a…)".</summary>
    public static string Describe() => $"Kestrin.Realtime {Version} (commit {Commit})";
}
