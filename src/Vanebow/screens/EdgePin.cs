using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>
/// Keeps a HUD item at a fixed distance from the window's left or right edge, whatever the canvas's layout
/// width: at a larger UI scale the canvas is narrower, and an item placed from the centre would leave the window.
/// The item's parent must be centred on the canvas.
/// </summary>
public sealed class EdgePin : Behaviour
{
    /// <summary>Half the layout width of the portrait window at the default scale, which the HUD is laid out for.</summary>
    public const float DesignHalfWidth = 540f;

    public Canvas? canvas;

    /// <summary>Layout units from the edge to the item's anchor point.</summary>
    public float inset;

    public bool right;

    /// <summary>Layout units the item moves down on a canvas narrower than the default one (0: it stays).</summary>
    public float dropWhenNarrow;

    private float baseY = float.NaN;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (canvas is null || !canvas.IsAlive || transform is not RectTransform rt)
        {
            return;
        }
        if (float.IsNaN(baseY)) baseY = rt.anchoredPosition.Y;
        float half = canvas.layoutSize.X * 0.5f;
        float x = right ? half - inset : inset - half;
        float y = half < DesignHalfWidth - 1f ? baseY - dropWhenNarrow : baseY;
        if (rt.anchoredPosition.X != x || rt.anchoredPosition.Y != y)
        {
            rt.anchoredPosition = new Vector2(x, y);
        }
    }

    /// <summary>Pins <paramref name="item"/> where it stands now on a canvas of the default width.</summary>
    public static void Pin(RectTransform item, Canvas canvas, bool right, float dropWhenNarrow = 0f)
    {
        EdgePin pin = item.gameObject.AddComponent<EdgePin>();
        pin.canvas = canvas;
        pin.right = right;
        pin.dropWhenNarrow = dropWhenNarrow;
        pin.inset = right ? DesignHalfWidth - item.anchoredPosition.X : item.anchoredPosition.X + DesignHalfWidth;
        pin.Fit();
    }
}
