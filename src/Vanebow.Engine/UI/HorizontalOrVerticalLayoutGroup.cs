/*
 * Shared layout of rows and columns; a subclass picks the direction through isVertical.
 * CalculateSize has to run before Arrange on the same axis, because Arrange reads back the
 * preferred and flexible totals stored there. Along the group's direction children are summed and
 * share spare or missing room. Across it, the largest child decides the size and each child is
 * fitted on its own.
 */
namespace Vanebow.Engine.UI;

/// <summary>A row (horizontal) or column (vertical) of children with spacing, optional size control and expansion.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private readonly List<RectTransform> _children = new();

    public float spacing;
    /// <summary>Sets the children's widths (to their preferred sizes, plus any expansion).</summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>Spreads spare room among the children (their slots grow; controlled children grow with them).</summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;

    internal abstract bool isVertical { get; }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    private float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    internal override void CalculateSize(int axis)
    {
        CollectChildren(_children);
        // True on the axis the children follow each other: axis 1 for a column, axis 0 for a row.
        bool along = (axis == 1) == isVertical;
        float min = 0f, pref = 0f, flex = 0f;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            UiLayoutGroups.GetSizes(c, axis, Controls(axis), out float cMin, out float cPref, out float cFlex);
            // Expansion gives a child a weight of at least 1. Arrange repeats this rule, and the
            // two must match or the shares no longer add up to the spare room.
            if (Expands(axis)) cFlex = Math.Max(cFlex, 1f);
            if (along)
            {
                min += cMin;
                pref += cPref;
                flex += cFlex;
            }
            else
            {
                min = Math.Max(min, cMin);
                pref = Math.Max(pref, cPref);
                flex = Math.Max(flex, cFlex);
            }
        }
        if (along && _children.Count > 1)
        {
            min += spacing * (_children.Count - 1);
            pref += spacing * (_children.Count - 1);
        }
        minSize[axis] = min + Padding(axis);
        preferredSize[axis] = pref + Padding(axis);
        flexibleSize[axis] = flex;
    }

    internal override void Arrange(int axis)
    {
        CollectChildren(_children);
        var r = rectTransform.rect;
        float size = axis == 0 ? r.width : r.height;
        float inner = size - Padding(axis);
        float start = axis == 0 ? padding.left : padding.top;
        bool along = (axis == 1) == isVertical;
        bool control = Controls(axis);
        float align = AlignmentOnAxis(axis);
        if (!along)
        {
            for (int i = 0; i < _children.Count; i++)
            {
                var c = _children[i];
                UiLayoutGroups.GetSizes(c, axis, control, out float cMin, out float cPref, out float cFlex);
                if (Expands(axis)) cFlex = Math.Max(cFlex, 1f);
                // A controlled child with weight fills the inner size; without weight it keeps its
                // preferred size within its limits. The inner Math.Max matters because Math.Clamp
                // throws when the minimum exceeds the maximum.
                float s = control ? (cFlex > 0f ? Math.Max(cMin, inner) : Math.Clamp(cPref, cMin, Math.Max(cMin, inner))) : cPref;
                SetChild(c, axis, start + (inner - s) * align, s);
            }
            return;
        }
        // This total still includes the spacing between children, so the spare room is what
        // remains after the gaps.
        float totalPref = preferredSize[axis] - Padding(axis);
        float spare = inner - totalPref;
        float flexTotal = flexibleSize[axis];
        float pos = start;
        // Nothing grows: the block sits at the alignment within the spare room.
        if (spare > 0f && flexTotal <= 0f) pos += spare * align;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            UiLayoutGroups.GetSizes(c, axis, control, out float cMin, out float cPref, out float cFlex);
            if (Expands(axis)) cFlex = Math.Max(cFlex, 1f);
            float slot = cPref;
            // Spare room is split by weight: 60 units over weights 1 and 2 give 20 and 40. Missing
            // room is taken in proportion to preferred size: with 50 missing of a total of 200, a
            // child preferring 100 gets 75, or its minimum if that is larger.
            if (spare > 0f && flexTotal > 0f) slot += spare * cFlex / flexTotal;
            else if (spare < 0f && totalPref > 0f) slot = Math.Max(cMin, cPref + spare * (cPref / totalPref));
            if (control)
            {
                SetChild(c, axis, pos, slot);
            }
            else
            {
                // The child keeps its size inside its slot.
                float own = cPref;
                // Only the slot grew or shrank: a child of 60 in a slot of 100 with alignment 0.5
                // moves in by 20.
                SetChild(c, axis, pos + (slot - own) * AlignmentOnAxis(axis), own);
            }
            pos += slot + spacing;
        }
    }
}
