namespace Vanebow.Engine;

/// <summary>Maps the objects of a template tree to their clones during <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject source, EngineObject clone) => _map[source] = clone;

    public EngineObject this[EngineObject source] => _map[source];

    public bool TryGet(EngineObject source, out EngineObject clone) => _map.TryGetValue(source, out clone!);

    /// <summary>The clone of o when o belongs to the cloned tree, otherwise o itself.</summary>
    public T Remap<T>(T o) where T : EngineObject => _map.TryGetValue(o, out var c) ? (T)c : o;
}
