namespace Vanebow.Engine.UI;

/// <summary>
/// A UI rectangle placed relative to its parent rectangle. The anchors are two normalized points of the parent
/// rect; the anchored position is where this rect's pivot sits relative to the anchor reference point (the
/// anchors lerped by the pivot); the size is the anchors' span plus <see cref="sizeDelta"/>.
/// <para>
/// The local position is derived from the anchored position and kept in step, so world positions of UI objects
/// are window pixels (origin bottom-left) under a screen canvas. Assigning a different local position (code or an
/// animation clip) moves the anchored position to match.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _syncing;

    /// <summary>Set by a root canvas that places this rect over the whole window.</summary>
    internal Canvas? drivenByCanvas;

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; LayoutChanged(true); } }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; LayoutChanged(true); } }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; LayoutChanged(true); } }
    }

    public Vector2 anchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; LayoutChanged(false); } }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(_anchoredPosition.X, _anchoredPosition.Y, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var lp = localPosition;
            SetLocalPositionRaw(new Vector3(lp.X, lp.Y, value.Z));
        }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; LayoutChanged(true); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - offsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            LayoutChanged(true);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - offsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            LayoutChanged(true);
        }
    }

    /// <summary>This rect in its own local space (relative to the pivot).</summary>
    public Rect rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().size;
        int i = (int)axis;
        var sd = _sizeDelta;
        if (i == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        sizeDelta = sd;
    }

    /// <summary>Anchors this rect to one edge of the parent, <paramref name="inset"/> away from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool horizontal = edge is Edge.Left or Edge.Right;
        bool far = edge is Edge.Right or Edge.Top;
        float anchor = far ? 1f : 0f;
        var amin = _anchorMin;
        var amax = _anchorMax;
        var sd = _sizeDelta;
        var ap = _anchoredPosition;
        if (horizontal)
        {
            amin.X = amax.X = anchor;
            sd.X = size;
            ap.X = far ? -inset - size * (1f - _pivot.X) : inset + size * _pivot.X;
        }
        else
        {
            amin.Y = amax.Y = anchor;
            sd.Y = size;
            ap.Y = far ? -inset - size * (1f - _pivot.Y) : inset + size * _pivot.Y;
        }
        // Layout groups set their children every frame: unchanged values cost nothing.
        if (amin == _anchorMin && amax == _anchorMax && sd == _sizeDelta && ap == _anchoredPosition) return;
        _anchorMin = amin;
        _anchorMax = amax;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        LayoutChanged(true);
    }

    /// <summary>Stretches over the whole parent rect (anchors 0..1, no offsets).</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        LayoutChanged(true);
    }

    /// <summary>The four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("needs an array of four corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space (window pixels under a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        UiLayout.SyncChain(this);
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    /// <summary>True when the window point (origin bottom-left) lies inside this rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        UiLayout.SyncChain(this);
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv)) return false;
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        return rect.Contains(new Vector2(p.X, p.Y));
    }

    /// <summary>Converts a window point (origin bottom-left) into this rect's local space.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        UiLayout.SyncChain(this);
        if (!Matrix4x4.Invert(localToWorldMatrix, out var inv))
        {
            localPoint = default;
            return false;
        }
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), inv);
        localPoint = new Vector2(p.X, p.Y);
        return true;
    }

    // ---- layout -------------------------------------------------------------------------------------

    internal Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    private Vector2 ComputeSize()
    {
        if (drivenByCanvas is not null) return _sizeDelta;
        var ps = ParentRect().size;
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    /// <summary>Where the pivot sits in the parent's local space for a zero anchored position.</summary>
    private Vector2 AnchorReference()
    {
        var pr = ParentRect();
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
    }

    /// <summary>Writes the local position that the anchors and anchored position call for.</summary>
    internal void SyncLocalPosition()
    {
        if (drivenByCanvas is not null) return;
        var p = AnchorReference() + _anchoredPosition;
        var lp = localPosition;
        if (lp.X == p.X && lp.Y == p.Y) return;
        _syncing = true;
        try { SetLocalPositionRaw(new Vector3(p.X, p.Y, lp.Z)); }
        finally { _syncing = false; }
    }

    /// <summary>Re-syncs this rect and every rect below it (their parent rects may have changed).</summary>
    internal void SyncSubtree()
    {
        SyncLocalPosition();
        for (int i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform c) c.SyncSubtree();
        }
    }

    /// <summary>A root canvas places this rect over the window: centre at the window centre, uniform scale.</summary>
    internal void PlaceAsRoot(Vector2 layoutSize, float scale, Vector2 windowCenter)
    {
        bool sizeChanged = _sizeDelta != layoutSize || _anchorMin != Vector2.Zero || _anchorMax != Vector2.Zero;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _sizeDelta = layoutSize;
        var target = new Vector3(windowCenter, 0f);
        var targetScale = new Vector3(scale, scale, 1f);
        _syncing = true;
        try
        {
            if (parent is null)
            {
                if (localPosition != target) SetLocalPositionRaw(target);
                if (localScale != targetScale) localScale = targetScale;
                if (localRotation != Quaternion.Identity) localRotation = Quaternion.Identity;
            }
            else
            {
                var ps = parent.lossyScale;
                var wantScale = new Vector3(Div(scale, ps.X), Div(scale, ps.Y), 1f);
                if (localScale != wantScale) localScale = wantScale;
                if (Vector3.DistanceSquared(position, target) > 1e-6f) position = target;
                if (rotation != Quaternion.Identity) rotation = Quaternion.Identity;
            }
        }
        finally { _syncing = false; }
        if (sizeChanged)
        {
            for (int i = 0; i < childCount; i++)
            {
                if (GetChild(i) is RectTransform c) c.SyncSubtree();
            }
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    private void LayoutChanged(bool sizeMayChange)
    {
        SyncLocalPosition();
        if (!sizeMayChange) return;
        for (int i = 0; i < childCount; i++)
        {
            if (GetChild(i) is RectTransform c) c.SyncSubtree();
        }
    }

    internal override void LocalPositionAssigned(Vector3 previous)
    {
        if (_syncing || drivenByCanvas is not null) return;
        var lp = localPosition;
        // The same value again is a no-op: cloning re-assigns the copied local position after re-parenting,
        // and the copied anchored position is what must survive.
        if (lp.X == previous.X && lp.Y == previous.Y) return;
        _anchoredPosition = new Vector2(lp.X, lp.Y) - AnchorReference();
    }

    internal override void ParentAssigned(bool userMove)
    {
        if (!userMove) return;
        SyncSubtree();
    }

    // Activation reaches every active node below on its own, so each syncs just itself.
    internal override void ActivationChanged(bool active)
    {
        if (active) SyncLocalPosition();
    }

    internal override void CopyFrom(Transform old)
    {
        base.CopyFrom(old);
        if (old is RectTransform r) CopyRectFields(r);
        SyncSubtree();
    }

    internal override void CopyLocalFrom(Transform src)
    {
        base.CopyLocalFrom(src);
        if (src is RectTransform r) CopyRectFields(r);
    }

    private void CopyRectFields(RectTransform r)
    {
        _anchorMin = r._anchorMin;
        _anchorMax = r._anchorMax;
        _pivot = r._pivot;
        _anchoredPosition = r._anchoredPosition;
        _sizeDelta = r._sizeDelta;
    }
}
