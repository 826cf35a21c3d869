using System.Buffers.Binary;

namespace Kestrin.Engine.UI;

/// <summary>
/// A TrueType font: its file for the renderer and its advance widths for measuring text, read from the file's
/// own tables so that measuring gives the same answer with or without a window.
/// </summary>
public sealed class Font
{
    /// <summary>The pixel size fonts are rasterised at by the desktop renderer; widths are rounded as it rounds them.</summary>
    public const int RasterSize = 64;

    private readonly Dictionary<int, int> _glyphOfChar = new();
    private readonly SortedSet<int> _extraCodepoints = new();
    private ushort[] _advances = Array.Empty<ushort>();
    private int _unitsPerEm = 1000;
    private int _ascender, _descender, _lineGap;

    public Font(string name, string path, byte[] data)
    {
        this.name = name;
        Path = path;
        Data = data;
        if (data != null) ParseTables(data);
    }

    public static Font FromFile(string path) => new(System.IO.Path.GetFileNameWithoutExtension(path), path, File.ReadAllBytes(path));

    public string name { get; }
    public string Path { get; }
    public byte[] Data { get; }

    /// <summary>
    /// Letters beyond basic Latin that the renderer must rasterise for this font (a language's letters, such as the
    /// Hangul syllables its texts use), in code point order. Add them before the first text is drawn.
    /// </summary>
    public IReadOnlyCollection<int> ExtraCodepoints => _extraCodepoints;

    /// <summary>True when the font has a glyph of its own for a character.</summary>
    public bool HasGlyph(int codepoint) => _glyphOfChar.TryGetValue(codepoint, out int glyph) && glyph != 0;

    /// <summary>Adds every character of a text that the font has a glyph for and basic Latin lacks to <see cref="ExtraCodepoints"/>.</summary>
    public void AddCharacters(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            if (cp > 0x7E && HasGlyph(cp)) _extraCodepoints.Add(cp);
        }
    }

    /// <summary>What the renderer keeps for this font.</summary>
    public object BackendHandle { get; set; }

    /// <summary>Line height (ascender − descender + gap) for a font size, in pixels.</summary>
    public float LineHeight(float fontSize) => (_ascender - _descender + _lineGap) * fontSize / _unitsPerEm;

    /// <summary>Height of the ascender above the baseline, in pixels at a font size.</summary>
    public float Ascent(float fontSize) => _ascender * fontSize / _unitsPerEm;

    /// <summary>Depth of the descender below the baseline (negative, as the font's tables give it), in pixels.</summary>
    public float Descent(float fontSize) => _descender * fontSize / _unitsPerEm;

    /// <summary>Advance of one character in pixels at a font size.</summary>
    public float Advance(int codepoint, float fontSize)
    {
        if (!_glyphOfChar.TryGetValue(codepoint, out int glyph)) glyph = 0;
        int adv = _advances.Length == 0 ? _unitsPerEm / 2 : _advances[Math.Min(glyph, _advances.Length - 1)];
        float atRaster = MathF.Floor(adv * (float)RasterSize / _unitsPerEm);
        return atRaster * fontSize / RasterSize;
    }

    /// <summary>Width of a single line of text in pixels.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, fontSize);
        }
        return w;
    }

    private void ParseTables(byte[] d)
    {
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            string tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 8));
            switch (tag) { case "head": head = off; break; case "hhea": hhea = off; break; case "hmtx": hmtx = off; break; case "cmap": cmap = off; break; }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) return;
        _unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(head + 18));
        _ascender = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 4));
        _descender = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 6));
        _lineGap = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 8));
        int numHMetrics = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hhea + 34));
        _advances = new ushort[numHMetrics];
        for (int i = 0; i < numHMetrics; i++) _advances[i] = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hmtx + i * 4));
        ParseCmap(d, cmap);
    }

    private void ParseCmap(byte[] d, int cmap)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec));
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rec + 2));
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(rec + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub));
            if (format != 4 || !((platform == 3 && encoding == 1) || platform == 0)) continue;
            int segX2 = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 6));
            int ends = sub + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + s * 2));
                int start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + s * 2));
                short delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + s * 2));
                int rangeOffPos = ranges + s * 2;
                int rangeOff = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(rangeOffPos));
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int g;
                    if (rangeOff == 0) g = (c + delta) & 0xFFFF;
                    else
                    {
                        int gp = rangeOffPos + rangeOff + (c - start) * 2;
                        if (gp + 1 >= d.Length) continue;
                        g = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(gp));
                        if (g != 0) g = (g + delta) & 0xFFFF;
                    }
                    _glyphOfChar[c] = g;
                }
            }
            return;
        }
    }
}
