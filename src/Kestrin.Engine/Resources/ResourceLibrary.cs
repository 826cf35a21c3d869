using Kestrin.Engine.Hosting;
using Kestrin.Engine.Platform;

namespace Kestrin.Engine.Resources;

/// <summary>Loads resources by path through providers, caching what they return. A missing resource is null and one log line.</summary>
public sealed class ResourceLibrary
{
    private readonly List<IResourceProvider> _providers = new();
    private readonly Dictionary<(string, Type), object> _cache = new();
    private readonly HashSet<(string, Type)> _reportedMissing = new();
    private readonly DebugLog _log;
    private readonly Action<ComponentFault> _onFault;

    /// <summary>onFault hears a provider that threw (the runtime reports it like a component's fault); without it the log does.</summary>
    public ResourceLibrary(DebugLog log, Action<ComponentFault> onFault = null)
    {
        _log = log;
        _onFault = onFault;
    }

    /// <summary>Adds a provider; later providers are asked first, so a test can override content.</summary>
    public void AddProvider(IResourceProvider provider) => _providers.Insert(0, provider);

    public int CachedCount => _cache.Count;

    /// <summary>The resource at path, or null (logged once per path) when no provider has it.</summary>
    public T Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        var key = (path, typeof(T));
        if (_cache.TryGetValue(key, out var hit)) return hit as T;
        foreach (var p in _providers)
        {
            object res;
            try
            {
                if (!p.TryLoad(path, typeof(T), out res) || res is not T) continue;
            }
            catch (Exception e)
            {
                if (_onFault != null) _onFault(new ComponentFault(p.GetType().Name, "load", path, e));
                else _log.LogError($"Loading resource '{path}' failed: {e.Message}");
                continue;
            }
            _cache[key] = res;
            return (T)res;
        }
        if (_reportedMissing.Add(key)) _log.LogWarning($"Resource '{path}' ({typeof(T).Name}) not found.");
        return null;
    }

    /// <summary>Forgets cached resources (for example between scene loads in a memory test).</summary>
    public void ClearCache() => _cache.Clear();
}
