/*
 * Runs battles on wave tables with missing, zero, negative, non-finite or oversized values and
 * checks that the spawner stays bounded. Each test swaps the wave data in the beforeBattle
 * callback of BattleWorld, because the spawner must find the altered rows when the battle begins.
 * The tests of unusable play times then hand the world to AssertEndsByItself, which steps it until
 * the result state. The field cap test instead gives the bowman's attackers almost no speed and
 * compares the counts with the cap.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Tables;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Battle;

/// <summary>Whatever the wave table says, the spawner neither hangs a frame nor fills the field without end.</summary>
public sealed class SpawnerLimitsTest
{
    // Generous: the bowman falls within a minute of game time once monsters come at all.
    private const int FrameLimit = 60 * 180;

    /// <summary>
    /// The part of a row that stays the same in each case. The play time goes in front with its own
    /// trailing comma, so an empty case drops the field and still leaves valid JSON.
    /// </summary>
    private const string RowRest = "\"level\": 1, \"pathGroupName\": \"PathGroup_A\", \"monsterCount\": [3], \"monsterSpeed\": 6, "
        + "\"monsterDashSpeed\": 9, \"monsterProjectileAttackSpeed\": 9, \"jumpPlayLevel\": 0, \"jumpPlayScorePoint\": 0, "
        + "\"jumpPlayCombo\": 0, \"needCountForAd\": 2";

    [Theory]
    [InlineData("\"playTime\": 0, ")]
    [InlineData("")]
    [InlineData("\"playTime\": -4, ")]
    [InlineData("\"playTime\": \"soon\", ")]
    public void A_wave_file_without_a_usable_play_time_plays_a_battle_that_ends(string playTime)
    {
        string root = TableTestWorld.CopyShippedTables();
        try
        {
            File.WriteAllText(Path.Combine(root, "Json", "DWaveInfo.json"), "[{" + playTime + RowRest + "}, {" + playTime + RowRest + "}]");
            using var w = new BattleWorld(beforeBattle: () =>
            {
                // The data root points at the altered copy only while DWaveInfo is constructed,
                // then goes back to the shipped tables, so just the wave table comes from the
                // copy.
                Resources.DataRoot = root;
                DataManager.I().mDWaveInfo = new DWaveInfo();
                Resources.DataRoot = TableTestWorld.ShippedDataRoot;
            });
            AssertEndsByItself(w);
        }
        finally
        {
            // The world is declared inside the try, so it is disposed before its data folder is
            // deleted.
            Directory.Delete(root, true);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Rows_made_in_code_with_no_usable_play_time_still_release_a_row_at_a_time(float playTime)
    {
        // A local function rather than one shared object, so the two rows are separate instances
        // with separate count arrays.
        DWaveInfo.data Row() => new()
        {
            playTime = playTime, level = 1, pathGroupName = PathGroups.A, monsterCount = new[] { 3 },
            monsterSpeed = 6f, monsterDashSpeed = 9f, monsterProjectileAttackSpeed = 9f,
        };
        using var w = new BattleWorld(beforeBattle: () => DataManager.I().mDWaveInfo.mData = new List<DWaveInfo.data> { Row(), Row() });
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        // Read before the step, so monsters released while the world was built stay out of the
        // difference.
        int before = spawner.released;
        w.Step();
        // One frame never releases more than the row it started with.
        Assert.InRange(spawner.released - before, 0, 3);
        AssertEndsByItself(w);
    }

    [Fact]
    public void A_bowman_nothing_can_hurt_never_collects_more_than_the_field_cap()
    {
        DWaveInfo.data Row() => new()
        {
            playTime = 0.5f, level = 1, pathGroupName = PathGroups.A, monsterCount = new[] { 777 },
            monsterSpeed = 0.1f, monsterDashSpeed = 0.1f, monsterProjectileAttackSpeed = 1f,
        };
        using var w = new BattleWorld(beforeBattle: () => DataManager.I().mDWaveInfo.mData = new List<DWaveInfo.data> { Row(), Row() });
        w.SetCostumeChances(0f, 100f);
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        w.StepSeconds(2.5f);
        Assert.Equal(EnemyCtrl.MaxMonstersOnField, Enemy.Shown.Count);
        // Equal to the cap as well, which shows that monsters held back by a full field are not
        // counted as released.
        Assert.Equal(EnemyCtrl.MaxMonstersOnField, spawner.released);
    }

    /// <summary>
    /// Steps until the result state or 60 * 180 = 10800 frames. The bound turns an endless battle
    /// into a failed assertion, and the released check rejects a battle that ended without
    /// monsters.
    /// </summary>
    private static void AssertEndsByItself(BattleWorld w)
    {
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        int frames = 0;
        while (w.Gm.mSTATE != GameManager.STATE._RESULT && frames < FrameLimit)
        {
            w.Step();
            frames++;
        }
        Assert.Equal(GameManager.STATE._RESULT, w.Gm.mSTATE);
        Assert.True(spawner.released > 0);
    }
}
