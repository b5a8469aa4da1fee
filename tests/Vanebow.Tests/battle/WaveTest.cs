/*
 * Feeds hand-made wave rows to the enemy spawner and watches which row it is on, which level it
 * announces and how many monsters it has released. The rows replace the loaded table in the
 * beforeBattle callback, because the spawner must find them when the battle starts. Short play
 * times let several rows pass in a few seconds, and a row of 1000 seconds holds the spawner still
 * at the end.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Profile;
using Vanebow.Tables;

namespace Vanebow.Tests.Battle;

public sealed class WaveTest
{
    /// <summary>
    /// Builds a row that releases one monster of the first kind within a second unless told
    /// otherwise. Positions in count stand for monster IDs starting at 1, so { 2, 1 } means two of
    /// ID 1 and one of ID 2. The zero speeds keep the monsters from advancing.
    /// </summary>
    private static DWaveInfo.data Row(int level, float playTime = 1f, string group = PathGroups.A, int[]? count = null,
        int jumpLevel = 0, int jumpScore = 0, int jumpCombo = 0) => new()
    {
        playTime = playTime, level = level, pathGroupName = group, monsterCount = count ?? new[] { 1 },
        monsterSpeed = 0f, monsterDashSpeed = 0f, monsterProjectileAttackSpeed = 1f,
        jumpPlayLevel = jumpLevel, jumpPlayScorePoint = jumpScore, jumpPlayCombo = jumpCombo,
    };

    [Fact]
    public void Rows_run_in_order_then_the_last_level_repeats_for_ever()
    {
        List<DWaveInfo.data> rows = new() { Row(1), Row(1), Row(2), Row(3), Row(3) };
        using var w = new BattleWorld(beforeBattle: () => DataManager.I().mDWaveInfo.mData = rows);
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        var seen = new List<int> { spawner.nowWaveIndex };
        int announcements = 0;
        int level = spawner.preLv;
        bool bannerSeen = false;
        // Eight one-second rows at 60 frames a second, with 10 frames to spare: the starting index
        // plus eight changes gives the nine entries checked below.
        for (int frame = 0; frame < 60 * 8 + 10; frame++)
        {
            w.Step();
            bannerSeen |= w.Ui.g_NewWave!.activeSelf;
            if (spawner.preLv != level)
            {
                announcements++;
                level = spawner.preLv;
            }
            // Only changes are recorded, so a row that lasts many frames appears once.
            if (spawner.nowWaveIndex != seen[^1])
            {
                seen.Add(spawner.nowWaveIndex);
            }
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 3, 4, 3, 4 }, seen.Take(9));
        // New levels are announced when rows 2 and 3 start, never again.
        Assert.Equal(2, announcements);
        Assert.True(bannerSeen);
        Assert.False(w.Ui.g_NewWave!.activeSelf);
        Assert.Equal(3, spawner.preLv);
        Assert.Equal("WAVE 3", w.Ui.t_Wave!.text);
        Assert.Equal(4, UserData.I()!.maxWave);
        // One monster for each of the eight finished rows; the ninth has only just begun.
        Assert.Equal(8, spawner.released);
    }

    [Fact]
    public void A_row_releases_its_monsters_evenly_over_its_play_time()
    {
        List<DWaveInfo.data> rows = new() { Row(1, 30f, count: new[] { 2, 1 }), Row(1, 1000f) };
        using var w = new BattleWorld(beforeBattle: () => DataManager.I().mDWaveInfo.mData = rows);
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        // Three monsters over 30 seconds means one every 10: none at 9.9 seconds, one at 10.1 and
        // all three at 30.1, when the next row has begun.
        w.StepSeconds(9.9f);
        Assert.Equal(0, spawner.released);
        w.StepSeconds(0.2f);
        Assert.Equal(1, spawner.released);
        w.StepSeconds(20f);
        Assert.Equal(3, spawner.released);
        Assert.Equal(1, spawner.nowWaveIndex);
        int kind2 = 0;
        foreach (Enemy e in Enemy.Shown)
        {
            kind2 += e.ID == 2 ? 1 : 0;
        }
        Assert.Equal(1, kind2);
    }

    [Fact]
    public void A_jump_start_begins_at_the_jump_level_with_its_score_and_combo()
    {
        List<DWaveInfo.data> rows = new()
        {
            Row(1), Row(2), Row(3, jumpLevel: 5, jumpScore: 700, jumpCombo: 12), Row(4), Row(5), Row(5), Row(6),
        };
        // The jump data sits on the level 3 row and names level 5. The start must be the first row
        // of that level, index 4, and not its second row at index 5.
        using var w = new BattleWorld(beforeBattle: () =>
        {
            DataManager.I().mDWaveInfo.mData = rows;
            UserData.I()!.b_skipWave = true;
            UserData.I()!.maxWave = 2;
        });
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;

        Assert.Equal(4, spawner.nowWaveIndex);
        Assert.Equal(5, spawner.preLv);
        Assert.Equal(700, w.Gm.score);
        Assert.Equal(12, w.Gm.combo);
        // The request to skip is used up by the start, so it does not carry over to the next
        // battle.
        Assert.False(UserData.I()!.b_skipWave);
        Assert.False(w.Ui.g_NewWave!.activeSelf);
    }

    [Fact]
    public void Rows_naming_a_missing_monster_or_path_group_are_logged_and_skipped()
    {
        List<DWaveInfo.data> rows = new()
        {
            Row(1, count: new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }),
            Row(1, group: "PathGroup_Nowhere"),
            Row(1),
            Row(1, 1000f),
        };
        using var w = new BattleWorld(beforeBattle: () => DataManager.I().mDWaveInfo.mData = rows);
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        // By now the three one-second rows are over and the long fourth one is running. The only
        // release comes from the third row, as the first asks for a monster in position 13 and the
        // second for an unknown path group.
        w.StepSeconds(3.2f);

        Assert.Equal(3, spawner.nowWaveIndex);
        Assert.Equal(1, spawner.released);
        Assert.Contains(w.Lines, l => l.Contains("monster 13", StringComparison.Ordinal));
        Assert.Contains(w.Lines, l => l.Contains("PathGroup_Nowhere", StringComparison.Ordinal));
    }
}
