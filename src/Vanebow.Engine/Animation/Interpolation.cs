namespace Vanebow.Engine.Animation;

/// <summary>How a curve moves between its keys.</summary>
public enum Interpolation
{
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
    Linear,
    /// <summary>Catmull-Rom tangents (Hermite segments through the keys).</summary>
    Smooth,
}
