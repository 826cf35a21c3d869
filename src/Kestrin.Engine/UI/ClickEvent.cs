namespace Kestrin.Engine.UI;

/// <summary>A list of listeners called in the order added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();
    private Action[] _snapshot = Array.Empty<Action>();
    private bool _dirty;

    public void AddListener(Action a) { _listeners.Add(a); _dirty = true; }
    public void RemoveListener(Action a) { if (_listeners.Remove(a)) _dirty = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _dirty = true; }
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // A listener may change the list (a popup closing itself): walk a snapshot, rebuilt only after a change.
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var listeners = _snapshot;
        for (int i = 0; i < listeners.Length; i++) listeners[i]();
    }
}
