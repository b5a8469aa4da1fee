namespace Vanebow.Engine.Particles;

/// <summary>Where particles live</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    moves,
    them,
    with,
    the,
    system's,
    object,
    World,
    leaves,
    them,
    behind.:Local,
    World,
}
