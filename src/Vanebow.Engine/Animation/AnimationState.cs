namespace Vanebow.Engine.Animation;

/// <summary>
/// The playhead of one clip in an <see cref="AnimationPlayer"/> or <see cref="Animator"/>: its speed, time and
/// whether it plays. <see cref="time"/> is the position inside the current pass, in [0, length].
/// </summary>
public sealed class AnimationState
{
    // Position on the pass timeline: [0, length] for Once/Loop/ClampForever, [0, 2 × length] for PingPong
    // (the second half runs the clip backwards).
    internal float u;
    // True when events at exactly u should still fire (a fresh start or the start of a new loop pass).
    internal bool fireAtStart;
    internal int passes;
    internal bool finished;
    internal string? nextOnEnd;
    internal bool returnToDefault;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Playback rate; 2 plays twice as fast. A clip fills d seconds at speed = length / d.</summary>
    public float speed { get; set; } = 1f;

    public float length => clip.length;

    public WrapMode wrapMode { get; set; }

    /// <summary>True while the state plays. Setting it on a player's state resumes or stops it without rewinding.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (player is not null) player.SetStateEnabled(this, value);
            else _enabled = value;
        }
    }

    private bool _enabled;

    /// <summary>The clip player that owns the state (null for animator states).</summary>
    internal AnimationPlayer? player;

    /// <summary>Written by the owner only.</summary>
    internal void SetEnabledRaw(bool value) => _enabled = value;

    /// <summary>Seconds into the current pass (moving backwards in the second half of a ping-pong).</summary>
    public float time
    {
        get => LocalTime;
        set
        {
            float L = clip.length;
            float v = float.IsFinite(value) ? value : 0f;
            u = wrapMode switch
            {
                WrapMode.Loop => Mathf.Repeat(v, L),
                WrapMode.PingPong => Mathf.Repeat(v, 2f * L),
                _ => Mathf.Clamp(v, 0f, L),
            };
            fireAtStart = u == 0f;
            finished = false;
        }
    }

    /// <summary><see cref="time"/> as a fraction of <see cref="length"/>.</summary>
    public float normalizedTime
    {
        get => LocalTime / clip.length;
        set => time = value * clip.length;
    }

    /// <summary>Completed loop passes since the state was last started.</summary>
    public int loopCount => passes;

    internal float LocalTime
    {
        get
        {
            float L = clip.length;
            return u <= L ? u : 2f * L - u;
        }
    }

    /// <summary>Rewinds to the start so events at time 0 fire on the next step.</summary>
    internal void Restart(float normalizedStart = 0f)
    {
        time = normalizedStart * clip.length;
        fireAtStart = u == 0f;
        passes = 0;
        finished = false;
        _enabled = true;
    }

    internal AnimationState CopyFresh()
    {
        var s = new AnimationState(name, clip) { speed = speed, wrapMode = wrapMode, nextOnEnd = nextOnEnd, returnToDefault = returnToDefault };
        return s;
    }

    public override string ToString() => $"{name} t={time:0.###}/{length:0.###} x{speed:0.##}{(enabled ? " playing" : "")}";
}
