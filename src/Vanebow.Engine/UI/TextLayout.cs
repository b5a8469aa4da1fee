using System.Text;

namespace Vanebow.Engine.UI;

/// <summary>
/// Lines of a text laid out in a rect: code points, line breaks, alignment offsets and the font size used. Built
/// by <see cref="Text"/> and rebuilt only when the text, its settings, its rect size or the font metrics change.
/// Offsets are in layout units: x from the rect's left edge, y downwards from the rect's top edge.
/// </summary>
public sealed class TextLayout
{
    /// <summary>One laid-out line: a run of <see cref="Codepoints"/>.</summary>
    public struct Line
    {
        public int start;
        public int count;
        public float width;
        public float x;
        public float y;
    }

    private int[] _codepoints = new int[32];
    private Line[] _lines = new Line[4];

    // Inputs of the last build.
    private string? _text;
    private int _fontSize;
    private FontStyle _style;
    private TextAnchor _alignment;
    private HorizontalWrapMode _hOverflow;
    private VerticalWrapMode _vOverflow;
    private float _lineSpacing;
    private bool _bestFit;
    private int _minSize, _maxSize;
    private Vector2 _size;
    private int _metricsVersion = -1;
    private IFontMetrics? _metrics;

    /// <summary>Bumped on every rebuild (renderers cache per-line data against it).</summary>
    public int Version { get; private set; }

    public int[] Codepoints => _codepoints;
    public int CodepointCount { get; private set; }
    public Line[] Lines => _lines;
    public int LineCount { get; private set; }

