namespace Vanebow.Engine.UI;

/// <summary>
/// Arranges its active children (not those whose <see cref="LayoutElement"/> ignores layout) inside its rect,
/// minus <see cref="padding"/>. Runs in the layout pass before each frame's drawing and pointer routing.
/// Children are anchored to the group's top-left corner while arranged.
/// </summary>
public abstract class LayoutGroup : Behaviour, IRequireRectTransform
{
    public RectOffset padding = new();
    public TextAnchor childAlignment = TextAnchor.UpperLeft;

    // Sizes of the last layout pass, per axis (0 horizontal, 1 vertical).
    internal readonly float[] minSize = new float[2];
    internal readonly float[] preferredSize = new float[2];
    internal readonly float[] flexibleSize = new float[2];

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Preferred size from the last layout pass.</summary>
    public float preferredWidth => preferredSize[0];
    public float preferredHeight => preferredSize[1];

    internal abstract void CalculateSize(int axis);
    internal abstract void Arrange(int axis);

    protected override void OnEnable() => UiLayoutGroups.Add(this);
    protected override void OnDisable() => UiLayoutGroups.Remove(this);

    /// <summary>0 at the start (left / top), 0.5 centred, 1 at the end of the axis.</summary>
    internal float AlignmentOnAxis(int axis)
    {
        int a = (int)childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    internal void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            if (t.GetChild(i) is not RectTransform c || !c.gameObject.activeSelf) continue;
            var le = c.gameObject.GetComponent<LayoutElement>();
            if (le is not null && le.enabled && le.ignoreLayout) continue;
            into.Add(c);
        }
    }

    /// <summary>Places a child along one axis: offset from the group's left (or top) edge, size.</summary>
    internal static void SetChild(RectTransform child, int axis, float pos, float size)
    {
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);
    }

    protected override void OnCloned(Component source, CloneMap map)
    {
        base.OnCloned(source, map);
        var p = padding;
        padding = new RectOffset(p.left, p.right, p.top, p.bottom);
    }
}
