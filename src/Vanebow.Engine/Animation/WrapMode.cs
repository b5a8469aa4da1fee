namespace Vanebow.Engine.Animation;

/// <summary>What a clip does at its end.</summary>
public enum WrapMode
{
    /// <summary>Plays once and stops (the pose stays at the last frame).</summary>
    Once,
    Loop,
    /// <summary>Holds the last frame and keeps counting as playing.</summary>
    ClampForever,
    /// <summary>Plays forwards, then backwards, and so on.</summary>
    PingPong,
}
