using Vanebow.Widgets;
using Vanebow.Art.Ui;
using Vanebow.Battle;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>
/// Makes a hit on the bowman felt: the window's edge flashes red and the picture shakes for a moment. Both stay
/// off while the "reduced motion" option is on (<see cref="MotionSetting"/>). Only looks: the camera's view and
/// the battle are untouched (the shake moves the finished picture, see <see cref="Camera.imageShift"/>).
/// </summary>
public sealed class HurtFeedback : Behaviour
{
    private const float FlashTime = 0.45f;
    private const float ShakeTime = 0.3f;
    // Window pixels at the start of a shake.
    private const float ShakePixels = 9f;

    /// <summary>The four strips of the flash along the window's sides (left, right, bottom, top).</summary>
    public Image[] edges = Array.Empty<Image>();

    private int _last = int.MinValue;
    private float _flash;
    private float _shake;
    private bool _reduced;

    /// <summary>Builds the edge flash along the sides of the HUD canvas (it catches no clicks).</summary>
    public static HurtFeedback Build(Transform hud)
    {
        RectTransform rt = UiKit.Stretch(hud, "HurtFlash");
        HurtFeedback f = rt.gameObject.AddComponent<HurtFeedback>();
        f.edges = new Image[4];
        for (int side = 0; side < 4; side++)
        {
            // Strips a sixth of the window deep, anchored to their side.
            RectTransform strip = UiKit.Stretch(rt, "Edge" + side);
            strip.anchorMin = side switch { 1 => new Vector2(0.82f, 0f), 3 => new Vector2(0f, 0.88f), _ => Vector2.Zero };
            strip.anchorMax = side switch { 0 => new Vector2(0.18f, 1f), 2 => new Vector2(1f, 0.12f), _ => Vector2.One };
            Image img = UiKit.Image(strip, UiSprites.EdgeFade(side), new Color(0.9f, 0.05f, 0.02f, 0f));
            img.enabled = false;
            f.edges[side] = img;
        }
        return f;
    }

    /// <summary>True while the edge flash shows.</summary>
    public bool Flashing => edges.Length > 0 && edges[0].enabled;

    protected override void Start() => _reduced = MotionSetting.Reduced;

    protected override void LateUpdate()
    {
        GameManager? gm = GameManager.I();
        if (gm == null) return;
        int hp = gm.Hp;
        if (_last != int.MinValue && hp < _last && !_reduced)
        {
            _flash = FlashTime;
            _shake = ShakeTime;
        }
        _last = hp;
        float dt = Time.unscaledDeltaTime;
        if (_flash > 0f) _flash -= dt;
        float a = _flash > 0f ? _flash / FlashTime : 0f;
        for (int i = 0; i < edges.Length; i++)
        {
            Image edge = edges[i];
            if (edge.enabled != a > 0f) edge.enabled = a > 0f;
            if (a > 0f) edge.color = edge.color.WithAlpha(0.85f * a);
        }
        Camera? cam = Camera.main;
        if (cam == null) return;
        if (_shake > 0f)
        {
            _shake -= dt;
            float k = Mathf.Clamp01(_shake / ShakeTime);
            float t = (ShakeTime - _shake) * 60f;
            // Two unrelated wobbles, fading out: a jolt, not a sway.
            cam.imageShift = new Vector2(MathF.Sin(t * 2.1f), MathF.Cos(t * 2.9f)) * (ShakePixels * k * k);
        }
        else if (cam.imageShift != Vector2.Zero)
        {
            cam.imageShift = Vector2.Zero;
        }
    }
}
