namespace Vanebow.Art;

/// <summary>One monster kind's model: its name, attack style, rough size and the times its clips need.</summary>
public sealed record MonsterSpec(int Id, string Name, MonsterAttack Attack, float Height, float Width)
{
    /// <summary>Seconds into "attack01" at which the hit lands or the shot leaves.</summary>
    public float AttackEventTime { get; init; } = 0.38f;

    public float AttackLength { get; init; } = 0.8f;

    /// <summary>
    /// How much larger than <see cref="Height"/> the battle draws the kind: small kinds more, so that every kind
    /// stands a readable size at the far end of the field in a portrait window (the hit box keeps the true size).
    /// </summary>
    public float LookScale { get; init; } = 1f;
}
