using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.UI;

/// <summary>
/// The outline drawn around the focused widget while the keys or the pad are in use: one image on a canvas of its
/// own above every other, fitted to the widget's bounds each frame before drawing. The game gives it its look
/// (a 9-sliced outline sprite, a colour, how far it stands off the widget).
/// </summary>
public static class FocusRing
{
    /// <summary>Sorting order of the ring's canvas: above every screen.</summary>
    public const int SortingOrder = 30000;

    private static GameObject? s_root;
    private static Image? s_image;

    /// <summary>The outline sprite (9-sliced when it has borders); without one no ring is drawn.</summary>
    public static Sprite? sprite { get; set; }

    /// <summary>Tint of the sprite (white keeps a painted ring's own colours).</summary>
    public static Color color { get; set; } = Color.White;

    /// <summary>Layout units the ring stands off the widget's edge on every side.</summary>
    public static float padding { get; set; } = 14f;

    /// <summary>How much the ring's alpha breathes (0 for a steady ring).</summary>
    public static float pulse { get; set; } = 0.2f;

    /// <summary>The ring's image while it exists (tests look at where it stands).</summary>
    public static Image? image => s_image is not null && s_image.IsAlive ? s_image : null;

    /// <summary>Whether the ring is drawn this frame.</summary>
    public static bool shown => image is { } i && i.gameObject.activeInHierarchy;

    private static void Place()
    {
        var es = EventSystem.current;
        Selectable? target = es.focusVisible ? es.FocusedSelectable() : null;
        if (target is null || target.transform is not RectTransform trt || sprite is null)
        {
            if (s_root is not null && s_root.IsAlive && s_root.activeSelf) s_root.SetActive(false);
            return;
        }
        var img = Ensure();
        UiLayout.UpdateLayout();
        var bounds = UiLayout.WindowBounds(trt);
        var canvasRt = (RectTransform)s_root!.transform;
        if (!Matrix3x2.Invert(UiLayout.ToMatrix3x2(canvasRt.localToWorldMatrix), out var toCanvas)) return;
        var a = Vector2.Transform(new Vector2(bounds.xMin, bounds.yMin), toCanvas);
        var b = Vector2.Transform(new Vector2(bounds.xMax, bounds.yMax), toCanvas);
        var min = Vector2.Min(a, b) - new Vector2(padding);
        var max = Vector2.Max(a, b) + new Vector2(padding);
        var rt = img.rectTransform;
        rt.anchoredPosition = (min + max) * 0.5f - canvasRt.rect.center;
        rt.sizeDelta = max - min;
        img.sprite = sprite;
        img.type = sprite.hasBorder ? Image.Type.Sliced : Image.Type.Simple;
        float breathe = 1f - pulse * 0.5f * (1f + MathF.Sin(Time.unscaledTime * 5f));
        var c = color;
        img.color = new Color(c.r, c.g, c.b, c.a * breathe);
        if (!s_root.activeSelf) s_root.SetActive(true);
    }

    private static Image Ensure()
    {
        if (s_image is not null && s_image.IsAlive && s_root is not null && s_root.IsAlive) return s_image;
        s_root = new GameObject("FocusRing");
        var canvas = s_root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        EngineObject.DontDestroyOnLoad(s_root);
        var go = new GameObject("Ring");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(s_root.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
        s_image = go.AddComponent<Image>();
        s_image.raycastTarget = false;
        return s_image;
    }

    private static void Forget()
    {
        s_root = null;
        s_image = null;
    }

    /// <summary>Fits the ring after the game's updates and animations, just before the frame is drawn.</summary>
    internal sealed class Placement : IFrameSystem
    {
        public FramePhase Phase => FramePhase.PreRender;

        public void Run() => Place();

        public void Reset() => Forget();
    }
}
