using System.Runtime.InteropServices;
using Kestrin.Engine.Platform;
using Raylib_cs;
using EngineFont = Kestrin.Engine.UI.Font;

namespace Kestrin.Desktop.Rendering;

/// <summary>
/// The glyph pictures of one engine font, rasterised by Raylib after the window exists, at a few pixel heights
/// chosen by the sizes texts are drawn at; each atlas is mipmapped and sampled trilinearly.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>Pixel heights (ascender to descender) glyphs are rasterised at.</summary>
    private static readonly int[] Heights = { 32, 64, 128, 192 };

    private static readonly int[] BasicCodepoints = BuildCodepoints();

    /// <summary>
    /// Above this many glyphs the largest raster is skipped: a few hundred Hangul syllables at 192 px would need an
    /// 8192² atlas, while 128 px ones fit in 4096² and still look sharp when drawn a little larger.
    /// </summary>
    private const int ManyGlyphs = 512;

    /// <summary>Most characters one font's rasters take, however many new letters mails and chat bring.</summary>
    private const int MaxGlyphs = 2048;

    private readonly EngineFont _font;
    private readonly DebugLog _log;
    private readonly Raylib_cs.Font?[] _fonts = new Raylib_cs.Font?[Heights.Length];
    private readonly Dictionary<int, int>[] _glyphIndex = new Dictionary<int, int>[Heights.Length];
    private readonly HashSet<int> _wanted = new();
    private int[] _codepoints;
    private int _largestSlot;
    private bool _failed;

    /// <summary>How many pixel heights have been rasterised so far.</summary>
    public int Rasterised { get; private set; }

    public FontAtlas(EngineFont font, DebugLog log)
    {
        _font = font;
        _log = log;
        UseCodepoints(WithExtras(BasicCodepoints, font.ExtraCodepoints));
    }

    private void UseCodepoints(int[] codepoints)
    {
        _codepoints = codepoints;
        _largestSlot = LargestSlotFor(codepoints.Length);
    }

    private static int LargestSlotFor(int glyphs) => glyphs > ManyGlyphs ? Heights.Length - 2 : Heights.Length - 1;

    /// <summary>
    /// Notes a character that was drawn without a glyph (a syllable in a mail or a chat line that the game's own
    /// texts never use); when the font has it, the next <see cref="AddWanted"/> rasterises it too.
    /// </summary>
    public void Want(int codepoint)
    {
        if (_codepoints.Length + _wanted.Count >= MaxGlyphs || !_font.HasGlyph(codepoint)) return;
        if (Array.BinarySearch(_codepoints, codepoint) < 0) _wanted.Add(codepoint);
    }

    /// <summary>
    /// Between frames: adds the wanted characters and drops the rasters, which load again with them on their next
    /// use. True when something changed.
    /// </summary>
    public bool AddWanted()
    {
        if (_wanted.Count == 0) return false;
        UseCodepoints(WithExtras(_codepoints, _wanted));
        _wanted.Clear();
        Dispose();
        _failed = false;
        return true;
    }

    /// <summary>How many characters each raster of this font holds.</summary>
    public int GlyphCount => _codepoints.Length;

    /// <summary>The largest pixel height this font is rasterised at.</summary>
    public int LargestHeight => Heights[_largestSlot];

    /// <summary>The code points in order, with the extras among them (the same array when there are none).</summary>
    private static int[] WithExtras(int[] basic, IReadOnlyCollection<int> extras)
    {
        if (extras.Count == 0) return basic;
        var all = new SortedSet<int>(basic);
        all.UnionWith(extras);
        var list = new int[all.Count];
        all.CopyTo(list);
        return list;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c); // Latin-1 and Latin Extended-A
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193 });
        return list.ToArray();
    }

    /// <summary>The raster closest above a wanted pixel height, loaded on first use; null when the font cannot load.</summary>
    public unsafe bool TryGet(float pixelHeight, out Raylib_cs.Font font, out Dictionary<int, int> glyphIndex)
    {
        int slot = _largestSlot;
        for (int i = 0; i < _largestSlot; i++) if (Heights[i] >= pixelHeight) { slot = i; break; }
        if (_fonts[slot] == null && !_failed) Load(slot);
        // Fall back to any raster already loaded if this one failed.
        for (int d = 0; d < Heights.Length && _fonts[slot] == null; d++) slot = (slot + 1) % Heights.Length;
        if (_fonts[slot] is Raylib_cs.Font f)
        {
            font = f;
            glyphIndex = _glyphIndex[slot];
            return true;
        }
        font = default;
        glyphIndex = null;
        return false;
    }

    private unsafe void Load(int slot)
    {
        Raylib_cs.Font f;
        int height = Heights[slot];
        if (!string.IsNullOrEmpty(_font.Path) && File.Exists(_font.Path))
            f = Raylib.LoadFontEx(_font.Path, height, _codepoints, _codepoints.Length);
        else if (_font.Data != null)
            f = Raylib.LoadFontFromMemory(".ttf", _font.Data, height, _codepoints, _codepoints.Length);
        else f = default;

        if (f.Texture.Id == 0 || f.GlyphCount == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            _failed = true;
            _log.LogError($"Font '{_font.name}' could not be loaded from '{_font.Path}'; its texts are not drawn.");
            return;
        }
        // Raylib makes the atlas grey and alpha; the same texels as four bytes sample the same, and a software
        // renderer reads that format faster (bench/README.md has the figure).
        var image = Raylib.LoadImageFromTexture(f.Texture);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.UnloadTexture(f.Texture);
        f.Texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        var index = new Dictionary<int, int>(f.GlyphCount);
        for (int i = 0; i < f.GlyphCount; i++)
        {
            index[f.Glyphs[i].Value] = i;
            // Raylib keeps every glyph's own bitmap beside the atlas; texts draw from the atlas alone.
            Raylib.UnloadImage(f.Glyphs[i].Image);
            f.Glyphs[i].Image = default;
        }
        _fonts[slot] = f;
        _glyphIndex[slot] = index;
        Rasterised++;
    }

    public void Dispose()
    {
        for (int i = 0; i < _fonts.Length; i++)
        {
            if (_fonts[i] is Raylib_cs.Font f) Raylib.UnloadFont(f);
            _fonts[i] = null;
            _glyphIndex[i] = null;
        }
    }
}
