namespace Vanebow.Engine.Particles;

/// <summary>What <see cref="ParticleSystem.Stop"/> does to live particles.</summary>
public enum ParticleSystemStopBehavior
{
    StopEmitting,
    StopEmittingAndClear,
}
