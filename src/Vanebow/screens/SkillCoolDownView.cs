using System.Globalization;
using Vanebow.Engine.UI;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Screens;

/// <summary>
/// The skill button while it recharges: the greyed icon stays in sight under a translucent wedge (the
/// cool-down fill the battle sets), and the seconds left stand outlined beside the button, off the icon.
/// It only reads what the battle writes (the ready face and the fill), so it changes no rule.
/// </summary>
public sealed class SkillCoolDownView : Behaviour
{
    public GameObject? readyFace;
    public GameObject? coolFace;
    public Image? fill;
    public Text? count;

    private static readonly Dictionary<int, string> Tenths = new();
    private int shownTenths = -1;

    protected override void LateUpdate()
    {
        bool cooling = readyFace != null && !readyFace.activeSelf;
        UiKit.SetShown(coolFace, cooling);
        UiKit.SetShown(fill?.gameObject, cooling);
        UiKit.SetShown(count?.gameObject, cooling);
        if (!cooling || count == null || fill == null)
        {
            shownTenths = -1;
            return;
        }
        DataManager dm = DataManager.I();
        float full = dm.IsLoaded ? dm.mDEnvironment["skillCoolTime"] : 0f;
        // Rounded up, so the count never shows 0.0 while the button is still recharging.
        int tenths = Math.Max(1, (int)MathF.Ceiling(fill.fillAmount * full * 10f - 1e-3f));
        if (tenths == shownTenths)
        {
            return;
        }
        shownTenths = tenths;
        count.text = Text(tenths);
    }

    /// <summary>Tenths of a second as the "f1" countdown text.</summary>
    public static string Text(int tenths)
    {
        if (!Tenths.TryGetValue(tenths, out string? s))
        {
            s = (tenths / 10f).ToString("f1", CultureInfo.CurrentCulture);
            if (Tenths.Count < 10000) Tenths[tenths] = s;
        }
        return s;
    }
}
