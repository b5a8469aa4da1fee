using Vanebow.Widgets;
using Vanebow.Art.Ui;
using Vanebow.Battle;
using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>
/// The bowman's hit points on the battle HUD: a heart, a bar that empties from the right and the number left.
/// The full bar is the most hit points seen this battle (a revive's single point shows as a sliver). Text and
/// fill are rewritten only when the number changes; a loss pops the widget.
/// </summary>
public sealed class HitPointBar : Behaviour
{
    private static readonly Color Healthy = new(0.45f, 0.86f, 0.32f);
    private static readonly Color Low = new(0.95f, 0.25f, 0.18f);
    private const float PopTime = 0.25f;

    public Image? fill;
    public Text? count;

    private int _shown = int.MinValue;
    private int _most;
    private float _pop;

    /// <summary>
    /// Builds the widget into the HUD canvas: bottom left, level with the skill button, beside the bowman and
    /// clear of the far field where the monsters come in.
    /// </summary>
    public static HitPointBar Build(Transform hud)
    {
        RectTransform box = UiKit.Rect(hud, "HitPoints", new Vector2(0.5f, 0f), new Vector2(-300f, 330f), new Vector2(420f, 84f));
        HitPointBar bar = box.gameObject.AddComponent<HitPointBar>();
        UiKit.Image(box, "Track", UiSprites.Bar, UiKit.Centre, new Vector2(36f, 0f), new Vector2(320f, 50f), new Color(0f, 0f, 0f, 0.55f));
        Image fill = UiKit.Image(box, "Fill", UiSprites.White, UiKit.Centre, new Vector2(36f, 0f), new Vector2(300f, 32f), Healthy);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = 1f;
        bar.fill = fill;
        UiKit.Icon(box, "Heart", UiIcon.Heart, UiKit.Centre, new Vector2(-160f, 2f), 92f);
        bar.count = UiKit.Label(box, "Count", "", 46, Color.White, UiKit.Centre, new Vector2(36f, 2f), new Vector2(300f, 70f));
        return bar;
    }

    protected override void LateUpdate()
    {
        GameManager? gm = GameManager.I();
        if (gm == null) return;
        int hp = Math.Max(0, gm.Hp);
        if (hp != _shown)
        {
            if (_shown != int.MinValue && hp < _shown) _pop = PopTime;
            _shown = hp;
            _most = Math.Max(_most, hp);
            float share = _most > 0 ? (float)hp / _most : 0f;
            if (fill != null)
            {
                fill.fillAmount = share;
                fill.color = share > 0.3f ? Healthy : Low;
            }
            if (count != null) count.text = BattleFx.CountText(hp);
        }
        if (_pop > 0f)
        {
            _pop -= Time.unscaledDeltaTime;
            float k = Mathf.Clamp01(_pop / PopTime);
            transform.localScale = new Vector3(1f + 0.25f * k * k, 1f + 0.25f * k * k, 1f);
        }
    }
}
