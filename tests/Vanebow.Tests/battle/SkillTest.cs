/*
 * Tests the skills a player owns in a running battle. The owned ids are put into UserData by the
 * beforeBattle action, and the tests then read slots, press the skill button or call SkillUse.
 * Expected kills, times and percentages come from the skill, monster and environment tables, so
 * they follow changes to that data.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Profile;

namespace Vanebow.Tests.Battle;

public sealed class SkillTest
{
    private static Action Skills(params int[] ids) => () => UserData.I()!.getSkill = new List<int>(ids);

    /// <summary>
    /// Ids 1, 3 and 5 take the slots for slow, hawk eye and polymorph, while 2 and 4 take none.
    /// Owning 5 and 3 gives hawk eye slot 0 and polymorph slot 1; a skill not owned reports -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 1, 5 }, 0, 1, 2)]
    [InlineData(new[] { 5, 3 }, -1, 0, 1)]
    [InlineData(new[] { 2, 1, 4 }, 0, -1, -1)]
    public void Timed_parts_get_their_slots_in_ascending_id_order(int[] skills, int slow, int hawkEye, int polymorph)
    {
        using var w = new BattleWorld(spawner: false, beforeBattle: Skills(skills));
        Assert.Equal(slow, w.Gm.getSkillIndex(GameManager.SKILLTYPE._SLOW));
        Assert.Equal(hawkEye, w.Gm.getSkillIndex(GameManager.SKILLTYPE._POWERUP));
        Assert.Equal(polymorph, w.Gm.getSkillIndex(GameManager.SKILLTYPE._MAKEBOMB));
    }

    [Fact]
    public void Reaper_sign_kills_the_nearest_monsters_and_the_button_recharges()
    {
        using var w = new BattleWorld(spawner: false, beforeBattle: Skills(4));
        int kills = (int)GameManager.SkillParameter1(4);
        var monsters = new List<Enemy>();
        // Two monsters more than the skill can kill are placed, each 3 further away, so list order
        // is also order of distance. Start and end of each path are the same point, which keeps
        // them in place.
        for (int i = 0; i < kills + 2; i++)
        {
            monsters.Add(w.Spawn(7, w.Ahead(6f + 3f * i, i % 2 == 0 ? 2f : -2f), w.Ahead(6f + 3f * i, i % 2 == 0 ? 2f : -2f)));
        }
        w.Step();
        Assert.True(w.Ui.g_BtnSkillIconOn!.activeSelf);
        w.Ui.BtnActivateSkill!.onClick.Invoke();

        for (int i = 0; i < monsters.Count; i++)
        {
            Assert.Equal(i < kills ? Enemy.STATE._DIE : Enemy.STATE._PLAY, monsters[i].mSTATE);
        }
        Assert.Equal(kills, w.Gm.combo);
        Assert.False(w.Ui.g_BtnSkillIconOn.activeSelf);
        float full = w.Data.mDEnvironment["skillCoolTime"];
        // Each kill shortens the recharge that the same skill use began, so the time left is the
        // full time minus one reduction per kill.
        float reduction = 0f;
        for (int i = 0; i < kills; i++)
        {
            reduction += w.Data.mDMonsterInfo[7]!.skillCoolTimeReductionTimeWhenDie;
        }
        Assert.Equal(full - reduction, w.Gm.skillCoolCount, 3);

        // Pressed again while recharging: nothing happens.
        w.Ui.BtnActivateSkill.onClick.Invoke();
        Assert.Equal(Enemy.STATE._PLAY, monsters[kills].mSTATE);
        w.StepSeconds(full - reduction + 0.1f);
        Assert.True(w.Ui.g_BtnSkillIconOn.activeSelf);
    }

    [Fact]
    public void Slow_makes_walkers_advance_at_its_percentage_and_counts_down_in_its_slot()
    {
        using var w = new BattleWorld(spawner: false, beforeBattle: Skills(1));
        Enemy e = w.Spawn(7, w.Ahead(40f), w.Ahead(1f), speed: 2f);
        w.StepSeconds(1f);
        float before = e.t;
        w.Gm.SkillUse();
        Assert.True(w.Gm.b_Slow);
        w.StepSeconds(1f);
        // At speed 2, a parameter of 50 would let t grow by 1 in a second.
        Assert.Equal(2f * GameManager.SkillParameter2(1) / 100f, e.t - before, 1);
        int slot = w.Gm.getSkillIndex(GameManager.SKILLTYPE._SLOW);
        Assert.True(w.Ui.i_SkillIconOn[slot].transform.parent!.gameObject.activeSelf);
        Assert.Equal((GameManager.SkillParameter1(1) - 1f).ToString("f1"), w.Ui.t_SkillCount[slot].text);

        // One second of the slow has already passed, so stepping its full length again ends well
        // beyond it.
        w.StepSeconds(GameManager.SkillParameter1(1));
        Assert.False(w.Gm.b_Slow);
        Assert.False(w.Ui.i_SkillIconOn[slot].transform.parent!.gameObject.activeSelf);
        before = e.t;
        w.StepSeconds(1f);
        Assert.Equal(2f, e.t - before, 1);
    }
}
