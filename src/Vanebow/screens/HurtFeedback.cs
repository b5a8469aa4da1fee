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

    public Image? edge;

    private int _last = int.MinValue;
    private float _flash;
    private float _shake;
    private bool _reduced;

    /// <summary>Builds the edge flash over the whole HUD canvas (it catches no clicks).</summary>
    public static HurtFeedback Build(Transform hud)
    {
        RectTransform rt = UiKit.Stretch(hud, "HurtFlash");
        HurtFeedback f = rt.gameObject.AddComponent<HurtFeedback>();
        Image img = UiKit.Image(rt, UiSprites.EdgeGlow, new Color(0.9f, 0.05f, 0.02f, 0f));
        img.enabled = false;
        f.edge = img;
        return f;
    }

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
        if (edge != null)
        {
            if (_flash > 0f) _flash -= dt;
            float a = _flash > 0f ? _flash / FlashTime : 0f;
            edge.enabled = a > 0f;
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
