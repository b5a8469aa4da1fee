namespace Vanebow.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, so game code
/// can keep the familiar "if (cached == null) find again" pattern for single instances.
/// </summary>
public abstract class EngineObject
{
    private string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed (at the end of the frame it was destroyed in).</summary>
    public bool IsAlive { get; internal set; } = true;

    /// <summary>True from the Destroy call until the end of the frame.</summary>
    internal bool DestroyRequested { get; set; }

    public static bool Alive(EngineObject? o) => o is not null && o.IsAlive;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || !a.IsAlive;
        bool bNull = b is null || !b.IsAlive;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its subtree) or a component at the end of this frame, or after delay seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Alive(obj)) return;
        if (delay > 0f)
        {
            World.ScheduleDestroy(obj!, delay);
            return;
        }
        World.RequestDestroy(obj!);
    }

    /// <summary>Destroys at once; meant for set-up and tear-down code, not for the middle of a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        World.DestroyNow(obj!);
    }

    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false) =>
        Cloner.Instantiate(template, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Cloner.Instantiate(template, parent, false, position, rotation);
        return go;
    }

    /// <summary>Clones the game object that holds the component and returns the matching component of the clone.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var clone = Cloner.InstantiateTracking(component.gameObject, parent, out var map);
        return (T)map[component];
    }

    public static void DontDestroyOnLoad(GameObject go) => World.MarkDontDestroyOnLoad(go);
    public static void DontDestroyOnLoad(Component c) => World.MarkDontDestroyOnLoad(c.gameObject);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Component => World.FindObjectOfType<T>(includeInactive);

    /// <summary>Fills results (cleared first) with the loaded components of the type, in the order the list form answers.</summary>
    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : Component
    {
        results.Clear();
        World.FindObjectsOfType(results, includeInactive);
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : Component
    {
        var list = new List<T>();
        World.FindObjectsOfType(list, includeInactive);
        return list;
    }
}
