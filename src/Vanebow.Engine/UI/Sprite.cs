using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.UI;

/// <summary>
/// A region of a texture (in texels, origin at the texture's lower-left corner) with a pivot and an optional
/// 9-slice border (left, bottom, right, top in texels) that stays unscaled when a sliced image stretches.
/// </summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public string name { get; set; } = "Sprite";
    public Texture2D texture { get; }
    public Rect rect { get; }

    /// <summary>Normalized pivot inside the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>9-slice border in texels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 border { get; }

    public bool hasBorder => border != Vector4.Zero;

    /// <summary>The rect's texel size.</summary>
    public Vector2 size => rect.size;

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot) =>
        Create(texture, rect, pivot, 100f, Vector4.Zero);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, Vector4 border) =>
        Create(texture, rect, pivot, 100f, border);

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit) =>
        Create(texture, rect, pivot, pixelsPerUnit, Vector4.Zero);

    /// <summary>Makes a sprite; the rect is clamped to the texture and the border to the rect.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var full = new Rect(0, 0, texture.width, texture.height);
        var r = Rect.Intersect(rect, full);
        if (r.width <= 0f || r.height <= 0f)
        {
            Debug.LogWarning($"Sprite.Create: rect {rect} lies outside the {texture.width}x{texture.height} texture; using the whole texture");
            r = full;
        }
        var b = new Vector4(
            Math.Clamp(border.X, 0f, r.width), Math.Clamp(border.Y, 0f, r.height),
            Math.Clamp(border.Z, 0f, r.width), Math.Clamp(border.W, 0f, r.height));
        if (b.X + b.Z > r.width) { float s = r.width / (b.X + b.Z); b.X *= s; b.Z *= s; }
        if (b.Y + b.W > r.height) { float s = r.height / (b.Y + b.W); b.Y *= s; b.W *= s; }
        return new Sprite(texture, r, pivot, pixelsPerUnit > 0f ? pixelsPerUnit : 100f, b);
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture2D texture) =>
        Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
