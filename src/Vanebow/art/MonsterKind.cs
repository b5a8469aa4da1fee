namespace Vanebow.Art;

/// <summary>How a monster attacks, which decides the event its "attack01" clip carries.</summary>
public enum MonsterAttack
{
    /// <summary>The strike frame calls "MeleeAttackAni".</summary>
    Melee,
    /// <summary>The release frame calls "RangeAttackAni".</summary>
    Ranged,
    /// <summary>Blows itself up; the battle deals the damage, the clip only swells.</summary>
    Suicide,
}
