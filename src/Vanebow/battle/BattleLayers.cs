using Vanebow.Engine.Physics;
using Vanebow.Engine.Rendering;

namespace Vanebow.Battle;

/// <summary>
/// The physics layers of a battle, the contacts between them and the layer the renderer keeps live. The engine
/// knows none of them: <see cref="Declare"/> names them when the battle is built.
/// </summary>
public static class BattleLayers
{
    /// <summary>The arrow-height plate the aim ray lands on.</summary>
    public const int Plate = 8;
    public const int Arrow = 9;
    public const int Enemy = 10;
    public const int Player = 11;
    public const int EnemyProjectile = 12;
    public const int PlayerTrigger = 13;

    public static int EnemyMask => 1 << Enemy;
    public static int EnemyAndArrowMask => (1 << Enemy) | (1 << Arrow);

    /// <summary>
    /// Names the battle's layers and sets the contacts between them. Only arrows meet monsters, other arrows and
    /// the bowman; monsters pass through each other and nothing needs to touch the plate, so those pairs are
    /// never tested. The bowman's figure is drawn live.
    /// </summary>
    public static void Declare()
    {
        Layers.Define(Plate, "Ground");
        Layers.Define(Arrow, "Arrow");
        Layers.Define(Enemy, "Enemy");
        Layers.Define(Player, "Player");
        Layers.Define(EnemyProjectile, "EnemyProjectile");
        Layers.Define(PlayerTrigger, "PlayerTrigger");

        Engine.Physics.Physics.IgnoreLayerCollision(Enemy, Enemy, true);
        Engine.Physics.Physics.IgnoreLayerCollision(Enemy, Player, true);
        for (int l = 0; l < 32; l++)
        {
            Engine.Physics.Physics.IgnoreLayerCollision(Plate, l, true);
        }

        RenderLayers.liveMask = 1 << Player;
    }
}
