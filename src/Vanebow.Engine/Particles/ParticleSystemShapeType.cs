namespace Vanebow.Engine.Particles;

/// <summary>The volume particles are born in (see <see cref="ParticleShapeModule"/>).</summary>
public enum ParticleSystemShapeType
{
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
}
