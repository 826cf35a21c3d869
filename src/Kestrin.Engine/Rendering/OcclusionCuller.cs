namespace Kestrin.Engine.Rendering;

/// <summary>
/// Leaves out of a draw list what nobody would see, working from the front back: items off the screen, items
/// wholly behind an opaque upright picture drawn after them, and the parts of plain pictures that such a picture
/// hides along a whole side (a full-screen backdrop behind the tower is drawn only beside it). A software renderer
/// pays for every pixel it fills, so this is where a frame's time is saved.
/// </summary>
internal sealed class OcclusionCuller
{
    private const int MaxCovers = 8;

    /// <summary>
    /// Opaque pictures narrower and lower than a quarter of the screen hide too little to be worth checking against
    /// (a slice of the tower is still as wide as the tower).
    /// </summary>
    private const float MinCoverWidth = 1080f / 4f, MinCoverHeight = 1920f / 4f;

    /// <summary>Pictures smaller than a fortieth of the screen are drawn even when hidden.</summary>
    private const float MinCheckArea = 1080f * 1920f / 40f;

    /// <summary>Pictures smaller than an eighth of the screen are drawn whole rather than cut.</summary>
    private const float MinCutArea = 1080f * 1920f / 8f;
    private const byte Keep = 0, Drop = 1, Cut = 2;
    private const int MaxPieces = 4;

    private readonly ClipRect[] _covers = new ClipRect[MaxCovers];
    private byte[] _action = new byte[256];
    private ClipRect[] _pieces = new ClipRect[256 * MaxPieces];
    private byte[] _pieceCount = new byte[256];
    private readonly ClipRect[] _work = new ClipRect[MaxPieces * 2], _next = new ClipRect[MaxPieces * 2];
    private DrawItem[] _output = new DrawItem[256];
    private int _covered;

