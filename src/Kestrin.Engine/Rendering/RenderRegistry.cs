using Kestrin.Engine.UI;

namespace Kestrin.Engine.Rendering;

/// <summary>Everything that draws this frame: world renderers in sorting order, masks, cameras and canvases.</summary>
public sealed class RenderRegistry
{
    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer a, Renderer b)
        {
            int c = a.sortingLayer.CompareTo(b.sortingLayer);
            if (c != 0) return c;
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            if (c != 0) return c;
            // Nearer objects (smaller z) draw later, then creation order.
            c = b.transform.WorldZ.CompareTo(a.transform.WorldZ);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private sealed class CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas a, Canvas b)
        {
            if (ReferenceEquals(a, b)) return 0;
            // A nested canvas sorts with the canvas it draws with, just after it (deeper ones later).
            Canvas ka = a.SortingCanvas, kb = b.SortingCanvas;
            int c = ka.sortingOrder.CompareTo(kb.sortingOrder);
            if (c != 0) return c;
            c = kb.planeDistance.CompareTo(ka.planeDistance); // farther canvases behind
            if (c != 0) return c;
            c = ka.Sequence.CompareTo(kb.Sequence);
            if (c != 0) return c;
            c = a.NestingDepth.CompareTo(b.NestingDepth);
            return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
        }
    }

    // Sorting through a cached Comparison allocates nothing; List.Sort(IComparer) makes a delegate on every call.
    private static readonly Comparison<Renderer> ByOrder = new RendererOrder().Compare;
    private static readonly Comparison<Canvas> ByCanvasOrder = new CanvasOrder().Compare;
    private readonly List<Renderer> _renderers = new();
    private readonly List<SpriteMask> _masks = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Canvas> _canvases = new();
    private long _sequence;

    // The renderers stay sorted until an order, a depth or the set of renderers changes.
    private bool _orderDirty;

    public IReadOnlyList<SpriteMask> Masks => _masks;

    internal void Add(Renderer r) { r.Sequence = ++_sequence; _renderers.Add(r); _orderDirty = true; }
    internal void Remove(Renderer r) => _renderers.Remove(r);
    internal void AddMask(SpriteMask m) => _masks.Add(m);
    internal void RemoveMask(SpriteMask m) => _masks.Remove(m);
    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);
    internal void AddCanvas(Canvas c) { c.Sequence = ++_sequence; _canvases.Add(c); }
    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>A sorting order or layer, or a depth, changed: sort again before the next walk.</summary>
    internal void MarkOrderDirty() => _orderDirty = true;

    /// <summary>The camera tagged "MainCamera", else the first enabled one.</summary>
    public Camera MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].gameObject.tag == "MainCamera") return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public int RendererCount => _renderers.Count;

    /// <summary>World renderers, back to front. Sorted in place; no allocation.</summary>
    public IReadOnlyList<Renderer> SortedRenderers() => SortedRendererList();

    /// <summary>Canvases, back to front.</summary>
    public IReadOnlyList<Canvas> SortedCanvases()
    {
        InsertionSort(_canvases, ByCanvasOrder);
        return _canvases;
    }

    internal List<Renderer> SortedRendererList()
    {
        if (_orderDirty)
        {
            _orderDirty = false;
            InsertionSort(_renderers, ByOrder);
        }
        return _renderers;
    }

    internal List<Canvas> SortedCanvasList()
    {
        InsertionSort(_canvases, ByCanvasOrder);
        return _canvases;
    }

    // Sorted every frame and nearly always in order already: an insertion sort then costs one comparison an item.
    // The orders are total (creation order breaks ties), so the result is the one any sort would give.
    private static void InsertionSort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            if (compare(list[i - 1], item) <= 0) continue;
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
