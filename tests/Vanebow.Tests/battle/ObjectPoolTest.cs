/*
 * Exercises the ObjectPool of a running battle: handing out, returning, timed returns, reserves
 * and the counts from which the battle's reserve is made. Objects live under a string key in one
 * of two lists, OnPool while in use and OffPool while waiting, and the tests read both directly.
 * Time passes only through the world's Step calls, so timed or watched returns need frames before
 * they can be seen. Keys such as "k" belong to the tests, which keeps them apart from the battle's
 * own reserve.
 */
using Vanebow.Battle;
using Vanebow.Engine;

namespace Vanebow.Tests.Battle;

public sealed class ObjectPoolTest
{
    private static GameObject Template(string name) => GameObject.CreateTemplate(name);

    [Fact]
    public void Returned_objects_are_handed_out_again_first_returned_first()
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject t = Template("thing");
        GameObject a = pool.PoolOn("k", t, -1f);
        GameObject b = pool.PoolOn("k", t, -1f);
        Assert.Equal("k", a.name);
        // The order of these two returns is what the test is about: a goes back first, so it must
        // come out first.
        pool.PoolOff("k", a);
        pool.PoolOff("k", b);

        Assert.False(a.activeSelf);
        Assert.Equal(ObjectPool.ParkPosition, a.transform.position);
        Assert.Same(a, pool.PoolOn("k", t, -1f));
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void Returning_twice_or_under_another_key_does_nothing()
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject a = pool.PoolOn("k", Template("thing"), -1f);
        // The key must be the one the object was handed out under; with another key it stays
        // active and in use.
        pool.PoolOff("other", a);
        Assert.True(a.activeSelf);
        pool.PoolOff("k", a);
        pool.PoolOff("k", a);
        // A second entry would let the same object be handed to two users at once.
        Assert.Single(pool.OffPool["k"]);
        Assert.Empty(pool.OnPool["k"]);
    }

    /// <summary>
    /// Only a positive time starts a return; zero and negative times leave the object out until
    /// PoolOff.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    public void A_timed_hand_out_comes_back_by_itself(float time, bool returns)
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject a = pool.PoolOn("k", Template("thing"), time);
        w.StepSeconds(0.4f);
        Assert.True(a.activeSelf);
        // 24 frames have passed before this and 12 more follow, 0.6 s in all, so the 0.5 s limit
        // falls between the two checks.
        w.StepSeconds(0.2f);
        Assert.Equal(!returns, a.activeSelf);
        Assert.Equal(returns, pool.OffPool["k"].Contains(a));
    }

    [Fact]
    public void An_effect_without_particles_and_a_hidden_pop_up_return_at_the_next_frames()
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject fx = pool.PoolOnParticle("fx", Template("plain"));
        w.Step(2);
        Assert.Contains(fx, pool.OffPool["fx"]);

        GameObject pop = w.Gm.CanvasToWorld(w.Gm.PlayerPosition, "Miss", w.Ui.g_Miss!);
        w.Step();
        pop.SetActive(false);
        w.Step(2);
        Assert.Contains(pop, pool.OffPool["Miss"]);
    }

    [Fact]
    public void A_delayed_return_of_a_destroyed_object_is_harmless()
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject a = pool.PoolOn("k", Template("thing"), 0.5f);
        // Destroyed while its timed return is still pending. When the time comes, the object must
        // drop out of both lists, or a later PoolOn would hand out a dead object.
        EngineObject.Destroy(a);
        w.StepSeconds(1f);
        Assert.Empty(pool.OnPool["k"]);
        Assert.Empty(pool.OffPool["k"]);
        Assert.NotSame(a, pool.PoolOn("k", Template("thing"), -1f));
    }

    [Fact]
    public void A_reserve_makes_hidden_parked_objects_that_are_handed_out_before_any_new_one()
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject t = Template("spark");
        Assert.Equal(3, pool.Reserve("s", t, 3));
        // Reserve tops up to the count asked for and returns how many it made: three are already
        // there, so asking for two makes none.
        Assert.Equal(0, pool.Reserve("s", t, 2));
        // A copy, because PoolOn takes objects out of OffPool; the comparison below, which
        // includes the order, needs the list as it was.
        List<GameObject> waiting = new(pool.OffPool["s"]);
        Assert.All(waiting, g => Assert.False(g.activeSelf));
        Assert.All(waiting, g => Assert.Equal(ObjectPool.ParkPosition, g.transform.position));

        var handed = new List<GameObject> { pool.PoolOn("s", t, -1f), pool.PoolOn("s", t, -1f), pool.PoolOn("s", t, -1f) };
        Assert.Equal(waiting, handed);
        Assert.DoesNotContain(w.Lines, l => l.Contains("no reserved", StringComparison.Ordinal));
        // Out of reserve: a fourth still comes, and the miss is logged once for the key.
        Assert.NotNull(pool.PoolOn("s", t, -1f));
        Assert.NotNull(pool.PoolOn("s", t, -1f));
        Assert.Single(w.Lines, l => l.Contains("no reserved 's'", StringComparison.Ordinal));
        // Three reserved and two made on demand. Held counts objects in use too, since all five
        // are out at this point.
        Assert.Equal(5, pool.Held("s"));
    }

    [Fact]
    public void A_battle_starts_with_its_reserve_made()
    {
        using var w = new BattleWorld();
        ObjectPool pool = ObjectPool.I();
        EnemyCtrl spawner = EngineObject.FindObjectOfType<EnemyCtrl>()!;
        // Every kind the waves send, and the effects a death throws at neighbours, wait in the pool.
        int[] kinds = BattleReserve.KindCounts(w.Data.mDWaveInfo.mData, spawner.enemyList.Count, 0);
        // Index k stands for monster id k + 1, as in the key. At least the wanted number is asked
        // for, so a larger reserve also passes.
        for (int k = 0; k < kinds.Length; k++)
        {
            Assert.True(pool.Held(EnemyCtrl.KeyOf(k + 1)) >= kinds[k], EnemyCtrl.KeyOf(k + 1));
        }
        Assert.Contains(w.Lines, l => l.StartsWith("battle reserve: ", StringComparison.Ordinal));
        Assert.True(pool.Held(ResourceCon.I().g_EnemyeffQuestion!.name) > 0);
    }

    /// <summary>
    /// Columns are the monster counts per wave row, the crowd target and the expected count per
    /// kind. Neighbouring rows are added kind by kind: 3 + 5 = 8, and a crowd of 10 makes 18. The
    /// last case would add up to 140 and is held to MaxMonsters.
    /// </summary>
    public static TheoryData<int[][], int, int[]> KindCountCases => new()
    {
        // A row's monsters and the row before it's may be out at once.
        { new[] { new[] { 3 }, new[] { 5 } }, 0, new[] { 8 } },
        { new[] { new[] { 2, 0 }, new[] { 0, 4 } }, 0, new[] { 2, 4 } },
        // A crowd run keeps its target of the last level's kinds on top.
        { new[] { new[] { 3 }, new[] { 5 } }, 10, new[] { 18 } },
        // Bounded.
        { new[] { new[] { 70 }, new[] { 70 } }, 0, new[] { BattleReserve.MaxMonsters } },
    };

    [Theory]
    [MemberData(nameof(KindCountCases))]
    public void Kind_counts_follow_the_wave_rows(int[][] rowCounts, int crowd, int[] expected)
    {
        var rows = new List<Vanebow.Tables.DWaveInfo.data>();
        foreach (int[] c in rowCounts)
        {
            rows.Add(new Vanebow.Tables.DWaveInfo.data { level = 1, monsterCount = c });
        }
        // The length of the expected array also tells KindCounts how many kinds there are, so each
        // case must list every kind, even one with a count of zero.
        Assert.Equal(expected, BattleReserve.KindCounts(rows, expected.Length, crowd));
    }
}
