namespace Vanebow.Engine.Animation;

/// <summary>
/// Builds an <see cref="AnimationClip"/> in code. Paths name child objects relative to the animated object
/// ("" = the object itself, "Body/Arm" = a grandchild). Keys may be given in any order.
/// </summary>
public sealed class AnimationClipBuilder
{
    private readonly string _name;
    private float _length;
    private readonly WrapMode _wrapMode;
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private bool _built;

    /// <param name="length">Seconds of one pass; 0 or less means "up to the last key or event".</param>
    public AnimationClipBuilder(string name, float length = 0f, WrapMode wrapMode = WrapMode.Once)
    {
        _name = name;
        _length = length;
        _wrapMode = wrapMode;
    }

    public AnimationClipBuilder Position(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys) =>
        Add(path, CurveProperty.LocalPosition, interpolation, keys, static v => new Vector4(v, 0f));

    /// <summary>Local rotation keyed as Euler angles in degrees (turns of more than 180° between keys work).</summary>
    public AnimationClipBuilder EulerRotation(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys) =>
        Add(path, CurveProperty.LocalEuler, interpolation, keys, static v => new Vector4(v, 0f));

    /// <summary>Local rotation keyed as quaternions (shortest path between keys).</summary>
    public AnimationClipBuilder Rotation(string path, Interpolation interpolation, params (float time, Quaternion value)[] keys)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        for (int i = 1; i < sorted.Length; i++)
        {
            if (Quaternion.Dot(sorted[i - 1].value, sorted[i].value) < 0f)
            {
                var q = sorted[i].value;
                sorted[i].value = new Quaternion(-q.X, -q.Y, -q.Z, -q.W);
            }
        }
        return Add(path, CurveProperty.LocalRotation, interpolation, sorted, static q => new Vector4(q.X, q.Y, q.Z, q.W));
    }

    public AnimationClipBuilder Scale(string path, Interpolation interpolation, params (float time, Vector3 value)[] keys) =>
        Add(path, CurveProperty.LocalScale, interpolation, keys, static v => new Vector4(v, 0f));

    /// <summary>Colour of the target's <see cref="ITintTarget"/> (a renderer's tint or a UI graphic's colour).</summary>
    public AnimationClipBuilder Color(string path, Interpolation interpolation, params (float time, Color value)[] keys) =>
        Add(path, CurveProperty.Color, interpolation, keys, static c => new Vector4(c.r, c.g, c.b, c.a));

    /// <summary>The target object's active flag (held from key to key).</summary>
    public AnimationClipBuilder Active(string path, params (float time, bool value)[] keys) =>
        Add(path, CurveProperty.Active, Interpolation.Step, keys, static b => new Vector4(b ? 1f : 0f));

    /// <summary>Calls the named method on the behaviours of the animated object when the playhead passes time.</summary>
    public AnimationClipBuilder Event(float time, string functionName, string stringParameter = "", float floatParameter = 0f, int intParameter = 0)
    {
        if (string.IsNullOrEmpty(functionName)) throw new ArgumentException("an event needs a method name", nameof(functionName));
        _events.Add(new AnimationEvent(time, functionName, null, stringParameter, floatParameter, intParameter));
        return this;
    }

    /// <summary>Calls action with the animated object when the playhead passes time.</summary>
    public AnimationClipBuilder Event(float time, Action<GameObject> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _events.Add(new AnimationEvent(time, null, action, "", 0f, 0));
        return this;
    }

    private AnimationClipBuilder Add<T>(string path, CurveProperty property, Interpolation interpolation,
        (float time, T value)[] keys, Func<T, Vector4> convert)
    {
        if (_built) throw new InvalidOperationException("the clip was already built");
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        var sorted = keys.OrderBy(k => k.time).ToArray();
        var times = new float[sorted.Length];
        var values = new Vector4[sorted.Length];
        for (int i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            values[i] = convert(sorted[i].value);
        }
        _curves.Add(new ClipCurve(path ?? "", property, interpolation, times, values));
        return this;
    }

    public AnimationClip Build()
    {
        if (_built) throw new InvalidOperationException("the clip was already built");
        _built = true;
        float length = _length;
        if (length <= 0f)
        {
            foreach (var c in _curves) length = MathF.Max(length, c.Times[^1]);
            foreach (var e in _events) length = MathF.Max(length, e.time);
        }
        length = MathF.Max(length, 1e-4f);
        // An event outside the clip would never be reached: it fires at the nearest end instead.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.time >= 0f && e.time <= length) continue;
            Debug.LogWarning($"Event '{e.functionName ?? "action"}' at {e.time:0.###} s lies outside clip '{_name}' ({length:0.###} s)");
            _events[i] = new AnimationEvent(Mathf.Clamp(e.time, 0f, length), e.functionName, e.action, e.stringParameter, e.floatParameter, e.intParameter);
        }
        var events = _events.OrderBy(e => e.time).ToArray();
        return new AnimationClip(_name, length, _wrapMode, _curves.ToArray(), events);
    }
}
