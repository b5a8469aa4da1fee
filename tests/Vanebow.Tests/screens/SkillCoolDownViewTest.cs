/*
 * Checks the battle screen's countdowns: the skill button as it recharges and the numbers beside
 * the timed part slots. The tests start a real battle without monsters, set the recharge counter
 * by hand rather than waiting it out, and step a few frames so the view catches up. Corners and
 * Overlap turn two rectangles into world coordinates and tell whether a number covers its icon.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>The skill button while it recharges: greyed icon, a wedge of the time left, and the seconds beside it.</summary>
public sealed class SkillCoolDownViewTest
{
    [Fact]
    public void After_a_use_the_button_shows_the_greyed_icon_a_translucent_wedge_and_the_seconds_left_beside_the_icon()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        UIPlayUI ui = w.Ui;
        Transform button = ui.BtnActivateSkill!.transform;
        Text count = button.Find("t_CoolCount")!.GetComponent<Text>()!;
        GameObject coolFace = button.Find("CoolFace")!.gameObject;
        Assert.False(count.gameObject.activeSelf);

        // The state is set first, so that the skill is used in a running battle.
        w.Gm.mSTATE = GameManager.STATE._PLAY;
        w.Gm.SkillUse();
        float full = w.Data.mDEnvironment["skillCoolTime"];
        w.Gm.skillCoolCount = full * 0.5f;
        w.Step(2);
        Assert.True(coolFace.activeInHierarchy);
        Assert.True(count.gameObject.activeInHierarchy);
        // The greyed icon must be see-through, neither gone nor solid.
        Assert.InRange(ui.i_BtnSkillIconOff!.color.a, 0.2f, 0.7f);
        float shown = float.Parse(count.text, System.Globalization.CultureInfo.CurrentCulture);
        // The lower margin allows for the two frames that have run, the upper one for rounding to
        // one decimal: with a recharge of 10 seconds, 4.8 to 5.1 would pass.
        Assert.InRange(shown, full * 0.5f - 0.2f, full * 0.5f + 0.1f);
        // Either decimal mark is accepted, because the text follows the machine's culture, as the
        // parse above does.
        Assert.Matches(@"^\d+[.,]\d$", count.text);
        Assert.False(Overlap(Corners(count.rectTransform), Corners((RectTransform)coolFace.transform.Find("Icon")!)), "the count covers the icon");

        // So little is left that the next frames run it out, and the button must return to its
        // ready face.
        w.Gm.skillCoolCount = 0.01f;
        w.Step(3);
        Assert.True(ui.g_BtnSkillIconOn!.activeSelf);
        Assert.False(count.gameObject.activeSelf);
        Assert.False(coolFace.activeSelf);
    }

    [Fact]
    public void A_running_parts_countdown_stands_beside_its_slot_icon()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        UIPlayUI ui = w.Ui;
        for (int i = 0; i < ui.t_SkillCount.Length; i++)
        {
            Assert.False(Overlap(Corners(ui.t_SkillCount[i].rectTransform), Corners(ui.i_SkillIconOn[i].rectTransform)), "slot " + i);
        }
    }

    /// <summary>
    /// Opposite corners, 0 and 2, are enough to describe an upright rectangle; a rotated one would
    /// not fit this form.
    /// </summary>
    private static (float x0, float y0, float x1, float y1) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to 10 and
    /// 10 to 20 give 10 &lt; 10, which is false.
    /// </summary>
    private static bool Overlap((float x0, float y0, float x1, float y1) a, (float x0, float y0, float x1, float y1) b) =>
        a.x0 < b.x1 && b.x0 < a.x1 && a.y0 < b.y1 && b.y0 < a.y1;
}
