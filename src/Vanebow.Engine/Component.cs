namespace Vanebow.Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="GameObject"/>. Components are created only through
/// <see cref="GameObject.AddComponent{T}"/> or by cloning a template.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public virtual Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? base.name;
        set { if (_gameObject is not null) _gameObject.name = value; }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string t) => gameObject.tag == t;

    internal void Attach(GameObject go) => _gameObject = go;

    internal Component ShallowCopy()
    {
        var c = (Component)MemberwiseClone();
        c.IsAlive = true;
        c.DestroyRequested = false;
        return c;
    }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    /// <summary>
    /// Called on a fresh clone after its fields were copied from the template and references into the cloned
    /// tree remapped. Components that own private mutable state (buffers, runtime caches) copy or reset it here.
    /// </summary>
    protected virtual void OnCloned(Component source, CloneMap map) { }

    internal void CallOnCloned(Component source, CloneMap map) => OnCloned(source, map);

    /// <summary>Engine hook: the component's object became active in the hierarchy or was deactivated.</summary>
    internal virtual void ActivationChanged(bool active) { }

    /// <summary>Engine hook for non-behaviour components that need tear-down (registries, native handles).</summary>
    internal virtual void EngineDestroy() { }
}