    public void Run(DrawList list)
    {
        int count = list.Count;
        if (count == 0) return;
        if (_action.Length < count)
        {
            int n = Math.Max(count, _action.Length * 2);
            _action = new byte[n];
            _pieces = new ClipRect[n * MaxPieces];
            _pieceCount = new byte[n];
        }
        _covered = 0;
        bool changed = false;
        int extra = 0;
        for (int i = count - 1; i >= 0; i--)
        {
            ref readonly var item = ref list[i];
            var box = item.Bounds.Intersect(ClipRect.Screen);
            byte action = Decide(item, box, i);
            _action[i] = action;
            if (action != Keep) changed = true;
            if (action == Cut) extra += _pieceCount[i] - 1;
            if (action == Drop || item.Kind == DrawKind.Text) continue;
            // Too small to cover anything (what it covers lies inside its box): most items stop here.
            if (box.X1 - box.X0 < MinCoverWidth && box.Y1 - box.Y0 < MinCoverHeight) continue;
            bool band = !item.Opaque && item.OpaqueV1 > item.OpaqueV0 && item.Uv.V1 != item.Uv.V0;
            if ((!item.Opaque && !band) || !Upright(item)) continue;
            AddCover(item, band ? BandBox(item) : box);
        }
        if (!changed) return;

        if (extra == 0 && !AnyCut(count))
        {
            // Only drops: close the gaps in place.
            list.Compact(_action);
            return;
        }
        if (_output.Length < count + extra) _output = new DrawItem[Math.Max(count + extra, _output.Length * 2)];
        int w = 0, dropped = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var item = ref list[i];
            switch (_action[i])
            {
                case Drop: dropped++; break;
                case Keep: _output[w++] = item; break;
                case Cut:
                    for (int p = 0; p < _pieceCount[i]; p++) _output[w++] = QuadMath.CropUpright(item, _pieces[i * MaxPieces + p]);
                    break;
            }
        }
        _output = list.ReplaceItems(_output, w, dropped);
    }

    private bool AnyCut(int count)
    {
        for (int i = 0; i < count; i++) if (_action[i] == Cut) return true;
        return false;
    }

    private byte Decide(in DrawItem item, ClipRect box, int i)
    {
        if (item.Kind == DrawKind.Text)
        {
            // Glyphs may spill out of a text's box, so a text goes only when it is flat or far off the screen.
            var m = item.Transform;
            if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-8f) return Drop;
            var full = ClipRect.Around(item.A, item.B, item.C, item.D);
            float reach = MathF.Max(full.X1 - full.X0, full.Y1 - full.Y0);
            var near = new ClipRect(full.X0 - reach, full.Y0 - reach, full.X1 + reach, full.Y1 + reach).Intersect(item.Clip).Intersect(ClipRect.Screen);
            return near.IsEmpty ? Drop : Keep;
        }
        if (box.IsEmpty) return Drop;
        // A small picture costs less to draw than to check: only larger ones are weighed against the covers.
        if (_covered == 0 || box.Area < MinCheckArea) return Keep;
        for (int k = 0; k < _covered; k++) if (_covers[k].Covers(box)) return Drop;
        // Cutting costs more than drawing a small picture whole: only large ones (backdrops, the ground) are cut.
        if (item.Area < MinCutArea || !Croppable(item)) return Keep;
        // Cut the box by each cover in turn (a backdrop loses the tower's column and then the ground's rows).
        int count = 1;
        _work[0] = box;
        bool cut = false;
        for (int k = 0; k < _covered; k++)
        {
            int n = 0;
            for (int p = 0; p < count; p++)
            {
                int made = CutBy(_work[p], _covers[k], _next, n);
                if (made < 0) { _next[n++] = _work[p]; continue; }
                n += made;
                cut = true;
            }
            if (n > MaxPieces) break; // too fragmented to be worth it: keep the pieces so far
            count = n;
            for (int p = 0; p < n; p++) _work[p] = _next[p];
            if (count == 0) return Drop;
        }
        if (!cut) return Keep;
        for (int p = 0; p < count; p++) _pieces[i * MaxPieces + p] = _work[p];
        _pieceCount[i] = (byte)count;
        return Cut;
    }

    /// <summary>
    /// What is left of a box beside a cover that spans it along one side: writes 0 to 2 pieces and returns how many,
    /// or -1 when the cover does not cut it. A piece keeps a pixel under the cover, so no seam can open between them.
    /// </summary>
    private static int CutBy(ClipRect box, ClipRect c, ClipRect[] into, int at)
    {
        if (c.Covers(box)) return 0;
        if (c.Y0 <= box.Y0 && c.Y1 >= box.Y1 && c.X0 < box.X1 && c.X1 > box.X0) return CutColumns(box, c, into, at);
        if (c.X0 <= box.X0 && c.X1 >= box.X1 && c.Y0 < box.Y1 && c.Y1 > box.Y0)
        {
            // Rows are columns of the box turned about its diagonal.
            int made = CutColumns(Turned(box), Turned(c), into, at);
            for (int p = 0; p < made; p++) into[at + p] = Turned(into[at + p]);
            return made;
        }
        return -1;
    }

    /// <summary>What is left of a box beside a cover that spans all its rows (see <see cref="CutBy"/>).</summary>
    private static int CutColumns(ClipRect box, ClipRect c, ClipRect[] into, int at)
    {
        bool left = c.X0 > box.X0 + 0.5f, right = c.X1 < box.X1 - 0.5f;
        var l = new ClipRect(box.X0, box.Y0, MathF.Min(box.X1, c.X0 + 1), box.Y1);
        var r = new ClipRect(MathF.Max(box.X0, c.X1 - 1), box.Y0, box.X1, box.Y1);
        if (left && right)
        {
            if (l.X1 >= r.X0) return -1;
            into[at] = l;
            into[at + 1] = r;
            return 2;
        }
        if (left == right) return 0;
        into[at] = left ? l : r;
        return 1;
    }

    private static ClipRect Turned(ClipRect r) => new(r.Y0, r.X0, r.Y1, r.X1);

    /// <summary>Adds an opaque item's box to the covers, joined with a cover it continues (the tower's stacked walls make one).</summary>
    private void AddCover(in DrawItem item, ClipRect covered)
    {
        var box = covered.Intersect(ClipRect.Screen);
        if (box.IsEmpty || (box.X1 - box.X0 < MinCoverWidth && box.Y1 - box.Y0 < MinCoverHeight)) return;
        // Inside a texture atlas the edge pixels blend with the neighbours': only the inside of such a picture covers.
        if (!WholeTexture(item.Uv)) box = new ClipRect(box.X0 + 1, box.Y0 + 1, box.X1 - 1, box.Y1 - 1);
        if (box.IsEmpty) return;
        const float Touch = 0.5f;
        for (int k = 0; k < _covered; k++)
        {
            var c = _covers[k];
            bool sameColumn = MathF.Abs(c.X0 - box.X0) < Touch && MathF.Abs(c.X1 - box.X1) < Touch && box.Y0 <= c.Y1 + Touch && box.Y1 >= c.Y0 - Touch;
            bool sameRow = MathF.Abs(c.Y0 - box.Y0) < Touch && MathF.Abs(c.Y1 - box.Y1) < Touch && box.X0 <= c.X1 + Touch && box.X1 >= c.X0 - Touch;
            if (!sameColumn && !sameRow) continue;
            _covers[k] = new ClipRect(MathF.Max(c.X0, box.X0), MathF.Min(c.Y0, box.Y0), MathF.Min(c.X1, box.X1), MathF.Max(c.Y1, box.Y1));
            if (sameRow) _covers[k] = new ClipRect(MathF.Min(c.X0, box.X0), MathF.Max(c.Y0, box.Y0), MathF.Max(c.X1, box.X1), MathF.Min(c.Y1, box.Y1));
            return;
        }
        if (_covered < MaxCovers)
        {
            _covers[_covered++] = box;
            return;
        }
        int smallest = 0;
        for (int k = 1; k < MaxCovers; k++) if (_covers[k].Area < _covers[smallest].Area) smallest = k;
        if (_covers[smallest].Area < box.Area) _covers[smallest] = box;
    }

    /// <summary>The screen rows an item's solid band of texture rows lands on (v runs from A down to B).</summary>
    private static ClipRect BandBox(in DrawItem item)
    {
        float ya = item.A.Y, yb = item.B.Y, v0 = item.Uv.V0, v1 = item.Uv.V1;
        float y0 = ya + (item.OpaqueV0 - v0) / (v1 - v0) * (yb - ya);
        float y1 = ya + (item.OpaqueV1 - v0) / (v1 - v0) * (yb - ya);
        // Between two texels of the band's edge the picture blends with the row beyond: keep a pixel inside,
        // except where the band ends with the picture itself.
        float lo = MathF.Min(y0, y1), hi = MathF.Max(y0, y1);
        float bottom = MathF.Min(ya, yb), top = MathF.Max(ya, yb);
        if (lo > bottom + 0.5f) lo += 1;
        if (hi < top - 0.5f) hi -= 1;
        return new ClipRect(item.Bounds.X0, lo, item.Bounds.X1, hi).Intersect(item.Bounds);
    }

    private static bool WholeTexture(UvRect uv) =>
        MathF.Min(uv.U0, uv.U1) <= 0 && MathF.Max(uv.U0, uv.U1) >= 1 && MathF.Min(uv.V0, uv.V1) <= 0 && MathF.Max(uv.V0, uv.V1) >= 1;

    /// <summary>Plain upright pictures can lose a strip: their texture maps straight onto the screen.</summary>
    private static bool Croppable(in DrawItem item) =>
        (item.Kind == DrawKind.Sprite || item.Kind == DrawKind.Image) && item.MaskInteraction == SpriteMaskInteraction.None
        && (item.Material == null || item.Material.shaderName == BuiltinShaders.Default) && Upright(item);

    internal static bool Upright(in DrawItem item)
    {
        const float Eps = 0.01f;
        return MathF.Abs(item.A.X - item.B.X) < Eps && MathF.Abs(item.C.X - item.D.X) < Eps
               && MathF.Abs(item.A.Y - item.D.Y) < Eps && MathF.Abs(item.B.Y - item.C.Y) < Eps;
    }
}
