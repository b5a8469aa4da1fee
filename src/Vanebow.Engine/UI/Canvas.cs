namespace Vanebow.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the 3D view. A root canvas (no canvas above it) covers the window with a
/// layout <see cref="referenceHeight"/> units tall (1920 by default, portrait); its layout width follows the
/// window's aspect. Canvases draw in <see cref="sortingOrder"/> order, each in hierarchy order. A nested canvas
/// draws with its parent unless it sets <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour, IRequireRectTransform
{
    public const float DefaultReferenceHeight = 1920f;

    /// <summary>
    /// Makes room for this many UI graphics drawn in one frame, so a burst of pop-ups does not grow the
    /// frame's draw list while it plays.
    /// </summary>
    public static void ReserveDrawnGraphics(int count) => UiLayout.ReserveItems(count);

    private float _referenceHeight = DefaultReferenceHeight;

    /// <summary>Canvases with a higher order draw on top and get the pointer first.</summary>
    public int sortingOrder;

    /// <summary>For a nested canvas: draw as its own layer at <see cref="sortingOrder"/>.</summary>
    public bool overrideSorting;

    /// <summary>Order in which this canvas was last enabled; breaks ties between equal sorting orders.</summary>
    internal int enableSerial;

    public float referenceHeight
    {
        get => _referenceHeight;
        set => _referenceHeight = value > 1f ? value : DefaultReferenceHeight;
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool isRootCanvas => FindParentCanvas() is null;

    /// <summary>The top-most canvas of this tree.</summary>
    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p is not null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Window pixels per layout unit of the root canvas.</summary>
    public float scaleFactor
    {
        get
        {
            var root = rootCanvas;
            return Screen.height / root._referenceHeight;
        }
    }

    /// <summary>Layout size of a root canvas: reference height tall, width from the window's aspect.</summary>
    public Vector2 layoutSize
    {
        get
        {
            float h = rootCanvas._referenceHeight;
            return new Vector2(h * Screen.width / Screen.height, h);
        }
    }

    /// <summary>Runs the layout pass now (root placement and derived positions), as the frame would.</summary>
    public static void ForceUpdateCanvases()
    {
        UiLayout.UpdateLayout();
        UiLayoutGroups.Run();
    }

    internal Canvas? FindParentCanvas()
    {
        for (var t = transform.parent; t is not null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c is not null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    /// <summary>Places a root canvas over the window; a nested one lays out like any rect.</summary>
    internal void UpdatePlacement()
    {
        if (transform is not RectTransform rt) return;
        if (FindParentCanvas() is not null)
        {
            if (rt.drivenByCanvas == this) rt.drivenByCanvas = null;
            return;
        }
        rt.drivenByCanvas = this;
        float h = _referenceHeight;
        float scale = Screen.height / h;
        rt.PlaceAsRoot(new Vector2(h * Screen.width / Screen.height, h), scale, new Vector2(Screen.width * 0.5f, Screen.height * 0.5f));
    }

    protected override void OnEnable()
    {
        UiLayout.AddCanvas(this);
        UpdatePlacement();
    }

    protected override void OnDisable()
    {
        UiLayout.RemoveCanvas(this);
        if (transform is RectTransform rt && rt.drivenByCanvas == this) rt.drivenByCanvas = null;
    }
}
