/*
 * Checks how GameManager keeps score, combo, hit points and gold, and how enemies pay into it. The
 * tests call ScoreView and Damage directly or step spawned enemies, then compare the fields with
 * the UI texts and the loaded tables. Chances are set to 0 or 100, which takes the luck out of the
 * avoid roll.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Tables;

namespace Vanebow.Tests.Battle;

public sealed class ScoreTest
{
    [Fact]
    public void Each_combo_step_scores_its_combo_table_points()
    {
        using var w = new BattleWorld(spawner: false);
        for (int i = 0; i < 12; i++)
        {
            w.Gm.ScoreView();
        }
        // Steps 1-5 score 10, 6-10 score 20, 11-12 score 30 in the shipped table.
        Assert.Equal(5 * 10 + 5 * 20 + 2 * 30, w.Gm.score);
        Assert.Equal(12, w.Gm.combo);
        Assert.Equal(12, w.Gm.maxCombo);
        Assert.Equal("210", w.Ui.t_Score!.text);
        Assert.Equal("12", w.Ui.t_Combo!.text);
        Assert.True(w.Ui.t_Combo.transform.parent!.gameObject.activeSelf);

        // The next ScoreView raises the combo from 0 to 1, worth 10 points: 210 becomes 220 while
        // maxCombo stays at 12.
        w.Gm.combo = 0;
        w.Gm.ScoreView();
        Assert.Equal(12, w.Gm.maxCombo);
        Assert.Equal(220, w.Gm.score);
    }

    [Fact]
    public void A_combo_past_the_table_takes_the_largest_row()
    {
        using var w = new BattleWorld(spawner: false);
        DComboPointInfo table = w.Data.mDComboPointInfo;
        int largest = 0;
        foreach (DComboPointInfo.data row in table.mData.Values)
        {
            largest = Math.Max(largest, row.combo);
        }
        // No row exists 500 steps past the largest combo, so the lookup must fall back to the last
        // row; combo 3 finds its own row.
        Assert.Equal(table.mData[largest].point, GameManager.ComboRow(table, largest + 500)!.point);
        Assert.Equal(table.mData[3].point, GameManager.ComboRow(table, 3)!.point);
    }

    /// <summary>
    /// From 10 hit points, three hits of 1 leave 7 when none is avoided and 10 when all are.
    /// </summary>
    [Theory]
    [InlineData(0f, 7)]
    [InlineData(100f, 10)]
    public void The_avoid_roll_at_nothing_and_everything(float avoid, int hpAfterThreeHits)
    {
        using var w = new BattleWorld(spawner: false);
        w.SetCostumeChances(0f, avoid);
        w.Gm.Damage(1);
        w.Gm.Damage(1);
        w.Gm.Damage(1);

        Assert.Equal(hpAfterThreeHits, w.Gm.Hp);
        // The "Miss" key may be absent when nothing was avoided, which counts as zero pop-ups.
        int misses = ObjectPool.I().OnPool.TryGetValue("Miss", out List<GameObject>? shown) ? shown.Count : 0;
        Assert.Equal(avoid >= 100f ? 3 : 0, misses);
    }

    [Fact]
    public void The_bowman_dies_once_and_the_game_over_window_opens()
    {
        using var w = new BattleWorld(spawner: false);
        w.SetCostumeChances(0f, 0f);
        // Nine of the ten hit points go, so the battle must still be running; the next hit ends it
        // and the one after lands on a dead bowman.
        w.Gm.Damage(9);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        w.Gm.Damage(1);
        w.Gm.Damage(1);

        Assert.Equal(GameManager.STATE._RESULT, w.Gm.mSTATE);
        Assert.True(w.Ui.mGameoverWin!.gameObject.activeInHierarchy);
        Assert.True(w.Gm.ani_Player!.IsPlaying("die01"));

        w.Gm.Restart();
        Assert.Equal(1, w.Gm.Hp);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
    }

    [Fact]
    public void A_kill_pays_its_gold_and_a_hit_gold_carrier_leaks_gold()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy grunt = w.Spawn(1, w.Ahead(10f), w.Ahead(10f));
        Enemy carrier = w.Spawn(5, w.Ahead(15f, 4f), w.Ahead(5f, 4f));
        w.Step();
        grunt.Damage(100);
        Assert.Equal(w.Data.mDMonsterInfo[1]!.goldWhenDie, w.Gm.getGold);
        Assert.Equal(Enemy.STATE._DIE, grunt.mSTATE);

        // Taken after the grunt's payment, so only leaked gold is measured from here.
        int before = w.Gm.getGold;
        carrier.Damage(1);
        Assert.True(carrier.b_leakingGold);
        DMonsterInfo.data row = w.Data.mDMonsterInfo[5]!;
        // Two intervals plus 0.05 seconds passes the second payment but stops well before a third.
        w.StepSeconds(row.leakingGoldInterval * 2f + 0.05f);
        Assert.Equal(before + 2 * row.leakingGold, w.Gm.getGold);
        Assert.Equal(w.Gm.getGold.ToString("N0"), w.Ui.t_Gold!.text);
    }

    [Fact]
    public void A_gold_carrier_that_was_never_hit_escapes_at_the_path_end_without_paying()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy carrier = w.Spawn(5, w.Ahead(8f), w.Ahead(2f), speed: 3f);
        // The path from 8 to 2 ahead takes about two seconds at speed 3, so three seconds is
        // enough to reach its end.
        w.StepSeconds(3f);

        Assert.False(carrier.gameObject.activeSelf);
        Assert.Equal(0, w.Gm.getGold);
        Assert.Equal(10, w.Gm.Hp);
        Assert.Equal(0, w.Gm.kills);
    }
}
