using Vanebow.Engine.Physics;

namespace Vanebow.Battle;

/// <summary>The physics layers of a battle and the contacts between them.</summary>
public static class BattleLayers
{
    public static int Arrow => Layers.NameToLayer("Arrow");
    public static int Enemy => Layers.NameToLayer("Enemy");
    public static int Player => Layers.NameToLayer("Player");
    public const int Plate = 8;

    public static int EnemyMask => 1 << Enemy;
    public static int EnemyAndArrowMask => (1 << Enemy) | (1 << Arrow);

    /// <summary>
    /// Only arrows meet monsters, other arrows and the bowman; monsters pass through each other and nothing
    /// needs to touch the plate, so those pairs are never tested.
    /// </summary>
    public static void SetUpMatrix()
    {
        Engine.Physics.Physics.IgnoreLayerCollision(Enemy, Enemy, true);
        Engine.Physics.Physics.IgnoreLayerCollision(Enemy, Player, true);
        for (int l = 0; l < 32; l++)
        {
            Engine.Physics.Physics.IgnoreLayerCollision(Plate, l, true);
        }
    }
}
