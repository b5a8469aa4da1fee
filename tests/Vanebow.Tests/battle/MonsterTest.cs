using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Tables;

namespace Vanebow.Tests.Battle;

public sealed class MonsterTest
{
    // id, seconds after which the first attack has landed and the second has not, bowman hit points left:
    // melee strikes at the clip's hit frame, archers and shamans shoot (the clip fills the attack delay and
    // the shot needs half a second), the bomb blows itself up (two hits), the brute and the giant hit for two.
    public static TheoryData<int, float, int> Attackers => new()
    {
        { 1, 2.2f, 9 },
        { 2, 2.0f, 9 },
        { 3, 4.0f, 9 },
        { 4, 2.2f, 8 },
        { 7, 2.2f, 8 },
        { 8, 2.2f, 8 },
        { 10, 4.2f, 9 },
    };

    [Theory]
    [MemberData(nameof(Attackers))]
    public void Each_monster_reaches_its_attack_distance_and_attacks_once_at_first(int id, float seconds, int hpLeft)
    {
        using var w = new BattleWorld(spawner: false);
        w.SetCostumeChances(0f, 0f);
        DMonsterInfo.data row = w.Data.mDMonsterInfo[id]!;
        float reach = MathF.Max(row.attackEffectiveDistance, 0.6f);
        // Start a little outside the attack distance and walk straight at the bowman.
        var from = new Vector3(0f, 0f, reach + 2f);
        var to = new Vector3(0f, 0f, 0.2f);
        Enemy e = w.Spawn(id, from, to, speed: 2f);
        w.StepSeconds(0.5f);
        Assert.Equal(10, w.Gm.Hp);

        w.StepSeconds(seconds - 0.5f);

        Assert.Equal(hpLeft, w.Gm.Hp);
        Assert.False(e.b_Move);
        if (row.isSuicideBombing)
        {
            // Blown up: inert, and back in the pool a moment later.
            Assert.Equal(Enemy.STATE._READY, e.mSTATE);
            Assert.False(e.gameObject.activeSelf);
        }
        else
        {
            Assert.True(Vec.HorizontalDistance(e.transform.position, w.Gm.PlayerPosition) <= reach + 0.2f);
        }
    }

    [Fact]
    public void A_hit_alarms_the_neighbours_that_perceive_within_the_radius()
    {
        using var w = new BattleWorld(spawner: false);
        float radius = w.Data.mDEnvironment["monsterDashPerceptionDistance"];
        Enemy hit = w.Spawn(7, w.Ahead(10f), w.Ahead(2f), speed: 0.01f);
        Enemy near = w.Spawn(1, w.Ahead(10f, radius - 2f), w.Ahead(2f), speed: 0.01f);
        Enemy far = w.Spawn(1, w.Ahead(10f, -(radius + 3f)), w.Ahead(2f), speed: 0.01f);
        Enemy deaf = w.Spawn(3, w.Ahead(10f, -(radius - 2f)), w.Ahead(2f), speed: 0.01f);
        w.Step();
        w.Fire(Vec.Forward, 5);
        w.StepSeconds(0.4f);

        Assert.Equal(15, hit.Hp);
        Assert.True(hit.b_Dash);
        Assert.True(near.b_Dash);
        Assert.False(far.b_Dash);
        Assert.False(deaf.b_Dash);
    }

    [Fact]
    public void A_death_explosion_hurts_and_confuses_the_neighbours_in_range()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy bomb = w.Spawn(9, w.Ahead(12f), w.Ahead(12f));
        Enemy near = w.Spawn(7, w.Ahead(12f, 2f), w.Ahead(12f, 2f));
        Enemy chick = w.Spawn(9, w.Ahead(12f, -2f), w.Ahead(12f, -2f));
        Enemy far = w.Spawn(7, w.Ahead(12f, 8f), w.Ahead(12f, 8f));
        w.Step();
        bomb.Damage(5);

        Assert.Equal(19, near.Hp);
        Assert.True(near.b_sameTeamAttack);
        Assert.Equal(20, far.Hp);
        // The neighbouring chick (1 hit point) dies in the blast and pays its own gold; every living
        // neighbour caught counts one combo step.
        Assert.Equal(Enemy.STATE._DIE, chick.mSTATE);
        Assert.True(w.Gm.combo >= 2);
    }

    [Fact]
    public void A_dying_spore_throws_its_ring_of_projectiles()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy spore = w.Spawn(6, w.Ahead(12f), w.Ahead(12f));
        w.Step();
        spore.Damage(100);

        int expected = (int)w.Data.mDWeaponProjectileInfo[Vanebow.Profile.UserData.I()!.weaponPrLv]!.dieAttackProjectileCount;
        List<GameObject> shots = ObjectPool.I().OnPool["RingShot_6"];
        Assert.Equal(expected, shots.Count);
        int step = 360 / expected;
        for (int k = 0; k < expected; k++)
        {
            Arrow a = shots[k].GetComponent<Arrow>()!;
            float angle = step * k * Mathf.Deg2Rad;
            Assert.Equal(Arrow.TYPE._ENEMYDIEARROW, a.mTYPE);
            Assert.Equal(MathF.Sin(angle), a.dir.X, 3);
            Assert.Equal(MathF.Cos(angle), a.dir.Z, 3);
            Assert.Equal(w.Data.mDEnvironment["monsterDieAttackProjectileSpeed"], a.speed);
        }
    }

    [Fact]
    public void A_death_projectile_hurts_a_neighbour_and_counts_a_combo_step()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy spore = w.Spawn(6, w.Ahead(12f), w.Ahead(12f));
        // Straight ahead of the spore: the 0-degree projectile flies along +Z.
        Enemy victim = w.Spawn(7, w.Ahead(15f), w.Ahead(15f));
        w.Step();
        spore.Damage(100);
        w.StepSeconds(0.6f);

        Assert.Equal(19, victim.Hp);
        Assert.True(victim.b_sameTeamAttack);
        Assert.Equal(1, w.Gm.combo);
    }

    [Fact]
    public void A_dying_monster_ignores_more_damage()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy e = w.Spawn(1, w.Ahead(10f), w.Ahead(10f));
        w.Step();
        e.Damage(1000);
        e.Damage(1000);
        Assert.Equal(1, w.Gm.kills);
        w.StepSeconds(2f);
        Assert.False(e.gameObject.activeSelf);
        Assert.Contains(e.gameObject, ObjectPool.I().OffPool["Enemy_1"]);
    }
}
