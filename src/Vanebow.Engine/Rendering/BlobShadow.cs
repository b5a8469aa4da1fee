namespace Vanebow.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under the object, independent of any mesh: put one on the root of a
/// character made of many parts instead of marking every part with <see cref="MeshRenderer.castShadow"/>
/// (overlapping blobs would darken each other). It fades as the object rises above the ground.
/// </summary>
public sealed class BlobShadow : Behaviour
{
    /// <summary>Radius on the ground, world units.</summary>
    public float radius { get; set; } = 0.6f;

    /// <summary>Multiplies the light's shadow strength, 0 to 1.</summary>
    public float opacity { get; set; } = 1f;

    /// <summary>World-space shift of the shadow from the object's position (for example towards the feet).</summary>
    public Vector3 offset { get; set; }

    /// <summary>Height of the surface the shadow lies on; null follows <see cref="RenderSettings.ShadowSurface"/>.</summary>
    public float? groundHeight { get; set; }

    /// <summary>Height above the ground at which the shadow has faded out completely; 0 picks 5 × radius + 1.</summary>
    public float fadeHeight { get; set; }
}
