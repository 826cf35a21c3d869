using Kestrin.Engine.Hosting;

namespace Kestrin.Engine.Objects;

/// <summary>Reads the authored fields of a template's component, as a scene would from its asset, without a live copy.</summary>
public static class PrefabReader
{
    /// <summary>
    /// Builds a copy of <paramref name="prefab"/> under an inactive holder, so none of its components wakes, hands the
    /// copy's first <typeparamref name="T"/> to <paramref name="read"/> and destroys the copy; false when it has none.
    /// </summary>
    public static bool Read<T>(GameRuntime runtime, Prefab prefab, Action<T> read) where T : class
    {
        if (runtime == null || prefab == null || read == null) return false;
        var holder = runtime.CreateObject(prefab.Name + " (read)");
        holder.SetActive(false);
        try
        {
            var copy = runtime.Instantiate(prefab, holder.transform);
            var component = copy.GetComponent<T>();
            if (component == null) return false;
            read(component);
            return true;
        }
        finally
        {
            runtime.DestroyImmediate(holder);
        }
    }
}
