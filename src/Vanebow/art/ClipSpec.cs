using Vanebow.Engine.Animation;

namespace Vanebow.Art;

/// <summary>One clip described as poses at times, plus events by method name.</summary>
public sealed class ClipSpec
{
    public ClipSpec(string name, float length, WrapMode wrap, Interpolation interpolation = Interpolation.Smooth)
    {
        Name = name;
        Length = length;
        Wrap = wrap;
        Interpolation = interpolation;
    }

    public string Name { get; }
    public float Length { get; }
    public WrapMode Wrap { get; }
    public Interpolation Interpolation { get; }
    public List<(float time, Pose pose)> Keys { get; } = new();
    public List<(float time, string function)> Events { get; } = new();
    public List<(string bone, (float time, bool value)[] keys)> Shows { get; } = new();

    public ClipSpec Key(float time, Pose pose)
    {
        Keys.Add((time, pose));
        return this;
    }

    /// <summary>Shows or hides a bone's object at times (a nocked arrow while drawing).</summary>
    public ClipSpec Show(string bone, params (float time, bool value)[] keys)
    {
        Shows.Add((bone, keys));
        return this;
    }

    public ClipSpec Event(float time, string function)
    {
        Events.Add((time, function));
        return this;
    }
}