    /// <summary>Font size actually used (differs from the requested size under best fit).</summary>
    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line and height of all lines, unwrapped by truncation.</summary>
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }

    public bool Bold => _style is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>Rebuilds when any input differs from the last build; returns true when it rebuilt.</summary>
    internal bool Update(Text t, Vector2 size)
    {
        var metrics = TextMetrics.Current;
        string text = t.text;
        if (_metricsVersion == TextMetrics.Version && ReferenceEquals(_metrics, metrics)
            && string.Equals(_text, text, StringComparison.Ordinal) && _fontSize == t.fontSize && _style == t.fontStyle
            && _alignment == t.alignment && _hOverflow == t.horizontalOverflow && _vOverflow == t.verticalOverflow
            && _lineSpacing == t.lineSpacing && _bestFit == t.resizeTextForBestFit && _minSize == t.resizeTextMinSize
            && _maxSize == t.resizeTextMaxSize && _size == size)
        {
            return false;
        }
        _text = text;
        _fontSize = t.fontSize;
        _style = t.fontStyle;
        _alignment = t.alignment;
        _hOverflow = t.horizontalOverflow;
        _vOverflow = t.verticalOverflow;
        _lineSpacing = t.lineSpacing;
        _bestFit = t.resizeTextForBestFit;
        _minSize = t.resizeTextMinSize;
        _maxSize = t.resizeTextMaxSize;
        _size = size;
        _metrics = metrics;
        _metricsVersion = TextMetrics.Version;
        Build(metrics);
        Version++;
        return true;
    }

    private void Build(IFontMetrics m)
    {
        Decode(_text ?? "");
        bool wrap = _hOverflow == HorizontalWrapMode.Wrap;
        float fontSize = Math.Max(1, _fontSize);
        if (_bestFit)
        {
            int lo = Math.Max(1, Math.Min(_minSize, _maxSize));
            int hi = Math.Max(lo, _maxSize);
            // Largest size whose lines fit the rect; the minimum size is used when nothing fits.
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                BreakLines(m, mid, wrap);
                if (Fits(mid)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            fontSize = best;
        }
        BreakLines(m, fontSize, wrap);
        FontSize = fontSize;
        LineHeight = fontSize * m.LineHeight;
        Place();
    }

    private bool Fits(float fontSize)
    {
        float lh = fontSize * TextMetrics.Current.LineHeight;
        float height = LineCount == 0 ? 0f : (LineCount - 1) * lh * _lineSpacing + lh;
        return ContentWidth <= _size.X + 0.01f && height <= _size.Y + 0.01f;
    }

    private void Decode(string text)
    {
        int n = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (n == _codepoints.Length) Array.Resize(ref _codepoints, n * 2);
            int v = rune.Value;
            _codepoints[n++] = v == '\r' ? -1 : v;
        }
        // Carriage returns are dropped so "\r\n" breaks once.
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            if (_codepoints[i] != -1) _codepoints[w++] = _codepoints[i];
        }
        CodepointCount = w;
    }

    private void BreakLines(IFontMetrics m, float fontSize, bool wrap)
    {
        LineCount = 0;
        ContentWidth = 0f;
        bool bold = Bold;
        float maxWidth = wrap ? Math.Max(0f, _size.X) : float.PositiveInfinity;
        int n = CodepointCount;
        int lineStart = 0;
        float lineWidth = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        for (int i = 0; i <= n; i++)
        {
            if (i == n || _codepoints[i] == '\n')
            {
                AddLine(lineStart, i - lineStart, m, fontSize, bold);
                lineStart = i + 1;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }
            int c = _codepoints[i];
            float adv = m.GetAdvance(c, bold) * fontSize;
            if (c == ' ' || c == '\t')
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
                lineWidth += adv;
                continue;
            }
            if (lineWidth + adv > maxWidth && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace - lineStart, m, fontSize, bold);
                    lineWidth -= widthBeforeSpace + m.GetAdvance(_codepoints[lastSpace], bold) * fontSize;
                    lineStart = lastSpace + 1;
                }
                else
                {
                    // One word longer than the line: break it between characters.
                    AddLine(lineStart, i - lineStart, m, fontSize, bold);
                    lineStart = i;
                    lineWidth = 0f;
                }
                lastSpace = -1;
            }
            lineWidth += adv;
        }
    }

    private void AddLine(int start, int count, IFontMetrics m, float fontSize, bool bold)
    {
        // Trailing spaces take no room when aligning.
        while (count > 0 && (_codepoints[start + count - 1] == ' ' || _codepoints[start + count - 1] == '\t')) count--;
        float w = 0f;
        for (int k = 0; k < count; k++) w += m.GetAdvance(_codepoints[start + k], bold) * fontSize;
        if (LineCount == _lines.Length) Array.Resize(ref _lines, LineCount * 2);
        _lines[LineCount++] = new Line { start = start, count = count, width = w };
        if (w > ContentWidth) ContentWidth = w;
    }

    private void Place()
    {
        float step = LineHeight * _lineSpacing;
        float total = LineCount == 0 ? 0f : (LineCount - 1) * step + LineHeight;
        ContentHeight = total;
        if (_vOverflow == VerticalWrapMode.Truncate && LineCount > 1)
        {
            // Lines that end below the rect are dropped; the first line always stays.
            int keep = 1;
            while (keep < LineCount && keep * step + LineHeight <= _size.Y + 0.01f) keep++;
            LineCount = keep;
            total = (LineCount - 1) * step + LineHeight;
        }
        int a = (int)_alignment;
        int col = a % 3, row = a / 3;
        float y0 = row switch
        {
            0 => 0f,
            1 => (_size.Y - total) * 0.5f,
            _ => _size.Y - total,
        };
        for (int i = 0; i < LineCount; i++)
        {
            ref var l = ref _lines[i];
            l.x = col switch
            {
                0 => 0f,
                1 => (_size.X - l.width) * 0.5f,
                _ => _size.X - l.width,
            };
            l.y = y0 + i * step;
        }
    }

    /// <summary>The text of one line (allocates; for tests and diagnostics).</summary>
    public string LineText(int index)
    {
        var l = _lines[index];
        var sb = new StringBuilder(l.count);
        for (int i = 0; i < l.count; i++) sb.Append(char.ConvertFromUtf32(_codepoints[l.start + i]));
        return sb.ToString();
    }
}
