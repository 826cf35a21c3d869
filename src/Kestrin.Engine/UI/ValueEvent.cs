namespace Kestrin.Engine.UI;

/// <summary>A list of listeners that receive a value.</summary>
public sealed class ValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    private Action<T>[] _snapshot = Array.Empty<Action<T>>();
    private bool _dirty;

    public void AddListener(Action<T> a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action<T> a) { if (_listeners.Remove(a)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }
    public int ListenerCount => _listeners.Count;

    /// <summary>Calls every listener; sliders and scroll views call it every frame, so it allocates nothing.</summary>
    public void Invoke(T value)
    {
        // Listeners may change the list while it runs: walk a snapshot, rebuilt only after a change.
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i](value);
    }
}
