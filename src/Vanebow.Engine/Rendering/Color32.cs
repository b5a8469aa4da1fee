/*
 * Converts between byte and float colours implicitly, and blends byte colours without going
 * through floats colours.
 */
namespace Vanebow.Engine.Rendering;

/// <summary>An 8-bit-per-channel RGBA colour, the storage format of <see cref="Texture2D"/> pixels.</summary>
public readonly record struct Color32(byte r, byte g, byte b, byte a = 255)
{
    public static implicit operator Color(Color32 c) => Color.FromBytes(c.r, c.g, c.b, c.a);

    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Clamping before the cast makes 1.2 (306) saturate at 255 instead of wrapping to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public static Color32 Lerp(Color32 x, Color32 y, float t)
    {
        t = Mathf.Clamp01(t);
        // Adding 0.5 makes the truncating cast round: 0 to 255 at t 0.5 gives 128.
        return new Color32(
            (byte)(x.r + (y.r - x.r) * t + 0.5f), (byte)(x.g + (y.g - x.g) * t + 0.5f),
            (byte)(x.b + (y.b - x.b) * t + 0.5f), (byte)(x.a + (y.a - x.a) * t + 0.5f));
    }
}
