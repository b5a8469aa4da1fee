/*
 * Checks how arrows fly and hit in a BattleWorld whose spawner is off, so the only monsters are
 * those a test places. A typical test spawns targets at known distances, steps once, fires an
 * arrow of damage 5 and steps on for a set game time. It then reads hit points, the combo and
 * whether the arrow's object is still active. A hit on the usual target shows as 20 hit points
 * falling to 15.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Profile;

namespace Vanebow.Tests.Battle;

public sealed class ArrowTest
{
    /// <summary>
    /// Gives 12 cases. In the hardest, speed 150 at 0.25 seconds, the arrow covers 37.5 units in
    /// one frame and would jump over a target 20 units away if only its end position were tested.
    /// </summary>
    public static TheoryData<float, float> SpeedsAndFrames()
    {
        var data = new TheoryData<float, float>();
        // The table's arrow speed and the death-projectile speed, plus a far faster one.
        foreach (float speed in new[] { 10f, 40f, 150f })
        {
            foreach (float dt in new[] { 0.001f, 1f / 60f, 0.1f, 0.25f })
            {
                data.Add(speed, dt);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SpeedsAndFrames))]
    public void An_arrow_hits_the_monster_in_its_path_at_any_speed_and_frame_time(float speed, float dt)
    {
        using var w = new BattleWorld(spawner: false);
        Enemy target = w.Spawn(7, w.Ahead(20f), w.Ahead(20f));
        w.Step();
        Arrow a = w.Fire(Vec.Forward, 5, speed);
        // Time for 30 units, 10 more than the target's distance: at speed 10 that is 3 seconds, or
        // 12 frames of 0.25 plus 3 spare.
        float seconds = 30f / speed;
        w.Step((int)MathF.Ceiling(seconds / dt) + 3, dt);

        Assert.Equal(15, target.Hp);
        Assert.Equal(1, a.hitCount);
        Assert.False(a.gameObject.activeSelf);
        Assert.Equal(1, w.Gm.combo);
    }

    [Fact]
    public void An_arrow_that_flies_past_its_range_without_a_hit_breaks_the_combo()
    {
        using var w = new BattleWorld(spawner: false);
        // Starts above zero, otherwise a broken combo could not be told from one that never began.
        w.Gm.combo = 4;
        Arrow a = w.Fire(Vec.Forward, 5, range: 2f);
        w.StepSeconds(0.2f);

        Assert.Equal(0, w.Gm.combo);
        Assert.False(a.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(0.001f)]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    public void The_range_ends_the_flight_at_the_same_place_at_any_frame_time(float dt)
    {
        using var w = new BattleWorld(spawner: false);
        // Ranges are measured from the bowman; the monster boxes are about a unit deep.
        Enemy inside = w.Spawn(7, w.Ahead(16f), w.Ahead(16f));
        Enemy beyond = w.Spawn(7, w.Ahead(16f, 3f), w.Ahead(16f, 3f));
        w.Step();
        // Measured from the bowman, as the range is, and not from ArrowStart, where the arrow sets
        // out.
        float reach = Vector3.Distance(w.Gm.PlayerPosition, inside.transform.position);
        w.Fire(Vec.Forward, 5, range: reach);
        // Aimed at the second monster, which stands 3 units to the side, but with 3 units less
        // range. That is more than a box's depth, so the arrow must end short of it.
        Arrow far = w.Fire(Vector3.Normalize(beyond.transform.position - w.Gm.ArrowStart), 5, range: reach - 3f);
        // The same 1.5 seconds in each case: 6 frames at 0.25, 1500 at 0.001.
        w.Step((int)MathF.Ceiling(1.5f / dt), dt);

        Assert.Equal(15, inside.Hp);
        Assert.Equal(20, beyond.Hp);
        Assert.False(far.gameObject.activeSelf);
    }

    [Fact]
    public void An_arrow_that_hit_flies_on_past_its_range()
    {
        using var w = new BattleWorld(spawner: false);
        // With a penetration of 1 the first hit would use the arrow up, and there would be no
        // flight left to check.
        UserData.I()!.penetration = 2;
        Enemy first = w.Spawn(7, w.Ahead(3f), w.Ahead(3f));
        w.Step();
        Arrow a = w.Fire(Vec.Forward, 5, range: 5f);
        w.StepSeconds(0.5f);

        Assert.Equal(15, first.Hp);
        Assert.True(a.gameObject.activeSelf);
        // More than 10 units is over twice the range of 5, so the arrow did not merely overshoot
        // by a frame.
        Assert.True(Vec.HorizontalDistance(a.transform.position, w.Gm.PlayerPosition) > 10f);
        Assert.Equal(1, w.Gm.combo);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Penetration_decides_how_many_monsters_one_arrow_hits(int penetration, int monstersHit)
    {
        using var w = new BattleWorld(spawner: false);
        UserData.I()!.penetration = penetration;
        Enemy near = w.Spawn(7, w.Ahead(6f), w.Ahead(6f));
        Enemy far = w.Spawn(7, w.Ahead(12f), w.Ahead(12f));
        Enemy farther = w.Spawn(7, w.Ahead(18f), w.Ahead(18f));
        w.Step();
        w.Fire(Vec.Forward, 5);
        w.StepSeconds(1f);

        // Counts the monsters below their full 20 hit points; the separate check on the nearest
        // shows that hits are taken in order from the front.
        int hit = (near.Hp < 20 ? 1 : 0) + (far.Hp < 20 ? 1 : 0) + (farther.Hp < 20 ? 1 : 0);
        Assert.Equal(monstersHit, hit);
        Assert.Equal(15, near.Hp);
    }

    /// <summary>
    /// -10 pushes the chance low enough that no hit is critical, 100 high enough that a critical is
    /// certain, so neither case depends on luck.
    /// </summary>
    [Theory]
    [InlineData(-10f, 5)]
    [InlineData(100f, 1000)]
    public void Critical_chance_of_nothing_or_everything(float costumeCritical, int damageAfterHit)
    {
        using var w = new BattleWorld(spawner: false);
        w.SetCostumeChances(costumeCritical, 0f);
        UserData.I()!.penetration = 3;
        // Five monsters at 4, 8, 12, 16 and 20 units, more than the penetration of 3, so the arrow
        // always has enough targets to use itself up.
        for (int i = 0; i < 5; i++)
        {
            w.Spawn(8, w.Ahead(4f + 4f * i), w.Ahead(4f + 4f * i));
        }
        w.Step();
        Arrow a = w.Fire(Vec.Forward, 5);
        w.StepSeconds(0.6f);

        Assert.Equal(damageAfterHit, a.damage);
        Assert.Equal(3, a.hitCount);
    }

    [Fact]
    public void A_player_arrow_shoots_down_a_monster_projectile_and_stops()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy archer = w.Spawn(3, w.Ahead(30f), w.Ahead(30f));
        w.Step();
        GameObject shotObject = ObjectPool.I().PoolOn(archer.mArrow!.gameObject.name, archer.mArrow.gameObject, 5f);
        Arrow shot = shotObject.GetComponent<Arrow>()!;
        Vector3 from = w.Gm.ArrowStart + new Vector3(0f, 0f, 20f);
        shot.EnemyFire(new Vector3(0f, 0f, -20f), from, 1, archer);
        // Slowed almost to a standstill after EnemyFire, so it hangs about 20 units ahead, between
        // the bowman and the archer at 30.
        shot.speed = 0.05f;
        w.Step();
        Arrow a = w.Fire(Vec.Forward, 5);
        w.StepSeconds(0.8f);

        Assert.Equal(1, a.hitCount);
        Assert.False(a.gameObject.activeSelf);
        Assert.False(shotObject.activeSelf);
        // The arrow stopped at the projectile: the archer behind it keeps its full hit points.
        Assert.Equal(archer.monsterInfo!.hp, archer.Hp);
        // The bowman's own hit points are untouched: the projectile was gone before it could reach
        // him.
        Assert.Equal(10, w.Gm.Hp);
    }
}
