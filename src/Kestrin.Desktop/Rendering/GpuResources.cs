using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Raylib_cs;
using EngineFont = Kestrin.Engine.UI.Font;
using EngineTexture = Kestrin.Engine.Rendering.Texture2D;
using Image = Kestrin.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// What the graphics card holds for the game: textures uploaded from their pixels on first use, the font atlases, and
/// the plain white and particle pictures; and the up-front preparation of a newly loaded scene.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly DebugLog _log;
    private readonly QuadBatch _batch;
    private readonly List<EngineTexture> _uploaded = new();
    private readonly List<EngineFont> _fonts = new();
    private bool _missingPixelsLogged;

    public GpuResources(DebugLog log, QuadBatch batch)
    {
        _log = log;
        _batch = batch;
        var white = Raylib.GenImageColor(4, 4, RlColor.White);
        White = new GpuTexture(Raylib.LoadTextureFromImage(white));
        Raylib.UnloadImage(white);
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, RlColor.Blank);
        Particle = new GpuTexture(Raylib.LoadTextureFromImage(dot));
        Raylib.SetTextureFilter(Particle.Texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(dot);
    }

    /// <summary>Drawn where an item has no texture, and in place of a texture without pixels.</summary>
    public GpuTexture White { get; }

    /// <summary>The soft dot particles draw with.</summary>
    public GpuTexture Particle { get; }

    /// <summary>The texture on the graphics card, uploaded from its pixels on first use.</summary>
    public GpuTexture Upload(EngineTexture t)
    {
        if (t.BackendHandle is GpuTexture g) return g;
        var pixels = t.Pixels;
        if (pixels == null || t.width <= 0 || t.height <= 0)
        {
            if (!_missingPixelsLogged) _log.LogError($"Texture '{t.name}' has no pixels to upload; drawn as white.");
            _missingPixelsLogged = true;
            return White;
        }
        Raylib_cs.Texture2D tex;
        fixed (byte* p = pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        // Bilinear rather than trilinear: sprites draw near their own size, and mipmaps cost the software renderer dearly.
        Raylib.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        g = new GpuTexture(tex);
        // The card holds the picture now; a second copy in managed memory would double what every picture costs.
        t.ReleasePixels();
        _batch.Stats.Uploads++;
        t.BackendHandle = g;
        _uploaded.Add(t);
        return g;
    }

    /// <summary>Gives letters drawn as "?" last frame their glyphs; true when any atlas changed.</summary>
    public bool AddWantedGlyphs()
    {
        bool changed = false;
        for (int i = 0; i < _fonts.Count; i++)
            if (_fonts[i].BackendHandle is FontAtlas a && a.AddWanted()) changed = true;
        return changed;
    }

    public FontAtlas AtlasOf(EngineFont font)
    {
        if (font.BackendHandle is FontAtlas a) return a;
        a = new FontAtlas(font, _log);
        font.BackendHandle = a;
        _fonts.Add(font);
        return a;
    }

    /// <summary>
    /// Right after a scene loads (a frame that is slow anyway), uploads the textures and rasterises the font sizes
    /// of everything in the loaded scenes, hidden objects included: a popup or effect shown later then costs its
    /// first frame nothing. <paramref name="k"/> is target pixels per screen pixel.
    /// </summary>
    public void PrepareScene(GameRuntime runtime, float k)
    {
        int uploads = _batch.Stats.Uploads;
        foreach (var scene in runtime.Scenes.LoadedScenes())
        {
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++) PrepareObject(roots[i], runtime.DefaultFont, k);
        }
        // The released pixels and the loading's decode buffers lie in the large object heap, which a collection
        // otherwise leaves in place (and the process keeps as resident memory) until the heap grows again.
        if (_batch.Stats.Uploads > uploads)
        {
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }

    private void PrepareObject(GameObject o, EngineFont defaultFont, float k)
    {
        if (o.IsDestroying) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SpriteRenderer r: PrepareSprite(r.sprite); break;
                case Image img: PrepareSprite(img.sprite); break;
                case ParticleSystem p: PrepareSprite(p.sprite); break;
                case TrailRenderer t: PrepareSprite(t.sprite); break;
                case SpriteMask m: PrepareSprite(m.sprite); break;
                case Text text:
                    var font = text.EffectiveFont ?? defaultFont;
                    if (font == null || text.fontSize <= 0) break;
                    float em = font.Ascent(text.fontSize) - font.Descent(text.fontSize);
                    int before = AtlasOf(font).Rasterised;
                    if (em > 0) AtlasOf(font).TryGet(em * k * MathF.Abs(text.transform.LossyScale.X), out _, out _);
                    _batch.Stats.FontRasters += AtlasOf(font).Rasterised - before;
                    break;
            }
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareObject(children[i].gameObject, defaultFont, k);
    }

    private void PrepareSprite(Sprite sprite)
    {
        if (sprite?.texture != null && sprite.texture.BackendHandle is not GpuTexture) Upload(sprite.texture);
    }

    public void Dispose()
    {
        foreach (var t in _uploaded)
        {
            if (t.BackendHandle is GpuTexture g) Raylib.UnloadTexture(g.Texture);
            t.BackendHandle = null;
        }
        _uploaded.Clear();
        foreach (var f in _fonts)
        {
            (f.BackendHandle as FontAtlas)?.Dispose();
            f.BackendHandle = null;
        }
        _fonts.Clear();
        Raylib.UnloadTexture(White.Texture);
        Raylib.UnloadTexture(Particle.Texture);
    }
}
