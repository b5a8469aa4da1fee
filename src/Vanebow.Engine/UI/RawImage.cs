using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.UI;

/// <summary>Draws a whole texture (or the <see cref="uvRect"/> part of it) stretched over its rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>Normalized part of the texture to show (0,0,1,1 is all of it; v = 0 is the bottom).</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);

    public override void SetNativeSize()
    {
        if (texture is null) return;
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, texture.width * uvRect.width);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, texture.height * uvRect.height);
    }
}
