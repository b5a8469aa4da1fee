namespace Vanebow.Engine.Particles;

/// <summary>Where particles live once born.</summary>
public enum ParticleSystemSimulationSpace
{
    /// <summary>In the system's object frame: particles move with the object.</summary>
    Local,
    /// <summary>In the world: a moving emitter leaves its particles behind (trails).</summary>
    World,
}
