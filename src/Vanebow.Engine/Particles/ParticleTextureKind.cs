namespace Vanebow.Engine.Particles;

/// <summary>Which sprite the renderer draws each particle with.</summary>
public enum ParticleTextureKind
{
    SoftDot,
    Spark,
    Ring,
    Star,
    Smoke,
}
