/*
 * Measures that running clips and particle systems allocates no managed memory once warmed up. One
 * hundred objects share the two built clips, and each object has a clip player, an animator and a
 * looping particle system. The host runs 200 frames unmeasured, then 300 more between two readings
 * of the allocation counter. The step counts then show that the clips were really running.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Particles;

namespace Vanebow.Engine.Tests.Particles;

public class EffectsFrameAllocationTest
{
    private sealed class Walker : Behaviour
    {
        public int steps;

        /// <summary>
        /// Nothing here calls this method directly: the clip's event names it by the string "Step",
        /// so the two must be renamed together.
        /// </summary>
        private void Step() => steps++;
    }

    [Fact]
    public void SteadyStateFramesOfEffectsAndClipsAllocateNothing()
    {
        using var h = new TestHost();
        EngineSystems.RegisterDefaults();
        int actionEvents = 0;
        var walk = new AnimationClipBuilder("walk01", 0.4f, WrapMode.Loop)
            .Position("Leg", Interpolation.Smooth, (0f, Vector3.Zero), (0.2f, Vector3.UnitZ), (0.4f, Vector3.Zero))
            .EulerRotation("", Interpolation.Linear, (0f, Vector3.Zero), (0.4f, new Vector3(0f, 30f, 0f)))
            .Event(0.1f, "Step")
            .Event(0.3f, _ => actionEvents++)
            .Build();
        var pulse = new AnimationClipBuilder("pulse", 0.5f, WrapMode.PingPong)
            .Scale("", Interpolation.Linear, (0f, Vector3.One), (0.5f, new Vector3(2f, 2f, 2f)))
            .Build();

        var walkers = new List<Walker>();
        for (int i = 0; i < 100; i++)
        {
            var go = new GameObject("monster" + i);
            new GameObject("Leg", go.transform);
            walkers.Add(go.AddComponent<Walker>());
            var player = go.AddComponent<AnimationPlayer>();
            player.AddClip(walk);
            player.Play("walk01");
            go.AddComponent<Animator>().AddState(pulse);

            var ps = go.AddComponent<ParticleSystem>();
            ps.main.loop = true;
            ps.main.duration = 1f;
            ps.main.startLifetime = new MinMax(0.5f, 1f);
            ps.main.gravityModifier = 0.2f;
            // Even indexes simulate in world space and odd ones in local space, so both paths are
            // measured with fifty systems each.
            ps.main.simulationSpace = i % 2 == 0 ? ParticleSystemSimulationSpace.World : ParticleSystemSimulationSpace.Local;
            ps.emission.rateOverTime = 20f;
            ps.emission.SetBursts(new ParticleBurst(0f, 5));
            ps.colorOverLifetime.enabled = true;
            ps.sizeOverLifetime.enabled = true;
            ps.rotationOverLifetime.enabled = true;
        }

        // 200 frames are about 3.3 s, longer than the 1 s particle pass, the longest lifetime and
        // several clip cycles.
        h.Step(200);
        int walkerSteps = walkers[0].steps;
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The comparison with the count taken after warm-up shows that clip events fired in the
        // measured frames; a stalled player could otherwise meet the zero check.
        Assert.True(walkers[0].steps > walkerSteps);
        Assert.True(actionEvents > 0);
    }
}
