using System.Runtime.CompilerServices;
using Kestrin.Content;

namespace Kestrin.Game.Tests;

/// <summary>
/// Generated pictures and sounds depend only on their paths, so every headless game of a test run reads one shared
/// content cache instead of painting the whole main scene again in each test's fresh data folder.
/// </summary>
internal static class SharedContentCache
{
    [ModuleInitializer]
    internal static void Use()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(GameContent.CacheFolderVariable)))
            Environment.SetEnvironmentVariable(GameContent.CacheFolderVariable, Path.Combine(Path.GetTempPath(), "kestrin-test-content"));
    }
}
