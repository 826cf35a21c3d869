namespace Kestrin.Engine.Resources;

/// <summary>Text resources from files under a folder: "csvSheet/chicken" reads "csvSheet/chicken.csv" or ".txt" (or the bare name).</summary>
public sealed class FileResourceProvider : IResourceProvider
{
    private static readonly string[] Extensions = { "", ".txt", ".csv", ".json", ".pem", ".crt", ".cer" };
    private readonly string _root;

    public FileResourceProvider(string root) { _root = Path.GetFullPath(root); }

    public bool TryLoad(string path, Type type, out object resource)
    {
        resource = null;
        if (type != typeof(TextAsset)) return false;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(_root, path + ext));
            // Paths come from game code, but never let one climb out of the content folder.
            if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return false;
            if (!File.Exists(full)) continue;
            var bytes = File.ReadAllBytes(full);
            resource = new TextAsset(System.Text.Encoding.UTF8.GetString(bytes), bytes);
            return true;
        }
        return false;
    }
}
