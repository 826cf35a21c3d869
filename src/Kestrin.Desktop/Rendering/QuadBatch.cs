using System.Numerics;
using Kestrin.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kestrin.Engine.Mathematics.Color;
using Material = Kestrin.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// The render target a frame draws into and the drawing state on it: the screen-to-target transform, the scissor,
/// blending, the shader and its material; and the quads themselves, counted into the frame's figures. Every change of
/// state first draws what is queued, since Raylib's batch applies one state to all of it.
/// </summary>
internal sealed class QuadBatch
{
    private const int RlQuads = 0x0007;
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly ShaderCache _shaders;
    private ShaderProgram _program;
    private Material _material;
    private int _materialVersion;
    private bool _blending = true;

    public QuadBatch(ShaderCache shaders) { _shaders = shaders; }

    /// <summary>What the frame being drawn asked the graphics card to fill.</summary>
    public RenderStats Stats;

    /// <summary>The target drawn into and its mask picture.</summary>
    public RenderTexture2D Target, TargetMask;

    /// <summary>Whether the frame draws straight into the window's back buffer instead of <see cref="Target"/>.</summary>
    public bool ToWindow;

    /// <summary>Target pixels per screen pixel, and the target's size in pixels.</summary>
    public float K;
    public int PixelWidth, PixelHeight;

    /// <summary>Screen pixels (y up) to target pixels (rows from the top).</summary>
    public Matrix3x2 ToTarget;

    /// <summary>Game seconds, for shaders that move.</summary>
    public float Time;

    /// <summary>The scissor in force, in screen pixels.</summary>
    public ClipRect Scissor;

    /// <summary>The area the last quad filled on the target.</summary>
    public float LastQuadPixels { get; private set; }

    /// <summary>Aims the batch at a target of the screen's proportions; no shader is assumed in force.</summary>
    public void StartTarget(RenderTexture2D target, RenderTexture2D mask, float time)
    {
        Target = target;
        TargetMask = mask;
        PixelWidth = target.Texture.Width;
        PixelHeight = target.Texture.Height;
        K = PixelWidth / (float)RaylibRenderer.ScreenWidth;
        ToTarget = Matrix3x2.CreateScale(K, -K) * Matrix3x2.CreateTranslation(0, PixelHeight);
        Time = time;
        _program = null;
        _material = null;
    }

    public void BeginTarget()
    {
        if (!ToWindow) Raylib.BeginTextureMode(Target);
    }

    public void EndTarget()
    {
        if (!ToWindow) Raylib.EndTextureMode();
    }

    public static void BeginBlending()
    {
        // Colour blends as usual; alpha accumulates toward opaque so the screen texture stays opaque.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Blending that adds channels, so several mask sets share one picture.</summary>
    public static void BeginAdding()
    {
        Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
    }

    /// <summary>
    /// Opaque pictures are written without blending: the result is the same, and a software renderer then never
    /// reads back what lies beneath them.
    /// </summary>
    public void SetBlending(bool on)
    {
        if (on == _blending) return;
        Rlgl.DrawRenderBatchActive();
        if (on) Rlgl.EnableColorBlend();
        else Rlgl.DisableColorBlend();
        _blending = on;
    }

    public ShaderProgram ProgramFor(Material material, bool masked)
    {
        if (masked)
            return _shaders.Get(material?.shaderName ?? BuiltinShaders.Default, true) ?? _shaders.Get(BuiltinShaders.Default, true);
        if (material == null || material.shaderName == BuiltinShaders.Default) return null;
        return _shaders.Get(material.shaderName, false);
    }

    /// <summary>Switches shader and material parameters; everything queued is drawn first, since uniforms apply to the whole batch.</summary>
    public void UseProgram(ShaderProgram program, Material material)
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
        program.Apply(material, Time);
        _program = program;
        _material = material;
        _materialVersion = material?.Version ?? 0;
    }

    public void SetScissor(ClipRect clip)
    {
        if (clip.Equals(Scissor)) return;
        Rlgl.DrawRenderBatchActive();
        Scissor = clip;
        if (clip.IsScreen) { Rlgl.DisableScissorTest(); return; }
        // The render texture's framebuffer counts rows from the bottom, like screen pixels.
        int x0 = (int)MathF.Floor(clip.X0 * K), y0 = (int)MathF.Floor(clip.Y0 * K);
        int x1 = (int)MathF.Ceiling(clip.X1 * K), y1 = (int)MathF.Ceiling(clip.Y1 * K);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A draw item's quad, from screen pixels to the render target.</summary>
    public void Quad(uint texId, in DrawItem item) =>
        Quad(texId, item.A, item.B, item.C, item.D, item.Uv, ToRaylib(item.ColorA), ToRaylib(item.ColorB));

    /// <summary>A textured quad from screen-pixel corners (top-left, bottom-left, bottom-right, top-right).</summary>
    public void Quad(uint texId, Vector2 sa, Vector2 sb, Vector2 sc, Vector2 sd, UvRect uv, RlColor left, RlColor right)
    {
        Stats.Quads++;
        var a = Vector2.Transform(sa, ToTarget);
        var b = Vector2.Transform(sb, ToTarget);
        var c = Vector2.Transform(sc, ToTarget);
        var d = Vector2.Transform(sd, ToTarget);
        float area = MathF.Abs((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X));
        LastQuadPixels = OnTargetPixels(a, b, c, d, area);
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Vertex(a, uv.U0, uv.V0, left);
        Vertex(b, uv.U0, uv.V1, left);
        Vertex(c, uv.U1, uv.V1, right);
        Vertex(d, uv.U1, uv.V0, right);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Starts quads of one texture whose vertices the caller writes with <see cref="Vertex"/>.</summary>
    public static void BeginQuads(uint texId)
    {
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
    }

    public static void EndQuads()
    {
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
        float inside = MathF.Max(0, MathF.Min(maxX, PixelWidth) - MathF.Max(minX, 0)) * MathF.Max(0, MathF.Min(maxY, PixelHeight) - MathF.Max(minY, 0));
        return area * inside / boxArea;
    }

    /// <summary>Adds a drawn area to its kind's total (and to the shaded total when a game shader draws it).</summary>
    public void Count(ref double kind, float pixels)
    {
        kind += pixels;
        if (_program != null) Stats.ShadedPixels += pixels;
    }

    public static void Vertex(Vector2 p, float u, float v, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    public static RlColor ToRaylib(EngineColor c) => new(
        (byte)Math.Clamp(c.r * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.g * 255f + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * 255f + 0.5f, 0f, 255f), (byte)Math.Clamp(c.a * 255f + 0.5f, 0f, 255f));
}
