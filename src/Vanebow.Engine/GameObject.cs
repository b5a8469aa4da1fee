namespace Vanebow.Engine;

/// <summary>
/// A node of the scene graph: a name, a layer, a tag, an active flag, a transform and a list of components.
/// <para>
/// Objects made with <c>new GameObject(name)</c> join the active scene. Templates made with
/// <see cref="CreateTemplate"/> (and their children) belong to no scene: their components are never woken and
/// never run; they exist only to be cloned with <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.
/// </para>
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private Transform _transform;
    private bool _activeSelf = true;

    /// <summary>Set for template trees; never changes after creation.</summary>
    public bool IsTemplate { get; internal set; }

    // Routines of this object's behaviours still listed by the scheduler: hiding an object that has none
    // (most pooled effects: their timed returns belong to the pool) need not look through them all.
    internal int routinesListed;

    // In the world's list of roots: a pool's thousands of parked objects are roots, and checking membership by
    // scanning that list on every re-parenting would cost more than the re-parenting.
    internal bool listedAsRoot;

    internal bool persistent;

    public int layer { get; set; }
    public string tag { get; set; } = "Untagged";

    public GameObject(string name = "GameObject") : this(name, null, false) { }

    public GameObject(string name, Transform? parent) : this(name, parent, false) { }

    private GameObject(string name, Transform? parent, bool template)
    {
        this.name = name;
        _transform = new Transform();
        _transform.Attach(this);
        components.Add(_transform);
        IsTemplate = template || (parent is not null && parent.gameObject.IsTemplate);
        if (parent is not null)
        {
            layer = parent.gameObject.layer;
            _transform.SetParentInternal(parent, false);
        }
        else if (!IsTemplate)
        {
            World.AddRoot(this);
        }
    }

    /// <summary>Creates the root of an object template. Build its children with <c>new GameObject(name, root.transform)</c>.</summary>
    public static GameObject CreateTemplate(string name) => new(name, null, true);

    /// <summary>An empty object used internally by the cloner; not registered anywhere yet.</summary>
    internal static GameObject CreateDetached(string name, bool template)
    {
        var go = new GameObject(name, null, true) { IsTemplate = template };
        return go;
    }

    public Transform transform => _transform;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            if (IsTemplate || !IsAlive) return false;
            for (var t = _transform; t is not null; t = t.parent)
            {
                if (!t.gameObject._activeSelf) return false;
            }
            return true;
        }
    }

    public Scene scene => World.SceneOf(this);

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActivation(this, nowActive);
    }

    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        if (typeof(Transform).IsAssignableFrom(typeof(T)))
        {
            return (T)(Component)ReplaceTransform(new T() as Transform ?? throw new InvalidOperationException());
        }
        var c = new T();
        EnsureRectTransformFor(c);
        AttachComponent(c);
        return c;
    }

    /// <summary>UI components live on rects: adding one turns a plain transform into a <see cref="UI.RectTransform"/>.</summary>
    private void EnsureRectTransformFor(Component c)
    {
        if (c is UI.IRequireRectTransform && _transform is not UI.RectTransform) ReplaceTransform(new UI.RectTransform());
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)(Activator.CreateInstance(type) ?? throw new InvalidOperationException($"cannot create {type}"));
        if (c is Transform t) return ReplaceTransform(t);
        EnsureRectTransformFor(c);
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        components.Add(c);
        World.ComponentAdded(c);
    }

    private Transform ReplaceTransform(Transform replacement)
    {
        var old = _transform;
        replacement.Attach(this);
        replacement.CopyFrom(old);
        components[0] = replacement;
        _transform = replacement;
        old.IsAlive = false;
        return replacement;
    }

    internal void SetTransformForClone(Transform t)
    {
        t.Attach(this);
        components[0] = t;
        _transform = t;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive) list.Add(t);
        }
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < _transform.childCount; i++)
        {
            var child = _transform.GetChild(i).gameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && components[i].IsAlive) list.Add(t);
        }
        for (int i = 0; i < _transform.childCount; i++)
        {
            _transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = _transform; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name among the loaded scenes (a path "a/b" searches from a root).</summary>
    public static GameObject? Find(string name) => World.FindByName(name);

    public bool CompareTag(string t) => tag == t;

    internal IReadOnlyList<Component> Components => components;
}
