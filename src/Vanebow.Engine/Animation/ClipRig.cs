using System.Reflection;

namespace Vanebow.Engine.Animation;

/// <summary>
/// The shared engine of <see cref="AnimationPlayer"/> and <see cref="Animator"/>: moves a state's playhead,
/// fires the events it passes (once per pass, however long the step) and writes the curves to the
/// objects they address. Target and receiver look-ups are cached per owner.
/// </summary>
internal sealed class ClipRig
{
    // A pathological clip (tiny length, huge speed) would otherwise spin through thousands of passes.
    private const int MaxPassesPerStep = 1000;

    private readonly Behaviour _owner;
    private readonly Dictionary<AnimationClip, Binding> _bindings = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Receiver[]> _receivers = new(StringComparer.Ordinal);
    private int _receiverComponentCount = -1;
    private static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    /// <summary>Bumped by the owner whenever it starts or stops a state, so a step can tell an event did.</summary>
    public int token;

    public ClipRig(Behaviour owner) => _owner = owner;

    /// <summary>
    /// Advances s by delta seconds of clip time. Returns true when a Once clip reached its end. Stops early
    /// (returning false) when an event started or stopped something on the owner.
    /// </summary>
    public bool Advance(AnimationState s, float delta)
    {
        var clip = s.clip;
        float L = clip.length;
        if (!float.IsFinite(delta)) delta = 0f;
        if (delta < 0f) return Rewind(s, delta);

        bool wraps = s.wrapMode is WrapMode.Loop or WrapMode.PingPong;
        float period = s.wrapMode == WrapMode.PingPong ? 2f * L : L;
        int startToken = token;
        float remaining = delta;
        for (int pass = 0; ; pass++)
        {
            float a = s.u;
            float b = a + remaining;
            float end = wraps ? period : L;
            if (!wraps && a >= L)
            {
                // Already at the end: a clamped clip holds, a once clip ends now.
                s.u = L;
                s.fireAtStart = false;
                return s.wrapMode != WrapMode.ClampForever;
            }
            if (b < end)
            {
                if (!FireRange(s, a, b, startToken)) return false;
                s.u = b;
                s.fireAtStart = false;
                return false;
            }
            if (!FireRange(s, a, end, startToken)) return false;
            remaining = b - end;
            if (!wraps)
            {
                s.u = L;
                s.fireAtStart = false;
                return s.wrapMode != WrapMode.ClampForever;
            }
            s.u = 0f;
            s.fireAtStart = true;
            s.passes++;
            if (remaining <= 0f) return false;
            if (pass >= MaxPassesPerStep)
            {
                s.u = remaining % period;
                s.fireAtStart = s.u == 0f;
                return false;
            }
        }
    }

    private static bool Rewind(AnimationState s, float delta)
    {
        // Backwards play moves the pose only; events are for forward time.
        float L = s.clip.length;
        float period = s.wrapMode == WrapMode.PingPong ? 2f * L : L;
        float v = s.u + delta;
        s.fireAtStart = false;
        if (s.wrapMode is WrapMode.Loop or WrapMode.PingPong)
        {
            s.u = Mathf.Repeat(v, period);
            return false;
        }
        if (v > 0f)
        {
            s.u = v;
            return false;
        }
        s.u = 0f;
        return s.wrapMode != WrapMode.ClampForever;
    }

    /// <summary>Fires the events whose pass time lies in (a, b] (or [a, b] at a pass start). False when interrupted.</summary>
    private bool FireRange(AnimationState s, float a, float b, int startToken)
    {
        var events = s.clip.Events;
        if (events.Length == 0) return true;
        float L = s.clip.length;
        bool inclusive = s.fireAtStart;
        if (a <= L)
        {
            float hi = MathF.Min(b, L);
            for (int i = 0; i < events.Length; i++)
            {
                float t = events[i].time;
                if (t > hi) break;
                if (t > a || (inclusive && t == a))
                {
                    Fire(events[i]);
                    if (token != startToken || !s.enabled || !_owner.IsAlive) return false;
                }
            }
        }
        if (s.wrapMode == WrapMode.PingPong && b > L)
        {
            // Backward half: pass time p maps to clip time 2L − p, so events come in descending order.
            float lo = 2f * L - b;
            float hiExclusive = 2f * L - MathF.Max(a, L);
            for (int i = events.Length - 1; i >= 0; i--)
            {
                float t = events[i].time;
                if (t >= hiExclusive) continue;
                if (t < lo) break;
                Fire(events[i]);
                if (token != startToken || !s.enabled || !_owner.IsAlive) return false;
            }
        }
        return true;
    }

    // ---- events -------------------------------------------------------------------------------------

    private readonly struct Receiver
    {
        public readonly Behaviour target;
        public readonly Action? none;
        public readonly Action<string>? withString;
        public readonly Action<float>? withFloat;
        public readonly Action<int>? withInt;
        public readonly Action<AnimationEvent>? withEvent;

        public Receiver(Behaviour target, MethodInfo m)
        {
            this.target = target;
            none = null; withString = null; withFloat = null; withInt = null; withEvent = null;
            var ps = m.GetParameters();
            if (ps.Length == 0) none = m.CreateDelegate<Action>(target);
            else if (ps[0].ParameterType == typeof(string)) withString = m.CreateDelegate<Action<string>>(target);
            else if (ps[0].ParameterType == typeof(float)) withFloat = m.CreateDelegate<Action<float>>(target);
            else if (ps[0].ParameterType == typeof(int)) withInt = m.CreateDelegate<Action<int>>(target);
            else withEvent = m.CreateDelegate<Action<AnimationEvent>>(target);
        }

        public void Invoke(AnimationEvent e)
        {
            if (none is not null) none();
            else if (withString is not null) withString(e.stringParameter);
            else if (withFloat is not null) withFloat(e.floatParameter);
            else if (withInt is not null) withInt(e.intParameter);
            else withEvent?.Invoke(e);
        }
    }

