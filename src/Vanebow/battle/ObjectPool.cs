using System.Collections;

namespace Vanebow.Battle;

/// <summary>
/// Keyed re-use of the battle's short-lived objects (monsters, projectiles, effects, pop-ups). Objects are
/// handed out by <see cref="PoolOn"/> and come back hidden, parked far away, by <see cref="PoolOff"/>, by a
/// timer, when their clips or particles end, or when something else hides them. Nothing is destroyed.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    private static ObjectPool? _instance;

    /// <summary>Where returned objects wait, out of every camera's and collider's way.</summary>
    public static readonly Vector3 ParkPosition = new(1000f, 1000f, 1000f);

    public Dictionary<string, List<GameObject>> OnPool = new();
    public Dictionary<string, List<GameObject>> OffPool = new();


    // Keys that ran out of their reserve and made an object during play, each logged once.
    private readonly HashSet<string> missLogged = new(StringComparer.Ordinal);
    private bool reserved;

    /// <summary>The scene's pool; creates one on an object named "ObjectPool" when there is none.</summary>
    public static ObjectPool I()
    {
        if (_instance != null)
        {
            return _instance;
        }
        _instance = FindObjectOfType<ObjectPool>();
        if (_instance == null)
        {
            _instance = new GameObject("ObjectPool").AddComponent<ObjectPool>();
        }
        return _instance;
    }

    /// <summary>Drops the cached pool (the engine's world was reset under it).</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    private void Lists(string name, out List<GameObject> on, out List<GameObject> off)
    {
        if (!OnPool.TryGetValue(name, out List<GameObject>? a))
        {
            a = new List<GameObject>();
            OnPool[name] = a;
        }
        if (!OffPool.TryGetValue(name, out List<GameObject>? b))
        {
            b = new List<GameObject>();
            OffPool[name] = b;
        }
        on = a;
        off = b;
    }

    /// <summary>Hands out an object of key name made from template g; with time &gt; 0 it comes back by itself.</summary>
    public GameObject PoolOn(string name, GameObject g, float time)
    {
        Lists(name, out List<GameObject> on, out List<GameObject> off);
        GameObject obj;
        // Objects destroyed with an earlier scene may linger in the lists; skip them.
        while (off.Count > 0 && !EngineObject.Alive(off[0]))
        {
            off.RemoveAt(0);
        }
        if (off.Count == 0)
        {
            if (reserved && missLogged.Add(name))
            {
                Debug.Log("pool: no reserved '" + name + "' left; made one during play");
            }
            obj = Instantiate(g);
            obj.SetActive(true);
            obj.name = name;
            on.Add(obj);
        }
        else
        {
            obj = off[0];
            on.Add(obj);
            off.RemoveAt(0);
            obj.SetActive(true);
        }
        if (time > 0f)
        {
            StartRoutine(DelayOff(name, obj, time));
        }
        return obj;
    }

    /// <summary>
    /// Makes hidden objects of key name from template g until the key holds count of them (handed out and
    /// waiting together), so play does not have to make them; answers how many were made.
    /// </summary>
    public int Reserve(string name, GameObject g, int count)
    {
        reserved = true;
        Lists(name, out List<GameObject> on, out List<GameObject> off);
        // Both lists can come to hold every object of the key.
        on.EnsureCapacity(count);
        off.EnsureCapacity(count);
        int made = 0;
        while (on.Count + off.Count < count)
        {
            GameObject obj = Instantiate(g);
            obj.name = name;
            off.Add(obj);
            made++;
            if (reserving)
            {
                // Stays shown until the reserve ends, so the engine's per-frame lists grow to hold them all now.
                obj.SetActive(true);
                shownWhileReserving.Add(obj);
            }
            else
            {
                Park(obj);
            }
        }
        return made;
    }

    /// <summary>Starts a reserve of many keys: the objects made stay shown until <see cref="EndReserve"/>.</summary>
    public void BeginReserve() => reserving = true;

    /// <summary>Hides and parks what the reserve made.</summary>
    public void EndReserve()
    {
        reserving = false;
        for (int i = shownWhileReserving.Count - 1; i >= 0; i--)
        {
            if (EngineObject.Alive(shownWhileReserving[i]))
            {
                Park(shownWhileReserving[i]);
            }
        }
        shownWhileReserving.Clear();
        shownWhileReserving.TrimExcess();
    }

    private static void Park(GameObject obj)
    {
        obj.SetActive(false);
        obj.transform.position = ParkPosition;
    }

    private bool reserving;
    private readonly List<GameObject> shownWhileReserving = new();

    /// <summary>Objects of every key handed out or waiting.</summary>
    public int HeldTotal
    {
        get
        {
            int n = 0;
            foreach (KeyValuePair<string, List<GameObject>> pair in OnPool)
            {
                n += pair.Value.Count;
            }
            foreach (KeyValuePair<string, List<GameObject>> pair in OffPool)
            {
                n += pair.Value.Count;
            }
            return n;
        }
    }

    /// <summary>Objects of key name handed out or waiting.</summary>
    public int Held(string name)
    {
        int n = OnPool.TryGetValue(name, out List<GameObject>? on) ? on.Count : 0;
        return n + (OffPool.TryGetValue(name, out List<GameObject>? off) ? off.Count : 0);
    }

    /// <summary>Hands out an effect with its particles restarted; it comes back when they have ended.</summary>
    public GameObject PoolOnParticle(string name, GameObject g)
    {
        GameObject obj = PoolOn(name, g, -1f);
        BattleFx.ParticlePlay(obj);
        StartRoutine(ParticleDelayOff(name, obj));
        return obj;
    }

    /// <summary>Takes an object back. Objects not handed out under this key are left alone.</summary>
    public void PoolOff(string name, GameObject g)
    {
        Lists(name, out List<GameObject> on, out List<GameObject> off);
        if (!on.Contains(g))
        {
            return;
        }
        on.Remove(g);
        if (!EngineObject.Alive(g))
        {
            return;
        }
        g.transform.position = ParkPosition;
        g.SetActive(false);
        off.Add(g);
    }

    /// <summary>Takes g back as soon as it is found hidden.</summary>
    public void ActiveCheckOff(string name, GameObject g)
    {
        StartRoutine(ActiveCheckOffE(name, g));
    }

    public IEnumerator DelayOff(string name, GameObject g, float delay) => Take(freeDelay).Begin(this, name, g, delay);

    public IEnumerator DelayAniOff(string name, GameObject g) => Take(freeAni).Begin(this, name, g);

    public IEnumerator ParticleDelayOff(string name, GameObject g) => Take(freeParticle).Begin(this, name, g);

    public IEnumerator ActiveCheckOffE(string name, GameObject g) => Take(freeActive).Begin(this, name, g);

    // The timed returns run every few frames for every effect of a battle: each is an object used again once
    // it has ended (the scheduler says when), not a new iterator per call.
    private readonly Stack<DelayOffRoutine> freeDelay = new();
    private readonly Stack<AniOffRoutine> freeAni = new();
    private readonly Stack<ParticleOffRoutine> freeParticle = new();
    private readonly Stack<ActiveCheckRoutine> freeActive = new();

    /// <summary>
    /// Makes the timed-return routines (and the scheduler's bookkeeping) for about this many objects out at
    /// once, so handing them out in play allocates nothing.
    /// </summary>
    public void ReserveRoutines(int count)
    {
        count = Math.Clamp(count, 0, 4096);
        Fill(freeParticle, count);
        Fill(freeDelay, count);
        Fill(freeAni, count / 2);
        Fill(freeActive, count / 2);
        ReserveRoutineSlots(2 * count);
    }

    private static void Fill<T>(Stack<T> free, int count) where T : PoolRoutine, new()
    {
        while (free.Count < count)
        {
            free.Push(new T());
        }
    }

    private static T Take<T>(Stack<T> free) where T : PoolRoutine, new() => free.Count > 0 ? free.Pop() : new T();

    /// <summary>A timed return: one step per frame, ending with the object back in the pool.</summary>
    private abstract class PoolRoutine : IEnumerator, IRecyclableRoutine
    {
        protected ObjectPool? pool;
        protected string name = "";
        protected GameObject? g;
        private bool inUse;

        public object? Current => null;

        protected void Set(ObjectPool p, string key, GameObject obj)
        {
            pool = p;
            name = key;
            g = obj;
            inUse = true;
        }

        public abstract bool MoveNext();

        /// <summary>Returns the object and ends; nothing of this routine is touched after the return.</summary>
        protected bool Finish()
        {
            ObjectPool? p = pool;
            GameObject? obj = g;
            string key = name;
            if (p is not null && obj is not null)
            {
                p.PoolOff(key, obj);
            }
            return false;
        }

        public void Reset() => throw new NotSupportedException();

        public void Recycle()
        {
            if (!inUse)
            {
                return;
            }
            inUse = false;
            ObjectPool? p = pool;
            pool = null;
            g = null;
            name = "";
            Clear();
            if (p != null)
            {
                p.Give(this);
            }
        }

        protected virtual void Clear()
        {
        }
    }

    private void Give(PoolRoutine r)
    {
        switch (r)
        {
            case DelayOffRoutine d: freeDelay.Push(d); break;
            case AniOffRoutine a: freeAni.Push(a); break;
            case ParticleOffRoutine q: freeParticle.Push(q); break;
            case ActiveCheckRoutine c: freeActive.Push(c); break;
        }
    }

    // Until delay seconds have passed or the object is found hidden.
    private sealed class DelayOffRoutine : PoolRoutine
    {
        private float delay;
        private float elapsed;

        public DelayOffRoutine Begin(ObjectPool p, string key, GameObject obj, float seconds)
        {
            Set(p, key, obj);
            delay = seconds;
            elapsed = 0f;
            return this;
        }

        public override bool MoveNext()
        {
            if (elapsed < delay && EngineObject.Alive(g))
            {
                elapsed += Time.deltaTime;
                if (g!.activeInHierarchy)
                {
                    return true;
                }
            }
            return Finish();
        }
    }

    // One frame, then until no clip of the object plays.
    private sealed class AniOffRoutine : PoolRoutine
    {
        private Engine.Animation.AnimationPlayer? ani;
        private bool waited;

        public AniOffRoutine Begin(ObjectPool p, string key, GameObject obj)
        {
            Set(p, key, obj);
            waited = false;
            ani = null;
            return this;
        }

        public override bool MoveNext()
        {
            if (!waited)
            {
                ani = EngineObject.Alive(g) ? g!.GetComponentInChildren<Engine.Animation.AnimationPlayer>(true) : null;
                waited = true;
                return true;
            }
            if (EngineObject.Alive(g) && ani != null && ani.isPlaying)
            {
                return true;
            }
            return Finish();
        }

        protected override void Clear() => ani = null;
    }

    // One frame, then until no particle system of the object plays (about 4 seconds for looping ones).
    private sealed class ParticleOffRoutine : PoolRoutine
    {
        private readonly List<Engine.Particles.ParticleSystem> systems = new(8);
        private int step;
        private bool looping;
        private bool playing;
        private float t;

        public ParticleOffRoutine Begin(ObjectPool p, string key, GameObject obj)
        {
            Set(p, key, obj);
            step = 0;
            looping = false;
            playing = false;
            t = 0f;
            return this;
        }

        public override bool MoveNext()
        {
            if (step == 0)
            {
                systems.Clear();
                if (EngineObject.Alive(g))
                {
                    g!.GetComponentsInChildren(systems, true);
                }
                step = 1;
                return true;
            }
            if (step == 2 && (!playing || t >= 4f))
            {
                return Finish();
            }
            if (!EngineObject.Alive(g))
            {
                return Finish();
            }
            playing = false;
            if (g!.activeInHierarchy)
            {
                for (int i = 0; i < systems.Count; i++)
                {
                    if (systems[i].isPlaying)
                    {
                        playing = true;
                    }
                    if (systems[i].loop)
                    {
                        looping = true;
                    }
                }
            }
            if (looping)
            {
                t += Time.deltaTime;
            }
            step = 2;
            return true;
        }

        protected override void Clear() => systems.Clear();
    }

    // Until the object is found hidden.
    private sealed class ActiveCheckRoutine : PoolRoutine
    {
        public ActiveCheckRoutine Begin(ObjectPool p, string key, GameObject obj)
        {
            Set(p, key, obj);
            return this;
        }

        public override bool MoveNext()
        {
            if (EngineObject.Alive(g) && g!.activeInHierarchy)
            {
                return true;
            }
            return Finish();
        }
    }
}
