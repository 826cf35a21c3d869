using System.Numerics;
using Kestrin.Engine.Mathematics;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Timing;
using Kestrin.Engine.UI;

namespace Kestrin.Engine.Rendering;

/// <summary>
/// Walks the scene once a frame into a <see cref="DrawList"/>: the world through the main camera in sorting order,
/// then the canvases back to front, every quad in screen pixels with its clip; and, from the same matrices and
/// clips, the interface elements that catch the pointer. Drawing and hit-testing both read this one answer.
/// What an opaque item in front hides, and what lies off the screen, is left out (<see cref="OcclusionCuller"/>).
/// </summary>
public sealed class SceneWalker
{
    /// <summary>A pressed button is drawn (and hit) this much smaller about its centre.</summary>
    public const float PressedScale = 0.95f;


    private readonly RenderRegistry _registry;
    private readonly GameTime _time;
    private readonly Vector2[] _trailPoints = new Vector2[TrailRenderer.MaxPoints + 1];
    private readonly float[] _trailFractions = new float[TrailRenderer.MaxPoints + 1];
    private readonly OcclusionCuller _culler = new();
    private Matrix3x2 _view;
    private float _viewScale;
    private int _viewVersion;
    private bool _cullHidden = true;
    private DrawItem _scratch;


    public SceneWalker(RenderRegistry registry, GameTime time)
    {
        _registry = registry;
        _time = time;
    }

    /// <summary>The latest frame's list.</summary>
    public DrawList List { get; } = new();

    /// <summary>Leave out what an opaque item in front hides (on by default; tests of raw order may turn it off).</summary>
    public bool CullHidden
    {
        get => _cullHidden;
        set
        {
            if (_cullHidden == value) return;
            _cullHidden = value;
            _viewVersion++; // what was left out as off the screen is asked again
        }
    }

    /// <summary>
    /// Reuse what an unchanged sprite gave last frame and the world matrices kept by the transforms (on by default;
    /// off works every item out afresh from the local matrices, which is what tests compare the kept answer with).
    /// </summary>
    public bool ReuseUnchanged { get; set; } = true;

    /// <summary>World units to screen pixels through the main camera, as of the latest build.</summary>
    public Matrix3x2 View => _view;

