/*
 * Holds local placement as the only stored truth and derives world values from it on demand.
 * Writes go to local fields, with world setters first converting through the parent, and then mark
 * the node and its subtree stale. Reads of world values go through Refresh, which climbs to stale
 * ancestors, rebuilds and caches. The hierarchy is stored twice, as each node's parent link and
 * the parent's child list, so relinking must change both. Subclasses react to moves and relinks
 * through the internal virtual hooks.
 */
namespace Vanebow.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are derived from the
/// parent chain and cached; a change marks the subtree dirty so matrices are rebuilt only when read.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    /// <summary>
    /// List order is the sibling order. An entry here must match that child's _parent, so code that
    /// edits one side has to edit the other.
    /// </summary>
    internal readonly List<Transform> children = new();

    /// <summary>
    /// This matrix and _worldRotation are valid only while _dirty is false; read them after
    /// Refresh.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    /// <summary>Bumped when the world placement goes from fresh to stale.</summary>
    public int Version { get; private set; }

    public override Transform transform => this;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            // The hook runs after the mark, so world values it reads are already rebuilt from the
            // new position. It runs even when the assigned value equals the old one.
            var previous = _localPosition;
            _localPosition = value;
            MarkDirty();
            LocalPositionAssigned(previous);
        }
    }

    /// <summary>UI rects derive their anchored position from an assigned local position.</summary>
    internal virtual void LocalPositionAssigned(Vector3 previous) { }

    /// <summary>Parent changed; <paramref name="userMove"/> is false while cloning or constructing.</summary>
    internal virtual void ParentAssigned(bool userMove) { }

    /// <summary>Writes the local position without notifying subclasses (layout writes its own result).</summary>
    internal void SetLocalPositionRaw(Vector3 value)
    {
        // An unchanged result must not mark the subtree, or a repeated layout pass would bump
        // Version without a move.
        if (value == _localPosition) return;
        _localPosition = value;
        MarkDirty();
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalised here because the inverse and matrix conversions expect a unit quaternion;
        // rotation, Rotate and the Euler setters all end up in this setter.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>
    /// Only the quaternion is stored, so angles read back are computed from it and can differ from
    /// the ones assigned.
    /// </summary>
    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) localPosition = value;
            else localPosition = Vector3.Transform(value, _parent.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            // Multiplying by the parent's inverse on the left cancels the parent rotation that
            // Refresh puts there.
            if (_parent is null) localRotation = value;
            else localRotation = Quaternion.Inverse(_parent.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>
    /// Multiplies scales per axis up the chain and ignores rotations: X scales 2 under 3 give 6. It
    /// is walked on each read, not cached.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vec.Forward, rotation);
        set => rotation = Quat.LookRotation(value, Vec.Up);
    }

    public Vector3 right => Vector3.Transform(Vec.Right, rotation);
    public Vector3 up => Vector3.Transform(Vec.Up, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    /// <summary>
    /// Inverted anew on each read, so keep the result in a local when converting many points.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Uses rotation only, so a direction keeps its length whatever the scale, unlike
    /// TransformPoint, which applies scale and translation too.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    /// <summary>
    /// The delta is in world units in both modes: with a scale of 2, a delta of length 1 still
    /// moves the object by 1.
    /// </summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Rotates by Euler angles (degrees) about the object's own axes.</summary>
    public void Rotate(Vector3 euler) => localRotation = _localRotation * Quat.Euler(euler);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left as
        // it was.
        if (dir.LengthSquared() > 1e-12f) rotation = Quat.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vec.Up);
    public void LookAt(Transform target) => LookAt(target.position, Vec.Up);

    /// <summary>Finds a descendant by name; "a/b" walks a path of direct children.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            for (int i = 0; i < current.children.Count; i++)
            {
                // The first sibling with the name wins and there is no backtracking: if it lacks
                // the next part, a later sibling of the same name is not tried.
                if (part.SequenceEqual(current.children[i].gameObject.name)) { next = current.children[i]; break; }
            }
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name (not a path).</summary>
    public Transform? FindDeep(string childName)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            // Each child is tested before its own subtree, and that subtree before the next
            // sibling, so a deep match under the first child beats a direct second child.
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// A transform counts as its own child here; SetParent relies on that to reject parenting to
    /// itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? World.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent.children.Remove(this);
        // The index counts positions after the removal: moving A to 1 in A, B, C gives B, A, C.
        // Clamping lets int.MaxValue mean last.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("a transform cannot become a child of its own descendant");
        // Activity and world values must be read before relinking, since afterwards they would
        // come from the new parent.
        bool wasActive = gameObject.activeInHierarchy;
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        SetParentInternal(newParent, true);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world 2 under a parent of 4 becomes local 0.5.
            // Where the parent's scale is 0, the world scale is kept as the local one.
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        bool nowActive = gameObject.activeInHierarchy;
        if (wasActive != nowActive) World.PropagateActivation(gameObject, nowActive);
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>
    /// Relinks only: the cycle check, keeping the world placement and activation changes are the
    /// caller's job. With updateRoots false the world's root list is untouched, and the hook is
    /// told this is no user move.
    /// </summary>
    internal void SetParentInternal(Transform? newParent, bool updateRoots)
    {
        if (_parent is not null) _parent.children.Remove(this);
        else if (updateRoots) World.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent is not null) newParent.children.Add(this);
        else if (updateRoots && !gameObject.IsTemplate) World.AddRoot(gameObject);
        MarkDirty();
        ParentAssigned(updateRoots);
    }

    /// <summary>Used when a plain transform is replaced by a subclass (a UI rect).</summary>
    internal virtual void CopyFrom(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        if (_parent is not null)
        {
            int i = _parent.children.IndexOf(old);
            // Takes over the old transform's slot, so the sibling order survives the replacement.
            if (i >= 0) _parent.children[i] = this;
        }
        children.AddRange(old.children);
        foreach (var c in children) c._parent = this;
        old.children.Clear();
        // On an instance not marked before, Version is still 0, so the mark passes the early
        // return and reaches the adopted children, whose caches may be fresh.
        MarkDirty();
    }

    /// <summary>Copies the local placement from a template transform (the clone's children are attached separately).</summary>
    internal virtual void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        MarkDirty();
    }

    /// <summary>
    /// A new transform starts dirty with Version 0; the first mark must still go through to count
    /// and to reach its children.
    /// </summary>
    protected void MarkDirty()
    {
        // A dirty node's subtree is dirty already: a child is only cleaned by refreshing its parents first.
        if (_dirty && Version != 0) return;
        _dirty = true;
        Version++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // The two orders differ on purpose: matrices apply the left factor first, quaternions
            // the right one, so both lines apply local before parent.
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
        }
        // Cleared after the parent reads above have refreshed the ancestors, which keeps the rule
        // that a clean node has no dirty ancestor.
        _dirty = false;
    }
}
