namespace Vanebow.Engine.UI;

/// <summary>
/// A text block in its rect. Sizes are layout units (a root canvas is 1920 units tall). Outline and shadow are
/// copies drawn behind the text in their colours; a clear colour turns them off. The laid-out lines are cached
/// and rebuilt only when the text, a setting, the rect size or the font changes.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private TextLayout _layout = new();

    /// <summary>
    /// Labels let the pointer through by default, so a caption over the battlefield does not swallow the aiming
    /// drag; set <see cref="Graphic.raycastTarget"/> to make a text catch the pointer.
    /// </summary>
    public Text()
    {
        raycastTarget = false;
    }

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public int fontSize { get; set; } = 40;
    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Shrinks (or grows) the font between the min and max sizes so the text fits its rect.</summary>
    public bool resizeTextForBestFit { get; set; }
    public int resizeTextMinSize { get; set; } = 10;
    public int resizeTextMaxSize { get; set; } = 40;

    /// <summary>Colour of the four outline copies; clear means no outline.</summary>
    public Color outlineColor { get; set; } = Color.Clear;

    /// <summary>Offset of the outline copies in layout units.</summary>
    public Vector2 outlineDistance { get; set; } = new(2f, -2f);

    /// <summary>Colour of the drop shadow; clear means no shadow.</summary>
    public Color shadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the shadow in layout units (x right, y up).</summary>
    public Vector2 shadowDistance { get; set; } = new(3f, -3f);

    /// <summary>Wrap long lines at the rect's width (the same as <see cref="horizontalOverflow"/> = Wrap).</summary>
    public bool wrap
    {
        get => horizontalOverflow == HorizontalWrapMode.Wrap;
        set => horizontalOverflow = value ? HorizontalWrapMode.Wrap : HorizontalWrapMode.Overflow;
    }

    public bool bold
    {
        get => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal;
    }

    /// <summary>The current layout in the current rect (rebuilt if anything changed).</summary>
    public TextLayout layout
    {
        get
        {
            _layout.Update(this, rectTransform.rect.size);
            return _layout;
        }
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float preferredWidth
    {
        get
        {
            var m = TextMetrics.Current;
            float best = 0f, w = 0f;
            bool b = bold;
            foreach (var r in _text.EnumerateRunes())
            {
                if (r.Value == '\n') { best = Math.Max(best, w); w = 0f; continue; }
                w += m.GetAdvance(r.Value, b) * fontSize;
            }
            return Math.Max(best, w);
        }
    }

    /// <summary>Height of the text laid out at the rect's current width.</summary>
    public float preferredHeight => layout.ContentHeight;

    public override void SetNativeSize()
    {
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, preferredWidth);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, layout.ContentHeight);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _layout = new TextLayout();
    }
}
