namespace Vanebow.Engine.Physics;

/// <summary>
/// Base of the physics shapes. Triggers report overlaps without pushing anything. A collider takes part in the
/// physics step while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Collider : Component
{
    private bool _enabled = true;

    /// <summary>Slot in the physics registry, -1 while not registered.</summary>
    internal int physicsSlot = -1;
    /// <summary>Renewed whenever the collider (re)joins the step, so stale contacts never match a new appearance.</summary>
    internal int contactId;
    /// <summary>Set when the collider joins or is re-enabled: the next step starts its sweep where it stands.</summary>
    internal bool sweepReset = true;
    /// <summary>World centre of the shape at the previous physics step (start of the swept segment).</summary>
    internal Vector3 previousCenter;

    public bool isTrigger { get; set; }

    /// <summary>Turns contact callbacks and queries on and off without removing the shape.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) Physics.Renew(this);
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (var t = transform; t is not null; t = t.parent)
            {
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Rigidbody rb && rb.IsAlive) return rb;
                }
            }
            return null;
        }
    }

    /// <summary>The point of this shape nearest to p (p itself when it lies inside).</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        GetWorldShape(out var s);
        return ShapeMath.ClosestPoint(in s, p);
    }

    /// <summary>World-space centre and extents of the axis-aligned box around the shape.</summary>
    public (Vector3 center, Vector3 extents) bounds
    {
        get
        {
            GetWorldShape(out var s);
            return (s.Center, s.Extent);
        }
    }

    internal abstract void GetWorldShape(out WorldShape shape);

    internal override void ActivationChanged(bool active)
    {
        if (active) Physics.Register(this);
        else Physics.Unregister(this);
    }

    internal override void EngineDestroy() => Physics.Unregister(this);

    protected override void OnCloned(Component source, CloneMap map)
    {
        physicsSlot = -1;
        sweepReset = true;
        contactId = 0;
    }
}
