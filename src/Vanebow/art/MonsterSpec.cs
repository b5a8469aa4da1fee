namespace Vanebow.Art;

/// <summary>One monster kind's model: its name, attack style, rough size and the times its clips need.</summary>
public sealed record MonsterSpec(int Id, string Name, MonsterAttack Attack, float Height, float Width)
{
    /// <summary>Seconds into "attack01" at which the hit lands or the shot leaves.</summary>
    public float AttackEventTime { get; init; } = 0.38f;

    public float AttackLength { get; init; } = 0.8f;
}
