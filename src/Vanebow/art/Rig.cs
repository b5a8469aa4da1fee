namespace Vanebow.Art;

/// <summary>
/// A character built of rigid parts: the root (moved by game code, never by clips), a "Body" node that clips
/// may move, and named bones below it. Bone names are unique within a rig so poses can name them. When the root
/// has a child named <see cref="LookName"/>, the body hangs from it: a node that only sets the drawn size.
/// </summary>
public sealed class Rig
{
    /// <summary>Name of the optional node between the root and "Body" that scales the whole look.</summary>
    public const string LookName = "Look";

    private readonly List<RigBone> _bones = new();
    private readonly Dictionary<string, int> _byName = new();

    public Rig(GameObject root, Vector3 bodyPosition)
    {
        Root = root;
        Body = ModelFactory.Node(root.transform.Find(LookName) ?? root.transform, "Body", bodyPosition);
        Register(Body.transform, "Body", bodyPosition, Vector3.Zero);
    }

    public GameObject Root { get; }
    public GameObject Body { get; }
    public IReadOnlyList<RigBone> Bones => _bones;

    /// <summary>A bone under parent (a bone name, "Body" or null for Body).</summary>
    public Transform Bone(string name, string? parent, Vector3 localPosition, Vector3 localEuler = default)
    {
        Transform p = parent is null ? Body.transform : Find(parent);
        GameObject go = ModelFactory.Node(p, name, localPosition, localEuler);
        Register(go.transform, name, localPosition, localEuler);
        return go.transform;
    }

    public Transform Find(string name) =>
        _byName.TryGetValue(name, out int i) ? _bones[i].Transform : throw new ArgumentException($"no bone '{name}'");

    public bool Has(string name) => _byName.ContainsKey(name);

    public RigBone Get(string name) => _bones[_byName[name]];

    private void Register(Transform t, string name, Vector3 pos, Vector3 euler)
    {
        if (_byName.ContainsKey(name)) throw new ArgumentException($"bone '{name}' twice");
        _byName[name] = _bones.Count;
        _bones.Add(new RigBone(name, PathFromRoot(t), t, pos, euler));
    }

    private string PathFromRoot(Transform t)
    {
        var parts = new List<string>();
        for (Transform? c = t; c != null && c != Root.transform; c = c.parent) parts.Add(c.gameObject.name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}

/// <summary>One bone: its name, its path from the rig root and its rest placement.</summary>
public sealed record RigBone(string Name, string Path, Transform Transform, Vector3 RestPosition, Vector3 RestEuler);
