using Vanebow.Art;
using Vanebow.Battle;
using Vanebow.Engine.Rendering;
using Vanebow.Scenes;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Scenes;

/// <summary>The hit flash in a running battle: a monster lights up when it loses hit points and fades back.</summary>
public sealed class HitPointFlashTest
{
    [Fact]
    public void A_wounded_monster_flashes_and_fades_back_to_its_own_glow()
    {
        using var w = new BattleWorld(spawner: false);
        Assert.IsType<BattleArt>(BattleTemplates.Art);
        Enemy e = w.Spawn(7, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 11f));
        w.Step(2);
        MeshRenderer body = e.GetComponentsInChildren<MeshRenderer>().First(r => r.emissive == Color.Black);

        e.Damage(1);
        w.Step(1);
        Assert.True(body.glow.r > 0.3f, "a hit lights the model up");
        // Evenly: every part gets the same light, on top of its own glow.
        Assert.All(e.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(body.flash, r.flash));

        w.Step(30);
        Assert.Equal(Color.Black, body.glow);
        Assert.True(e.IsAlive_);
    }

    [Fact]
    public void Touches_by_projectiles_do_not_flash_a_monster_the_battle_drives()
    {
        using var w = new BattleWorld(spawner: false);
        Enemy e = w.Spawn(1, new Vector3(0f, 0f, 12f), new Vector3(0f, 0f, 11f));
        w.Step(2);
        Assert.False(e.GetComponent<HitFlash>()!.flashOnTouch);
    }
}
