namespace Vanebow.Engine.UI;

/// <summary>
/// A read-only look at the UI's draw list as last built (by the event system at the start of the frame or by
/// the renderer): what is drawn, in draw order. For tools and tests; the renderer reads the list itself.
/// </summary>
public static class UiDrawList
{
    /// <summary>Rebuilds the list now from the current scene, as a frame would.</summary>
    public static void Build() => UiLayout.Build();

    public static int Count => UiLayout.Count;

    public static Graphic GraphicAt(int index) => Item(index).graphic;

    /// <summary>Whether the entry belongs to a close ghost (drawn but never hit by the pointer).</summary>
    public static bool IsGhostAt(int index) => Item(index).ghost;

    /// <summary>Canvas-group (and ghost fade) alpha of the entry.</summary>
    public static float AlphaAt(int index) => Item(index).alpha;

    /// <summary>Window pixels (origin bottom-left) of the entry's rect, as an axis-aligned box.</summary>
    public static Rect WindowBoundsAt(int index)
    {
        ref var item = ref Item(index);
        var r = item.rect;
        var m = item.localToWindow;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return Rect.MinMaxRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }

    /// <summary>How many entries draw <paramref name="graphic"/> (live or as a ghost).</summary>
    public static int CountOf(Graphic graphic)
    {
        int n = 0;
        var items = UiLayout.Items;
        for (int i = 0; i < UiLayout.Count; i++)
        {
            if (ReferenceEquals(items[i].graphic, graphic)) n++;
        }
        return n;
    }

    private static ref UiDrawItem Item(int index)
    {
        if ((uint)index >= (uint)UiLayout.Count) throw new ArgumentOutOfRangeException(nameof(index));
        return ref UiLayout.Items[index];
    }
}
