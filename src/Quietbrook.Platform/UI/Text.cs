using Quietbrook.Platform.Engine;

namespace Quietbrook.Platform.UI;

/// <summary>
/// A text drawn in its rectangle: font size, colour, alignment and word wrapping at the rectangle's
/// width. Its lines are laid out once and kept until the text, size, style, spacing or width
/// changes, so drawing it every frame costs no new layout and no allocation.
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private readonly List<TextLine> _lines = new();
    private float[] _advances = [];
    private string _text = "";
    private int _fontSize = 28;
    private bool _bold;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _dirty = true;
    private float _laidWidth = float.NaN;
    private ITextMeasurer? _laidWith;
    private float _preferredWidth;
    private float _lineHeight;

    /// <summary>The text; null reads as empty.</summary>
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (!string.Equals(value, _text, StringComparison.Ordinal))
            {
                _text = value;
                Changed();
            }
        }
    }

    /// <summary>Font size in canvas units (ascender to descender).</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(1, value));
    }

    /// <summary>The bold face of the font.</summary>
    public bool Bold
    {
        get => _bold;
        set => Set(ref _bold, value);
    }

    /// <summary>Wrap words at the rectangle's width; when off only line breaks in the text start new lines.</summary>
    public bool Wrap
    {
        get => _wrap;
        set => Set(ref _wrap, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Where the block of lines sits in the rectangle.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>How many chars of the text are drawn, from the start; -1 draws all (the typing effect uses this).</summary>
    public int MaxVisibleCharacters { get; set; } = -1;

    /// <summary>Number of laid-out lines.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lines.Count;
        }
    }

    /// <summary>A laid-out line.</summary>
    public TextLine GetLine(int index)
    {
        EnsureLayout();
        return _lines[index];
    }

    /// <summary>The laid-out lines, fresh; valid until the text next changes.</summary>
    public ReadOnlySpan<TextLine> Lines
    {
        get
        {
            EnsureLayout();
            return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lines);
        }
    }

    /// <summary>Distance between line tops in canvas units.</summary>
    public float LineHeight
    {
        get
        {
            EnsureLayout();
            return _lineHeight;
        }
    }

    /// <summary>Width of the widest line as if nothing wrapped.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsureLayout();
            return _preferredWidth;
        }
    }

    /// <summary>Height of all lines at the rectangle's present width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return _lines.Count * _lineHeight;
        }
    }

    /// <summary>Where a line's top-left corner sits in the object's local space, by the alignment.</summary>
    public System.Numerics.Vector2 LineTopLeft(int index)
    {
        EnsureLayout();
        var (x, y, w, h) = Rect();
        var line = _lines[index];
        var block = _lines.Count * _lineHeight;
        var top = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => y + h,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => y + (h + block) / 2f,
            _ => y + block,
        };
        var left = Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => x,
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => x + (w - line.Width) / 2f,
            _ => x + w - line.Width,
        };
        return new System.Numerics.Vector2(left, top - index * _lineHeight);
    }

    /// <summary>The local box the lines cover together with the rectangle: left, bottom, width, height.</summary>
    public (float x, float y, float w, float h) DrawnRect()
    {
        EnsureLayout();
        var (x, y, w, h) = Rect();
        var block = _lines.Count * _lineHeight;
        if (block <= h && _preferredWidth <= w)
        {
            return (x, y, w, h);
        }
        // Lines can spill out of a rectangle that is too small; cull by what they cover.
        var extraW = MathF.Max(0f, _preferredWidth - w);
        var extraH = MathF.Max(0f, block - h);
        return (x - extraW, y - extraH, w + 2f * extraW, h + 2f * extraH);
    }

    private (float x, float y, float w, float h) Rect() =>
        SceneObject.Transform is RectTransform rt ? rt.LocalRect : (0f, 0f, 0f, 0f);

    /// <summary>Lays the lines out again if the text, its style, the width or the font metrics changed.</summary>
    public void EnsureLayout()
    {
        var measurer = Measurer();
        var width = SceneObject.Transform is RectTransform rt ? rt.SizeDelta.X : 0f;
        if (!_dirty && width == _laidWidth && ReferenceEquals(measurer, _laidWith))
        {
            return;
        }
        _dirty = false;
        _laidWidth = width;
        _laidWith = measurer;
        Layout(measurer, width);
    }

    private ITextMeasurer Measurer() => UiSystem.Find(Runtime)?.Measurer ?? FixedAdvanceMeasurer.Instance;

    private void Set<T>(ref T field, T value) where T : struct, IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            Changed();
        }
    }

    private void Changed()
    {
        _dirty = true;
        VerticalLayout.MarkAncestorsDirty(SceneObject.Transform);
    }

    private void Layout(ITextMeasurer m, float width)
    {
        _lines.Clear();
        _lineHeight = m.LineHeight(_fontSize, _bold) * _lineSpacing;
        _preferredWidth = 0f;
        var s = _text;
        // A little slack: a width computed as "text width plus padding, less padding" must not wrap on rounding.
        var wrapAt = _wrap && width > 0f ? width + 0.01f : float.PositiveInfinity;
        MeasureChars(m);
        var lineStart = 0;
        var hardLineWidth = 0f;
        var lineWidth = 0f;
        var lastSpace = -1;
        var i = 0;
        while (i < s.Length)
        {
            var cp = Codepoints.At(s, i, out var chars);
            if (cp == '\n')
            {
                Emit(m, lineStart, i - lineStart);
                _preferredWidth = MathF.Max(_preferredWidth, hardLineWidth);
                hardLineWidth = 0f;
                i += chars;
                lineStart = i;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            // A surrogate pair's second half takes no room of its own.
            var adv = _advances[i];
            hardLineWidth += adv;
            if (lineWidth + adv > wrapAt && i > lineStart && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    // Break after the last space; the word that did not fit starts the next line.
                    Emit(m, lineStart, lastSpace - lineStart);
                    lineStart = lastSpace + 1;
                    lineWidth = Measure(lineStart, i - lineStart);
                }
                else
                {
                    // One word wider than the line: break it where it overflows.
                    Emit(m, lineStart, i - lineStart);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = i;
            }
            lineWidth += adv;
            i += chars;
        }
        Emit(m, lineStart, s.Length - lineStart);
        _preferredWidth = MathF.Max(_preferredWidth, hardLineWidth);
    }

    private void Emit(ITextMeasurer m, int start, int length)
    {
        // Trailing spaces take no room at the end of a line.
        var visible = length;
        while (visible > 0 && _text[start + visible - 1] is ' ' or '\r')
        {
            visible--;
        }
        _lines.Add(new TextLine(start, length, Measure(start, visible)));
    }

    private float Measure(int start, int length)
    {
        var w = 0f;
        var end = start + length;
        for (var i = start; i < end; i++)
        {
            w += _advances[i];
        }
        return w;
    }

    // The whole text is measured in one go, so a line's width is the sum of what its chars take
    // when set together, exactly as the painter sets them.
    private void MeasureChars(ITextMeasurer m)
    {
        if (_advances.Length < _text.Length)
        {
            _advances = new float[Math.Max(_text.Length, _advances.Length * 2)];
        }
        var advances = _advances.AsSpan(0, _text.Length);
        m.Advances(_text, _fontSize, _bold, advances);
        for (var i = 0; i < advances.Length; i++)
        {
            if (_text[i] is '\r' or '\n')
            {
                advances[i] = 0f;
            }
        }
    }
}
