/*
 * Exercises the keyed object pool inside a BattleWorld whose spawner is off, so the tests alone
 * decide what is taken out under their keys. Each test builds the world first, asks ObjectPool.I()
 * for the pool, borrows through PoolOn or PoolOnParticle, and lets the object come back by
 * PoolOff, by elapsed time or by stepped frames. The outcome is read from activeSelf and from the
 * OnPool and OffPool lists.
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
        pool.PoolOff("k", a);
        pool.PoolOff("k", b);

        Assert.False(a.activeSelf);
        Assert.Equal(ObjectPool.ParkPosition, a.transform.position);
        // Object a went back before b, so the pool must work as a queue; last-in, first-out order
        // would yield b.
        Assert.Same(a, pool.PoolOn("k", t, -1f));
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void Returning_twice_or_under_another_key_does_nothing()
    {
        using var w = new BattleWorld(spawner: false);
        ObjectPool pool = ObjectPool.I();
        GameObject a = pool.PoolOn("k", Template("thing"), -1f);
        pool.PoolOff("other", a);
        Assert.True(a.activeSelf);
        pool.PoolOff("k", a);
        pool.PoolOff("k", a);
        // A second entry for the same object would let two later callers share it.
        Assert.Single(pool.OffPool["k"]);
        Assert.Empty(pool.OnPool["k"]);
    }

    /// <summary>
    /// With 0.5 the object is still out after 0.4 seconds and back after 0.6; zero and negative
    /// times mean no timed return.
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
        // The object is destroyed while its return is pending, and the one-second step passes that
        // moment.
        EngineObject.Destroy(a);
        w.StepSeconds(1f);
        Assert.Empty(pool.OnPool["k"]);
        Assert.Empty(pool.OffPool["k"]);
        Assert.NotSame(a, pool.PoolOn("k", Template("thing"), -1f));
    }
}
