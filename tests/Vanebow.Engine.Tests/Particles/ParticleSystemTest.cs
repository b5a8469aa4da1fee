/*
 * Pins down how ParticleSystem behaves as seen from its public state: particle counts, play
 * states, seeding, motion, birth shapes, child systems, cloning and pausing. A test opens a host
 * with NewHost, usually takes a quiet system from NewSystem, sets what it wants to examine, then
 * plays the system and steps the host before reading the result. A default frame is 1/60 s, so a
 * frame count is a time in sixtieths of a second. Expected counts follow from rate times time plus
 * bursts, less the particles whose lifetime has run out.
 */
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Particles;

namespace Vanebow.Engine.Tests.Particles;

public class ParticleSystemTest
{
    /// <summary>
    /// The caller owns the returned host and holds it in a using, so the world ends with the test.
    /// </summary>
    private static TestHost NewHost()
    {
        var h = new TestHost();
        EngineSystems.RegisterDefaults();
        return h;
    }

    /// <summary>A system that only bursts, with long-lived still particles, so counts are easy to read.</summary>
    private static ParticleSystem NewSystem(string name = "fx", bool loop = false, float duration = 1f, float lifetime = 10f)
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        // A system built in code plays on awake at its Start, which comes with the first step.
        // Clearing the flag here, before any step, keeps it quiet until the test calls Play.
        ps.playOnAwake = false;
        ps.main.loop = loop;
        ps.main.duration = duration;
        ps.main.startLifetime = lifetime;
        // With no speed the particles stay where they are born, and with no rate the bursts are
        // the sole source unless a test sets one.
        ps.main.startSpeed = 0f;
        ps.emission.rateOverTime = 0f;
        return ps;
    }

    /// <summary>
    /// A row holds the bursts, the seconds to run and the count expected. Rows two and three stop
    /// on either side of the 0.5 s burst, giving 5 and then 5 + 7 = 12. In row four, three cycles
    /// of 4 fall at 0.2, 0.3 and 0.4 s, again 12. Particles live 10 s, so the live count equals the
    /// number emitted.
    /// </summary>
    public static TheoryData<ParticleBurst[], float, int> Bursts => new()
    {
        { new[] { new ParticleBurst(0f, 30) }, 0.1f, 30 },
        { new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 7) }, 0.4f, 5 },
        { new[] { new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 7) }, 0.9f, 12 },
        { new[] { new ParticleBurst(0.2f, 4, cycles: 3, interval: 0.1f) }, 0.9f, 12 },
        { new[] { new ParticleBurst(1f, 9) }, 1.5f, 9 }, // a burst at the very end of the pass
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void BurstsEmitTheirCountOnce(ParticleBurst[] bursts, float seconds, int expected)
    {
        using var h = NewHost();
        var ps = NewSystem();
        ps.emission.SetBursts(bursts);
        ps.Play();
        // Rounding matters because the float division may land just under a whole number: 0.1 s is
        // 6 frames, and a plain cast of 5.9999 would run 5.
        h.Step((int)MathF.Round(seconds / TestHost.Dt));
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void BurstsRepeatEveryPassOfALoopEvenWithLongFrames()
    {
        using var h = NewHost();
        var ps = NewSystem(loop: true, duration: 0.1f);
        ps.emission.SetBursts(new ParticleBurst(0f, 2));
        ps.Play();
        // One frame of 0.3 s covers three passes of 0.1 s, so a single step has to fire several
        // passes' bursts. Nine passes of 2 give 18; the pass that begins right at 0.9 s may or may
        // not count, hence the upper bound of 20.
        h.Step(3, 0.3f); // 0.9 s: passes start at 0, 0.1 … 0.9
        Assert.InRange(ps.particleCount, 18, 20);
    }

    [Fact]
    public void RateEmitsItsCountPerSecond()
    {
        using var h = NewHost();
        var ps = NewSystem(loop: true, duration: 5f);
        ps.emission.rateOverTime = 20f;
        ps.Play();
        h.Step(60);
        // One second at 20 per second makes 20 particles; 19 is accepted because summed float
        // frame times may fall just short of the last one.
        Assert.InRange(ps.particleCount, 19, 20);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var h = NewHost();
        var ps = NewSystem(lifetime: 0.5f);
        ps.emission.SetBursts(new ParticleBurst(0f, 10));
        ps.Play();
        // 25 frames put the age at about 0.417 s, inside the 0.5 s lifetime. Six more make 31
        // frames, about 0.517 s, which is past it.
        h.Step(25);
        Assert.Equal(10, ps.particleCount);
        foreach (var p in ps.Particles) Assert.InRange(p.age, 0.4f, 0.5f);
        h.Step(6);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void OneShotSystemPlaysUntilDurationPlusLongestLifetime()
    {
        using var h = NewHost();
        var ps = NewSystem(duration: 0.5f);
        ps.main.startLifetime = new MinMax(0.2f, 0.4f);
        ps.emission.rateOverTime = 20f;
        ps.Play();
        Assert.True(ps.isPlaying);
        Assert.True(ps.isEmitting);

        // Particles born shortly before 0.5 s live at least 0.2 s more, so some must remain at
        // 0.55 s. The system therefore still counts as playing although it has ceased to emit.
        h.Step(33); // 0.55 s: emission over, particles left
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        Assert.True(ps.particleCount > 0);

        // 58 frames in total are about 0.97 s, beyond the 0.9 s at which the last possible
        // particle dies, so the system stops by itself.
        h.Step(25); // past 0.5 + 0.4
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void LoopingSystemKeepsPlaying()
    {
        using var h = NewHost();
        var ps = NewSystem(loop: true, duration: 0.5f, lifetime: 0.3f);
        ps.emission.rateOverTime = 10f;
        ps.Play();
        // 300 frames are 5 s, or ten passes of 0.5 s. Old particles die after 0.3 s, so a count
        // above zero shows that emission is still going on.
        h.Step(300);
        Assert.True(ps.isPlaying);
        Assert.True(ps.isEmitting);
        Assert.True(ps.particleCount > 0);
    }

    [Fact]
    public void StopEndsEmissionButLetsParticlesFinish()
    {
        using var h = NewHost();
        var ps = NewSystem(loop: true, lifetime: 0.5f);
        ps.emission.rateOverTime = 30f;
        ps.Play();
        h.Step(30);
        int alive = ps.particleCount;
        Assert.True(alive > 5);

        // A plain Stop ends emission at once but leaves the live particles, and the system plays
        // on until they are gone. Ten frames (0.17 s) leave some of them; forty (0.67 s) outlast
        // the 0.5 s lifetime of the youngest.
        ps.Stop();
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        h.Step(10);
        Assert.InRange(ps.particleCount, 1, alive);
        h.Step(30);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);

        ps.Play();
        h.Step(30);
        // The clearing variant takes effect inside the call: the count is zero and the system
        // stopped without another step.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PlayOnAnEmittingSystemDoesNothingAndRestartBeginsAgain()
    {
        using var h = NewHost();
        var ps = NewSystem(duration: 1f);
        ps.emission.SetBursts(new ParticleBurst(0f, 3));
        ps.Play();
        h.Step(30);
        // Had this second Play started the system over, the burst at time 0 would fire again and
        // time would fall back near zero. Instead the count stays 3 and time reaches 32 frames,
        // about 0.53 s.
        ps.Play();
        h.Step(2);
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.time > 0.5f);

        // Restart drops the old particles and winds time back, so one step later the burst has
        // fired anew: 3 particles, not 6, at a time of about 0.017 s.
        ps.Restart();
        h.Step();
        Assert.Equal(3, ps.particleCount);
        Assert.True(ps.time < 0.05f);
    }

    [Fact]
    public void StartDelayHoldsTheFirstEmission()
    {
        using var h = NewHost();
        var ps = NewSystem();
        ps.startDelay = 0.5f;
        ps.emission.SetBursts(new ParticleBurst(0f, 4));
        ps.Play();
        // 29 frames are 0.483 s, just inside the 0.5 s delay; two more pass it and release the
        // burst. The system already reports that it is emitting while it waits.
        h.Step(29);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isEmitting);
        h.Step(2);
        Assert.Equal(4, ps.particleCount);
    }

    [Fact]
    public void SameSeedGivesTheSameParticlesAndAutoSeedsDiffer()
    {
        using var h = NewHost();
        // The systems differ in how they are seeded and in nothing else. Speed, size, colour and
        // birth point are all given a random spread, so a different seed shows up in the particle
        // data. The seed is set before Play.
        ParticleSystem Make(bool fixedSeed)
        {
            var ps = NewSystem(loop: true);
            ps.useAutoRandomSeed = !fixedSeed;
            if (fixedSeed) ps.randomSeed = 1234;
            ps.main.startSpeed = new MinMax(1f, 4f);
            ps.main.startSize = new MinMax(0.1f, 0.5f);
            ps.main.startColor = new MinMaxColor(Color.Red, Color.Yellow);
            ps.main.gravityModifier = 0.5f;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            ps.emission.rateOverTime = 50f;
            ps.emission.SetBursts(new ParticleBurst(0f, 10));
            ps.Play();
            return ps;
        }
        var a = Make(true);
        var b = Make(true);
        var c = Make(false);
        var d = Make(false);
        h.Step(40);

        // 40 frames at 50 per second give about 33 particles, plus 10 from the burst. The bound
        // makes sure the array comparisons below don't pass on empty or tiny sets.
        Assert.True(a.particleCount > 20);
        Assert.Equal(a.Particles.ToArray(), b.Particles.ToArray());
        Assert.NotEqual(c.Particles.ToArray(), d.Particles.ToArray());

        // A fixed seed replays the same effect on every Play.
        var first = a.Particles.ToArray();
        // The earlier particles were copied out with ToArray, so restarting can't alter them. The
        // replay must run the same 40 frames, or ages and counts would differ.
        a.Restart();
        h.Step(40);
        Assert.Equal(first, a.Particles.ToArray());
    }

    [Fact]
    public void AutoSeedsRepeatFromRunToRun()
    {
        // Runs the effect in a host of its own and copies the particles out before that host is
        // disposed. The seed is left automatic.
        Particle[] Run()
        {
            using var h = NewHost();
            var ps = NewSystem();
            ps.main.startSpeed = new MinMax(1f, 3f);
            ps.shape.shapeType = ParticleSystemShapeType.Cone;
            ps.emission.SetBursts(new ParticleBurst(0f, 20));
            ps.Play();
            h.Step(10);
            return ps.Particles.ToArray();
        }
        // Equal arrays mean that the automatic seeds begin again with a new host, whereas two
        // systems within one host get different ones.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void EffectsDoNotDrawFromTheGameRandomStream()
    {
        using var h = NewHost();
        // The first value after seeding is noted, then the stream is wound back to the same point.
        // If the particles' random speeds drew from Rng, the read at the end would return a later
        // value of the stream.
        Rng.InitState(7);
        float expected = Rng.value;
        Rng.InitState(7);
        var ps = NewSystem(loop: true);
        ps.main.startSpeed = new MinMax(1f, 2f);
        ps.emission.rateOverTime = 100f;
        ps.Play();
        h.Step(30);
        Assert.Equal(expected, Rng.value);
    }

    [Fact]
    public void TimeScaleZeroFreezesAndUnscaledSystemsRunOn()
    {
        using var h = NewHost();
        var game = NewSystem(loop: true);
        game.emission.rateOverTime = 30f;
        var menu = NewSystem("menu", loop: true);
        menu.emission.rateOverTime = 30f;
        menu.main.useUnscaledTime = true;
        game.Play();
        menu.Play();
        // The scale is zeroed after both systems have started, so the difference comes from their
        // clocks alone. The unscaled one gets 30 frames, 0.5 s at 30 per second, or 15 particles,
        // with 14 accepted for rounding.
        Time.timeScale = 0f;
        h.Step(30);
        Assert.Equal(0, game.particleCount);
        Assert.InRange(menu.particleCount, 14, 15);
    }

    [Fact]
    public void MaxParticlesCapsTheCount()
    {
        using var h = NewHost();
        var ps = NewSystem();
        // The burst asks for 100 in one frame, so the limit has to hold within a single emission
        // and not just between frames.
        ps.main.maxParticles = 25;
        ps.emission.SetBursts(new ParticleBurst(0f, 100));
        ps.Play();
        h.Step();
        Assert.Equal(25, ps.particleCount);
    }

    [Fact]
    public void GravityAndSpeedMoveParticles()
    {
        using var h = NewHost();
        var ps = NewSystem();
        ps.shape.enabled = false; // straight along +Z
        ps.main.startSpeed = 2f;
        ps.main.gravityModifier = 1f;
        ps.emission.SetBursts(new ParticleBurst(0f, 1));
        ps.Play();
        // After 1 s the particle has gone 2 units along Z and fallen about 9.81 / 2 = 4.9. The
        // range for Y leaves room for the error of integrating in frames, while Z and the velocity
        // are compared to one decimal place.
        h.Step(60);
        var p = ps.Particles[0];
        Assert.Equal(2f, p.position.Z, 1);
        Assert.Equal(-9.81f, p.velocity.Y, 1);
        Assert.InRange(p.position.Y, -5.2f, -4.6f);
    }

    [Fact]
    public void LocalParticlesFollowTheObjectAndWorldParticlesStayBehind()
    {
        using var h = NewHost();
        var local = NewSystem("local");
        var world = NewSystem("world");
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        foreach (var ps in new[] { local, world })
        {
            ps.shape.enabled = false;
            ps.emission.SetBursts(new ParticleBurst(0f, 1));
            ps.Play();
        }
        // This step births both particles at the origin before the objects move; with zero speed,
        // any change in X comes from the move.
        h.Step();
        local.transform.position = new Vector3(5f, 0f, 0f);
        world.transform.position = new Vector3(5f, 0f, 0f);
        h.Step();

        // A local particle is stored relative to its object, so its world position shifts by the
        // same 5 units. A world particle is stored in world coordinates already, which is why its
        // matrix is the identity.
        Assert.Equal(5f, local.WorldPosition(local.Particles[0]).X, 4);
        Assert.Equal(0f, world.WorldPosition(world.Particles[0]).X, 4);
        Assert.Equal(Matrix4x4.Identity, world.simulationToWorld);
    }

    [Fact]
    public void MovingWorldEmitterSpreadsItsParticlesAlongItsPath()
    {
        using var h = NewHost();
        var ps = NewSystem(loop: true);
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 600f; // ten per frame
        ps.Play();
        h.Step();
        ps.transform.position = new Vector3(1f, 0f, 0f);
        // Read between the two steps, so that slicing from this index leaves just the particles
        // born in the second one. That works because new particles go to the end and none die
        // within their 10 s.
        int before = ps.particleCount;
        h.Step();
        var xs = ps.Particles[before..].ToArray().Select(p => p.position.X).ToArray();
        // The emitter went from 0 to 1 on X in one frame, and the ten births must be spread along
        // that way. If they all appeared at one point, one of the two bounds would fail; the
        // message lists the values.
        Assert.True(xs.Min() < 0.3f && xs.Max() > 0.9f, string.Join(", ", xs));
    }

    [Fact]
    public void ColourAndSizeFollowTheirLifetimeSettings()
    {
        using var h = NewHost();
        var ps = NewSystem(lifetime: 1f);
        ps.main.startSize = 2f;
        ps.main.startColor = Color.Red;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = ParticleGradient.FadeOut();
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0f);
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.angularVelocity = 90f;
        ps.emission.SetBursts(new ParticleBurst(0f, 1));
        ps.Play();
        // 30 frames are half of the 1 s lifetime, so the fade leaves alpha 0.5 and full red, the
        // size is 2 x 0.5 = 1, and 90 degrees per second has turned the particle by 45.
        h.Step(30);
        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.color.a, 1);
        Assert.Equal(1f, p.color.r, 3);
        Assert.Equal(1f, p.size, 1);
        Assert.Equal(45f, p.rotation, 0);
        Assert.Equal(0.5f, p.normalizedAge, 1);
    }

    /// <summary>
    /// A shape added here needs its own case in the switch of the test below, which holds the
    /// checks and has no default.
    /// </summary>
    public static TheoryData<ParticleSystemShapeType> Shapes => new()
    {
        ParticleSystemShapeType.Sphere, ParticleSystemShapeType.Hemisphere, ParticleSystemShapeType.Cone,
        ParticleSystemShapeType.Box, ParticleSystemShapeType.Circle,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesBirthParticlesInsideThemAndAimThemTheRightWay(ParticleSystemShapeType type)
    {
        using var h = NewHost();
        var ps = NewSystem();
        ps.shape.shapeType = type;
        ps.shape.radius = 2f;
        ps.shape.angle = 30f;
        ps.shape.boxSize = new Vector3(1f, 2f, 3f);
        ps.main.startSpeed = 1f;
        ps.emission.SetBursts(new ParticleBurst(0f, 200));
        ps.Play();
        // With a frame of 0.0001 s and a speed of 1, particles have barely left their birth
        // points, so positions can be checked against the shape itself. The tolerance of 0.001 in
        // the bounds covers that movement.
        h.Step(1, 1e-4f);

        foreach (var p in ps.Particles)
        {
            var pos = p.position;
            var dir = Vector3.Normalize(p.velocity);
            switch (type)
            {
                case ParticleSystemShapeType.Sphere:
                    Assert.InRange(pos.Length(), 0f, 2.001f);
                    break;
                case ParticleSystemShapeType.Hemisphere:
                    Assert.InRange(pos.Length(), 0f, 2.001f);
                    // The hemisphere opens towards +Z: neither birth points nor directions may
                    // lead behind its flat side.
                    Assert.True(pos.Z >= -1e-4f && dir.Z >= 0f);
                    break;
                case ParticleSystemShapeType.Cone:
                    Assert.InRange(new Vector2(pos.X, pos.Y).Length(), 0f, 2.001f);
                    // The arc cosine of Z is the angle away from the cone's axis. Clamping comes
                    // first because normalising may yield slightly more than 1, for which Acos
                    // returns NaN.
                    Assert.InRange(MathF.Acos(Math.Clamp(dir.Z, -1f, 1f)) * Mathf.Rad2Deg, 0f, 30.01f);
                    break;
                case ParticleSystemShapeType.Box:
                    // The box is centred, so the limits are half of its size of 1, 2 and 3.
                    Assert.InRange(MathF.Abs(pos.X), 0f, 0.501f);
                    Assert.InRange(MathF.Abs(pos.Y), 0f, 1.001f);
                    Assert.InRange(MathF.Abs(pos.Z), 0f, 1.501f);
                    break;
                case ParticleSystemShapeType.Circle:
                    Assert.InRange(new Vector2(pos.X, pos.Y).Length(), 0f, 2.001f);
                    // The circle lies in the XY plane and throws its particles within that plane,
                    // so their direction has no Z part.
                    Assert.Equal(0f, dir.Z, 3);
                    break;
            }
        }
    }

    [Fact]
    public void ShapeRotationTurnsTheConeUp()
    {
        using var h = NewHost();
        var ps = NewSystem();
        ps.shape.angle = 0f;
        ps.shape.radius = 0f;
        // Zero angle and radius narrow the cone to a line along +Z, and -90 degrees about X turns
        // that line to +Y. The whole speed of 1 then shows up as upward velocity.
        ps.shape.rotation = new Vector3(-90f, 0f, 0f);
        ps.main.startSpeed = 1f;
        ps.emission.SetBursts(new ParticleBurst(0f, 3));
        ps.Play();
        h.Step(1, 1e-4f);
        foreach (var p in ps.Particles) Assert.Equal(1f, p.velocity.Y, 3);
    }

    [Fact]
    public void PlayAndStopReachChildSystems()
    {
        using var h = NewHost();
        var root = NewSystem("hit");
        // The children are built by hand because NewSystem makes objects without a parent.
        var child = new GameObject("sparks", root.transform).AddComponent<ParticleSystem>();
        child.playOnAwake = false;
        var grandchild = new GameObject("smoke", child.transform).AddComponent<ParticleSystem>();
        grandchild.playOnAwake = false;

        // Play and Stop pass down through both levels during the call, so the states can be read
        // without a step.
        root.Play();
        Assert.True(child.isPlaying && grandchild.isPlaying);
        root.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.True(child.isStopped && grandchild.isStopped);

        // Both descendants were stopped above, so the child staying idle shows that the flag kept
        // Play on the root.
        root.Play(withChildren: false);
        Assert.True(root.isPlaying);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void HidingClearsTheSystemAndShowingPlaysItAgainWhenSetToPlayOnAwake()
    {
        using var h = NewHost();
        var go = new GameObject("fx");
        // NewSystem is not used here because it clears playOnAwake, and this test depends on the
        // default.
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new ParticleBurst(0f, 6));
        h.Step(); // built in code: plays on awake at its Start
        Assert.True(ps.isPlaying);
        Assert.Equal(6, ps.particleCount);

        // Hiding acts during the call: particles, play state and the entry in Active are gone
        // before any step.
        go.SetActive(false);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.DoesNotContain(ps, ParticleSystem.Active);

        go.SetActive(true); // shown again: plays at once
        Assert.True(ps.isPlaying);
        Assert.Contains(ps, ParticleSystem.Active);
        // Playing resumed on showing, but the burst comes with the next step. Six rather than
        // twelve confirms that the earlier particles did not return.
        h.Step();
        Assert.Equal(6, ps.particleCount);
    }

    [Fact]
    public void SystemBuiltInCodeCanOptOutOfPlayOnAwakeBeforeItsStart()
    {
        using var h = NewHost();
        var quiet = new GameObject("quiet").AddComponent<ParticleSystem>();
        quiet.playOnAwake = false;
        var stopped = new GameObject("stopped").AddComponent<ParticleSystem>();
        // Stop comes before the system's Start and must cancel the pending play on awake, although
        // playOnAwake itself keeps its default.
        stopped.Stop();
        h.Step(10);
        Assert.True(quiet.isStopped);
        Assert.True(stopped.isStopped);
    }

    [Fact]
    public void PlayOnAHiddenSystemDoesNothingSoPooledEffectsCanFinish()
    {
        using var h = NewHost();
        var root = NewSystem("hit");
        var hidden = new GameObject("unused", root.transform);
        hidden.SetActive(false);
        var child = hidden.AddComponent<ParticleSystem>();
        child.playOnAwake = false;

        // The hidden child ignores both the Play handed down by the root and a direct Emit. If it
        // counted as playing, code that waits for the whole effect to end would be held up by a
        // part nobody sees.
        root.Play();
        child.Emit(3);
        Assert.True(root.isPlaying);
        Assert.False(child.isPlaying);
        Assert.Equal(0, child.particleCount);
    }

    [Fact]
    public void DestroyedSystemsLeaveTheActiveList()
    {
        using var h = NewHost();
        var ps = NewSystem();
        // A system is listed in Active from the moment it is added to a live object, even before
        // it has played.
        Assert.Contains(ps, ParticleSystem.Active);
        EngineObject.Destroy(ps.gameObject);
        h.Step();
        Assert.DoesNotContain(ps, ParticleSystem.Active);
    }

    [Fact]
    public void CloneCopiesSettingsIntoIndependentModulesAndStartsEmpty()
    {
        using var h = NewHost();
        var source = NewSystem(loop: true);
        source.main.startSpeed = 3f;
        source.emission.rateOverTime = 30f;
        source.emission.SetBursts(new ParticleBurst(0f, 5));
        source.textureKind = ParticleTextureKind.Spark;
        source.Play();
        h.Step(10);
        Assert.True(source.particleCount > 0);

        // The source is cloned while running: its settings carry over, but its particles and play
        // state do not.
        var clone = EngineObject.Instantiate(source.gameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, clone.particleCount);
        Assert.False(clone.isPlaying);
        Assert.Equal(3f, clone.main.startSpeed.min);
        Assert.Equal(ParticleTextureKind.Spark, clone.textureKind);
        Assert.Equal(1, clone.emission.burstCount);
        Assert.NotSame(source.main, clone.main);

        // Changes to the clone must not show in the source, which keeps speed 3 and one burst.
        // That holds only while module objects and the burst list are separate copies.
        clone.main.startSpeed = 9f;
        clone.emission.AddBurst(new ParticleBurst(0.5f, 1));
        Assert.Equal(3f, source.main.startSpeed.min);
        Assert.Equal(1, source.emission.burstCount);

        int sourceCount = source.particleCount;
        clone.Play();
        h.Step();
        // At 30 per second one frame earns half a particle, so the count is the burst alone.
        Assert.Equal(5, clone.particleCount); // its own burst; the rate has not yet made one
        Assert.True(source.particleCount >= sourceCount);
        // Overlaps compares memory, so this shows that the two systems do not share a particle
        // buffer.
        Assert.False(clone.Particles.Overlaps(source.Particles));
    }

    [Fact]
    public void TemplatesNeverSimulate()
    {
        using var h = NewHost();
        var template = GameObject.CreateTemplate("fx");
        // playOnAwake keeps its default here, so it is being a template that holds the system
        // still, not a setting.
        var ps = template.AddComponent<ParticleSystem>();
        ps.emission.SetBursts(new ParticleBurst(0f, 3));
        h.Step(10);
        Assert.Equal(0, ps.particleCount);
        Assert.DoesNotContain(ps, ParticleSystem.Active);

        var live = EngineObject.Instantiate(template).GetComponent<ParticleSystem>()!;
        h.Step();
        // The default emission rate was left in place and may add to the burst of 3, hence a lower
        // bound and not an exact count.
        Assert.True(live.particleCount >= 3);
    }

    [Fact]
    public void EmitAndSimulateWorkWithoutTheFrameLoop()
    {
        using var h = NewHost();
        var ps = NewSystem(lifetime: 1f);
        // Emit works on a system that was never played: live particles make it count as playing,
        // while isEmitting stays false.
        ps.Emit(4);
        Assert.Equal(4, ps.particleCount);
        Assert.True(ps.isPlaying);
        Assert.False(ps.isEmitting);
        // Simulate advances the system by the given seconds without a host step. After 0.5 + 0.6 =
        // 1.1 s the 1 s lifetime is over, so the particles die and the system stops.
        ps.Simulate(0.5f);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0.5f, p.age, 3));
        ps.Simulate(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void PauseFreezesAndPlayResumes()
    {
        using var h = NewHost();
        var ps = NewSystem(loop: true);
        ps.emission.rateOverTime = 60f;
        ps.Play();
        h.Step(10);
        ps.Pause();
        int n = ps.particleCount;
        // At 60 per second these ten frames would add about ten particles, so an unchanged count
        // shows that emission is held.
        h.Step(10);
        Assert.Equal(n, ps.particleCount);
        Assert.True(ps.isPaused);
        Assert.False(ps.isPlaying);
        // Play after Pause carries on with the particles already there, so the count climbs above
        // n instead of starting from zero.
        ps.Play();
        h.Step(10);
        Assert.True(ps.particleCount > n);
    }
}
