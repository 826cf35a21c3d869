/*
 * Gives a test its own directory under the system's temporary path, created on construction and
 * deleted with its contents on disposal.
 */
namespace Kestrin.Game.Tests.Save;

/// <summary>A fresh folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initializers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "kestrin-save-" + Guid.NewGuid().ToString("N"));

    public string[] Files(string pattern = "*") => Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).OrderBy(n => n).ToArray();

    public void Dispose()
    {
        // A file still in use must not fail the test; the folder is then left behind.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
