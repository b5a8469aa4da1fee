namespace Vanebow.Engine.Animation;

/// <summary>
/// A keyframed clip: curves on objects of the animated tree (addressed by a path of child names relative to
/// the animated object, "" being the object itself) and events at marked times. Built once with
/// <see cref="AnimationClipBuilder"/> and never changed afterwards, so clones of a template share it safely.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, WrapMode wrapMode, ClipCurve[] curves, AnimationEvent[] events)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
        Curves = curves;
        Events = events;
    }

    public string name { get; }

    /// <summary>Seconds of one pass (at least a tiny positive value).</summary>
    public float length { get; }

    public WrapMode wrapMode { get; }

    internal ClipCurve[] Curves { get; }

    /// <summary>Sorted by time.</summary>
    internal AnimationEvent[] Events { get; }

    public int curveCount => Curves.Length;

    public IReadOnlyList<AnimationEvent> events => Events;

    public override string ToString() => $"{name} ({length:0.###} s, {wrapMode})";
}
