namespace Vanebow.Engine.Rendering;

/// <summary>
/// A polyline drawn as a camera-facing strip. Width and colour run from the start values at the first point to
/// the end values at the last. Positions are world positions, or local to the object when
/// <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Behaviour
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public int positionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public float startWidth { get; set; } = 1f;
    public float endWidth { get; set; } = 1f;
    public float widthMultiplier { get; set; } = 1f;
    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = Color.White;
    public bool useWorldSpace { get; set; } = true;
    /// <summary>Narrowest the strip is drawn, in window pixels, however far away it is (0: the widths as set).</summary>
    public float minPixelWidth { get; set; }
    /// <summary>Joins the last point back to the first.</summary>
    public bool loop { get; set; }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"LineRenderer '{name}': SetPosition index {index} out of range (positionCount {_count})");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogError($"LineRenderer '{name}': GetPosition index {index} out of range (positionCount {_count})");
            return Vector3.Zero;
        }
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        positionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>Copies up to destination.Length positions; returns how many.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        int n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    /// <summary>The i-th point in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return useWorldSpace ? p : transform.TransformPoint(p);
    }

    public float WidthAt(float t) => Mathf.LerpUnclamped(startWidth, endWidth, Mathf.Clamp01(t)) * widthMultiplier;

    public Color ColorAt(float t) => Color.Lerp(startColor, endColor, t);

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        _positions = (Vector3[])((LineRenderer)source)._positions.Clone();
    }
}
