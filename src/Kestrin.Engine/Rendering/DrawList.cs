using Kestrin.Engine.Mathematics;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Rendering;

/// <summary>
/// One frame as the scene walker saw it: the quads to draw back to front, the sprite masks, and the interface
/// elements that catch the pointer, back to front too. Its arrays are reused from frame to frame.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private HitCandidate[] _hits = new HitCandidate[64];
    private MaskItem[] _masks = new MaskItem[4];

    /// <summary>Whether a camera sees the world this frame (without one only the canvases draw, over black).</summary>
    public bool HasCamera { get; internal set; }

    /// <summary>The colour the frame is cleared to.</summary>
    public Color Background { get; internal set; } = Color.Black;

    public int Count { get; private set; }
    public int HitCount { get; private set; }
    public int MaskCount { get; private set; }

    /// <summary>Items left out because something opaque in front hides them or they fall off the screen.</summary>
    public int Culled { get; internal set; }

    /// <summary>The frame the list was built in (<see cref="Timing.GameTime.frameCount"/>).</summary>
    public int Frame { get; internal set; } = -1;

    public ReadOnlySpan<DrawItem> Items => new(_items, 0, Count);
    public ReadOnlySpan<HitCandidate> Hits => new(_hits, 0, HitCount);
    public ReadOnlySpan<MaskItem> Masks => new(_masks, 0, MaskCount);

    public ref DrawItem this[int index] => ref _items[index];

    private int _lastCount, _lastHitCount;

    internal void Clear()
    {
        // Slots are overwritten as the list refills; only those left over are cleared (see EndBuild).
        _lastCount = Math.Max(_lastCount, Count);
        Array.Clear(_masks, 0, MaskCount);
        Count = 0;
        MaskCount = 0;
        Culled = 0;
        ClearHits();
    }

    internal void ClearHits()
    {
        _lastHitCount = Math.Max(_lastHitCount, HitCount);
        HitCount = 0;
    }

    /// <summary>Drops the references a longer earlier frame left past the end, so destroyed objects are not kept alive.</summary>
    internal void EndBuild()
    {
        if (_lastCount > Count) Array.Clear(_items, Count, _lastCount - Count);
        if (_lastHitCount > HitCount) Array.Clear(_hits, HitCount, _lastHitCount - HitCount);
        _lastCount = Count;
        _lastHitCount = HitCount;
    }

    internal ref DrawItem Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        // A reused slot starts empty: no field of last frame's item may leak into this one.
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    /// <summary>A slot the caller fills in whole (every field), skipping the clearing.</summary>
    internal ref DrawItem AddWhole()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        return ref _items[Count++];
    }

    internal ref HitCandidate AddHit()
    {
        if (HitCount == _hits.Length) Array.Resize(ref _hits, _hits.Length * 2);
        ref var hit = ref _hits[HitCount++];
        hit = default;
        return ref hit;
    }

    internal ref MaskItem AddMask()
    {
        if (MaskCount == _masks.Length) Array.Resize(ref _masks, _masks.Length * 2);
        ref var mask = ref _masks[MaskCount++];
        mask = default;
        return ref mask;
    }

    /// <summary>Removes the items marked 1 (dropped), keeping the order of the rest.</summary>
    internal void Compact(byte[] action)
    {
        int w = 0;
        for (int i = 0; i < Count; i++)
        {
            if (action[i] == 1) continue;
            if (w != i) _items[w] = _items[i];
            w++;
        }
        Culled += Count - w;
        _lastCount = Math.Max(_lastCount, Count);
        Count = w;
    }

    /// <summary>Takes a rewritten list of items and hands back the old array for the next rewrite.</summary>
    internal DrawItem[] ReplaceItems(DrawItem[] items, int count, int dropped)
    {
        // The old array is emptied now; the new one was emptied when it was handed back last time.
        var old = _items;
        Array.Clear(old, 0, Math.Min(old.Length, Math.Max(Count, _lastCount)));
        _items = items;
        Culled += dropped;
        Count = count;
        _lastCount = count;
        return old;
    }

}
