using Vanebow.Battle;
using Vanebow.Engine;

namespace Vanebow.Tests.Battle;

public sealed class DamagePuffTest
{
    [Fact]
    public void A_reused_puff_stays_on_the_monster_it_was_given_to()
    {
        using var w = new BattleWorld(spawner: false);
        // Monster 7 has 20 hit points: it survives the hits below.
        Enemy first = w.Spawn(7, w.Ahead(12f), w.Ahead(12f));
        first.Damage(1);
        GameObject puff = first.g_damage01E!;
        string key = puff.name;
        // The first monster leaves the field with its puff still a child of it; the hidden puff goes back.
        first.gameObject.SetActive(false);
        w.Step(2);
        Assert.Contains(puff, ObjectPool.I().OffPool[key]);
        // The battle's reserve holds more puffs; leave this one the only free one, so the next monster gets it.
        ObjectPool.I().OffPool[key].RemoveAll(p => !ReferenceEquals(p, puff));

        Enemy second = w.Spawn(7, w.Ahead(10f, 2f), w.Ahead(10f, 2f));
        second.Damage(1);
        Assert.Same(puff, second.g_damage01E);
        w.Step();
        // Still shown on the second monster, and not free to be handed out again.
        Assert.True(puff.activeInHierarchy);
        Assert.Same(second.transform, puff.transform.parent);
        Assert.Contains(puff, ObjectPool.I().OnPool[key]);
        Assert.DoesNotContain(puff, ObjectPool.I().OffPool[key]);

        Enemy third = w.Spawn(7, w.Ahead(8f, -2f), w.Ahead(8f, -2f));
        third.Damage(1);
        Assert.NotSame(puff, third.g_damage01E);
        Assert.Same(second.transform, puff.transform.parent);
    }
}
