/*
 * Draws a UI text as textured quads, one per visible character, taken from a glyph atlas
 * rasterised near the size the text has on the target. Draw picks the font, the raster and the
 * shader program, then calls Coat once per layer: shadow first, outline copies next, the face last
 * so it covers them. Coat repeats the whole line layout for its offset and colour, working in the
 * text's local rectangle with y upwards and transforming each corner to target pixels only when it
 * is emitted.
 */
using System.Numerics;
using Kestrin.Engine.Platform;
using Kestrin.Engine.UI;
using Raylib_cs;
using EngineColor = Kestrin.Engine.Mathematics.Color;
using EngineFont = Kestrin.Engine.UI.Font;
using Material = Kestrin.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

namespace Kestrin.Desktop.Rendering;

/// <summary>Texts laid out from the font atlases, with their shadow and outline coats, as quads of the batch.</summary>
internal sealed unsafe class TextPainter
{
    /// <summary>
    /// Unit vectors, with diagonals of 0.7071 so that all eight copies lie equally far from the
    /// face; an outlined text costs eight extra coats.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private readonly QuadBatch _batch;
    private readonly GpuResources _gpu;
    private readonly DebugLog _log;
    /// <summary>
    /// Set on the first text without a font, so a painter logs this once rather than every frame,
    /// and names only that first text.
    /// </summary>
    private bool _missingFontLogged;

    public TextPainter(QuadBatch batch, GpuResources gpu, DebugLog log)
    {
        _batch = batch;
        _gpu = gpu;
        _log = log;
    }

    /// <summary>Draws a text with the transform <paramref name="m"/> from its local rectangle to target pixels.</summary>
    public void Draw(Text t, in Matrix3x2 m, EngineColor color, Material material)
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
        // Length of the transformed local x axis: target pixels per local unit, unaffected by
        // rotation.
        float scale = new Vector2(m.M11, m.M12).Length();
        var atlas = _gpu.AtlasOf(font);
        if (emHeight <= 0) return;
        // The lookup below may rasterise, so the counter's growth across it is what goes into the
        // stats, even when nothing can be drawn.
        int rasterised = atlas.Rasterised;
        bool drawable = atlas.TryGet(emHeight * scale, out var raster, out var glyphs);
        _batch.Stats.FontRasters += atlas.Rasterised - rasterised;
        if (!drawable) return;
        // Converts raster pixels back to local units: an em height of 40 with a BaseSize of 64
        // gives 0.625.
        float k = emHeight / raster.BaseSize;

        _batch.UseProgram(_batch.ProgramFor(material, false), material);
        if (t.shadow)
        {
            // Six percent of the font size but at least 2 units: size 20 gives 2, size 50 gives 3.
            float d = MathF.Max(2f, fontSize * 0.06f);
            Coat(t, font, raster, glyphs, k, m, new Vector2(d, -d), QuadBatch.ToRaylib(new EngineColor(0, 0, 0, 0.5f * color.a)));
        }
        if (t.outline && t.outlineWidth > 0)
        {
            var oc = t.outlineColor;
            oc.a *= color.a;
            var outline = QuadBatch.ToRaylib(oc);
            for (int i = 0; i < OutlineDirections.Length; i++)
                Coat(t, font, raster, glyphs, k, m, OutlineDirections[i] * t.outlineWidth, outline);
        }
        Coat(t, font, raster, glyphs, k, m, Vector2.Zero, QuadBatch.ToRaylib(color));
    }

    /// <summary>One coat of a text's glyphs, laid out in its local rectangle as <see cref="Text.LineOrigin"/> does on screen.</summary>
    private void Coat(Text t, EngineFont font, Raylib_cs.Font raster, Dictionary<int, int> glyphs, float k, in Matrix3x2 m, Vector2 offset, RlColor color)
    {
        int lineCount = t.LineCount;
        int fontSize = t.fontSize;
        float lineHeight = t.LineHeight;
        var r = t.rectTransform.rect;
        float total = lineCount * lineHeight;
        // Alignment counts row by row in threes: 5 gives column 2 (right) and row 1 (middle).
        int col = (int)t.alignment % 3, row = (int)t.alignment / 3;
        // Top edge of the first line. Middle row, with height 100 and total 60: r.y + 80, leaving
        // 20 above and below.
        float top = row == 0 ? r.yMax : row == 1 ? r.y + (r.height + total) / 2 : r.y + total;
        float texW = raster.Texture.Width, texH = raster.Texture.Height;
        float pad = raster.GlyphPadding;
        // Without a '?' glyph this leaves 0, so missing characters use the first glyph.
        glyphs.TryGetValue('?', out int fallback);

        // Area scale of the transform, turning local quad areas into target pixels for the stats.
        float det = MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21);
        QuadBatch.BeginQuads(raster.Texture.Id);
        for (int li = 0; li < lineCount; li++)
        {
            var line = t.LineCharacters(li);
            float width = font.MeasureWidth(line, fontSize);
            float pen = (col == 0 ? r.x : col == 1 ? r.x + (r.width - width) / 2 : r.xMax - width) + offset.X;
            float lineTop = top - li * lineHeight + offset.Y;
            for (int i = 0; i < line.Length; i++)
            {
                int cp = line[i];
                // A surrogate pair is one code point, so the extra step skips its second half.
                if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length) { cp = char.ConvertToUtf32(line[i], line[i + 1]); i++; }
                // Spaces and control characters emit no quad but still advance the pen.
                if (cp > ' ')
                {
                    if (!glyphs.TryGetValue(cp, out int gi))
                    {
                        gi = fallback;
                        (font.BackendHandle as FontAtlas)?.Want(cp);
                    }
                    var rec = raster.Recs[gi];
                    var info = raster.Glyphs[gi];
                    // The quad and its texture rectangle both grow by the padding on every side,
                    // so the glyph keeps its size and place.
                    float gx0 = pen + (info.OffsetX - pad) * k;
                    float gy1 = lineTop - (info.OffsetY - pad) * k;
                    float gx1 = gx0 + (rec.Width + 2 * pad) * k;
                    float gy0 = gy1 - (rec.Height + 2 * pad) * k;
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                    _batch.Stats.Quads++;
                    _batch.Count(ref _batch.Stats.TextPixels, det * (gx1 - gx0) * (gy1 - gy0));
                    QuadBatch.Vertex(Vector2.Transform(new Vector2(gx0, gy1), m), u0, v0, color);
                    QuadBatch.Vertex(Vector2.Transform(new Vector2(gx0, gy0), m), u0, v1, color);
                    QuadBatch.Vertex(Vector2.Transform(new Vector2(gx1, gy0), m), u1, v1, color);
                    QuadBatch.Vertex(Vector2.Transform(new Vector2(gx1, gy1), m), u1, v0, color);
                }
                pen += font.Advance(cp, fontSize);
            }
        }
        QuadBatch.EndQuads();
    }
}
