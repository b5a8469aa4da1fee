namespace Vanebow.Engine.UI;

/// <summary>
/// The enabled canvases and the flat draw list built from them: every visible graphic in draw order (canvases by
/// sorting order, then hierarchy order), with its local-to-window matrix, rect, canvas-group alpha, pointer
/// blocking and mask clip. The event system raycasts the list back to front; the renderer draws it front to back.
/// </summary>
public static class UiLayout
{
    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Canvas> s_sortRoots = new();
    private static readonly List<RectTransform> s_chain = new();
    private static UiDrawItem[] s_items = new UiDrawItem[64];
    private static int s_count;
    private static int s_serial;
    /// <summary>The innermost close animation whose object is being walked; it keeps what the walk adds.</summary>
    private static CloseAnimation? s_recorder;

    /// <summary>Items of the list built last; the first <see cref="Count"/> are valid.</summary>
    public static int Count => s_count;
    public static UiDrawItem[] Items => s_items;
    internal static IReadOnlyList<Canvas> Canvases => s_canvases;

    internal static void AddCanvas(Canvas c)
    {
        if (!s_canvases.Contains(c)) s_canvases.Add(c);
        // A new serial is given even when the canvas is already listed, so enabling it again puts
        // it on top of others with the same sorting order.
        c.enableSerial = ++s_serial;
    }

    internal static void RemoveCanvas(Canvas c) => s_canvases.Remove(c);

    internal static void Reset()
    {
        s_canvases.Clear();
        s_sortRoots.Clear();
        s_chain.Clear();
        // Clears the used entries so the array does not keep references to old graphics.
        Array.Clear(s_items, 0, s_count);
        s_count = 0;
        s_serial = 0;
        s_recorder = null;
        CloseGhosts.Clear();
        UiLayoutGroups.Reset();
    }

    /// <summary>Places root canvases over the window (size changes reach every rect below).</summary>
    internal static void UpdateLayout()
    {
        // Runs backwards because dead canvases are removed during the loop.
        for (int i = s_canvases.Count - 1; i >= 0; i--)
        {
            var c = s_canvases[i];
            if (!c.IsAlive) { s_canvases.RemoveAt(i); continue; }
            if (c.isActiveAndEnabled) c.UpdatePlacement();
        }
    }

    /// <summary>Brings the local positions of rt and its ancestors up to date, top first.</summary>
    internal static void SyncChain(RectTransform rt)
    {
        // The list is filled from rt up to the root and then read from its end, so each parent is
        // up to date before its child. Transforms that are not RectTransforms are passed over, but
        // the climb goes on above them.
        s_chain.Clear();
        for (Transform? t = rt; t is not null; t = t.parent)
        {
            if (t is RectTransform r) s_chain.Add(r);
        }
        for (int i = s_chain.Count - 1; i >= 0; i--)
        {
            var r = s_chain[i];
            if (r.drivenByCanvas is not null) r.drivenByCanvas.UpdatePlacement();
            else r.SyncLocalPosition();
        }
        s_chain.Clear();
    }

