using Kestrin.Engine.Rendering;
using EngineColor = Kestrin.Engine.Mathematics.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Finds the back layers of a frame that stay the same from frame to frame (a backdrop and sky while nothing
/// moves), so the renderer paints them once into a picture of their own and then copies that picture instead:
/// one fill instead of one per layer. Decides only; the renderer does the drawing.
/// </summary>
public sealed class StaticLayer
{
    /// <summary>Most items one layer takes.</summary>
    public const int MaxItems = 16;

    /// <summary>Frames the same items must stay unchanged before they are painted into the layer.</summary>
    public const int StableFrames = 2;

    /// <summary>The least fill, in screen pixels, a layer must save to be worth its own picture (a fifth of the screen).</summary>
    public const float MinSaving = 1080f * 1920f / 5f;

    private const int MaxBoxes = 4;

    private readonly DrawItem[] _previous = new DrawItem[MaxItems];
    private readonly DrawItem[] _layer = new DrawItem[MaxItems];
    private readonly ClipRect[] _boxes = new ClipRect[MaxBoxes];
    private int _previousCount, _stableFrames, _stableRun, _layerCount, _boxCount;
    private EngineColor _previousBackground, _layerBackground;

    /// <summary>How many items, from the first, the layer stands for (0 when there is none).</summary>
    public int Count => _layerCount;

    /// <summary>The screen boxes to copy the layer into: where its items drew.</summary>
    public ReadOnlySpan<ClipRect> Boxes => new(_boxes, 0, _boxCount);

    /// <summary>Forgets the layer (its picture was lost, or drawn at another resolution).</summary>
    public void Invalidate()
    {
        _layerCount = 0;
        _stableFrames = 0;
        _previousCount = 0;
    }

    /// <summary>
    /// Looks at this frame's items: returns how many of the first ones the layer draws (0: draw them all as usual);
    /// rebuild says the layer's picture must be painted from those items first.
    /// </summary>
    public int Update(ReadOnlySpan<DrawItem> items, EngineColor background, out bool rebuild)
    {
        rebuild = false;
        int plain = 0;
        while (plain < items.Length && plain < MaxItems && Layerable(items[plain])) plain++;

        if (_layerCount > 0 && background.Equals(_layerBackground) && plain >= _layerCount && Same(items, _layer, _layerCount) == _layerCount)
            return _layerCount;
        _layerCount = 0;

        int same = background.Equals(_previousBackground) ? Same(items, _previous, Math.Min(plain, _previousCount)) : 0;
        if (same >= 2 && same == _stableRun) _stableFrames++;
        else
        {
            _stableRun = same;
            _stableFrames = same >= 2 ? 1 : 0;
        }
        items[..plain].CopyTo(_previous);
        if (plain < _previousCount) Array.Clear(_previous, plain, _previousCount - plain);
        _previousCount = plain;
        _previousBackground = background;

        if (_stableFrames < StableFrames || Saving(items[..same]) < MinSaving) return 0;
        items[..same].CopyTo(_layer);
        _layerCount = same;
        _layerBackground = background;
        rebuild = true;
        return same;
    }

    /// <summary>The fill the copy saves: the items' own areas less the boxes the copy fills (worked out into <see cref="Boxes"/>).</summary>
    private float Saving(ReadOnlySpan<DrawItem> items)
    {
        _boxCount = 0;
        float drawn = 0;
        var all = new ClipRect(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        bool merged = false;
        for (int i = 0; i < items.Length; i++)
        {
            var box = items[i].Bounds.Intersect(ClipRect.Screen);
            drawn += items[i].Area * (box.Area / MathF.Max(1e-6f, ClipRect.Around(items[i].A, items[i].B, items[i].C, items[i].D).Area));
            all = new ClipRect(MathF.Min(all.X0, box.X0), MathF.Min(all.Y0, box.Y0), MathF.Max(all.X1, box.X1), MathF.Max(all.Y1, box.Y1));
            if (merged) continue;
            bool known = false;
            for (int k = 0; k < _boxCount && !known; k++) known = _boxes[k].Covers(box);
            if (known) continue;
            // A box that takes in earlier ones replaces them.
            int w = 0;
            for (int k = 0; k < _boxCount; k++) if (!box.Covers(_boxes[k])) _boxes[w++] = _boxes[k];
            _boxCount = w;
            if (_boxCount == MaxBoxes) merged = true;
            else _boxes[_boxCount++] = box;
        }
        if (merged)
        {
            // Too many different places: one copy over all of them (what lies between is the cleared background there too).
            _boxes[0] = all;
            _boxCount = 1;
        }
        float copied = 0;
        for (int k = 0; k < _boxCount; k++) copied += _boxes[k].Area;
        return drawn - copied;
    }

    /// <summary>Plain world pictures: no shader (whose time would animate them), no mask, no clip.</summary>
    private static bool Layerable(in DrawItem item) =>
        item.Kind == DrawKind.Sprite && item.MaskInteraction == SpriteMaskInteraction.None && item.Clip.IsScreen
        && (item.Material == null || item.Material.shaderName == BuiltinShaders.Default);

    private static int Same(ReadOnlySpan<DrawItem> items, DrawItem[] known, int count)
    {
        int n = 0;
        while (n < count && n < items.Length && SameLook(items[n], known[n])) n++;
        return n;
    }

    private static bool SameLook(in DrawItem a, in DrawItem b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.A == b.A && a.B == b.B && a.C == b.C && a.D == b.D && a.Uv.Equals(b.Uv)
        && a.ColorA.Equals(b.ColorA) && a.ColorB.Equals(b.ColorB) && ReferenceEquals(a.Material, b.Material) && a.Clip.Equals(b.Clip);
}
