namespace Vanebow.Engine.Animation;

/// <summary>
/// Plays keyframed clips on an object and its children (the game's "Animation" component).
/// <para>How to use: build clips with <see cref="AnimationClipBuilder"/>, <see cref="AddClip"/> them under
/// names ("walk01"), then <see cref="Play(string)"/> one. One clip plays at a time; Play restarts it from 0
/// and cancels queued clips; <see cref="PlayQueued"/> starts a clip when the current one ends.</para>
/// <para>Time: the engine steps players after Update and routines, by <see cref="Time.deltaTime"/> ×
/// <see cref="AnimationState.speed"/> (scaled time, so a paused game freezes them) or by unscaled time when
/// <see cref="updateMode"/> is <see cref="AnimationUpdateMode.UnscaledTime"/>. Events fire during that step,
/// once for every pass of the playhead over their time, however long the frame.</para>
/// <para>Lifecycle: enabling the object plays the default <see cref="clip"/> when
/// <see cref="playAutomatically"/> is set; disabling it stops every clip. Clones start stopped, with their
/// own states copied from the template (speed and wrap mode included).</para>
/// </summary>
public sealed class AnimationPlayer : Behaviour
{
    private AnimationClip? _clip;
    private List<AnimationState> _states = new();
    private List<AnimationState> _queue = new();
    private AnimationState? _current;
    private ClipRig _rig;
    private HashSet<string>? _warned;
    private bool _playedSinceEnable;

    public AnimationPlayer() => _rig = new ClipRig(this);

    /// <summary>Plays the default clip whenever the component is enabled.</summary>
    public bool playAutomatically = true;

    /// <summary>Scaled game time (default) or real time (keeps animating while the game is paused).</summary>
    public AnimationUpdateMode updateMode = AnimationUpdateMode.Normal;