    /// <summary>Rebuilds the draw list from the enabled canvases.</summary>
    public static void Build()
    {
        UpdateLayout();
        UiLayoutGroups.Run();
        Array.Clear(s_items, 0, s_count);
        s_count = 0;
        s_recorder = null;
        s_sortRoots.Clear();
        if (CloseGhosts.Count > 0) CloseGhosts.Advance();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (!c.isActiveAndEnabled) continue;
            if (c.FindParentCanvas() is not null && !c.overrideSorting) continue;
            // Insertion keeps equal sorting orders in enable order.
            int at = s_sortRoots.Count;
            while (at > 0 && Before(c, s_sortRoots[at - 1])) at--;
            s_sortRoots.Insert(at, c);
        }
        for (int i = 0; i < s_sortRoots.Count; i++)
        {
            var root = s_sortRoots[i];
            Inherited(root.transform, out float alpha, out bool blocks, out Rect clip, out bool clipped);
            Walk(root.transform, root, alpha, blocks, clip, clipped);
        }
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.enableSerial < b.enableSerial);

    /// <summary>Alpha, blocking and clip that the ancestors of a nested sorting root pass down to it.</summary>
    private static void Inherited(Transform node, out float alpha, out bool blocks, out Rect clip, out bool clipped)
    {
        alpha = 1f;
        blocks = true;
        clip = default;
        clipped = false;
        // Set once a group ignores its parents: groups further up no longer count, but masks
        // further up still clip. Two groups of alpha 0.5 below that point give 0.25.
        bool groupsDone = false;
        for (var t = node.parent; t is not null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if (!groupsDone && comp is CanvasGroup g && g.isActiveAndEnabled)
                {
                    alpha *= g.alpha;
                    blocks &= g.blocksRaycasts;
                    if (g.ignoreParentGroups) groupsDone = true;
                }
                else if (comp is RectMask2D m && m.isActiveAndEnabled && t is RectTransform mrt)
                {
                    var box = WindowBounds(mrt);
                    clip = clipped ? Rect.Intersect(clip, box) : box;
                    clipped = true;
                }
            }
        }
    }

    /// <summary>
    /// Adds an object's own graphics and then its children, so children draw over their parent.
    /// Alpha, blocking and clip are passed by value, so what one child changes does not reach its
    /// siblings.
    /// </summary>
    private static void Walk(Transform t, Canvas sortRoot, float alpha, bool blocks, Rect clip, bool clipped)
    {
        var go = t.gameObject;
        if (!go.activeSelf)
        {
            // A closed object may still be leaving the screen.
            if (CloseGhosts.Count > 0) CloseGhosts.EmitUnder(t);
            return;
        }
        var comps = go.components;
        RectMask2D? mask = null;
        CloseAnimation? closer = null;
        // This first pass reads groups, masks and closers before any graphic is added, so a
        // CanvasGroup listed after an Image still affects that Image.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsAlive) continue;
            switch (comp)
            {
                // A nested canvas that sorts itself is walked as a root of its own, so its whole
                // subtree is left out here.
                case Canvas c when !ReferenceEquals(c, sortRoot) && c.overrideSorting && c.enabled:
                    return;
                case CanvasGroup g when g.enabled:
                    if (g.ignoreParentGroups)
                    {
                        alpha = g.alpha;
                        blocks = g.blocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.alpha;
                        blocks &= g.blocksRaycasts;
                    }
                    break;
                case RectMask2D m when m.enabled:
                    mask ??= m;
                    break;
                case CloseAnimation ca when ca.enabled:
                    closer ??= ca;
                    break;
            }
        }
        // Kept so that the outer closer resumes recording once this subtree is done.
        var outer = s_recorder;
        if (closer is not null)
        {
            closer.BeginSnapshot(ToMatrix3x2(t.localToWorldMatrix));
            s_recorder = closer;
        }
        for (int i = 0; i < comps.Count; i++)
        {
            // Graphics on the mask's own object get only the clip from above; the mask's box is
            // applied afterwards, for the children. A graphic the mask hides is still listed with
            // visible false, so Raycast can hit it.
            if (comps[i] is Graphic gr && gr.enabled && gr.IsAlive) Add(gr, alpha, blocks, clip, clipped, mask is null || mask.drawsOwnGraphic);
        }
        if (mask is not null && t is RectTransform mrt)
        {
            var box = WindowBounds(mrt);
            // Nested masks narrow the clip to their common area.
            clip = clipped ? Rect.Intersect(clip, box) : box;
            clipped = true;
        }
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), sortRoot, alpha, blocks, clip, clipped);
        s_recorder = outer;
    }

    private static void Add(Graphic g, float alpha, bool blocks, Rect clip, bool clipped, bool visible)
    {
        // The array must grow before the reference below is taken, because Resize puts a new array
        // in s_items and the reference would point into the old one.
        if (s_count == s_items.Length) Array.Resize(ref s_items, s_count * 2);
        var rt = g.transform as RectTransform;
        ref var item = ref s_items[s_count++];
        item.graphic = g;
        item.localToWindow = ToMatrix3x2(g.transform.localToWorldMatrix);
        item.rect = rt?.rect ?? default;
        item.alpha = alpha;
        item.blocksRaycasts = blocks;
        item.clip = clip;
        item.clipped = clipped;
        item.visible = visible;
        item.ghost = false;
        s_recorder?.Record(in item);
    }

    /// <summary>Makes room for this many drawn items a frame ahead of need.</summary>
    internal static void ReserveItems(int count)
    {
        if (s_items.Length < count) Array.Resize(ref s_items, count);
    }

    /// <summary>Appends a finished entry (a close ghost's).</summary>
    internal static void AddItem(in UiDrawItem item)
    {
        if (s_count == s_items.Length) Array.Resize(ref s_items, s_count * 2);
        s_items[s_count++] = item;
    }

    /// <summary>
    /// Keeps the x and y parts of the matrix and takes the translation from M41 and M42, the
    /// row-vector layout that Vector2.Transform expects; depth is dropped.
    /// </summary>
    internal static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>Axis-aligned window-pixel bounds of a rect.</summary>
    internal static Rect WindowBounds(RectTransform rt)
    {
        var m = ToMatrix3x2(rt.localToWorldMatrix);
        var r = rt.rect;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        // All four corners are compared because a rotated rect has its extremes at different
        // corners: a 100 by 100 rect turned by 45 degrees gives a box about 141 wide.
        float x0 = Math.Min(Math.Min(a.X, b.X), Math.Min(c.X, d.X));
        float x1 = Math.Max(Math.Max(a.X, b.X), Math.Max(c.X, d.X));
        float y0 = Math.Min(Math.Min(a.Y, b.Y), Math.Min(c.Y, d.Y));
        float y1 = Math.Max(Math.Max(a.Y, b.Y), Math.Max(c.Y, d.Y));
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>The top-most raycast target under a window point, from the last built list.</summary>
    internal static bool Raycast(Vector2 point, out RaycastResult result)
    {
        // Later items are drawn on top, so the first hit from the end is the top-most one.
        for (int i = s_count - 1; i >= 0; i--)
        {
            ref var item = ref s_items[i];
            var g = item.graphic;
            if (item.ghost || !item.blocksRaycasts || !g.raycastTarget || !g.IsAlive) continue;
            if (item.clipped && !item.clip.Contains(point)) continue;
            // The point is taken into the graphic's local space, so rotated rects are tested
            // exactly and not by their bounding box. A matrix without an inverse, such as one with
            // zero scale, cannot be hit.
            if (!Matrix3x2.Invert(item.localToWindow, out var inv)) continue;
            var local = Vector2.Transform(point, inv);
            if (!item.rect.Contains(local)) continue;
            // The depth is the index in the draw list, so a larger value lies further on top.
            result = new RaycastResult { gameObject = g.gameObject, graphic = g, screenPosition = point, depth = i };
            return true;
        }
        result = default;
        return false;
    }
}
