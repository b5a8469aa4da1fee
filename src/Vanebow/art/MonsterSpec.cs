namespace Vanebow.Art;

/// <summary>One monster kind's model: its name, family, attack style and the times its clips need.</summary>
public sealed record MonsterSpec(int Id, string Name, string Family, MonsterAttack Attack, float Height, float Width)
{
    /// <summary>Seconds into "attack01" at which the hit lands or the shot leaves.</summary>
    public float AttackEventTime { get; init; } = 0.38f;

    public float AttackLength { get; init; } = 0.8f;
}
