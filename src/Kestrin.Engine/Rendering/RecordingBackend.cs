using System.Numerics;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;

namespace Kestrin.Engine.Rendering;

/// <summary>
/// A backend that draws nothing and keeps what it was asked to draw, so a headless test can ask what is drawn
/// where (and check that a tap there reaches the same element). Its copy of the list is reused every frame.
/// </summary>
public sealed class RecordingBackend : IRenderBackend
{
    private DrawItem[] _items = new DrawItem[256];

    /// <summary>Frames recorded so far.</summary>
    public int Frames { get; private set; }

    public int Count { get; private set; }

    /// <summary>The last recorded frame, back to front.</summary>
    public ReadOnlySpan<DrawItem> Items => new(_items, 0, Count);

    /// <summary>Whether the world was drawn (a camera saw it) in the last frame.</summary>
    public bool HasCamera { get; private set; }

    public void Render(GameRuntime runtime)
    {
        var list = runtime.Walker.List;
        var items = list.Items;
        if (_items.Length < items.Length) _items = new DrawItem[Math.Max(items.Length, _items.Length * 2)];
        Array.Clear(_items, 0, Count);
        items.CopyTo(_items);
        Count = items.Length;
        HasCamera = list.HasCamera;
        Frames++;
    }

    /// <summary>What shows on top at a screen point (y from the bottom): the component of the last item drawn there, or null.</summary>
    public Component TopmostAt(Vector2 point)
    {
        for (int i = Count - 1; i >= 0; i--)
            if (_items[i].Contains(point)) return _items[i].Source;
        return null;
    }

    /// <summary>The object whose picture shows on top at a point, or null.</summary>
    public GameObject ObjectAt(Vector2 point) => TopmostAt(point)?.gameObject;

    /// <summary>The first item a component drew in the last frame.</summary>
    public bool TryFind(Component source, out DrawItem item)
    {
        for (int i = 0; i < Count; i++)
        {
            if (!ReferenceEquals(_items[i].Source, source)) continue;
            item = _items[i];
            return true;
        }
        item = default;
        return false;
    }

    /// <summary>The first item drawn by an object of that name in the last frame.</summary>
    public bool TryFind(string objectName, out DrawItem item)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_items[i].Source?.gameObject.name != objectName) continue;
            item = _items[i];
            return true;
        }
        item = default;
        return false;
    }

    /// <summary>How many items of a kind the last frame drew.</summary>
    public int CountOf(DrawKind kind)
    {
        int n = 0;
        for (int i = 0; i < Count; i++) if (_items[i].Kind == kind) n++;
        return n;
    }

    /// <summary>The area the last frame filled, in whole 1080 × 1920 screens (only what lands on the screen counts).</summary>
    public double FillScreens
    {
        get
        {
            double total = 0;
            for (int i = 0; i < Count; i++)
            {
                ref readonly var item = ref _items[i];
                var box = ClipRect.Around(item.A, item.B, item.C, item.D);
                float boxArea = box.Area;
                if (boxArea <= 0) continue;
                total += item.Area * (item.Bounds.Intersect(ClipRect.Screen).Area / boxArea);
            }
            return total / (Camera.ScreenWidth * Camera.ScreenHeight);
        }
    }

    public void Dispose() { }
}
