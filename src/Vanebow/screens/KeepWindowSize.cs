using Vanebow.Engine.UI;

namespace Vanebow.Screens;

/// <summary>
/// Keeps a full-window layer of a scaled canvas (the battle HUD at a larger UI scale) at the size it has on an
/// unscaled one: the windows on it are laid out for the whole portrait window and would not fit a canvas with
/// fewer layout units. The layer spans the canvas at the default height and is drawn shrunk back by the scale.
/// </summary>
public sealed class KeepWindowSize : Behaviour
{
    public Canvas? canvas;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (canvas is null || !canvas.IsAlive || transform is not RectTransform rt)
        {
            return;
        }
        float factor = Canvas.DefaultReferenceHeight / canvas.referenceHeight;
        Vector2 size = canvas.layoutSize * factor;
        var centre = new Vector2(0.5f, 0.5f);
        if (rt.anchorMin != centre) rt.anchorMin = centre;
        if (rt.anchorMax != centre) rt.anchorMax = centre;
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.anchoredPosition != Vector2.Zero) rt.anchoredPosition = Vector2.Zero;
        var scale = new Vector3(1f / factor, 1f / factor, 1f);
        if (rt.localScale != scale) rt.localScale = scale;
    }

    /// <summary>Adds the keeper to <paramref name="layer"/> and fits it at once.</summary>
    public static void Keep(GameObject layer, Canvas canvas)
    {
        KeepWindowSize keep = layer.AddComponent<KeepWindowSize>();
        keep.canvas = canvas;
        keep.Fit();
    }
}
