using Vanebow.Engine.Animation;

namespace Vanebow.Engine.UI;

/// <summary>
/// Something the UI draws inside its rect: an image or a text. Its <see cref="color"/> is multiplied by the
/// selectable tint of a button that targets it and by the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour, ITintTarget, IRequireRectTransform
{
    private Color _color = Color.White;

    /// <summary>Set by a selectable's colour transition (or a toggle's check mark); multiplies <see cref="color"/>.</summary>
    internal Color tint = Color.White;

    /// <summary>Per-graphic data a renderer keeps between frames (glyph indices of a text, for example).</summary>
    internal object? backendCache;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.isActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>The colour the renderer uses before canvas-group alpha.</summary>
    public Color drawColor => _color * tint;

    /// <summary>Sizes the rect to the content's natural size (an image's sprite, a text's preferred size).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Sets the transition tint directly (no fade).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        tint = useAlpha ? target : target with { a = tint.a };
    }

    /// <summary>Sets the transition alpha directly (no fade).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        tint = tint with { a = alpha };
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        tint = Color.White;
        backendCache = null;
    }
}
