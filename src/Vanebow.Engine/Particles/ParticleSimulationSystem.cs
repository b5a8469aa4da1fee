/*
 * Steps the shared list of particle systems, which each system joins in OnEnable and leaves in
 * OnDisable or OnDestroy; ParticleSystem.Active exposes the same list.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.Particles;

/// <summary>Steps every enabled particle system once per frame, after Update, routines and animation.</summary>
public sealed class ParticleSimulationSystem : IFrameSystem
{
    internal static readonly ActiveList<ParticleSystem> Systems = new();

    public FramePhase Phase => FramePhase.PostUpdate;

    public void Run()
    {
        float scaled = Time.deltaTime;
        float unscaled = Time.unscaledDeltaTime;
        Systems.BeginWalk();
        try
        {
            for (int i = 0; i < Systems.Count; i++)
            {
                var ps = Systems.At(i);
                if (ps is null) continue;
                var main = ps.main;
                // Step receives time already scaled: 0.02 s at speed 2 advances 0.04 s. Catching
                // per system lets the others still run.
                try { ps.Step((main.useUnscaledTime ? unscaled : scaled) * main.simulationSpeed); }
                catch (Exception e) { Debug.LogError($"Particle system '{ps.name}' failed: {e}"); }
            }
        }
        finally { Systems.EndWalk(); }
    }

    public void Reset()
    {
        Systems.Clear();
        // Restarting the seed counter makes systems created afterwards repeat the same automatic
        // seeds.
        ParticleSystem.ResetSeeds();
    }
}
