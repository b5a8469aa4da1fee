namespace Vanebow.Engine.Animation;

/// <summary>
/// A state machine whose states are clips by name. <see cref="Play(string)"/> switches to a state, or
/// restarts it from its beginning when it is the current one. A one-shot state holds its last frame and
/// stays current, unless it was given a state to go to when it ends. Enabling the component starts the
/// default state (the first one added unless set). Stepped like <see cref="AnimationPlayer"/>, by scaled
/// time × <see cref="speed"/>, or unscaled time in <see cref="AnimationUpdateMode.UnscaledTime"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    private List<AnimationState> _states = new();
    private AnimationState? _current;
    private ClipRig _rig;
    private HashSet<string>? _warned;

    public Animator() => _rig = new ClipRig(this);

    /// <summary>Multiplies the speed of every state.</summary>
    public float speed = 1f;

    public AnimationUpdateMode updateMode = AnimationUpdateMode.Normal;

    /// <summary>The state entered when the component is enabled.</summary>
    public string? defaultState;

    public IReadOnlyList<AnimationState> states => _states;

    /// <summary>Adds (or replaces) a state; nextOnEnd names the state to enter when a one-shot clip ends.</summary>
    public AnimationState AddState(AnimationClip clip, string? name = null, string? nextOnEnd = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.name;
        var s = new AnimationState(name, clip) { nextOnEnd = nextOnEnd };
        int i = IndexOf(name);
        if (i >= 0)
        {
            if (ReferenceEquals(_states[i], _current)) _current = null;
            _states[i] = s;
        }
        else
        {
            _states.Add(s);
        }
        defaultState ??= name;
        if (_current is null && name == defaultState && isActiveAndEnabled) Enter(s, 0f);
        return s;
    }

    /// <summary>When the one-shot state from ends, enter the state to (null removes the transition).</summary>
    public void SetTransitionOnEnd(string from, string? to)
    {
        int i = IndexOf(from);
        if (i >= 0) _states[i].nextOnEnd = to;
        else WarnMissing(from);
    }

    /// <summary>When the one-shot state ends, go back to <see cref="defaultState"/>.</summary>
    public void SetReturnToDefaultOnEnd(string state, bool on = true)
    {
        int i = IndexOf(state);
        if (i >= 0) _states[i].returnToDefault = on;
        else WarnMissing(state);
    }

    public bool HasState(string name) => IndexOf(name) >= 0;

    /// <summary>Enters the state from its beginning, even when it is already the current state.</summary>
    public void Play(string stateName) => Play(stateName, -1, 0f);

    /// <summary>Enters the state at a normalised time (layer is accepted for familiarity; there is one layer).</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        int i = IndexOf(stateName);
        if (i < 0)
        {
            WarnMissing(stateName);
            return;
        }
        Enter(_states[i], float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    public string? GetCurrentStateName() => _current?.name;

    public bool IsInState(string name) => _current is not null && _current.name == name;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        var s = _current;
        if (s is null) return new AnimatorStateInfo(null, 0f, 0f, false);
        bool loop = s.wrapMode is WrapMode.Loop or WrapMode.PingPong;
        float n = s.finished ? 1f : s.passes + s.u / (s.wrapMode == WrapMode.PingPong ? 2f * s.length : s.length);
        return new AnimatorStateInfo(s.name, n, s.length, loop);
    }

    /// <summary>Writes the current state's pose without advancing time.</summary>
    public void Sample()
    {
        if (_current is not null) _rig.Apply(_current);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Animators.Add(this);
        _current = null;
        if (defaultState is not null)
        {
            int i = IndexOf(defaultState);
            if (i >= 0) Enter(_states[i], 0f);
        }
    }

    protected override void OnDisable()
    {
        AnimationSystem.Animators.Remove(this);
        if (_current is not null) _current.SetEnabledRaw(false);
        _current = null;
        _rig.token++;
    }

    protected override void OnDestroy() => AnimationSystem.Animators.Remove(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        var src = (Animator)source;
        _states = new List<AnimationState>(src._states.Count);
        for (int i = 0; i < src._states.Count; i++) _states.Add(src._states[i].CopyFresh());
        _current = null;
        _rig = new ClipRig(this);
        _warned = null;
    }

    internal void Tick(float dt)
    {
        var s = _current;
        if (s is null || s.finished) return;
        int token = _rig.token;
        bool ended = _rig.Advance(s, dt * speed * s.speed);
        if (_rig.token != token || !IsAlive || !ReferenceEquals(s, _current)) return;
        _rig.Apply(s);
        if (!ended) return;
        s.finished = true;
        string? next = s.nextOnEnd ?? (s.returnToDefault ? defaultState : null);
        if (next is not null)
        {
            int i = IndexOf(next);
            if (i >= 0) Enter(_states[i], 0f);
            else WarnMissing(next);
        }
    }

    private void Enter(AnimationState s, float normalizedTime)
    {
        if (_current is not null && !ReferenceEquals(_current, s)) _current.SetEnabledRaw(false);
        _current = s;
        _rig.token++;
        s.Restart(normalizedTime);
        _rig.Bind(s.clip);
        _rig.Apply(s);
    }

    private int IndexOf(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].name == name) return i;
        }
        return -1;
    }

    private void WarnMissing(string name)
    {
        _warned ??= new HashSet<string>();
        if (_warned.Add(name)) Debug.LogWarning($"State '{name}' is not on the animator of '{this.name}'");
    }
}
