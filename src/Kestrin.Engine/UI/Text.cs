using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.UI;

/// <summary>
/// A text element: font size, colour, alignment, optional outline and word wrapping to its width.
/// Text does not catch the pointer unless asked to.
/// </summary>
public class Text : Graphic
{
    // The characters live in _text, or, after SetCharacters, in _chars until someone asks for the string.
    private string _text = "";
    private char[] _chars = new char[16];
    private int _length;
    private int _version;
    // The drawn lines as ranges of the characters, rebuilt when the text, size, width or wrapping change.
    private readonly List<(int Start, int Length)> _lineRanges = new();
    private int _rangesVersion = -1;
    private float _linesWidth, _linesSize;
    private bool _linesWrap;
    private readonly List<string> _lines = new();
    private int _linesVersion = -1;

    public Text() { raycastTarget = false; }

    /// <summary>The font; null means the runtime's default font.</summary>
    public Font font { get; set; }

    public string text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            value ??= "";
            if (_text != null && ReferenceEquals(value, _text)) return;
            _text = value;
            _version++;
        }
    }

    /// <summary>The characters shown, without making a string of them.</summary>
    public ReadOnlySpan<char> Characters => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows these characters, copied into a buffer the text owns: a read-out that changes often (a rising score)
    /// then allocates nothing. <see cref="text"/> makes a string of them only when read.
    /// </summary>
    public void SetCharacters(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Characters)) return;
        if (value.Length > _chars.Length) _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
        value.CopyTo(_chars);
        _length = value.Length;
        _text = null;
        _version++;
    }

    public int fontSize { get; set; } = 40;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Wrap words at the rectangle's width; otherwise lines overflow.</summary>
    public bool wrap { get; set; } = true;

    public float lineSpacing { get; set; } = 1f;

    public bool outline { get; set; }
    public Color outlineColor { get; set; } = Color.Black;
    public float outlineWidth { get; set; } = 3f;

    /// <summary>Draw a soft drop shadow.</summary>
    public bool shadow { get; set; }

    public Font EffectiveFont => font ?? Runtime.DefaultFont;

    /// <summary>Width of the text on one line, in pixels (the widest line when it holds line breaks).</summary>
    public float preferredWidth
    {
        get
        {
            var chars = Characters;
            var f = EffectiveFont;
            if (f == null) return chars.Length * fontSize * 0.5f;
            float max = 0;
            while (true)
            {
                int end = chars.IndexOf('\n');
                max = MathF.Max(max, f.MeasureWidth(end < 0 ? chars : chars[..end], fontSize));
                if (end < 0) return max;
                chars = chars[(end + 1)..];
            }
        }
    }

    public float LineHeight => (EffectiveFont?.LineHeight(fontSize) ?? fontSize * 1.2f) * lineSpacing;

    /// <summary>The lines as drawn, wrapped to the width. Cached until text, size or width change.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            int count = LineCount;
            if (_linesVersion != _rangesVersion || _lines.Count != count)
            {
                _linesVersion = _rangesVersion;
                _lines.Clear();
                for (int i = 0; i < count; i++) _lines.Add(LineCharacters(i).ToString());
            }
            return _lines;
        }
    }

    /// <summary>How many lines are drawn, wrapped to the width.</summary>
    public int LineCount
    {
        get
        {
            UpdateLineRanges();
            return _lineRanges.Count;
        }
    }

    /// <summary>The characters of one drawn line, without making a string of them.</summary>
    public ReadOnlySpan<char> LineCharacters(int index)
    {
        UpdateLineRanges();
        var (start, length) = _lineRanges[index];
        return Characters.Slice(start, length);
    }

    public float preferredHeight => LineCount * LineHeight;

    private void UpdateLineRanges()
    {
        float width = rectTransform.sizeDelta.X;
        if (_rangesVersion == _version && _linesWidth == width && _linesSize == fontSize && _linesWrap == wrap) return;
        // A new version number even when only the width or size changed, so Lines is rebuilt too.
        _version++;
        _rangesVersion = _version;
        _linesWidth = width; _linesSize = fontSize; _linesWrap = wrap;
        BuildLines(width);
    }

    // Paragraphs split at '\n'; with wrapping, words (split at ' ') are added to a line while it fits, and a line
    // that would overflow starts again at the word (the space before it is not drawn).
    private void BuildLines(float width)
    {
        _lineRanges.Clear();
        var all = Characters;
        var f = EffectiveFont;
        int p = 0;
        while (true)
        {
            int nl = all[p..].IndexOf('\n');
            int pEnd = nl < 0 ? all.Length : p + nl;
            if (!wrap || f == null || width <= 0) _lineRanges.Add((p, pEnd - p));
            else
            {
                int cs = p, ce = p, ws = p;
                while (true)
                {
                    int sp = all[ws..pEnd].IndexOf(' ');
                    int we = sp < 0 ? pEnd : ws + sp;
                    if (ce == cs) { cs = ws; ce = we; }
                    else if (f.MeasureWidth(all[cs..we], fontSize) > width)
                    {
                        _lineRanges.Add((cs, ce - cs));
                        cs = ws; ce = we;
                    }
                    else ce = we;
                    if (sp < 0) break;
                    ws = we + 1;
                }
                _lineRanges.Add((cs, ce - cs));
            }
            if (nl < 0) return;
            p = pEnd + 1;
        }
    }

    /// <summary>Top-left of a line in screen pixels, by alignment.</summary>
    public Vector2 LineOrigin(int lineIndex, float lineWidth)
    {
        var r = rectTransform.ScreenRect;
        float total = LineCount * LineHeight;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = col == 0 ? r.x : col == 1 ? r.x + (r.width - lineWidth) / 2 : r.xMax - lineWidth;
        float top = row == 0 ? r.yMax : row == 1 ? r.y + (r.height + total) / 2 : r.y + total;
        return new Vector2(x, top - lineIndex * LineHeight);
    }
}
