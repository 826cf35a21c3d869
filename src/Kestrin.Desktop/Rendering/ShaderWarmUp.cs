using System.Numerics;
using Kestrin.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Draws a small quad with every program, in every state frames use it (blending on and off, smooth and crisp textures
/// of power-of-two and other sizes), into the kind of target frames draw into, and the mask writer into a mask picture.
/// A software renderer compiles pixel code for each such combination the first time it meets it, tens of milliseconds
/// each: better while the game loads than in the first charge.
/// </summary>
internal static class ShaderWarmUp
{
    /// <param name="programs">The game's compiled programs; the default one is added.</param>
    /// <param name="screen">The target frames draw into (unless <paramref name="direct"/>: the window itself).</param>
    public static void Run(QuadBatch batch, MaskPass masks, List<ShaderProgram> programs, RenderTexture2D screen, RenderTexture2D maskTarget, bool direct)
    {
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
        programs.Insert(0, null);
        var saved = (batch.ToTarget, batch.PixelWidth, batch.PixelHeight, batch.K);
        batch.ToTarget = Matrix3x2.Identity;
        batch.PixelWidth = batch.PixelHeight = 8;
        batch.K = 1;
        batch.Target = maskTarget;
        batch.TargetMask = maskTarget;
        if (direct) Raylib.BeginDrawing();
        else Raylib.BeginTextureMode(screen);
        batch.ToWindow = direct;
        batch.Scissor = ClipRect.Screen;
        QuadBatch.BeginBlending();
        foreach (var program in programs)
        {
            batch.UseProgram(program, null);
            foreach (var tex in textures)
            {
                foreach (var blend in new[] { true, false })
                {
                    // Shaders of the game's own draw blended; only the default one draws opaque pictures too.
                    if (!blend && program != null) continue;
                    batch.SetBlending(blend);
                    program?.BindMask(maskTarget.Texture, MaskPass.Channel(0), new Vector4(0, 0, 8, 8), true);
                    Square(batch, tex.Id);
                    Rlgl.DrawRenderBatchActive();
                }
            }
        }
        batch.UseProgram(null, null);
        batch.SetBlending(true);
        Raylib.EndBlendMode();
        if (direct) Rlgl.DrawRenderBatchActive();
        else Raylib.EndTextureMode();
        batch.ToWindow = false;
        Raylib.BeginTextureMode(maskTarget);
        masks.BeginWriting();
        Square(batch, textures[1].Id);
        MaskPass.EndWriting();
        Raylib.EndTextureMode();
        GpuFinish.Wait();
        foreach (var tex in textures) Raylib.UnloadTexture(tex);
        (batch.ToTarget, batch.PixelWidth, batch.PixelHeight, batch.K) = saved;
    }

    private static void Square(QuadBatch batch, uint texId) =>
        batch.Quad(texId, new Vector2(0, 8), Vector2.Zero, new Vector2(8, 0), new Vector2(8, 8), UvRect.Whole, RlColor.White, RlColor.White);
}
