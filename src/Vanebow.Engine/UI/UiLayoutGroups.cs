/*
 * Sizes and places the rects governed by layout groups and size fitters. Run sorts the controllers
 * by depth and then makes two sweeps per axis: groups measure from the deepest up, then fitters
 * and groups set rects from the shallowest down. GetSizes gives the wanted sizes of one rect and
 * reads what the groups stored in the first sweep, so it relies on that sweep for the same axis.
 */
namespace Vanebow.Engine.UI;

/// <summary>
/// The layout pass of the groups and size fitters: for each axis (horizontal first, so wrapped texts know their
/// width), sizes are gathered from the deepest controllers up, then rects are set from the shallowest down.
/// Costs nothing when no controller is enabled.
/// </summary>
internal static class UiLayoutGroups
{
    private static readonly List<Behaviour> s_controllers = new();
    /// <summary>
    /// Sort keys parallel to s_controllers; Order rebuilds them and moves both lists together.
    /// </summary>
    private static readonly List<int> s_depth = new();

    internal static void Add(Behaviour b)
    {
        if (!s_controllers.Contains(b)) s_controllers.Add(b);
    }

    internal static void Remove(Behaviour b) => s_controllers.Remove(b);

    internal static void Reset()
    {
        s_controllers.Clear();
        s_depth.Clear();
    }

    internal static void Run()
    {
        if (s_controllers.Count == 0) return;
        Order();
        for (int axis = 0; axis < 2; axis++)
        {
            // From the deepest up, so a group finds the sizes of the groups inside it already
            // calculated.
            for (int i = s_controllers.Count - 1; i >= 0; i--)
            {
                if (s_controllers[i] is LayoutGroup g && g.isActiveAndEnabled) g.CalculateSize(axis);
            }
            // From the shallowest down, so a parent has set its children's rects before they
            // arrange their own content.
            for (int i = 0; i < s_controllers.Count; i++)
            {
                var c = s_controllers[i];
                if (!c.isActiveAndEnabled) continue;
                if (c is ContentSizeFitter f) Fit(f, axis);
                else if (c is LayoutGroup g) g.Arrange(axis);
            }
        }
    }

    /// <summary>Shallowest first; on one object the fitter comes before the group.</summary>
    private static void Order()
    {
        s_depth.Clear();
        for (int i = s_controllers.Count - 1; i >= 0; i--)
        {
            if (!s_controllers[i].IsAlive) s_controllers.RemoveAt(i);
        }
        for (int i = 0; i < s_controllers.Count; i++)
        {
            int d = 0;
            for (var t = s_controllers[i].transform.parent; t is not null; t = t.parent) d++;
            // Doubling the depth leaves room for the order on one object: at depth 3 a fitter gets
            // 6 and a group 7, and at depth 4 the keys start at 8.
            s_depth.Add(d * 2 + (s_controllers[i] is LayoutGroup ? 1 : 0));
        }
        // Insertion sort; the strict comparison keeps equal keys in their present order. The
        // sorted order stays in s_controllers, so a later run with an unchanged hierarchy moves
        // nothing.
        for (int i = 1; i < s_controllers.Count; i++)
        {
            var c = s_controllers[i];
            int d = s_depth[i];
            int j = i - 1;
            while (j >= 0 && s_depth[j] > d)
            {
                s_controllers[j + 1] = s_controllers[j];
                s_depth[j + 1] = s_depth[j];
                j--;
            }
            s_controllers[j + 1] = c;
            s_depth[j + 1] = d;
        }
    }

    private static void Fit(ContentSizeFitter f, int axis)
    {
        var mode = axis == 0 ? f.horizontalFit : f.verticalFit;
        if (mode == ContentSizeFitter.FitMode.Unconstrained || f.transform is not RectTransform rt) return;
        // Passing true for controlled asks for the size of the content and not for the current
        // size of the rect.
        GetSizes(rt, axis, true, out float min, out float pref, out _);
        float size = mode == ContentSizeFitter.FitMode.MinSize ? min : pref;
        var current = axis == 0 ? rt.rect.width : rt.rect.height;
        // Differences up to 0.001 are ignored, so rounding does not set the size again on every
        // run.
        if (MathF.Abs(current - size) > 0.001f) rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    /// <summary>Minimum, preferred and flexible size of a rect along an axis, as a parent group sees it.</summary>
    internal static void GetSizes(RectTransform rt, int axis, bool controlled, out float min, out float pref, out float flex)
    {
        min = pref = flex = 0f;
        LayoutElement? element = null;
        LayoutGroup? group = null;
        Text? text = null;
        Image? image = null;
        var comps = rt.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                // The first enabled component of each kind counts; later ones of the same kind are
                // ignored.
                case LayoutElement le when le.enabled && le.IsAlive: element ??= le; break;
                case LayoutGroup g when g.enabled && g.IsAlive: group ??= g; break;
                case Text t when t.enabled && t.IsAlive: text ??= t; break;
                case Image im when im.enabled && im.IsAlive: image ??= im; break;
            }
        }
        if (!controlled)
        {
            // A size the parent does not control is taken as it stands, as both minimum and
            // preferred.
            pref = min = axis == 0 ? rt.rect.width : rt.rect.height;
        }
        else if (group is not null)
        {
            // A group outranks a text and a text outranks an image when one object has several of
            // them.
            min = group.minSize[axis];
            pref = group.preferredSize[axis];
            flex = group.flexibleSize[axis];
        }
        else if (text is not null)
        {
            pref = axis == 0 ? text.preferredWidth : text.preferredHeight;
        }
        else if (image?.sprite is { } sp)
        {
            // Scales the sprite to 100 pixels per unit: a sprite 200 wide at 50 pixels per unit
            // has a factor of 2 and prefers 400.
            float s = 100f / sp.pixelsPerUnit;
            pref = axis == 0 ? sp.rect.width * s : sp.rect.height * s;
        }
        if (element is not null)
        {
            float eMin = axis == 0 ? element.minWidth : element.minHeight;
            float ePref = axis == 0 ? element.preferredWidth : element.preferredHeight;
            float eFlex = axis == 0 ? element.flexibleWidth : element.flexibleHeight;
            // A negative value in the LayoutElement means not set and leaves the size found above;
            // zero does override it.
            if (eMin >= 0f) min = eMin;
            if (ePref >= 0f && controlled) pref = ePref;
            if (eFlex >= 0f) flex = eFlex;
        }
        // Keeps preferred at or above minimum: a minimum of 80 with a preferred size of 50 gives
        // 80 for both.
        if (pref < min) pref = min;
    }
}
