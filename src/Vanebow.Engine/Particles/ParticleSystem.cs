namespace Vanebow.Engine.Particles;

/// <summary>
/// A CPU particle emitter whose particles live in a pooled array that the renderer reads.
/// <para>How to use: set up <see cref="main"/> (duration, loop, start values), <see cref="emission"/> (rate and
/// bursts) and <see cref="shape"/>, then <see cref="Play"/>. With <see cref="playOnAwake"/> the system plays
/// whenever its object becomes active (the first time at its Start, so code may finish setting it up);
/// deactivating the object stops it and clears its particles.
/// <see cref="Stop"/> ends emission and lets live particles finish; a one-shot system (loop off) stops
/// emitting after one pass and counts as playing until its last particle dies.</para>
/// <para>Time: the engine steps every enabled system once per frame after Update and routines, by
/// <see cref="Time.deltaTime"/> (so a paused game freezes effects) × <see cref="ParticleMainModule.simulationSpeed"/>,
/// or by real time with <see cref="ParticleMainModule.useUnscaledTime"/>. Random values come from the system's
/// own stream (a fixed <see cref="randomSeed"/> replays the same effect every time).</para>
/// <para>Rendering: iterate <see cref="Active"/> with an index loop, read <see cref="Particles"/> and map positions
/// with <see cref="simulationToWorld"/>; <see cref="textureKind"/>, <see cref="renderMode"/> and
/// <see cref="additive"/> choose the look.</para>
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private enum RunState { Stopped, Playing, Stopping }

    private const float Gravity = 9.81f;
    private const int MaxPassesPerStep = 1000;
    private static uint s_seedCounter;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private RunState _state;
    private bool _paused;
    private float _time;
    private float _delayLeft;
    private float _emitAccum;
    private bool _fireAtStart;
    private ParticleRandom _rng;
    private Vector3 _prevEmitterPos;
    // Game code controlled the system since it was enabled, so play-on-awake keeps out of the way.
    private bool _touched;

    public ParticleSystem() => _rng = new ParticleRandom(NextAutoSeed());

    /// <summary>Every enabled system, for the renderer. Walk it with an index loop (no allocation).</summary>
    public static IReadOnlyList<ParticleSystem> Active => ParticleSimulationSystem.Systems;

    public ParticleMainModule main { get; private set; } = new();
    public ParticleEmissionModule emission { get; private set; } = new();
    public ParticleShapeModule shape { get; private set; } = new();
    public ParticleColorOverLifetime colorOverLifetime { get; private set; } = new();
    public ParticleSizeOverLifetime sizeOverLifetime { get; private set; } = new();
    public ParticleRotationOverLifetime rotationOverLifetime { get; private set; } = new();

    /// <summary>The sprite the renderer draws particles with.</summary>
    public ParticleTextureKind textureKind { get; set; } = ParticleTextureKind.SoftDot;

    public ParticleRenderMode renderMode { get; set; } = ParticleRenderMode.Billboard;

    /// <summary>Stretched mode: quad length = size + speed × lengthScale × size.</summary>
    public float lengthScale { get; set; } = 0.1f;

    /// <summary>Additive blending (glows, sparks) instead of alpha blending.</summary>
    public bool additive { get; set; }

    /// <summary>Draws a fresh random stream for every system (on by default); off reseeds from <see cref="randomSeed"/> at each Play.</summary>
    public bool useAutoRandomSeed { get; set; } = true;

    private uint _randomSeed;

    public uint randomSeed
    {
        get => _randomSeed;
        set
        {
            _randomSeed = value;
            if (!useAutoRandomSeed) _rng = new ParticleRandom(value);
        }
    }

    // Shortcuts to the main settings game code asks for most.
    public bool loop { get => main.loop; set => main.loop = value; }
    public float duration { get => main.duration; set => main.duration = value; }
    public bool playOnAwake { get => main.playOnAwake; set => main.playOnAwake = value; }
    public float startDelay { get => main.startDelay; set => main.startDelay = value; }

    /// <summary>True from Play until emission has ended and the last particle has died (false while paused).</summary>
    public bool isPlaying => _state != RunState.Stopped && !_paused;

    /// <summary>True while new particles can still be born (start delay included).</summary>
    public bool isEmitting => _state == RunState.Playing && !_paused;

    /// <summary>True when nothing is emitting and no particle is alive.</summary>
    public bool isStopped => _state == RunState.Stopped;

    public bool isPaused => _paused && _state != RunState.Stopped;

    public int particleCount => _count;

    /// <summary>Seconds into the current emission pass.</summary>
    public float time => _time;

    /// <summary>The live particles, in <see cref="main"/>.simulationSpace. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Maps particle positions to world space: identity in World space, the object's matrix in Local space.
    /// Sizes are world units either way (the object's scale does not scale them).</summary>
    public Matrix4x4 simulationToWorld =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    public Vector3 WorldPosition(in Particle p) =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? p.position : Vector3.Transform(p.position, transform.localToWorldMatrix);

    // ---- control ----------------------------------------------------------------------------------

    private enum Op { Play, Stop, StopAndClear, Clear, Pause }

    /// <summary>Starts emitting from the start of a pass; does nothing to a system that is already emitting or
    /// whose object is hidden.</summary>
    public void Play(bool withChildren = true) => Apply(Op.Play, withChildren);

    /// <summary>Ends emission; live particles finish their lives unless asked to clear them.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        Apply(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? Op.StopAndClear : Op.Stop, withChildren);

    /// <summary>Removes every live particle (emission goes on if playing).</summary>
    public void Clear(bool withChildren = true) => Apply(Op.Clear, withChildren);

    /// <summary>Freezes the system; Play resumes it.</summary>
    public void Pause(bool withChildren = true) => Apply(Op.Pause, withChildren);

    /// <summary>Clears and plays again from the start.</summary>
    public void Restart(bool withChildren = true)
    {
        Apply(Op.StopAndClear, withChildren);
        Apply(Op.Play, withChildren);
    }

    /// <summary>Emits count particles now, even when the system is not playing (not while hidden).</summary>
    public void Emit(int count)
    {
        if (count <= 0 || !isActiveAndEnabled) return;
        _touched = true;
        var t = transform;
        var m = t.localToWorldMatrix;
        _prevEmitterPos = m.Translation;
        var g = GravityInSimulationSpace(t);
        for (int i = 0; i < count; i++) EmitOne(0f, 1f, m, t.rotation, g);
        if (_state == RunState.Stopped && _count > 0) _state = RunState.Stopping;
    }

    /// <summary>Advances the system (and its children) by seconds at once, in steps of at most 1/30 s.</summary>
    public void Simulate(float seconds, bool withChildren = true)
    {
        if (withChildren) SimulateTree(transform, seconds, true);
        else SimulateSelf(seconds);
    }

    private void SimulateSelf(float seconds)
    {
        const float MaxStep = 1f / 30f;
        while (seconds > 0f)
        {
            float s = MathF.Min(seconds, MaxStep);
            Step(s * main.simulationSpeed);
            seconds -= s;
        }
    }

    private void SimulateTree(Transform t, float seconds, bool isRoot)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ParticleSystem ps && ps.IsAlive && (!isRoot || ReferenceEquals(ps, this))) ps.SimulateSelf(seconds);
        }
        for (int i = 0; i < t.childCount; i++) SimulateTree(t.GetChild(i), seconds, false);
    }

    private void Apply(Op op, bool withChildren)
    {
        _touched = true;
        ApplySelf(op);
        if (!withChildren) return;
        var t = transform;
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i), op);
    }

    private static void ApplyTree(Transform t, Op op)
    {
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ParticleSystem ps && ps.IsAlive) ps.ApplySelf(op);
        }
        for (int i = 0; i < t.childCount; i++) ApplyTree(t.GetChild(i), op);
    }

    private void ApplySelf(Op op)
    {
        switch (op)
        {
            case Op.Play:
                // A hidden system would count as playing forever without ever being stepped.
                if (!isActiveAndEnabled) return;
                if (_paused)
                {
                    _paused = false;
                    if (_state == RunState.Playing) return;
                }
                if (_state == RunState.Playing) return;
                Begin();
                break;
            case Op.Stop:
                _paused = false;
                if (_state == RunState.Playing) _state = _count > 0 ? RunState.Stopping : RunState.Stopped;
                break;
            case Op.StopAndClear:
                _paused = false;
                _count = 0;
                _state = RunState.Stopped;
                break;
            case Op.Clear:
                _count = 0;
                if (_state == RunState.Stopping) _state = RunState.Stopped;
                break;
            case Op.Pause:
                if (_state != RunState.Stopped) _paused = true;
                break;
        }
    }

    private void Begin()
    {
        _state = RunState.Playing;
        _time = 0f;
        _delayLeft = MathF.Max(0f, main.startDelay);
        _emitAccum = 0f;
        _fireAtStart = true;
        if (!useAutoRandomSeed) _rng = new ParticleRandom(_randomSeed);
        _prevEmitterPos = gameObject.IsTemplate ? Vector3.Zero : transform.position;
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        ParticleSimulationSystem.Systems.Add(this);
        _touched = false;
        // The first enable waits for Start, so a system built in code can still be set up (or told not to play).
        if (started && main.playOnAwake) ApplySelf(Op.Play);
    }

    protected override void Start()
    {
        if (main.playOnAwake && !_touched && _state == RunState.Stopped) ApplySelf(Op.Play);
    }

    protected override void OnDisable()
    {
        ParticleSimulationSystem.Systems.Remove(this);
        _count = 0;
        _state = RunState.Stopped;
        _paused = false;
    }

    protected override void OnDestroy() => ParticleSimulationSystem.Systems.Remove(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        main = main.Clone();
        emission = emission.Clone();
        shape = shape.Clone();
        colorOverLifetime = colorOverLifetime.Clone();
        sizeOverLifetime = sizeOverLifetime.Clone();
        rotationOverLifetime = rotationOverLifetime.Clone();
        // Sized for what the emission can keep alive, so playing the copy (a pooled effect in battle) allocates nothing.
        _particles = new Particle[ExpectedPeak()];
        _count = 0;
        _state = RunState.Stopped;
        _paused = false;
        _time = 0f;
        _rng = new ParticleRandom(useAutoRandomSeed ? NextAutoSeed() : _randomSeed);
    }

    /// <summary>
    /// The most particles the current settings can have alive at once (rate times the longest life, plus
    /// the bursts of every loop a particle can outlive), never more than <c>maxParticles</c>.
    /// </summary>
    internal int ExpectedPeak()
    {
        float life = MathF.Max(0f, MathF.Max(main.startLifetime.min, main.startLifetime.max));
        double n = 0;
        if (emission.enabled)
        {
            n += Math.Ceiling(MathF.Max(0f, emission.rateOverTime) * life);
            long bursts = 0;
            var list = emission.bursts;
            for (int i = 0; i < list.Count; i++) bursts += (long)Math.Max(0, list[i].count) * Math.Max(1, list[i].cycles);
            double loops = main.loop && main.duration > 0f ? Math.Ceiling(life / main.duration) + 1 : 1;
            n += bursts * loops;
        }
        return (int)Math.Clamp(n + 1, 1, Math.Max(1, main.maxParticles));
    }

    private static uint NextAutoSeed() => ParticleRandom.Mix(++s_seedCounter);

    internal static void ResetSeeds() => s_seedCounter = 0;

    // ---- simulation -------------------------------------------------------------------------------

    /// <summary>One frame of simulation: ages and moves live particles, then emits for the elapsed time.</summary>
    internal void Step(float dt)
    {
        if (_paused || _state == RunState.Stopped) return;
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        var t = transform;
        var m = t.localToWorldMatrix;
        var g = GravityInSimulationSpace(t);
        UpdateParticles(dt, g);
        if (_state == RunState.Playing) EmitOver(dt, m, t.rotation, g);
        if (_state == RunState.Stopping && _count == 0) _state = RunState.Stopped;
        _prevEmitterPos = m.Translation;
    }

    private Vector3 GravityInSimulationSpace(Transform t)
    {
        if (main.gravityModifier == 0f) return Vector3.Zero;
        var g = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        return main.simulationSpace == ParticleSystemSimulationSpace.World ? g : Vector3.Transform(g, Quaternion.Inverse(t.rotation));
    }

    private void UpdateParticles(float dt, Vector3 g)
    {
        var arr = _particles;
        for (int i = 0; i < _count;)
        {
            ref var p = ref arr[i];
            if (p.age + dt >= p.lifetime)
            {
                // Order is not kept: the renderer sorts what it needs.
                arr[i] = arr[--_count];
                continue;
            }
            Integrate(ref p, dt, g);
            i++;
        }
    }

    private void Integrate(ref Particle p, float dt, Vector3 g)
    {
        p.velocity += g * dt;
        float drag = main.drag;
        if (drag > 0f) p.velocity *= MathF.Max(0f, 1f - drag * dt);
        p.position += p.velocity * dt;
        p.rotation += p.angularVelocity * dt;
        p.age += dt;
        float n = p.age / p.lifetime;
        p.color = colorOverLifetime.enabled ? p.startColor * colorOverLifetime.color.Evaluate(n) : p.startColor;
        p.size = sizeOverLifetime.enabled ? p.startSize * sizeOverLifetime.size.Evaluate(n) : p.startSize;
    }

    private void EmitOver(float dt, Matrix4x4 m, Quaternion rot, Vector3 g)
    {
        float span = dt;
        if (_delayLeft > 0f)
        {
            if (span < _delayLeft)
            {
                _delayLeft -= span;
                return;
            }
            span -= _delayLeft;
            _delayLeft = 0f;
        }
        float d = MathF.Max(main.duration, 1e-3f);
        float clock = dt - span;
        float remaining = span;
        for (int pass = 0; ; pass++)
        {
            float a = _time;
            float b = a + remaining;
            if (b < d)
            {
                EmitRange(a, b, clock, dt, m, rot, g);
                _time = b;
                _fireAtStart = false;
                return;
            }
            EmitRange(a, d, clock, dt, m, rot, g);
            clock += d - a;
            remaining = b - d;
            if (!main.loop)
            {
                _time = d;
                _fireAtStart = false;
                _state = RunState.Stopping;
                return;
            }
            _time = 0f;
            _fireAtStart = true;
            if (remaining <= 0f) return;
            if (pass >= MaxPassesPerStep)
            {
                _time = remaining % d;
                return;
            }
        }
    }

    /// <summary>Births for pass times (a, b] ([a, b] at a pass start); clockAtA is a's offset into the frame.</summary>
    private void EmitRange(float a, float b, float clockAtA, float dt, Matrix4x4 m, Quaternion rot, Vector3 g)
    {
        var em = emission;
        if (!em.enabled) return;
        float rate = em.rateOverTime;
        if (rate > 0f && b > a)
        {
            float acc0 = _emitAccum;
            float acc1 = acc0 + rate * (b - a);
            int n = (int)acc1;
            _emitAccum = acc1 - n;
            int room = main.maxParticles - _count;
            for (int j = 1; j <= n && j <= room; j++)
            {
                float te = a + (j - acc0) / rate;
                EmitAt(te, a, clockAtA, dt, m, rot, g);
            }
        }
        var bursts = em.BurstList;
        for (int k = 0; k < bursts.Count; k++)
        {
            var burst = bursts[k];
            int cycles = Math.Max(1, burst.cycles);
            for (int c = 0; c < cycles; c++)
            {
                float bt = burst.time + c * MathF.Max(0f, burst.interval);
                if (bt > b) break;
                if (!(bt > a || (_fireAtStart && bt == a))) continue;
                for (int j = 0; j < burst.count; j++) EmitAt(bt, a, clockAtA, dt, m, rot, g);
            }
        }
    }

    private void EmitAt(float te, float a, float clockAtA, float dt, Matrix4x4 m, Quaternion rot, Vector3 g)
    {
        float frameTime = MathF.Min(dt, clockAtA + (te - a));
        float age = MathF.Max(0f, dt - frameTime);
        float f = dt > 0f ? frameTime / dt : 1f;
        EmitOne(age, f, m, rot, g);
    }

    /// <summary>One birth, aged by the part of the frame after its birth time; f places a moving emitter along its path.</summary>
    private void EmitOne(float age, float f, Matrix4x4 m, Quaternion rot, Vector3 g)
    {
        var main = this.main;
        if (_count >= main.maxParticles) return;
        shape.Sample(ref _rng, out var pos, out var dir);
        float life = main.startLifetime.Pick(ref _rng);
        float speed = main.startSpeed.Pick(ref _rng);
        float size = main.startSize.Pick(ref _rng);
        float rotation = main.startRotation.Pick(ref _rng);
        var color = main.startColor.Pick(ref _rng);
        float spin = rotationOverLifetime.enabled ? rotationOverLifetime.angularVelocity.Pick(ref _rng) : 0f;
        if (!(life > 0f) || age >= life) return;

        if (main.simulationSpace == ParticleSystemSimulationSpace.World)
        {
            pos = Vector3.Transform(pos, m);
            dir = Vector3.Transform(dir, rot);
            // Spread births of a moving emitter along the way it travelled this frame.
            if (f < 1f) pos += (_prevEmitterPos - m.Translation) * (1f - f);
        }
        var p = new Particle
        {
            position = pos,
            velocity = dir * speed,
            size = size,
            startSize = size,
            color = color,
            startColor = color,
            lifetime = life,
            rotation = rotation,
            angularVelocity = spin,
        };
        if (age > 0f) Integrate(ref p, age, g);
        else
        {
            p.color = colorOverLifetime.enabled ? color * colorOverLifetime.color.Evaluate(0f) : color;
            p.size = sizeOverLifetime.enabled ? size * sizeOverLifetime.size.Evaluate(0f) : size;
        }
        if (_count == _particles.Length)
        {
            int cap = Math.Min(Math.Max(16, _particles.Length * 2), Math.Max(1, main.maxParticles));
            Array.Resize(ref _particles, cap);
        }
        _particles[_count++] = p;
    }
}
