using System.Reflection;

namespace Kestrin.Desktop.Hosting;

/// <summary>The version this program was built as and the commit it was built from (stamped by the build).</summary>
public static class BuildInfo
{
    private static readonly Assembly Program = typeof(BuildInfo).Assembly;

    /// <summary>The release version ("1.2.0"), without the commit.</summary>
    public static string Version { get; } = ReadVersion();

    /// <summary>The commit the program was built from, or "unknown" when the build could not tell.</summary>
    public static string Commit { get; } = Program.GetCustomAttributes<AssemblyMetadataAttribute>()
        .FirstOrDefault(a => a.Key == "Commit")?.Value is { Length: > 0 } c ? c : "unknown";

    /// <summary>"Kestrin 1.2.0 (commit 3f2a…)", as --version, the window title and the log's first line show it.</summary>
    public static string Describe() => $"Kestrin {Version} (commit {Commit})";

    private static string ReadVersion()
    {
        var v = Program.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        int plus = v.IndexOf('+');
        return plus < 0 ? v : v[..plus];
    }
}
