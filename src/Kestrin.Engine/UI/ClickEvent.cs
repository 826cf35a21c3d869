namespace Kestrin.Engine.UI;

/// <summary>A list of listeners called in the order added.</summary>
public sealed class ClickEvent
{
    private readonly List<Action> _listeners = new();

    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // A listener may change the list (a popup closing itself): walk a snapshot.
        foreach (var l in _listeners.ToArray()) l();
    }
}
