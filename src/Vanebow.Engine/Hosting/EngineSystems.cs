namespace Vanebow.Engine.Hosting;

/// <summary>
/// The engine's standard frame systems. Call <see cref="RegisterDefaults"/> once at start-up (and in test hosts)
/// before stepping; registering again does nothing. Subsystems that add a frame system list it here.
/// </summary>
public static class EngineSystems
{
    public static void RegisterDefaults()
    {
        UI.UiSystems.Register();
        GameHost.AddSystem(new Physics.PhysicsSystem());
        GameHost.AddSystem(new Audio.AudioSystem());
        // Animation before particles, so effects emit from where the animated parts were put this frame.
        GameHost.AddSystem(new Animation.AnimationSystem());
        GameHost.AddSystem(new Particles.ParticleSimulationSystem());
    }
}
