namespace Vanebow.Engine.Rendering;

/// <summary>
/// The layers the renderer treats apart. The engine knows no layer of the game's by name: the game says which
/// ones when it sets up.
/// </summary>
public static class RenderLayers
{
    /// <summary>
    /// Bit mask of the layers whose objects (and everything under them) are always drawn as their own meshes,
    /// never folded into a cached picture of a crowd model: a figure that answers the input every frame would
    /// show its aim frames late in a picture.
    /// </summary>
    public static int liveMask { get; set; }

    /// <summary>Whether <paramref name="layer"/> is one of <see cref="liveMask"/>.</summary>
    public static bool IsLive(int layer) => (uint)layer < 32u && (liveMask & (1 << layer)) != 0;

    internal static void Reset() => liveMask = 0;
}
