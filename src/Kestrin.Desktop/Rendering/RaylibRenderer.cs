using System.Numerics;
using Kestrin.Desktop.Hosting;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Objects;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Raylib_cs;
using EngineColor = Kestrin.Engine.Mathematics.Color;
using EngineFont = Kestrin.Engine.UI.Font;
using EngineTexture = Kestrin.Engine.Rendering.Texture2D;
using RlColor = Raylib_cs.Color;
using Material = Kestrin.Engine.Rendering.Material;
using Transform = Kestrin.Engine.Objects.Transform;
using Image = Kestrin.Engine.UI.Image;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Draws the frame's draw list (built by the engine's scene walker) with Raylib, into a render texture or straight
/// into a window it fills: quads in order with their clips as scissors, texts laid out from the font atlases, sprite
/// masks through a mask picture painted first, unchanging back layers from a picture of their own, and opaque
/// pictures without blending. Textures upload on first use, fonts rasterise on first use, and materials run their
/// real shaders. Needs an open window; the headless host never creates one.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    private const int RlQuads = 0x0007;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private const string MaskWriterSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Cutoff;
        uniform vec4 _Channel;
        out vec4 finalColor;
        void main()
        {
            if (texture(texture0, fragTexCoord).a <= _Cutoff) discard;
            finalColor = _Channel;
        }
        """;

    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly GameRuntime _runtime;
    private readonly DebugLog _log;
    private readonly ShaderCache _shaders;
    private RenderTexture2D _screen, _maskTarget;   // at the window's resolution
    private RenderTexture2D _fullScreen, _fullMask; // 1080 × 1920, made for screenshots when the window is smaller
    private readonly Shader _maskWriter;
    private readonly int _maskCutoffLocation, _maskChannelLocation;
    private readonly GpuTexture _white;
    private readonly GpuTexture _particle;
    private readonly List<EngineTexture> _uploaded = new();
    private readonly List<EngineFont> _fonts = new();
    private bool _missingFontLogged, _missingPixelsLogged;

    // Per-frame drawing state.
    private RenderTexture2D _target, _targetMask;
    private float _k; // target pixels per screen pixel
    private int _pxW, _pxH;
    private Matrix3x2 _toTarget;
    private float _time;
    private ShaderProgram _program;
    private Material _material;
    private int _materialVersion;
    private readonly ulong[] _maskSets = new ulong[4];
    private int _maskSetCount;
    private bool _prepassIntact;
    private ulong _midFrameSet;
    private bool _midFrameValid, _tooManyMaskSetsLogged;
    private Vector4 _maskRegion; // framebuffer pixels (x0, y0, x1, y1) the mask picture is valid in
    private ClipRect _scissor;
    private RenderStats _stats;
    private Kestrin.Engine.Scenes.Scene _preparedScene;
    private bool _direct, _toWindow;
    private readonly StaticLayer _static = new();
    private readonly ScreenshotWriter _screenshots = new();
    private bool _blending = true;
    private RenderTexture2D _layer;
    private float _lastQuadPixels;

    public RaylibRenderer(GameRuntime runtime)
    {
        _runtime = runtime;
        _log = runtime.Log;
        _shaders = new ShaderCache(runtime.Shaders, _log);
        _screen = LoadColorTarget(ScreenWidth, ScreenHeight);
        _maskTarget = LoadColorTarget(ScreenWidth, ScreenHeight);
        _maskWriter = ShaderProgram.LoadFragment(MaskWriterSource);
        _maskCutoffLocation = Raylib.GetShaderLocation(_maskWriter, "_Cutoff");
        _maskChannelLocation = Raylib.GetShaderLocation(_maskWriter, "_Channel");

        var white = Raylib.GenImageColor(4, 4, RlColor.White);
        _white = new GpuTexture(Raylib.LoadTextureFromImage(white));
        Raylib.UnloadImage(white);
        var dot = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, RlColor.Blank);
        _particle = new GpuTexture(Raylib.LoadTextureFromImage(dot));
        Raylib.SetTextureFilter(_particle.Texture, TextureFilter.Bilinear);
        Raylib.UnloadImage(dot);
    }

    /// <summary>
    /// A render target with a colour texture only: 2D drawing needs no depth buffer, and clearing one every frame
    /// is a real cost for a software renderer.
    /// </summary>
    private static RenderTexture2D LoadColorTarget(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(width, height);
        Rlgl.EnableFramebuffer(fbo);
        uint tex = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Rlgl.UnloadTexture(tex);
            Rlgl.UnloadFramebuffer(fbo);
            return Raylib.LoadRenderTexture(width, height);
        }
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = tex, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    /// <summary>
    /// Draws at the window's own resolution (screen pixels times the letterbox scale, at most 1): a small window
    /// then costs a quarter of the pixels. Screenshots are still drawn at the full 1080 × 1920.
    /// </summary>
    public void SetResolution(float scale)
    {
        float k = Math.Clamp(scale, 0.1f, 1f);
        int w = Math.Max(1, (int)MathF.Round(ScreenWidth * k)), h = Math.Max(1, (int)MathF.Round(ScreenHeight * k));
        if (w == _screen.Texture.Width && h == _screen.Texture.Height) return;
        Raylib.UnloadRenderTexture(_screen);
        Raylib.UnloadRenderTexture(_maskTarget);
        _screen = LoadColorTarget(w, h);
        _maskTarget = LoadColorTarget(w, h);
    }

    /// <summary>
    /// Sets the resolution for a window, and whether frames go straight into the window: when the drawn screen fills
    /// it exactly (no bars), copying a finished picture across would cost the software renderer a whole screen more.
    /// </summary>
    public void SetResolution(Letterbox letterbox)
    {
        SetResolution(letterbox.Scale);
        _direct = letterbox.Offset == Vector2.Zero && letterbox.WindowWidth == _screen.Texture.Width && letterbox.WindowHeight == _screen.Texture.Height
                  && Raylib.GetRenderWidth() == letterbox.WindowWidth && Raylib.GetRenderHeight() == letterbox.WindowHeight;
    }

    /// <summary>Whether the last frame was drawn straight into the window.</summary>
    public bool DrawsToWindow => _direct;

    /// <summary>The drawn screen at the window's resolution (stored upside down, as OpenGL keeps render textures).</summary>
    public RenderTexture2D Screen => _screen;

    /// <summary>What the last call of <see cref="Render"/> drew.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>
    /// Compiles every shader registered so far (call after the game has registered its own), and has the graphics
    /// driver prepare each for the states frames draw in; returns the milliseconds that took.
    /// </summary>
    public double CompileShaders(Letterbox window)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _shaders.CompileAll();
        WarmUp(window);
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Draws a small quad with every program, in every state frames use it (blending on and off, smooth and
    /// crisp textures of power-of-two and other sizes), into the kind of target frames draw into, and the mask
    /// writer into a mask picture. A software renderer compiles pixel code for each such combination the first
    /// time it meets it, tens of milliseconds each: better here, while the game loads, than in the first charge.
    /// </summary>
    private void WarmUp(Letterbox window)
    {
        SetResolution(window);
        var textures = new List<Raylib_cs.Texture2D>();
        foreach (var (w, h) in new[] { (4, 4), (6, 10) })
        {
            foreach (var smooth in new[] { true, false })
            {
                var image = Raylib.GenImageColor(w, h, RlColor.White);
                var tex = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
                Raylib.SetTextureFilter(tex, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
                Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
                textures.Add(tex);
            }
        }
        var programs = _shaders.Compiled();
        programs.Insert(0, null);
        var saved = (_toTarget, _pxW, _pxH, _k);
        _toTarget = Matrix3x2.Identity;
        _pxW = _pxH = 8;
        _k = 1;
        _target = _maskTarget;
        _targetMask = _maskTarget;
        if (_direct) Raylib.BeginDrawing();
        else Raylib.BeginTextureMode(_screen);
        _toWindow = _direct;
        _scissor = ClipRect.Screen;
        BeginBlending();
        foreach (var program in programs)
        {
            UseProgram(program, null);
            foreach (var tex in textures)
            {
                foreach (var blend in new[] { true, false })
                {
                    // Shaders of the game's own draw blended; only the default one draws opaque pictures too.
                    if (!blend && program != null) continue;
                    SetBlending(blend);
                    program?.BindMask(_maskTarget.Texture, Channel(0), new Vector4(0, 0, 8, 8), true);
                    Quad(tex.Id, new Vector2(0, 8), Vector2.Zero, new Vector2(8, 0), new Vector2(8, 8), UvRect.Whole, RlColor.White, RlColor.White);
                    Rlgl.DrawRenderBatchActive();
                }
            }
        }
        UseProgram(null, null);
        SetBlending(true);
        Raylib.EndBlendMode();
        if (_direct) Rlgl.DrawRenderBatchActive();
        else Raylib.EndTextureMode();
        _toWindow = false;
        Raylib.BeginTextureMode(_maskTarget);
        BeginMaskWriting();
        Quad(textures[1].Id, new Vector2(0, 8), Vector2.Zero, new Vector2(8, 0), new Vector2(8, 8), UvRect.Whole, RlColor.White, RlColor.White);
        EndMaskWriting();
        Raylib.EndTextureMode();
        GpuFinish.Wait();
        foreach (var tex in textures) Raylib.UnloadTexture(tex);
        (_toTarget, _pxW, _pxH, _k) = saved;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Draws the runtime's current state into the screen texture.</summary>
    public void Render(GameRuntime runtime)
    {
        _stats = new RenderStats { TargetPixels = (double)_screen.Texture.Width * _screen.Texture.Height };
        if (runtime.Scenes.ActiveScene != _preparedScene)
        {
            _preparedScene = runtime.Scenes.ActiveScene;
            PrepareScene(runtime);
            _stats.PreparedScene = true;
        }
        if (_direct)
        {
            // The frame stays open until Swap shows it.
            Raylib.BeginDrawing();
            _toWindow = true;
        }
        RenderInto(runtime, _screen, _maskTarget, true);
        _toWindow = false;
        LastFrame = _stats;
    }

    private void BeginTarget()
    {
        if (!_toWindow) Raylib.BeginTextureMode(_target);
    }

    private void EndTarget()
    {
        if (!_toWindow) Raylib.EndTextureMode();
    }

    private void RenderInto(GameRuntime runtime, RenderTexture2D target, RenderTexture2D mask, bool useLayer)
    {
        _target = target;
        _targetMask = mask;
        _pxW = target.Texture.Width;
        _pxH = target.Texture.Height;
        _k = _pxW / (float)ScreenWidth;
        // Screen pixels (y up) to render-target pixels (rows from the top).
        _toTarget = Matrix3x2.CreateScale(_k, -_k) * Matrix3x2.CreateTranslation(0, _pxH);
        _time = (float)runtime.Time.time;
        _program = null;
        _material = null;
        AddWantedGlyphs();
        var list = runtime.Walker.List;
        if (list.HasCamera) PrepareMasks(list);
        else _maskSetCount = 0;
        int fromLayer = useLayer ? PrepareLayer(list) : 0;
        _stats.Culled = list.Culled;
        _stats.Layered = fromLayer;

        BeginTarget();
        _scissor = ClipRect.Screen;
        Rlgl.DisableScissorTest();
        BeginBlending();
        Rlgl.DisableBackfaceCulling();

        if (_maskSetCount > 0)
        {
            // Sample the fresh mask once while this frame is still empty: a software renderer finishes the mask
            // here, instead of stalling on everything drawn so far when the first masked sprite samples it.
            Quad(_targetMask.Texture.Id, new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One, UvRect.Whole, RlColor.White, RlColor.White);
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.ClearBackground(ToRaylib(list.Background));
        if (fromLayer > 0)
        {
            SetBlending(false);
            CopyLayer();
        }
        DrawItems(list, fromLayer, list.Count);
        UseProgram(null, null);
        SetBlending(true);
        SetScissor(ClipRect.Screen);

        Raylib.EndBlendMode();
        EndTarget();
    }

    /// <summary>
    /// Puts the drawn screen into the window's back buffer, scaled and centred with bars (a frame drawn straight
    /// into the window is there already); <see cref="Swap"/> then shows it.
    /// </summary>
    public void Compose(Letterbox letterbox)
    {
        if (_direct) return;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        if (letterbox.Scale > 0)
        {
            var size = letterbox.Size;
            // Negative source height flips the render texture the right way up.
            Raylib.DrawTexturePro(_screen.Texture, new Rectangle(0, 0, _screen.Texture.Width, -_screen.Texture.Height),
                new Rectangle(letterbox.Offset.X, letterbox.Offset.Y, size.X, size.Y), Vector2.Zero, 0f, RlColor.White);
        }
    }

    /// <summary>Waits until the composed frame is fully rasterised, so the swap only has to show it.</summary>
    public void Finish() => GpuFinish.Wait();

    /// <summary>Shows the composed frame in the window (and reads the window's input events).</summary>
    public void Swap() => Raylib.EndDrawing();

    /// <summary>
    /// Writes the current frame as a 1080 × 1920 PNG. The pixels are read back now; turning them into a PNG takes
    /// far longer than a frame, so that runs on a worker and the returned task fails when the file cannot be written.
    /// </summary>
    public Task SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var source = _screen;
        if (_direct || _screen.Texture.Width != ScreenWidth || _screen.Texture.Height != ScreenHeight)
        {
            // The window draws smaller, or into itself: draw the same state once more at full size.
            if (_fullScreen.Id == 0)
            {
                _fullScreen = LoadColorTarget(ScreenWidth, ScreenHeight);
                _fullMask = LoadColorTarget(ScreenWidth, ScreenHeight);
            }
            RenderInto(_runtime, _fullScreen, _fullMask, false);
            source = _fullScreen;
        }
        var image = Raylib.LoadImageFromTexture(source.Texture);
        // The image is plain memory from here on: no graphics calls, so any thread may finish it.
        return _screenshots.Write(image, full);
    }

    /// <summary>
    /// Right after a scene loads (a frame that is slow anyway), uploads the textures and rasterises the font sizes
    /// of everything in the loaded scenes, hidden objects included: a popup or effect shown later then costs its
    /// first frame nothing.
    /// </summary>
    private void PrepareScene(GameRuntime runtime)
    {
        _k = _screen.Texture.Width / (float)ScreenWidth;
        foreach (var scene in runtime.Scenes.LoadedScenes())
        {
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++) PrepareObject(roots[i], runtime.DefaultFont);
        }
    }

    private void PrepareObject(GameObject o, EngineFont defaultFont)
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
                    if (em > 0) AtlasOf(font).TryGet(em * _k * MathF.Abs(text.transform.LossyScale.X), out _, out _);
                    _stats.FontRasters += AtlasOf(font).Rasterised - before;
                    break;
            }
        }
        var children = o.transform.Children;
        for (int i = 0; i < children.Count; i++) PrepareObject(children[i].gameObject, defaultFont);
    }

    private void PrepareSprite(Sprite sprite)
    {
        if (sprite?.texture != null && sprite.texture.BackendHandle is not GpuTexture) Upload(sprite.texture);
    }

    private static void BeginBlending()
    {
        // Colour blends as usual; alpha accumulates toward opaque so the screen texture stays opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    // ---------------------------------------------------------------- items

    private void DrawItems(DrawList list, int from, int to)
    {
        var items = list.Items;
        for (int i = from; i < to; i++)
        {
            ref readonly var item = ref items[i];
            SetScissor(item.Clip);
            SetBlending(!item.Opaque);
            if (item.Kind == DrawKind.Text)
            {
                if (item.Source is Text text) DrawText(text, item.Transform * _toTarget, item.ColorA, item.Material);
                continue;
            }
            uint texId = item.Texture != null ? Upload(item.Texture).Id : item.Kind == DrawKind.Particle ? _particle.Id : _white.Id;
            if (item.Kind == DrawKind.Sprite && item.MaskInteraction != SpriteMaskInteraction.None)
            {
                var channel = MaskChannelFor(list, item.SortingOrder);
                var program = ProgramFor(item.Material, true);
                UseProgram(program, item.Material);
                program?.BindMask(_targetMask.Texture, channel, _maskRegion, item.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask);
                Quad(texId, item);
                Count(ref _stats.SpritePixels, _lastQuadPixels);
                // The mask texture stays bound only for this batch.
                Rlgl.DrawRenderBatchActive();
                continue;
            }
            UseProgram(ProgramFor(item.Material, false), item.Material);
            Quad(texId, item);
            switch (item.Kind)
            {
                case DrawKind.Sprite: Count(ref _stats.SpritePixels, _lastQuadPixels); break;
                case DrawKind.Trail: Count(ref _stats.TrailPixels, _lastQuadPixels); break;
                case DrawKind.Particle: Count(ref _stats.ParticlePixels, _lastQuadPixels); break;
                default: Count(ref _stats.ImagePixels, _lastQuadPixels); break;
            }
        }
    }

    // ---------------------------------------------------------------- static layer

    /// <summary>
    /// Paints the frame's unchanging back layers into the layer picture when they have just settled; returns how
    /// many items the copy of that picture stands for.
    /// </summary>
    private int PrepareLayer(DrawList list)
    {
        if (!list.HasCamera)
        {
            _static.Invalidate();
            return 0;
        }
        if (_layer.Id == 0 || _layer.Texture.Width != _pxW || _layer.Texture.Height != _pxH)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = LoadColorTarget(_pxW, _pxH);
            _static.Invalidate();
        }
        int count = _static.Update(list.Items, list.Background, out bool rebuild);
        if (count == 0 || !rebuild) return count;
        var target = _target;
        _target = _layer;
        Raylib.BeginTextureMode(_layer);
        _scissor = ClipRect.Screen;
        Rlgl.DisableScissorTest();
        BeginBlending();
        Raylib.ClearBackground(ToRaylib(list.Background));
        DrawItems(list, 0, count);
        UseProgram(null, null);
        SetBlending(true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _target = target;
        return count;
    }

    /// <summary>Copies the layer picture where its items drew (render textures keep their rows bottom up).</summary>
    private void CopyLayer()
    {
        var boxes = _static.Boxes;
        for (int i = 0; i < boxes.Length; i++)
        {
            var b = boxes[i];
            var uv = new UvRect(b.X0 / ScreenWidth, b.Y1 / ScreenHeight, b.X1 / ScreenWidth, b.Y0 / ScreenHeight);
            Quad(_layer.Texture.Id, new Vector2(b.X0, b.Y1), new Vector2(b.X0, b.Y0), new Vector2(b.X1, b.Y0), new Vector2(b.X1, b.Y1), uv, RlColor.White, RlColor.White);
            Count(ref _stats.SpritePixels, _lastQuadPixels);
        }
    }

    /// <summary>
    /// Opaque pictures are written without blending: the result is the same, and a software renderer then never
    /// reads back what lies beneath them.
    /// </summary>
    private void SetBlending(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    // ---------------------------------------------------------------- sprite masks

    /// <summary>The masks (as bits of the mask list) that affect a sorting order.</summary>
    private static ulong MaskSetFor(DrawList list, int sortingOrder)
    {
        var masks = list.Masks;
        ulong set = 0;
        for (int i = 0; i < masks.Length && i < 64; i++)
            if (masks[i].Active && masks[i].Mask.Affects(sortingOrder)) set |= 1UL << i;
        return set;
    }

    private static Vector4 Channel(int slot) => slot switch
    {
        0 => new Vector4(1, 0, 0, 0),
        1 => new Vector4(0, 1, 0, 0),
        2 => new Vector4(0, 0, 1, 0),
        _ => new Vector4(0, 0, 0, 1),
    };

    /// <summary>
    /// Before the frame is drawn, paints each distinct set of masks that masked sprites will need into one
    /// channel of the mask picture, so drawing never has to switch render targets midway (costly in software).
    /// </summary>
    private void PrepareMasks(DrawList list)
    {
        _maskSetCount = 0;
        _prepassIntact = true;
        _midFrameValid = false;
        if (list.MaskCount == 0) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Kind != DrawKind.Sprite || items[i].MaskInteraction == SpriteMaskInteraction.None) continue;
            ulong set = MaskSetFor(list, items[i].SortingOrder);
            if (set == 0 || Array.IndexOf(_maskSets, set, 0, _maskSetCount) >= 0) continue;
            if (_maskSetCount == _maskSets.Length)
            {
                if (!_tooManyMaskSetsLogged) _log.LogWarning("More than four different sets of sprite masks in one frame; the extra ones redraw the mask mid-frame.");
                _tooManyMaskSetsLogged = true;
                break;
            }
            _maskSets[_maskSetCount++] = set;
        }
        if (_maskSetCount == 0) return;
        ulong all = 0;
        for (int k = 0; k < _maskSetCount; k++) all |= _maskSets[k];
        Raylib.BeginTextureMode(_targetMask);
        BeginMaskRegion(list, all);
        BeginMaskWriting();
        for (int k = 0; k < _maskSetCount; k++) DrawMaskSet(list, _maskSets[k], Channel(k));
        EndMaskWriting();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Limits the mask picture to the masks' bounding box: only that region is cleared and drawn, and masked
    /// shaders treat everything outside it as outside every mask.
    /// </summary>
    private void BeginMaskRegion(DrawList list, ulong set)
    {
        var masks = list.Masks;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < masks.Length && i < 64; i++)
        {
            if ((set & (1UL << i)) == 0) continue;
            ref readonly var mask = ref masks[i];
            for (int c = 0; c < 4; c++)
            {
                var corner = c == 0 ? mask.A : c == 1 ? mask.B : c == 2 ? mask.C : mask.D;
                // Framebuffer rows count from the bottom, like screen pixels.
                float fx = corner.X * _k, fy = corner.Y * _k;
                x0 = MathF.Min(x0, fx); x1 = MathF.Max(x1, fx);
                y0 = MathF.Min(y0, fy); y1 = MathF.Max(y1, fy);
            }
        }
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 2, 0, _pxW), iy0 = Math.Clamp((int)MathF.Floor(y0) - 2, 0, _pxH);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, _pxW), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, _pxH);
        if (ix1 < ix0) ix1 = ix0;
        if (iy1 < iy0) iy1 = iy0;
        _maskRegion = new Vector4(ix0, iy0, ix1, iy1);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(ix0, iy0, ix1 - ix0, iy1 - iy0);
        Raylib.ClearBackground(RlColor.Blank);
    }

    /// <summary>Which channel of the mask picture holds a sorting order's masks (zero: no mask affects it).</summary>
    private Vector4 MaskChannelFor(DrawList list, int sortingOrder)
    {
        ulong set = MaskSetFor(list, sortingOrder);
        if (set == 0) return Vector4.Zero;
        if (_prepassIntact)
        {
            int slot = Array.IndexOf(_maskSets, set, 0, _maskSetCount);
            if (slot >= 0) return Channel(slot);
        }
        if (!_midFrameValid || _midFrameSet != set) RedrawMaskMidFrame(list, set);
        return Channel(0);
    }

    private void RedrawMaskMidFrame(DrawList list, ulong set)
    {
        UseProgram(null, null);
        var scissor = _scissor;
        SetScissor(ClipRect.Screen);
        EndTarget();
        Raylib.BeginTextureMode(_targetMask);
        BeginMaskRegion(list, set);
        BeginMaskWriting();
        DrawMaskSet(list, set, Channel(0));
        EndMaskWriting();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        BeginTarget();
        BeginBlending();
        SetScissor(scissor);
        _prepassIntact = false;
        _midFrameSet = set;
        _midFrameValid = true;
    }

    private void BeginMaskWriting()
    {
        // Channels add up, so several sets share the picture.
        Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        Raylib.BeginShaderMode(_maskWriter);
    }

    private static void EndMaskWriting()
    {
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private void DrawMaskSet(DrawList list, ulong set, Vector4 channel)
    {
        var masks = list.Masks;
        Raylib.SetShaderValue(_maskWriter, _maskChannelLocation, channel, ShaderUniformDataType.Vec4);
        for (int i = 0; i < masks.Length && i < 64; i++)
        {
            if ((set & (1UL << i)) == 0) continue;
            ref readonly var mask = ref masks[i];
            var tex = Upload(mask.Texture);
            Raylib.SetShaderValue(_maskWriter, _maskCutoffLocation, mask.Cutoff, ShaderUniformDataType.Float);
            Quad(tex.Id, mask.A, mask.B, mask.C, mask.D, mask.Uv, RlColor.White, RlColor.White);
            _stats.MaskPixels += _lastQuadPixels;
            Rlgl.DrawRenderBatchActive(); // each mask has its own cutoff
        }
    }

    // ---------------------------------------------------------------- texts


    private void DrawText(Text t, in Matrix3x2 m, EngineColor color, Material material)
    {
        var font = t.EffectiveFont;
        if (font == null)
        {
            if (!_missingFontLogged) _log.LogError($"Text '{t.gameObject.name}' has no font and the runtime has no default font; texts are not drawn.");
            _missingFontLogged = true;
            return;
        }
        int fontSize = t.fontSize;

        float emHeight = font.Ascent(fontSize) - font.Descent(fontSize);
        float scale = new Vector2(m.M11, m.M12).Length();
        var atlas = AtlasOf(font);
        if (emHeight <= 0) return;
        int rasterised = atlas.Rasterised;
        bool drawable = atlas.TryGet(emHeight * scale, out var raster, out var glyphs);
        _stats.FontRasters += atlas.Rasterised - rasterised;
        if (!drawable) return;
        float k = emHeight / raster.BaseSize;

        UseProgram(ProgramFor(material, false), material);
        if (t.shadow)
        {
            float d = MathF.Max(2f, fontSize * 0.06f);
            TextPass(t, font, raster, glyphs, k, m, new Vector2(d, -d), ToRaylib(new EngineColor(0, 0, 0, 0.5f * color.a)));
        }
        if (t.outline && t.outlineWidth > 0 )
        {
            var oc = t.outlineColor;
            oc.a *= color.a;
            var outline = ToRaylib(oc);
            for (int i = 0; i < OutlineDirections.Length; i++)
                TextPass(t, font, raster, glyphs, k, m, OutlineDirections[i] * t.outlineWidth, outline);
        }
        TextPass(t, font, raster, glyphs, k, m, Vector2.Zero, ToRaylib(color));
    }

    /// <summary>One coat of a text's glyphs, laid out in its local rectangle as <see cref="Text.LineOrigin"/> does on screen.</summary>
    private void TextPass(Text t, EngineFont font, Raylib_cs.Font raster, Dictionary<int, int> glyphs, float k, in Matrix3x2 m, Vector2 offset, RlColor color)
    {
        var lines = t.Lines;
        int fontSize = t.fontSize;
        float lineHeight = t.LineHeight;
        var r = t.rectTransform.rect;
        float total = lines.Count * lineHeight;
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        float top = row == 0 ? r.yMax : row == 1 ? r.y + (r.height + total) / 2 : r.y + total;
        float texW = raster.Texture.Width, texH = raster.Texture.Height;
        float pad = raster.GlyphPadding;
        glyphs.TryGetValue('?', out int fallback);

        float det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        Rlgl.SetTexture(raster.Texture.Id);
        Rlgl.Begin(RlQuads);
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float width = font.MeasureWidth(line, fontSize);
            float pen = (col == 0 ? r.x : col == 1 ? r.x + (r.width - width) / 2 : r.xMax - width) + offset.X;
            float lineTop = top - li * lineHeight + offset.Y;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = line[i];
                if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) { cp = char.ConvertToUtf32(line[i], line[i + 1]); i++; }
                if (cp > ' ')
                {
                    if (!glyphs.TryGetValue(cp, out int gi))
                    {
                        gi = fallback;
                        (font.BackendHandle as FontAtlas)?.Want(cp);
                    }
                    var rec = raster.Recs[gi];
                    var info = raster.Glyphs[gi];
                    float gx0 = pen + (info.OffsetX - pad) * k;
                    float gy1 = lineTop - (info.OffsetY - pad) * k;
                    float gx1 = gx0 + (rec.Width + 2 * pad) * k;
                    float gy0 = gy1 - (rec.Height + 2 * pad) * k;
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                    _stats.Quads++;
                    Count(ref _stats.TextPixels, det * (gx1 - gx0) * (gy1 - gy0));
                    Vertex(Vector2.Transform(new Vector2(gx0, gy1), m), u0, v0, color);
                    Vertex(Vector2.Transform(new Vector2(gx0, gy0), m), u0, v1, color);
                    Vertex(Vector2.Transform(new Vector2(gx1, gy0), m), u1, v1, color);
                    Vertex(Vector2.Transform(new Vector2(gx1, gy1), m), u1, v0, color);
                }
                pen += font.Advance(cp, fontSize);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---------------------------------------------------------------- state and primitives

    private ShaderProgram ProgramFor(Material material, bool masked)
    {
        if (masked)
            return _shaders.Get(material?.shaderName ?? BuiltinShaders.Default, true) ?? _shaders.Get(BuiltinShaders.Default, true);
        if (material == null || material.shaderName == BuiltinShaders.Default) return null;
        return _shaders.Get(material.shaderName, false);
    }

    /// <summary>Switches shader and material parameters; everything queued is drawn first, since uniforms apply to the whole batch.</summary>
    private void UseProgram(ShaderProgram program, Material material)
    {
        if (program == null)
        {
            if (_program != null)
            {
                Raylib.EndShaderMode();
                _program = null;
                _material = null;
            }
            return;
        }
        if (program == _program && material == _material && (material == null || material.Version == _materialVersion) && !program.Masked) return;
        Rlgl.DrawRenderBatchActive();
        if (program != _program) Raylib.BeginShaderMode(program.Shader);
        program.Apply(material, _time);
        _program = program;
        _material = material;
        _materialVersion = material?.Version ?? 0;
    }

    private void SetScissor(ClipRect clip)
    {
        if (clip.Equals(_scissor)) return;
        Rlgl.DrawRenderBatchActive();
        _scissor = clip;
        if (clip.IsScreen) { Rlgl.DisableScissorTest(); return; }
        // The render texture's framebuffer counts rows from the bottom, like screen pixels.
        int x0 = (int)MathF.Floor(clip.X0 * _k), y0 = (int)MathF.Floor(clip.Y0 * _k);
        int x1 = (int)MathF.Ceiling(clip.X1 * _k), y1 = (int)MathF.Ceiling(clip.Y1 * _k);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A draw item's quad, from screen pixels to the render target.</summary>
    private void Quad(uint texId, in DrawItem item) =>
        Quad(texId, item.A, item.B, item.C, item.D, item.Uv, ToRaylib(item.ColorA), ToRaylib(item.ColorB));

    /// <summary>A textured quad from screen-pixel corners (top-left, bottom-left, bottom-right, top-right).</summary>
    private void Quad(uint texId, Vector2 sa, Vector2 sb, Vector2 sc, Vector2 sd, UvRect uv, RlColor left, RlColor right)
    {
        _stats.Quads++;
        var a = Vector2.Transform(sa, _toTarget);
        var b = Vector2.Transform(sb, _toTarget);
        var c = Vector2.Transform(sc, _toTarget);
        var d = Vector2.Transform(sd, _toTarget);
        float area = MathF.Abs((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X));
        _lastQuadPixels = OnTargetPixels(a, b, c, d, area);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Vertex(a, uv.U0, uv.V0, left);
        Vertex(b, uv.U0, uv.V1, left);
        Vertex(c, uv.U1, uv.V1, right);
        Vertex(d, uv.U1, uv.V0, right);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A quad's area that lands on the render target: its bounding box's share inside the target, times its area.</summary>
    private float OnTargetPixels(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float area)
    {
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        float boxArea = (maxX - minX) * (maxY - minY);
        if (boxArea <= 0) return 0;
        float inside = MathF.Max(0, MathF.Min(maxX, _pxW) - MathF.Max(minX, 0)) * MathF.Max(0, MathF.Min(maxY, _pxH) - MathF.Max(minY, 0));
        return area * inside / boxArea;
    }

    /// <summary>Adds a drawn area to its kind's total (and to the shaded total when a game shader draws it).</summary>
    private void Count(ref double kind, float pixels)
    {
        kind += pixels;
        if (_program != null) _stats.ShadedPixels += pixels;
    }

    private static void Vertex(Vector2 p, float u, float v, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));

    /// <summary>The texture on the graphics card, uploaded from its pixels on first use.</summary>
    private GpuTexture Upload(EngineTexture t)
    {
        if (t.BackendHandle is GpuTexture g) return g;
        var pixels = t.Pixels;
        if (pixels == null || t.width <= 0 || t.height <= 0)
        {
            if (!_missingPixelsLogged) _log.LogError($"Texture '{t.name}' has no pixels to upload; drawn as white.");
            _missingPixelsLogged = true;
            return _white;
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
        _stats.Uploads++;
        t.BackendHandle = g;
        _uploaded.Add(t);
        return g;
    }

    /// <summary>Letters drawn as "?" last frame get their glyphs now; the static layer may hold them, so it is painted again.</summary>
    private void AddWantedGlyphs()
    {
        bool changed = false;
        for (int i = 0; i < _fonts.Count; i++)
            if (_fonts[i].BackendHandle is FontAtlas a && a.AddWanted()) changed = true;
        if (changed) _static.Invalidate();
    }

    private FontAtlas AtlasOf(EngineFont font)
    {
        if (font.BackendHandle is FontAtlas a) return a;
        a = new FontAtlas(font, _log);
        font.BackendHandle = a;
        _fonts.Add(font);
        return a;
    }

    public void Dispose()
    {
        _screenshots.Dispose();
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
        _shaders.Dispose();
        Raylib.UnloadShader(_maskWriter);
        Raylib.UnloadTexture(_white.Texture);
        Raylib.UnloadTexture(_particle.Texture);
        Raylib.UnloadRenderTexture(_maskTarget);
        Raylib.UnloadRenderTexture(_screen);
        if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
        if (_fullScreen.Id != 0)
        {
            Raylib.UnloadRenderTexture(_fullScreen);
            Raylib.UnloadRenderTexture(_fullMask);
        }
    }
}
