/*
 * Checks the engine's static layer tables after a battle scene has been loaded. Each test builds a
 * BattleWorld only for that side effect: loading the scene must register the names, the contact
 * pairs and the renderer's live mask. The world resets the engine as it is built, so names left by
 * an earlier test cannot satisfy these checks.
 */
using Vanebow.Battle;
using Vanebow.Engine.Physics;
using Vanebow.Engine.Rendering;
using PhysicsApi = Vanebow.Engine.Physics.Physics;

namespace Vanebow.Tests.Battle;

/// <summary>The battle's scene names its layers and their contacts when it is built (the engine names none of them).</summary>
public class BattleLayersTest
{
    [Theory]
    [InlineData("Ground", BattleLayers.Plate)]
    [InlineData("Arrow", BattleLayers.Arrow)]
    [InlineData("Enemy", BattleLayers.Enemy)]
    [InlineData("Player", BattleLayers.Player)]
    [InlineData("EnemyProjectile", BattleLayers.EnemyProjectile)]
    [InlineData("PlayerTrigger", BattleLayers.PlayerTrigger)]
    public void TheBattleNamesItsLayers(string name, int layer)
    {
        using var w = new BattleWorld(spawner: false);
        Assert.Equal(layer, Layers.NameToLayer(name));
    }

    [Theory]
    [InlineData(BattleLayers.Arrow, BattleLayers.Enemy, true)]
    [InlineData(BattleLayers.Arrow, BattleLayers.Arrow, true)]
    [InlineData(BattleLayers.Arrow, BattleLayers.Player, true)]
    [InlineData(BattleLayers.Enemy, BattleLayers.Enemy, false)]
    [InlineData(BattleLayers.Enemy, BattleLayers.Player, false)]
    [InlineData(BattleLayers.Plate, BattleLayers.Arrow, false)]
    [InlineData(BattleLayers.Plate, Layers.Default, false)]
    public void OnlyArrowsMeetTheOthers(int a, int b, bool meet)
    {
        using var w = new BattleWorld(spawner: false);
        // The engine stores pairs to ignore, so the expected value is the inverse of meet. Both
        // orders are asked because a contact must not depend on which layer comes first.
        Assert.Equal(!meet, PhysicsApi.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meet, PhysicsApi.GetIgnoreLayerCollision(b, a));
    }

    [Fact]
    public void TheBowmansLayerIsTheOneTheRendererKeepsLive()
    {
        using var w = new BattleWorld(spawner: false);
        // Equality, not a bit test: the mask must hold the bowman's bit and no other.
        Assert.Equal(1 << BattleLayers.Player, RenderLayers.liveMask);
    }
}
