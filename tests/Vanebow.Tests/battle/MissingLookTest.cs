/*
 * Asks ResourceCon for arrow looks and bowman models outside its lists and checks that the nearest
 * one is returned and a log line names the missing one. The lines are read from BattleWorld.Lines,
 * which collects every message logged while the world lives.
 */
using Vanebow.Battle;

namespace Vanebow.Tests.Battle;

public sealed class MissingLookTest
{
    [Theory]
    [InlineData(99, 1, "no arrow of costume 99; the nearest, that of costume {last}, is shown")]
    [InlineData(0, 1, "no arrow of costume 0; the nearest, that of costume 1, is shown")]
    [InlineData(1, 99, "no arrow of visual level 99 (costume 1); the nearest, that of visual level {levels}, is shown")]
    [InlineData(1, -2, "no arrow of visual level -2 (costume 1); the nearest, that of visual level 1, is shown")]
    public void An_arrow_look_beyond_the_lists_shows_the_nearest_and_names_the_missing_one_once(int costume, int level, string line)
    {
        using var w = new BattleWorld(spawner: false);
        ResourceCon r = ResourceCon.I();
        // The list sizes come from the loaded resources, so the expected text is completed here
        // and adding a costume does not break the rows.
        line = line.Replace("{last}", r.g_ArrowBullet.Count.ToString()).Replace("{levels}", r.g_ArrowBullet[0].data.Count.ToString());
        // Asked twice on purpose: Assert.Single below fails if the second request logs again.
        Assert.NotNull(r.ArrowTemplate(costume, level));
        Assert.NotNull(r.ArrowTemplate(costume, level));
        Assert.Single(w.Lines, l => l == line);
    }

    [Fact]
    public void A_costume_model_beyond_the_list_shows_the_last_and_names_the_missing_id()
    {
        using var w = new BattleWorld(spawner: false);
        ResourceCon r = ResourceCon.I();
        int count = r.g_Coustume.Count;
        Assert.Same(r.CostumeModel(count), r.CostumeModel(count + 5));
        Assert.Contains("no bowman model of costume " + (count + 5) + "; the nearest, that of costume " + count + ", is shown", w.Lines);
        Assert.DoesNotContain(w.Lines, l => l.StartsWith("no bowman model of costume " + count + ";", StringComparison.Ordinal));
    }
}
