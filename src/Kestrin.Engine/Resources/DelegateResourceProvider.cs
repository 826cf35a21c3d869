namespace Kestrin.Engine.Resources;

/// <summary>A provider for one type of resource under a path prefix, built from a function.</summary>
public sealed class DelegateResourceProvider<T> : IResourceProvider where T : class
{
    private readonly string _prefix;
    private readonly Func<string, T> _load;

    /// <param name="prefix">Paths starting with this (for example "Swords/"); empty for any path.</param>
    /// <param name="load">Receives the rest of the path after the prefix; returns null when it has nothing.</param>
    public DelegateResourceProvider(string prefix, Func<string, T> load)
    {
        _prefix = prefix ?? "";
        _load = load;
    }

    public bool TryLoad(string path, Type type, out object resource)
    {
        resource = null;
        if (!type.IsAssignableFrom(typeof(T)) || !path.StartsWith(_prefix, StringComparison.Ordinal)) return false;
        resource = _load(path.Substring(_prefix.Length));
        return resource != null;
    }
}
