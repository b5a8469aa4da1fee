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

    // Collected once per routine; the routines are pooled by the engine's scheduler, not here.
    private static readonly List<Engine.Particles.ParticleSystem> s_noSystems = new();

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
            StartCoroutine(DelayOff(name, obj, time));
        }
        return obj;
    }

    /// <summary>Hands out an effect with its particles restarted; it comes back when they have ended.</summary>
    public GameObject PoolOnParticle(string name, GameObject g)
    {
        GameObject obj = PoolOn(name, g, -1f);
        BattleFx.ParticlePlay(obj);
        StartCoroutine(ParticleDelayOff(name, obj));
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
        StartCoroutine(ActiveCheckOffE(name, g));
    }

    public IEnumerator DelayOff(string name, GameObject g, float delay)
    {
        float elapsed = 0f;
        while (elapsed < delay && EngineObject.Alive(g))
        {
            elapsed += Time.deltaTime;
            if (!g.activeInHierarchy)
            {
                break;
            }
            yield return null;
        }
        PoolOff(name, g);
    }

    public IEnumerator DelayAniOff(string name, GameObject g)
    {
        Engine.Animation.AnimationPlayer? ani = EngineObject.Alive(g) ? g.GetComponentInChildren<Engine.Animation.AnimationPlayer>(true) : null;
        yield return null;
        while (EngineObject.Alive(g))
        {
            if (ani == null || !ani.isPlaying)
            {
                break;
            }
            yield return null;
        }
        PoolOff(name, g);
    }

    public IEnumerator ParticleDelayOff(string name, GameObject g)
    {
        List<Engine.Particles.ParticleSystem> systems = s_noSystems;
        if (EngineObject.Alive(g))
        {
            Engine.Particles.ParticleSystem[] found = g.GetComponentsInChildren<Engine.Particles.ParticleSystem>(true);
            if (found.Length > 0)
            {
                systems = new List<Engine.Particles.ParticleSystem>(found);
            }
        }
        yield return null;
        bool looping = false;
        float t = 0f;
        while (true)
        {
            if (!EngineObject.Alive(g))
            {
                break;
            }
            bool playing = false;
            if (g.activeInHierarchy)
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
            yield return null;
            if (!playing || t >= 4f)
            {
                break;
            }
        }
        PoolOff(name, g);
    }

    public IEnumerator ActiveCheckOffE(string name, GameObject g)
    {
        while (EngineObject.Alive(g) && g.activeInHierarchy)
        {
            yield return null;
        }
        PoolOff(name, g);
    }
}
