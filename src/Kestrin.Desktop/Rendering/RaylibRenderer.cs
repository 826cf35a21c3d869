using System.Numerics;
using Kestrin.Desktop.Hosting;
using Kestrin.Engine.Hosting;
using Kestrin.Engine.Rendering;
using Kestrin.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Draws the frame's draw list (built by the engine's scene walker) with Raylib, into a render texture or straight
/// into a window it fills: quads in order with their clips as scissors, texts laid out from the font atlases, sprite
/// masks through a mask picture painted first, unchanging back layers from a picture of their own, and opaque
/// pictures without blending. Textures upload on first use, fonts rasterise on first use, and materials run their
/// real shaders. Needs an open window; the headless host never creates one. Each job lives in a piece of its own:
/// <see cref="QuadBatch"/> (the target, its drawing state and the quads), <see cref="MaskPass"/>, <see cref="TextPainter"/>,
/// <see cref="GpuResources"/> (uploads, font atlases, preparing a loaded scene), <see cref="ShaderWarmUp"/> and
/// <see cref="RenderTargets"/>; this class runs the frame, the back layer, the window and screenshots.
/// </summary>
public sealed class RaylibRenderer : IRenderBackend
{
    public const int ScreenWidth = 1080;
    public const int ScreenHeight = 1920;

    private readonly GameRuntime _runtime;
    private readonly ShaderCache _shaders;
    private readonly QuadBatch _batch;
    private readonly GpuResources _gpu;
    private readonly MaskPass _masks;
    private readonly TextPainter _texts;
    private RenderTexture2D _screen, _maskTarget;   // at the window's resolution
    private RenderTexture2D _fullScreen, _fullMask; // 1080 × 1920, made for screenshots when the window is smaller
    private RenderTexture2D _layer;
    private Kestrin.Engine.Scenes.Scene _preparedScene;
    private bool _direct;
    private readonly StaticLayer _static = new();
    private readonly ScreenshotWriter _screenshots = new();