    private void Fire(AnimationEvent e)
    {
        var go = _owner.gameObject;
        if (e.action is not null)
        {
            try { e.action(go); }
            catch (Exception ex) { Debug.LogError($"Animation event at {e.time:0.###} s on '{go.name}' failed: {ex}"); }
            return;
        }
        var receivers = ReceiversFor(e.functionName!);
        for (int i = 0; i < receivers.Length; i++)
        {
            var r = receivers[i];
            if (!r.target.IsAlive) continue;
            try { r.Invoke(e); }
            catch (Exception ex) { Debug.LogError($"Animation event '{e.functionName}' on '{go.name}' failed: {ex}"); }
        }
    }

    /// <summary>Looks up the curve targets and event receivers of a clip ahead of its first play.</summary>
    internal void Prepare(AnimationClip clip)
    {
        Bind(clip);
        var events = clip.events;
        for (int i = 0; i < events.Count; i++)
        {
            var name = events[i].functionName;
            if (name is not null) ReceiversFor(name);
        }
    }

    private Receiver[] ReceiversFor(string function)
    {
        var go = _owner.gameObject;
        if (go.components.Count != _receiverComponentCount)
        {
            // A component was added or removed: look everything up again.
            _receivers.Clear();
            _receiverComponentCount = go.components.Count;
        }
        if (_receivers.TryGetValue(function, out var cached)) return cached;

        var found = new List<Receiver>();
        Collect(go, function, found);
        // The clip player often sits on a model child while the script that handles its events is on the
        // parent: fall back to the nearest ancestor that has a receiver.
        for (var t = go.transform.parent; found.Count == 0 && t is not null; t = t.parent) Collect(t.gameObject, function, found);
        if (found.Count == 0) Debug.LogWarning($"Animation event '{function}' on '{go.name}' has no receiver");
        var arr = found.ToArray();
        _receivers[function] = arr;
        return arr;
    }

    private static void Collect(GameObject go, string function, List<Receiver> into)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive) continue;
            var m = MethodOf(b.GetType(), function);
            if (m is not null) into.Add(new Receiver(b, m));
        }
    }

    private static MethodInfo? MethodOf(Type type, string function)
    {
        if (s_methods.TryGetValue((type, function), out var cached)) return cached;
        MethodInfo? best = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && best is null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != function || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) { best = m; break; }
                if (ps.Length == 1)
                {
                    var pt = ps[0].ParameterType;
                    if (pt == typeof(string) || pt == typeof(float) || pt == typeof(int) || pt == typeof(AnimationEvent)) best ??= m;
                }
            }
        }
        s_methods[(type, function)] = best;
        return best;
    }

    // ---- curves -------------------------------------------------------------------------------------

    private sealed class Binding
    {
        public readonly Transform?[] transforms;
        public readonly ITintTarget?[] tints;

        public Binding(int n)
        {
            transforms = new Transform?[n];
            tints = new ITintTarget?[n];
        }
    }

    /// <summary>Looks up the objects the clip's curves address (children may have been swapped since).</summary>
    public void Bind(AnimationClip clip)
    {
        var curves = clip.Curves;
        if (curves.Length == 0) return;
        if (!_bindings.TryGetValue(clip, out var b))
        {
            b = new Binding(curves.Length);
            _bindings[clip] = b;
        }
        var root = _owner.transform;
        for (int i = 0; i < curves.Length; i++)
        {
            var t = FindPath(root, curves[i].Path);
            b.transforms[i] = t;
            b.tints[i] = curves[i].Property == CurveProperty.Color && t is not null ? t.gameObject.GetComponent<ITintTarget>() : null;
        }
    }

    /// <summary>Writes every curve of the state's clip at its current time.</summary>
    public void Apply(AnimationState s)
    {
        var clip = s.clip;
        var curves = clip.Curves;
        if (curves.Length == 0) return;
        if (!_bindings.TryGetValue(clip, out var b))
        {
            Bind(clip);
            b = _bindings[clip];
        }
        float t = s.LocalTime;
        for (int i = 0; i < curves.Length; i++)
        {
            var target = b.transforms[i];
            if (target is null || !target.IsAlive) continue;
            var c = curves[i];
            var v = c.Sample(t);
            switch (c.Property)
            {
                case CurveProperty.LocalPosition:
                    target.localPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.LocalEuler:
                    target.localRotation = Quat.Euler(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.LocalRotation:
                    target.localRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W));
                    break;
                case CurveProperty.LocalScale:
                    target.localScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.Color:
                    var tint = b.tints[i];
                    if (tint is not null) tint.color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case CurveProperty.Active:
                    bool on = v.X >= 0.5f;
                    if (target.gameObject.activeSelf != on) target.gameObject.SetActive(on);
                    break;
            }
        }
    }

    /// <summary>Path of child names without allocating ("" is the root itself).</summary>
    internal static Transform? FindPath(Transform root, string path)
    {
        if (path.Length == 0) return root;
        Transform current = root;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            for (int i = 0; i < current.childCount; i++)
            {
                var child = current.GetChild(i);
                if (part.SequenceEqual(child.gameObject.name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
    }
}