    /// <summary>Walks the whole scene: draw items, masks and pointer targets.</summary>
    public void Build()
    {
        var list = List;
        list.Clear();
        list.Frame = _time.frameCount;
        var camera = _registry.MainCamera;
        list.HasCamera = camera != null && SetView(camera);
        var bg = list.HasCamera ? camera.backgroundColor : Color.Black;
        bg.a = 1f;
        list.Background = bg;
        if (list.HasCamera)
        {
            AddMasks(list);
            var renderers = _registry.SortedRendererList();
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.isActiveAndEnabled) continue;
                switch (r)
                {
                    case SpriteRenderer s: AddSprite(list, s); break;
                    case TrailRenderer t: AddTrail(list, t); break;
                    case ParticleSystem p: AddParticles(list, p); break;
                }
            }
        }
        WalkCanvases(list, true);
        if (CullHidden) _culler.Run(list);
        list.EndBuild();
    }

    /// <summary>Walks the canvases again for the pointer targets alone (the draw items stay as they are).</summary>
    public void BuildHits()
    {
        List.ClearHits();
        WalkCanvases(List, false);
        List.EndBuild();
    }

    // ---------------------------------------------------------------- world

    private bool SetView(Camera camera)
    {
        var c = camera.transform.Position;
        float upp = camera.UnitsPerPixel;
        if (upp <= 0) return false;
        var view = Matrix3x2.CreateTranslation(-c.X, -c.Y)
                   * Matrix3x2.CreateRotation(-camera.transform.Rotation * MathUtil.Deg2Rad)
                   * Matrix3x2.CreateScale(1f / upp)
                   * Matrix3x2.CreateTranslation(Camera.ScreenWidth / 2f, Camera.ScreenHeight / 2f);
        // A camera that moved (or zoomed) moves every world item on the screen.
        if (!SameBits(view, _view)) _viewVersion++;
        _view = view;
        _viewScale = 1f / upp;
        return true;
    }

    private void AddMasks(DrawList list)
    {
        var masks = _registry.Masks;
        for (int i = 0; i < masks.Count; i++)
        {
            var mask = masks[i];
            ref var item = ref list.AddMask();
            item.Mask = mask;
            var sprite = mask.sprite;
            item.Active = mask.isActiveAndEnabled && sprite?.texture != null && sprite.pixelsPerUnit > 0;
            if (!item.Active) continue;
            var q = SpriteGeometry.LocalQuad(sprite);
            QuadMath.Corners(World(mask.transform) * _view, q.x, q.y, q.xMax, q.yMax, out item.A, out item.B, out item.C, out item.D);
            item.Texture = sprite.texture;
            item.Uv = SpriteGeometry.Uv(sprite);
            item.Cutoff = mask.alphaCutoff;
        }
    }

    private void AddSprite(DrawList list, SpriteRenderer s)
    {
        if (!ReuseUnchanged)
        {
            if (MakeSprite(list, s, s.transform.WorldAfresh(), ref _scratch) == SpriteOutcome.Drawn) list.AddWhole() = _scratch;
            return;
        }
        // Most sprites stand still on a still camera: their item is what it was last frame.
        var t = s.transform;
        ref readonly var world = ref t.World;
        if (ReferenceEquals(s.CachedBy, this) && s.CachedWorldVersion == t.WorldVersion && s.CachedStateVersion == s.StateVersion
            && s.CachedViewVersion == _viewVersion)
        {
            switch (s.CachedOutcome)
            {
                case SpriteOutcome.Drawn: list.AddWhole() = s.CachedItem; break;
                case SpriteOutcome.LeftOut: list.Culled++; break;
            }
            return;
        }
        var outcome = MakeSprite(list, s, world, ref s.CachedItem);
        s.CachedBy = this;
        s.CachedWorldVersion = t.WorldVersion;
        s.CachedStateVersion = s.StateVersion;
        s.CachedViewVersion = _viewVersion;
        s.CachedOutcome = outcome;
        if (outcome == SpriteOutcome.Drawn) list.AddWhole() = s.CachedItem;
    }

    /// <summary>Works out a sprite's item into the given slot (every field written), or tells why there is none.</summary>
    private SpriteOutcome MakeSprite(DrawList list, SpriteRenderer s, in Matrix3x2 world, ref DrawItem item)
    {
        var sprite = s.sprite;
        if (sprite?.texture == null || sprite.pixelsPerUnit <= 0) return SpriteOutcome.None;
        var color = s.color;
        if (color.a <= 0) return SpriteOutcome.None;
        var m = world * _view;
        var q = SpriteGeometry.LocalQuad(sprite);
        QuadMath.Corners(m, q.x, q.y, q.xMax, q.yMax, out var a, out var b, out var c, out var d);
        if (Missed(list, a, b, c, d, ClipRect.Screen)) return SpriteOutcome.LeftOut;
        var material = s.sharedMaterial;
        bool solid = color.a >= 1f && IsPlain(material) && s.maskInteraction == SpriteMaskInteraction.None;
        bool opaque = solid && SpriteGeometry.IsOpaque(sprite);
        float v0 = 0, v1 = 0;
        if (solid && !opaque) SpriteGeometry.OpaqueBand(sprite, out v0, out v1);
        // Every field is written: the slot is not cleared first (the most common item, so it is worth it).
        item.Kind = DrawKind.Sprite;
        item.Texture = sprite.texture;
        item.A = a; item.B = b; item.C = c; item.D = d;
        item.Uv = SpriteGeometry.Uv(sprite, s.flipX, s.flipY);
        item.ColorA = item.ColorB = color;
        item.Material = material;
        item.Clip = ClipRect.Screen;
        item.MaskInteraction = s.maskInteraction;
        item.SortingOrder = s.sortingOrder;
        item.Source = s;
        item.Transform = m;
        item.Opaque = opaque;
        item.OpaqueV0 = v0;
        item.OpaqueV1 = v1;
        return SpriteOutcome.Drawn;
    }

    private void AddTrail(DrawList list, TrailRenderer t)
    {
        int n = TrailGeometry.Points(t, _view, _trailPoints, _trailFractions);
        if (n < 2) return;
        var points = new ReadOnlySpan<Vector2>(_trailPoints, 0, n);
        var uv = t.sprite?.texture != null ? SpriteGeometry.Uv(t.sprite) : UvRect.Whole;
        var material = t.sharedMaterial;
        for (int i = 0; i < n - 1; i++)
        {
            float fa = _trailFractions[i], fb = _trailFractions[i + 1];
            float wa = TrailGeometry.HalfWidth(t.startWidth, t.endWidth, fa) * _viewScale;
            float wb = TrailGeometry.HalfWidth(t.startWidth, t.endWidth, fb) * _viewScale;
            TrailGeometry.Segment(points, i, wa, wb, out var a, out var b, out var c, out var d);
            if (Missed(list, a, b, c, d, ClipRect.Screen)) continue;
            ref var item = ref list.Add();
            item.Kind = DrawKind.Trail;
            item.Texture = t.sprite?.texture;
            item.A = a; item.B = b; item.C = c; item.D = d;
            float ua = uv.U0 + (uv.U1 - uv.U0) * (i / (float)(n - 1)), ub = uv.U0 + (uv.U1 - uv.U0) * ((i + 1) / (float)(n - 1));
            item.Uv = new UvRect(ua, uv.V0, ub, uv.V1);
            item.ColorA = TrailGeometry.ColorAt(t.startColor, t.endColor, fa);
            item.ColorB = TrailGeometry.ColorAt(t.startColor, t.endColor, fb);
            item.Material = material;
            item.Clip = ClipRect.Screen;
            item.SortingOrder = t.sortingOrder;
            item.Source = t;
            item.Transform = _view;
        }
    }

    private void AddParticles(DrawList list, ParticleSystem ps)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var uv = ps.sprite?.texture != null ? SpriteGeometry.Uv(ps.sprite) : UvRect.Whole;
        var m = ps.worldSpace ? _view : World(ps.transform) * _view;
        float scale = new Vector2(m.M11, m.M12).Length();
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = ParticleGeometry.HalfSize(p, ps.endSizeFactor, scale);
            if (half <= 0) continue;
            var centre = Vector2.Transform(new Vector2(p.position.X, p.position.Y), m);
            ParticleGeometry.Corners(centre, half, p.rotation, out var a, out var b, out var c, out var d);
            if (Missed(list, a, b, c, d, ClipRect.Screen)) continue;
            ref var item = ref list.Add();
            item.Kind = DrawKind.Particle;
            item.Texture = ps.sprite?.texture;
            item.A = a; item.B = b; item.C = c; item.D = d;
            item.Uv = uv;
            item.ColorA = item.ColorB = ParticleGeometry.ColorOf(p, ps.endColor);
            item.Material = ps.sharedMaterial;
            item.Clip = ClipRect.Screen;
            item.SortingOrder = ps.sortingOrder;
            item.Source = ps;
            item.Transform = m;
        }
    }

    // ---------------------------------------------------------------- canvases

    private void WalkCanvases(DrawList list, bool draw)
    {
        var canvases = _registry.SortedCanvasList();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.isActiveAndEnabled) continue;
            var root = canvas.gameObject;
            var clip = canvas.parentCanvas != null && !canvas.overrideSorting ? AncestorClip(root.transform) : ClipRect.Screen;
            Node(list, draw, root, World(root.transform), Matrix3x2.Identity, clip, true, null);
        }
    }

    /// <summary>A nested canvas that draws with its parent is clipped by the masks above it, like any other child.</summary>
    private ClipRect AncestorClip(Transform t)
    {
        var clip = ClipRect.Screen;
        for (var p = t.Parent; p != null; p = p.Parent)
        {
            var o = p.gameObject;
            var mask = o.GetComponent<RectMask2D>();
            var rt = o.GetComponent<RectTransform>();
            if (mask != null && mask.isActiveAndEnabled && rt != null) clip = clip.Intersect(Bounds(rt, World(p)));
        }
        return clip;
    }

    private void Node(DrawList list, bool draw, GameObject o, in Matrix3x2 world, in Matrix3x2 press, ClipRect clip, bool isCanvasRoot, Button button)
    {
        if (!o.activeSelf || o.IsDestroying) return;
        if (!ReuseUnchanged || o.PartsVersion != o.ComponentsVersion)
        {
            o.Parts = FindParts(o);
            o.PartsVersion = o.ComponentsVersion;
        }
        ref readonly var parts = ref o.Parts;
        if (parts.HasCanvas && !isCanvasRoot) return; // nested canvases have their own turn
        var rt = parts.Rect;
        var b = parts.Button;
        var rectMask = parts.Mask;
        var g = parts.Graphic;
        var pressed = press;

        if (b != null && b.isActiveAndEnabled)
        {
            button = b;
            if (b.pressScale && b.IsPressed && rt != null)
            {
                var centre = Vector2.Transform(rt.rect.center, world);
                pressed = Matrix3x2.CreateScale(PressedScale, centre) * press;
            }
        }
        var m = world * pressed;

        // A disabled mask clips nothing, neither the picture nor the pointer.
        if (rectMask != null && rectMask.isActiveAndEnabled && rt != null) clip = clip.Intersect(Bounds(rt, m));
        // Clips only shrink down the tree: nothing below shows or catches the pointer.
        if (clip.IsEmpty) return;

        if (g != null && g.isActiveAndEnabled)
        {
            var tint = button != null && button.targetGraphic == g ? button.StateTint : Color.White;
            if (draw)
            {
                switch (g)
                {
                    case Text text: AddText(list, text, m, clip, tint); break;
                    case Image image: AddImage(list, image, m, clip, tint); break;
                }
            }
            if (g.raycastTarget)
            {
                var r = g.rectTransform.rect;
                ref var hit = ref list.AddHit();
                hit.Target = o;
                hit.Graphic = g;
                QuadMath.Corners(m, r.x, r.y, r.xMax, r.yMax, out hit.A, out hit.B, out hit.C, out hit.D);
                hit.Clip = clip;
            }
        }

        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // The kept world matrix is the same product of the local ones, worked out only when something moved.
            Node(list, draw, child.gameObject, ReuseUnchanged ? child.World : child.LocalMatrix * world, pressed, clip, false, button);
        }
    }

    /// <summary>One pass over the components finds all the walk needs of them (the first live one of each kind).</summary>
    private static InterfaceParts FindParts(GameObject o)
    {
        var parts = new InterfaceParts();
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroying) continue;
            switch (c)
            {
                case RectTransform r: parts.Rect ??= r; break;
                case Graphic gr: parts.Graphic ??= gr; break;
                case Button bt: parts.Button ??= bt; break;
                case RectMask2D rm: parts.Mask ??= rm; break;
                case Canvas: parts.HasCanvas = true; break;
            }
        }
        return parts;
    }

    private void AddImage(DrawList list, Image img, in Matrix3x2 m, ClipRect clip, Color tint)
    {
        var color = img.color * tint;
        if (color.a <= 0) return;
        if (!ImageGeometry.Layout(img.rectTransform.rect, img.sprite, img.preserveAspect, img.type, img.fillMethod, img.fillOrigin, img.fillAmount, out var q, out var uv)) return;
        var sprite = img.sprite;
        QuadMath.Corners(m, q.x, q.y, q.xMax, q.yMax, out var a, out var b, out var c, out var d);
        if (Missed(list, a, b, c, d, clip)) return;
        ref var item = ref list.Add();
        item.Kind = DrawKind.Image;
        item.Texture = sprite?.texture;
        item.A = a; item.B = b; item.C = c; item.D = d;
        item.Uv = uv;
        item.ColorA = item.ColorB = color;
        item.Material = img.material;
        item.Clip = clip;
        item.Source = img;
        item.Transform = m;
        item.Opaque = color.a >= 1f && IsPlain(img.material) && (item.Texture == null || SpriteGeometry.IsOpaque(sprite));
    }

    private static void AddText(DrawList list, Text text, in Matrix3x2 m, ClipRect clip, Color tint)
    {
        var color = text.color * tint;
        if (color.a <= 0 || text.fontSize <= 0 || text.Characters.IsEmpty) return;
        var r = text.rectTransform.rect;
        ref var item = ref list.Add();
        item.Kind = DrawKind.Text;
        QuadMath.Corners(m, r.x, r.y, r.xMax, r.yMax, out item.A, out item.B, out item.C, out item.D);
        item.Uv = UvRect.Whole;
        item.ColorA = item.ColorB = color;
        item.Material = text.material;
        item.Clip = clip;
        item.Source = text;
        item.Transform = m;
    }

    /// <summary>A rectangle's screen bounding box: a rotated mask clips to the box around it.</summary>
    private static ClipRect Bounds(RectTransform rt, in Matrix3x2 world)
    {
        var r = rt.rect;
        QuadMath.Corners(world, r.x, r.y, r.xMax, r.yMax, out var a, out var b, out var c, out var d);
        return ClipRect.Around(a, b, c, d);
    }

    /// <summary>A quad that lands wholly off the screen or outside its clip is counted as left out and not added.</summary>
    private bool Missed(DrawList list, Vector2 a, Vector2 b, Vector2 c, Vector2 d, ClipRect clip)
    {
        if (!CullHidden) return false;
        if (!ClipRect.Around(a, b, c, d).Intersect(clip).Intersect(ClipRect.Screen).IsEmpty) return false;
        list.Culled++;
        return true;
    }

    private Matrix3x2 World(Transform t) => ReuseUnchanged ? t.World : t.WorldAfresh();

    private static bool SameBits(in Matrix3x2 a, in Matrix3x2 b) =>
        MathUtil.SameBits(a.M11, b.M11) && MathUtil.SameBits(a.M12, b.M12) && MathUtil.SameBits(a.M21, b.M21)
        && MathUtil.SameBits(a.M22, b.M22) && MathUtil.SameBits(a.M31, b.M31) && MathUtil.SameBits(a.M32, b.M32);

    private static bool IsPlain(Material m) => m == null || m.shaderName == BuiltinShaders.Default;
}
