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
    public object? backendCache;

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

    private static readonly List<Graphic> s_fading = new();
    private Color _fadeFrom;
    private Color _fadeTo;
    private float _fadeTime;
    private float _fadeDuration;
    private bool _fading;

    /// <summary>Fades the transition tint to <paramref name="target"/> over real seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        FadeTint(useAlpha ? target : target with { a = tint.a }, duration);
    }

    /// <summary>Fades the transition alpha over real seconds (0: at once).</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        FadeTint((_fading ? _fadeTo : tint) with { a = alpha }, duration);
    }

    internal void FadeTint(Color target, float duration)
    {
        if (duration <= 0f || !isActiveAndEnabled)
        {
            tint = target;
            StopFade();
            return;
        }
        if (_fading ? _fadeTo == target : tint == target) return;
        _fadeFrom = tint;
        _fadeTo = target;
        _fadeTime = 0f;
        _fadeDuration = duration;
        if (!_fading)
        {
            _fading = true;
            s_fading.Add(this);
        }
    }

    private void StopFade()
    {
        if (!_fading) return;
        _fading = false;
        s_fading.Remove(this);
    }

    /// <summary>Moves every running tint fade on by real seconds.</summary>
    internal static void AdvanceFades(float dt)
    {
        for (int i = s_fading.Count - 1; i >= 0; i--)
        {
            var g = s_fading[i];
            if (!g.IsAlive || !g._fading)
            {
                g._fading = false;
                s_fading.RemoveAt(i);
                continue;
            }
            g._fadeTime += dt;
            float t = g._fadeDuration > 0f ? g._fadeTime / g._fadeDuration : 1f;
            if (t >= 1f)
            {
                g.tint = g._fadeTo;
                g._fading = false;
                s_fading.RemoveAt(i);
            }
            else
            {
                g.tint = Color.Lerp(g._fadeFrom, g._fadeTo, t);
            }
        }
    }

    internal static void ResetFades() => s_fading.Clear();

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        tint = Color.White;
        backendCache = null;
        _fading = false;
    }
}
