using System.Numerics;
using Kestrin.Engine.Mathematics;

namespace Kestrin.Engine.UI;

/// <summary>
/// A text element: font size, colour, alignment, optional outline and word wrapping to its width.
/// Text does not catch the pointer unless asked to.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private readonly List<string> _lines = new();
    private string _linesFor;
    private float _linesWidth, _linesSize;
    private bool _linesWrap;

    public Text() { raycastTarget = false; }

    /// <summary>The font; null means the runtime's default font.</summary>
    public Font font { get; set; }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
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
            var f = EffectiveFont;
            if (f == null) return _text.Length * fontSize * 0.5f;
            float max = 0;
            foreach (var line in _text.Split('\n')) max = MathF.Max(max, f.MeasureWidth(line, fontSize));
            return max;
        }
    }

    public float LineHeight => (EffectiveFont?.LineHeight(fontSize) ?? fontSize * 1.2f) * lineSpacing;

    /// <summary>The lines as drawn, wrapped to the width. Cached until text, size or width change.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            float width = rectTransform.sizeDelta.X;
            if (!ReferenceEquals(_linesFor, _text) || _linesWidth != width || _linesSize != fontSize || _linesWrap != wrap)
            {
                _linesFor = _text; _linesWidth = width; _linesSize = fontSize; _linesWrap = wrap;
                BuildLines(width);
            }
            return _lines;
        }
    }

    public float preferredHeight => Lines.Count * LineHeight;

    private void BuildLines(float width)
    {
        _lines.Clear();
        var f = EffectiveFont;
        foreach (var paragraph in _text.Split('\n'))
        {
            if (!wrap || f == null || width <= 0) { _lines.Add(paragraph); continue; }
            var words = paragraph.Split(' ');
            var current = "";
            foreach (var word in words)
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && f.MeasureWidth(candidate, fontSize) > width)
                {
                    _lines.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            _lines.Add(current);
        }
    }

    /// <summary>Top-left of a line in screen pixels, by alignment.</summary>
    public Vector2 LineOrigin(int lineIndex, float lineWidth)
    {
        var r = rectTransform.ScreenRect;
        float total = Lines.Count * LineHeight;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float x = col == 0 ? r.x : col == 1 ? r.x + (r.width - lineWidth) / 2 : r.xMax - lineWidth;
        float top = row == 0 ? r.yMax : row == 1 ? r.y + (r.height + total) / 2 : r.y + total;
        return new Vector2(x, top - lineIndex * LineHeight);
    }
}
