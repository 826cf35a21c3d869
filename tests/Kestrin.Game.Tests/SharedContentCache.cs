using System.Runtime.CompilerServices;
using Kestrin.Content;

namespace Kestrin.Game.Tests;

/// <summary>
/// Generated pictures and sounds depend only on their paths and the generators' build, so every headless game of a
/// test run reads one shared content cache instead of painting the whole main scene again in each test's fresh
/// data folder. Each build of the generators gets a folder of its own: test runs of other builds (other working
/// trees, older commits) neither read its pictures nor delete them while it runs.
/// </summary>
internal static class SharedContentCache
{
    private static readonly TimeSpan KeepUnused = TimeSpan.FromDays(2);

    [ModuleInitializer]
    internal static void Use()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GameContent.CacheFolderVariable))) return;
        var root = Path.Combine(Path.GetTempPath(), "kestrin-test-content");
        var mine = Path.Combine(root, ContentVersion.Current);
        try
        {
            Directory.CreateDirectory(mine);
            Directory.SetLastWriteTimeUtc(mine, DateTime.UtcNow); // in use: not pruned by other runs
            foreach (var other in Directory.GetDirectories(root))
                if (other != mine && Directory.GetLastWriteTimeUtc(other) < DateTime.UtcNow - KeepUnused)
                    Directory.Delete(other, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        Environment.SetEnvironmentVariable(GameContent.CacheFolderVariable, mine);
    }
}
