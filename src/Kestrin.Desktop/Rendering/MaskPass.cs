using System.Numerics;
using Kestrin.Engine.Platform;
using Kestrin.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// Sprite masks through a mask picture: before a frame is drawn, each distinct set of masks that masked sprites need is
/// painted into one channel of the picture, so drawing never has to switch render targets midway (costly in software);
/// a fifth set redraws the picture mid-frame.
/// </summary>
internal sealed class MaskPass : IDisposable
{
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

    private readonly QuadBatch _batch;
    private readonly GpuResources _gpu;
    private readonly DebugLog _log;
    private readonly Shader _maskWriter;
    private readonly int _maskCutoffLocation, _maskChannelLocation;
    private readonly ulong[] _maskSets = new ulong[4];
    private bool _prepassIntact;
    private ulong _midFrameSet;
    private bool _midFrameValid, _tooManyMaskSetsLogged;

    public MaskPass(QuadBatch batch, GpuResources gpu, DebugLog log)
    {
        _batch = batch;
        _gpu = gpu;
        _log = log;
        _maskWriter = ShaderProgram.LoadFragment(MaskWriterSource);
        _maskCutoffLocation = Raylib.GetShaderLocation(_maskWriter, "_Cutoff");
        _maskChannelLocation = Raylib.GetShaderLocation(_maskWriter, "_Channel");
    }

    /// <summary>How many mask sets the frame's prepass painted.</summary>
    public int SetCount { get; private set; }

    /// <summary>Framebuffer pixels (x0, y0, x1, y1) the mask picture is valid in.</summary>
    public Vector4 Region { get; private set; }

    /// <summary>The colour channel that holds mask set <paramref name="slot"/>.</summary>
    public static Vector4 Channel(int slot) => slot switch
    {
        0 => new Vector4(1, 0, 0, 0),
        1 => new Vector4(0, 1, 0, 0),
        2 => new Vector4(0, 0, 1, 0),
        _ => new Vector4(0, 0, 0, 1),
    };

    /// <summary>A frame without a camera draws no masked sprites.</summary>
    public void Skip() => SetCount = 0;

    /// <summary>The masks (as bits of the mask list) that affect a sorting order.</summary>
    private static ulong MaskSetFor(DrawList list, int sortingOrder)
    {
        var masks = list.Masks;
        ulong set = 0;
        for (int i = 0; i < masks.Length && i < 64; i++)
            if (masks[i].Active && masks[i].Mask.Affects(sortingOrder)) set |= 1UL << i;
        return set;
    }

