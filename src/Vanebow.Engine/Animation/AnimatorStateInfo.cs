namespace Vanebow.Engine.Animation;

/// <summary>A snapshot of an <see cref="Animator"/>'s current state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string? name, float normalizedTime, float length, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.loop = loop;
    }

    /// <summary>Null when the animator has no state.</summary>
    public string? name { get; }

    /// <summary>Passes played: the integer part counts completed loops; a finished one-shot state reads 1.</summary>
    public float normalizedTime { get; }

    public float length { get; }

    public bool loop { get; }

    public bool IsName(string stateName) => name == stateName;
}
