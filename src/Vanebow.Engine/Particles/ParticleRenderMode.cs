namespace Vanebow.Engine.Particles;

/// <summary>How the renderer orients particle quads.</summary>
public enum ParticleRenderMode
{
    Billboard,
    /// <summary>Stretched along the velocity (sparks, streaks); see <see cref="ParticleSystem.lengthScale"/>.</summary>
    Stretched,
}