    /// <summary>The default clip (added under its own name when set).</summary>
    public AnimationClip? clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value is not null && FindState(value.name) is null) AddClip(value);
        }
    }

    public IReadOnlyList<AnimationState> states => _states;

    public int clipCount => _states.Count;

    /// <summary>The state of the clip added under name, or null.</summary>
    public AnimationState? this[string name] => FindState(name);

    /// <summary>True while any clip plays.</summary>
    public bool isPlaying => _current is not null && _current.enabled;

    /// <summary>Adds (or replaces) a clip under name, default the clip's own name.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.name;
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name != name) continue;
            if (ReferenceEquals(_states[i], _current)) StopCurrent();
            _queue.RemoveAll(q => q.name == name);
            _states[i] = new AnimationState(name, clip) { player = this };
            return;
        }
        _states.Add(new AnimationState(name, clip) { player = this });
    }

    public void RemoveClip(string name)
    {
        var s = FindState(name);
        if (s is null) return;
        if (ReferenceEquals(s, _current)) StopCurrent();
        _queue.RemoveAll(q => ReferenceEquals(q, s));
        _states.Remove(s);
    }

    public AnimationClip? GetClip(string name) => FindState(name)?.clip;

    public bool IsPlaying(string name) => _current is not null && _current.enabled && _current.name == name;

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => _clip is not null && Play(_clip.name);

    /// <summary>Plays the named clip from its start, stopping the current one and clearing the queue.</summary>
    public bool Play(string name)
    {
        var s = FindState(name);
        if (s is null)
        {
            WarnMissing(name);
            return false;
        }
        _queue.Clear();
        Begin(s);
        return true;
    }

    /// <summary>Instant switch; clips do not blend, so the fade length is ignored.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    /// <summary>
    /// Plays the named clip after the current one (and those queued before) ends; at once when nothing plays
    /// or in <see cref="QueueMode.PlayNow"/>. A looping current clip never ends, so its queue waits.
    /// </summary>
    public AnimationState? PlayQueued(string name, QueueMode mode = QueueMode.CompleteOthers)
    {
        var s = FindState(name);
        if (s is null)
        {
            WarnMissing(name);
            return null;
        }
        _playedSinceEnable = true;
        if (mode == QueueMode.PlayNow || !isPlaying) Begin(s);
        else _queue.Add(s);
        return s;
    }

    /// <summary>Stops every clip, rewinds them and clears the queue (the pose stays where it is).</summary>
    public void Stop()
    {
        _playedSinceEnable = true;
        _queue.Clear();
        StopCurrent();
        for (int i = 0; i < _states.Count; i++)
        {
            _states[i].SetEnabledRaw(false);
            _states[i].time = 0f;
        }
    }

    /// <summary>Stops the named clip if it plays and removes it from the queue.</summary>
    public void Stop(string name)
    {
        _queue.RemoveAll(q => q.name == name);
        if (_current is not null && _current.name == name) StopCurrent();
        var s = FindState(name);
        if (s is not null)
        {
            s.SetEnabledRaw(false);
            s.time = 0f;
        }
    }

    /// <summary>Writes the current clip's pose at its current time, without firing events.</summary>
    public void Sample()
    {
        if (_current is not null) _rig.Apply(_current);
    }

    /// <summary>Rewinds the playing clip to its start.</summary>
    public void Rewind()
    {
        if (_current is not null) _current.Restart();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Players.Add(this);
        _playedSinceEnable = false;
        if (playAutomatically && _clip is not null) Play();
    }

    protected override void Start()
    {
        // Built in code: the clips may have been added after the component woke up.
        if (playAutomatically && !_playedSinceEnable && _clip is not null && !isPlaying) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Players.Remove(this);
        Stop();
    }

    protected override void OnDestroy() => AnimationSystem.Players.Remove(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        var src = (AnimationPlayer)source;
        _states = new List<AnimationState>(src._states.Count);
        for (int i = 0; i < src._states.Count; i++)
        {
            var copy = src._states[i].CopyFresh();
            copy.player = this;
            _states.Add(copy);
        }
        _queue = new List<AnimationState>();
        _current = null;
        _rig = new ClipRig(this);
        _warned = null;
        _playedSinceEnable = false;
        // A copy is often made ahead of its use (a pool's reserve): its first play should find everything ready.
        for (int i = 0; i < _states.Count; i++) _rig.Prepare(_states[i].clip);
    }

    internal void Tick(float dt)
    {
        var s = _current;
        if (s is null || !s.enabled) return;
        int token = _rig.token;
        bool ended = _rig.Advance(s, dt * s.speed);
        if (_rig.token != token || !IsAlive || !ReferenceEquals(s, _current)) return;
        _rig.Apply(s);
        if (!ended || _rig.token != token || !ReferenceEquals(s, _current)) return;
        StopCurrent();
        s.time = 0f;
        if (_queue.Count > 0)
        {
            var next = _queue[0];
            _queue.RemoveAt(0);
            Begin(next);
        }
    }

    private void Begin(AnimationState s)
    {
        _playedSinceEnable = true;
        if (_current is not null && !ReferenceEquals(_current, s)) _current.SetEnabledRaw(false);
        _current = s;
        _rig.token++;
        s.Restart();
        _rig.Bind(s.clip);
        _rig.Apply(s);
    }

    private void StopCurrent()
    {
        if (_current is null) return;
        _current.SetEnabledRaw(false);
        _current = null;
        _rig.token++;
    }

    /// <summary>A state's enabled flag was set by game code: resume it where it is, or stop it there.</summary>
    internal void SetStateEnabled(AnimationState s, bool on)
    {
        if (!on)
        {
            if (ReferenceEquals(s, _current)) StopCurrent();
            else s.SetEnabledRaw(false);
            return;
        }
        _playedSinceEnable = true;
        if (_current is not null && !ReferenceEquals(_current, s)) _current.SetEnabledRaw(false);
        _current = s;
        _rig.token++;
        s.SetEnabledRaw(true);
        _rig.Bind(s.clip);
    }

    private AnimationState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name) return _states[i];
        }
        return null;
    }

    private void WarnMissing(string name)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(name)) Debug.LogWarning($"Clip '{name}' is not on the player of '{this.name}'");
    }
}