    /// <summary>Paints the frame's mask sets into the batch's mask picture, one channel each.</summary>
    public void Prepare(DrawList list)
    {
        SetCount = 0;
        _prepassIntact = true;
        _midFrameValid = false;
        if (list.MaskCount == 0) return;
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            if (items[i].Kind != DrawKind.Sprite || items[i].MaskInteraction == SpriteMaskInteraction.None) continue;
            ulong set = MaskSetFor(list, items[i].SortingOrder);
            if (set == 0 || Array.IndexOf(_maskSets, set, 0, SetCount) >= 0) continue;
            if (SetCount == _maskSets.Length)
            {
                if (!_tooManyMaskSetsLogged) _log.LogWarning("More than four different sets of sprite masks in one frame; the extra ones redraw the mask mid-frame.");
                _tooManyMaskSetsLogged = true;
                break;
            }
            _maskSets[SetCount++] = set;
        }
        if (SetCount == 0) return;
        ulong all = 0;
        for (int k = 0; k < SetCount; k++) all |= _maskSets[k];
        Raylib.BeginTextureMode(_batch.TargetMask);
        BeginRegion(list, all);
        BeginWriting();
        for (int k = 0; k < SetCount; k++) DrawSet(list, _maskSets[k], Channel(k));
        EndWriting();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Limits the mask picture to the masks' bounding box: only that region is cleared and drawn, and masked
    /// shaders treat everything outside it as outside every mask.
    /// </summary>
    private void BeginRegion(DrawList list, ulong set)
    {
        var masks = list.Masks;
        float k = _batch.K;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < masks.Length && i < 64; i++)
        {
            if ((set & (1UL << i)) == 0) continue;
            ref readonly var mask = ref masks[i];
            for (int c = 0; c < 4; c++)
            {
                var corner = c == 0 ? mask.A : c == 1 ? mask.B : c == 2 ? mask.C : mask.D;
                // Framebuffer rows count from the bottom, like screen pixels.
                float fx = corner.X * k, fy = corner.Y * k;
                x0 = MathF.Min(x0, fx); x1 = MathF.Max(x1, fx);
                y0 = MathF.Min(y0, fy); y1 = MathF.Max(y1, fy);
            }
        }
        int w = _batch.PixelWidth, h = _batch.PixelHeight;
        int ix0 = Math.Clamp((int)MathF.Floor(x0) - 2, 0, w), iy0 = Math.Clamp((int)MathF.Floor(y0) - 2, 0, h);
        int ix1 = Math.Clamp((int)MathF.Ceiling(x1) + 2, 0, w), iy1 = Math.Clamp((int)MathF.Ceiling(y1) + 2, 0, h);
        if (ix1 < ix0) ix1 = ix0;
        if (iy1 < iy0) iy1 = iy0;
        Region = new Vector4(ix0, iy0, ix1, iy1);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(ix0, iy0, ix1 - ix0, iy1 - iy0);
        Raylib.ClearBackground(RlColor.Blank);
    }

    /// <summary>Which channel of the mask picture holds a sorting order's masks (zero: no mask affects it).</summary>
    public Vector4 ChannelFor(DrawList list, int sortingOrder)
    {
        ulong set = MaskSetFor(list, sortingOrder);
        if (set == 0) return Vector4.Zero;
        if (_prepassIntact)
        {
            int slot = Array.IndexOf(_maskSets, set, 0, SetCount);
            if (slot >= 0) return Channel(slot);
        }
        if (!_midFrameValid || _midFrameSet != set) RedrawMidFrame(list, set);
        return Channel(0);
    }

    private void RedrawMidFrame(DrawList list, ulong set)
    {
        _batch.UseProgram(null, null);
        var scissor = _batch.Scissor;
        _batch.SetScissor(ClipRect.Screen);
        _batch.EndTarget();
        Raylib.BeginTextureMode(_batch.TargetMask);
        BeginRegion(list, set);
        BeginWriting();
        DrawSet(list, set, Channel(0));
        EndWriting();
        Rlgl.DisableScissorTest();
        Raylib.EndTextureMode();
        _batch.BeginTarget();
        QuadBatch.BeginBlending();
        _batch.SetScissor(scissor);
        _prepassIntact = false;
        _midFrameSet = set;
        _midFrameValid = true;
    }

    /// <summary>Starts drawing shapes into the mask picture; channels add up, so several sets share it.</summary>
    public void BeginWriting()
    {
        QuadBatch.BeginAdding();
        Raylib.BeginShaderMode(_maskWriter);
    }

    public static void EndWriting()
    {
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private void DrawSet(DrawList list, ulong set, Vector4 channel)
    {
        var masks = list.Masks;
        Raylib.SetShaderValue(_maskWriter, _maskChannelLocation, channel, ShaderUniformDataType.Vec4);
        for (int i = 0; i < masks.Length && i < 64; i++)
        {
            if ((set & (1UL << i)) == 0) continue;
            ref readonly var mask = ref masks[i];
            var tex = _gpu.Upload(mask.Texture);
            Raylib.SetShaderValue(_maskWriter, _maskCutoffLocation, mask.Cutoff, ShaderUniformDataType.Float);
            _batch.Quad(tex.Id, mask.A, mask.B, mask.C, mask.D, mask.Uv, RlColor.White, RlColor.White);
            _batch.Stats.MaskPixels += _batch.LastQuadPixels;
            Rlgl.DrawRenderBatchActive(); // each mask has its own cutoff
        }
    }

    public void Dispose() => Raylib.UnloadShader(_maskWriter);
}
