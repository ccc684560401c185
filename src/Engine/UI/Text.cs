namespace Engine;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>What happens to lines that do not fit the rectangle's height.</summary>
public enum TextOverflow { Overflow, Truncate }

/// <summary>
/// Text laid out in the rectangle: explicit line breaks, then (with <see cref="Wrap"/>) greedy word wrapping to the
/// rectangle's width, a word longer than a line being cut between characters. Metrics come from the runtime's text
/// measurer. Each line is one text command. Layout is cached and redone only when the content, size, width or
/// measurer changes.
/// </summary>
public class Text : Graphic
{
    string _content = "";
    float _fontSize = 40f;
    float _lineSpacing = 1f;

    // Layout cache (runtime state: a copy lays itself out again).
    [DoNotClone] readonly List<string> _lines = new();
    [DoNotClone] readonly List<float> _widths = new();
    [DoNotClone] string? _laidContent;
    [DoNotClone] float _laidSize, _laidWidth, _laidSpacing;
    [DoNotClone] bool _laidWrap;
    [DoNotClone] ITextMeasurer? _laidMeasurer;
    [DoNotClone] float _lineHeight;
    [DoNotClone] string? _wideContent;
    [DoNotClone] float _wideSize, _wideWidth;
    [DoNotClone] bool _wideValid;
    [DoNotClone] ITextMeasurer? _wideMeasurer;

    public Text() { Color = Color.Black; }

    [AllowNull]
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Font size in canvas units (a line is about this tall).</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning($"Text '{Name}': font size {value} ignored"); return; }
            _fontSize = value;
        }
    }

    /// <summary>Line height as a multiple of the font's own line height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) { Log.Warning($"Text '{Name}': line spacing {value} ignored"); return; }
            _lineSpacing = value;
        }
    }

    public TextAlign Alignment = TextAlign.TopLeft;
    /// <summary>Wrap lines to the rectangle's width; without it lines run past the sides.</summary>
    public bool Wrap = true;
    public TextOverflow VerticalOverflow = TextOverflow.Overflow;

    /// <summary>Lines after layout at the current rectangle width.</summary>
    public int LineCount { get { Layout(); return _lines.Count; } }

    public string GetLine(int index) { Layout(); return _lines[index]; }

    /// <summary>Width of the widest line and height of all lines, canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            float w = 0f;
            for (int i = 0; i < _widths.Count; i++) w = MathF.Max(w, _widths[i]);
            return new Vector2(w, _lines.Count * _lineHeight);
        }
    }

    /// <summary>Width of the widest line without wrapping (explicit line breaks only), canvas units.</summary>
    public float UnwrappedWidth
    {
        get
        {
            var m = Measurer;
            if (_wideValid && ReferenceEquals(_wideContent, _content) && _wideSize == _fontSize && ReferenceEquals(_wideMeasurer, m))
                return _wideWidth;
            float w = 0f;
            foreach (var line in _content.Split('\n')) w = MathF.Max(w, m.Measure(line.TrimEnd('\r'), _fontSize).X);
            _wideContent = _content; _wideSize = _fontSize; _wideMeasurer = m; _wideWidth = w; _wideValid = true;
            return w;
        }
    }

    /// <summary>Height of all lines when laid out at <paramref name="width"/> (the width the text will be drawn at).</summary>
    public float HeightFor(float width)
    {
        Layout(width);
        return _lines.Count * _lineHeight;
    }

    ITextMeasurer Measurer => (Runtime ?? Runtime.Current)?.Rendering.TextMeasurer ?? FallbackMeasurer;
    static readonly ITextMeasurer FallbackMeasurer = new EstimatedTextMeasurer();

    void Layout()
    {
        var rt = RectTransform;
        float width = rt != null ? rt.Rect.Width : float.PositiveInfinity;
        Layout(width);
    }

    void Layout(float width)
    {
        var measurer = Measurer;
        // Nothing is laid out yet while _laidContent is null (the content never is).
        if (ReferenceEquals(_laidContent, _content) && _laidSize == _fontSize && _laidWrap == Wrap
            && _laidSpacing == _lineSpacing && ReferenceEquals(_laidMeasurer, measurer) && (!Wrap || _laidWidth == width))
            return;
        _lines.Clear();
        _widths.Clear();
        _laidContent = _content; _laidSize = _fontSize; _laidWrap = Wrap; _laidWidth = width; _laidSpacing = _lineSpacing;
        _laidMeasurer = measurer;
        _lineHeight = measurer.Measure("Ag", _fontSize).Y * _lineSpacing;

        var text = _content;
        if (text.Length == 0) return;
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            var para = text.Substring(start, end - start).TrimEnd('\r');
            if (Wrap && width > 0f && !float.IsInfinity(width)) WrapParagraph(para, width, measurer);
            else AddLine(para, measurer);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    void AddLine(string line, ITextMeasurer m)
    {
        _lines.Add(line);
        _widths.Add(m.Measure(line, _fontSize).X);
    }

    void WrapParagraph(string para, float width, ITextMeasurer m)
    {
        if (para.Length == 0) { AddLine(para, m); return; }
        string? current = null;
        int i = 0;
        while (i < para.Length)
        {
            while (i < para.Length && para[i] == ' ' && current == null) i++;
            if (i >= para.Length) break;
            int wordEnd = para.IndexOf(' ', i);
            if (wordEnd < 0) wordEnd = para.Length;
            var word = para.Substring(i, wordEnd - i);
            var candidate = current == null ? word : current + " " + word;
            if (m.Measure(candidate, _fontSize).X <= width) { current = candidate; i = wordEnd + 1; continue; }
            if (current != null) { AddLine(current, m); current = null; continue; }
            // A single word wider than the line: cut it where it stops fitting (at least one character a line).
            int cut = 1;
            while (cut < word.Length && m.Measure(word.Substring(0, cut + 1), _fontSize).X <= width) cut++;
            AddLine(word.Substring(0, cut), m);
            i += cut;
        }
        if (current != null) AddLine(current, m);
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var r = ctx.Rect;
        Layout(r.Width);
        int n = _lines.Count;
        if (n == 0) return;
        float lh = _lineHeight;
        if (VerticalOverflow == TextOverflow.Truncate && lh > 0f)
            n = Math.Min(n, (int)MathF.Floor(r.Height / lh + 1e-4f));
        float block = n * lh;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float top = row switch
        {
            0 => r.YMax,
            1 => r.Y + (r.Height + block) * 0.5f,
            _ => r.Y + block,
        };
        for (int i = 0; i < n; i++)
        {
            float w = _widths[i];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - w) * 0.5f, _ => r.XMax - w };
            ctx.AddText(_lines[i], new Vector2(x, top - i * lh), _fontSize, Color);
        }
    }
}