    public RaylibRenderer(GameRuntime runtime)
    {
        _runtime = runtime;
        _shaders = new ShaderCache(runtime.Shaders, runtime.Log);
        _batch = new QuadBatch(_shaders);
        _gpu = new GpuResources(runtime.Log, _batch);
        _masks = new MaskPass(_batch, _gpu, runtime.Log);
        _texts = new TextPainter(_batch, _gpu, runtime.Log);
        _screen = RenderTargets.LoadColor(ScreenWidth, ScreenHeight);
        _maskTarget = RenderTargets.LoadColor(ScreenWidth, ScreenHeight);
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
        _screen = RenderTargets.LoadColor(w, h);
        _maskTarget = RenderTargets.LoadColor(w, h);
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
        SetResolution(window);
        ShaderWarmUp.Run(_batch, _masks, _shaders.Compiled(), _screen, _maskTarget, _direct);
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    // ---------------------------------------------------------------- frame

    /// <summary>Draws the runtime's current state into the screen texture.</summary>
    public void Render(GameRuntime runtime)
    {
        _batch.Stats = new RenderStats { TargetPixels = (double)_screen.Texture.Width * _screen.Texture.Height };
        if (runtime.Scenes.ActiveScene != _preparedScene)
        {
            _preparedScene = runtime.Scenes.ActiveScene;
            _gpu.PrepareScene(runtime, _screen.Texture.Width / (float)ScreenWidth);
            _batch.Stats.PreparedScene = true;
        }
        if (_direct)
        {
            // The frame stays open until Swap shows it.
            Raylib.BeginDrawing();
            _batch.ToWindow = true;
        }
        RenderInto(runtime, _screen, _maskTarget, true);
        _batch.ToWindow = false;
        LastFrame = _batch.Stats;
    }

    private void RenderInto(GameRuntime runtime, RenderTexture2D target, RenderTexture2D mask, bool useLayer)
    {
        _batch.StartTarget(target, mask, (float)runtime.Time.time);
        // Letters drawn as "?" last frame get their glyphs now; the static layer may hold them, so it is painted again.
        if (_gpu.AddWantedGlyphs()) _static.Invalidate();
        var list = runtime.Walker.List;
        if (list.HasCamera) _masks.Prepare(list);
        else _masks.Skip();
        int fromLayer = useLayer ? PrepareLayer(list) : 0;
        _batch.Stats.Culled = list.Culled;
        _batch.Stats.Layered = fromLayer;

        _batch.BeginTarget();
        _batch.Scissor = ClipRect.Screen;
        Rlgl.DisableScissorTest();
        QuadBatch.BeginBlending();
        Rlgl.DisableBackfaceCulling();

        if (_masks.SetCount > 0)
        {
            // Sample the fresh mask once while this frame is still empty: a software renderer finishes the mask
            // here, instead of stalling on everything drawn so far when the first masked sprite samples it.
            _batch.Quad(_batch.TargetMask.Texture.Id, new Vector2(0, 1), Vector2.Zero, new Vector2(1, 0), Vector2.One, UvRect.Whole, RlColor.White, RlColor.White);
            Rlgl.DrawRenderBatchActive();
        }
        Raylib.ClearBackground(QuadBatch.ToRaylib(list.Background));
        if (fromLayer > 0)
        {
            _batch.SetBlending(false);
            CopyLayer();
        }
        DrawItems(list, fromLayer, list.Count);
        _batch.UseProgram(null, null);
        _batch.SetBlending(true);
        _batch.SetScissor(ClipRect.Screen);

        Raylib.EndBlendMode();
        _batch.EndTarget();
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
                _fullScreen = RenderTargets.LoadColor(ScreenWidth, ScreenHeight);
                _fullMask = RenderTargets.LoadColor(ScreenWidth, ScreenHeight);
            }
            RenderInto(_runtime, _fullScreen, _fullMask, false);
            source = _fullScreen;
        }
        var image = Raylib.LoadImageFromTexture(source.Texture);
        // The image is plain memory from here on: no graphics calls, so any thread may finish it.
        return _screenshots.Write(image, full);
    }

    // ---------------------------------------------------------------- items

    private void DrawItems(DrawList list, int from, int to)
    {
        var items = list.Items;
        for (int i = from; i < to; i++)
        {
            ref readonly var item = ref items[i];
            _batch.SetScissor(item.Clip);
            _batch.SetBlending(!item.Opaque);
            if (item.Kind == DrawKind.Text)
            {
                if (item.Source is Text text) _texts.Draw(text, item.Transform * _batch.ToTarget, item.ColorA, item.Material);
                continue;
            }
            uint texId = item.Texture != null ? _gpu.Upload(item.Texture).Id : item.Kind == DrawKind.Particle ? _gpu.Particle.Id : _gpu.White.Id;
            if (item.Kind == DrawKind.Sprite && item.MaskInteraction != SpriteMaskInteraction.None)
            {
                var channel = _masks.ChannelFor(list, item.SortingOrder);
                var program = _batch.ProgramFor(item.Material, true);
                _batch.UseProgram(program, item.Material);
                program?.BindMask(_batch.TargetMask.Texture, channel, _masks.Region, item.MaskInteraction == SpriteMaskInteraction.VisibleInsideMask);
                _batch.Quad(texId, item);
                _batch.Count(ref _batch.Stats.SpritePixels, _batch.LastQuadPixels);
                // The mask texture stays bound only for this batch.
                Rlgl.DrawRenderBatchActive();
                continue;
            }
            _batch.UseProgram(_batch.ProgramFor(item.Material, false), item.Material);
            _batch.Quad(texId, item);
            switch (item.Kind)
            {
                case DrawKind.Sprite: _batch.Count(ref _batch.Stats.SpritePixels, _batch.LastQuadPixels); break;
                case DrawKind.Trail: _batch.Count(ref _batch.Stats.TrailPixels, _batch.LastQuadPixels); break;
                case DrawKind.Particle: _batch.Count(ref _batch.Stats.ParticlePixels, _batch.LastQuadPixels); break;
                default: _batch.Count(ref _batch.Stats.ImagePixels, _batch.LastQuadPixels); break;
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
        if (_layer.Id == 0 || _layer.Texture.Width != _batch.PixelWidth || _layer.Texture.Height != _batch.PixelHeight)
        {
            if (_layer.Id != 0) Raylib.UnloadRenderTexture(_layer);
            _layer = RenderTargets.LoadColor(_batch.PixelWidth, _batch.PixelHeight);
            _static.Invalidate();
        }
        int count = _static.Update(list.Items, list.Background, out bool rebuild);
        if (count == 0 || !rebuild) return count;
        var target = _batch.Target;
        _batch.Target = _layer;
        Raylib.BeginTextureMode(_layer);
        _batch.Scissor = ClipRect.Screen;
        Rlgl.DisableScissorTest();
        QuadBatch.BeginBlending();
        Raylib.ClearBackground(QuadBatch.ToRaylib(list.Background));
        DrawItems(list, 0, count);
        _batch.UseProgram(null, null);
        _batch.SetBlending(true);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _batch.Target = target;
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
            _batch.Quad(_layer.Texture.Id, new Vector2(b.X0, b.Y1), new Vector2(b.X0, b.Y0), new Vector2(b.X1, b.Y0), new Vector2(b.X1, b.Y1), uv, RlColor.White, RlColor.White);
            _batch.Count(ref _batch.Stats.SpritePixels, _batch.LastQuadPixels);
        }
    }

    public void Dispose()
    {
        _screenshots.Dispose();
        _gpu.Dispose();
        _shaders.Dispose();
        _masks.Dispose();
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
