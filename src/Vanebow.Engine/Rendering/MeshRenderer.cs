using Vanebow.Engine.Animation;

namespace Vanebow.Engine.Rendering;

/// <summary>
/// Draws a mesh at its object's transform with the lit shader. The mesh is in the object's local space; its
/// vertex colours are multiplied by <see cref="color"/>; <see cref="emissive"/> is added after lighting.
/// </summary>
public sealed class MeshRenderer : Behaviour, ITintTarget
{
    public Mesh? mesh { get; set; }

    /// <summary>Optional texture sampled with the mesh uv (times <see cref="textureTiling"/>); null draws vertex colours only.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>How often the texture repeats across the uv range (needs a repeating texture to tile).</summary>
    public Vector2 textureTiling { get; set; } = Vector2.One;

    /// <summary>Tint multiplied with the vertex colours; alpha below 1 draws the object blended.</summary>
    public Color color { get; set; } = Color.White;

    /// <summary>Light the surface gives off by itself (added after lighting, not fogged away completely).</summary>
    public Color emissive { get; set; } = Color.Black;

    /// <summary>
    /// Light added on top of <see cref="emissive"/> for a moment, the same over every part of a model (a hit
    /// flash): a renderer that shows the model from a picture can light the picture instead of drawing it again.
    /// </summary>
    public Color flash { get; set; } = Color.Black;

    /// <summary>What the surface gives off now: <see cref="emissive"/> plus <see cref="flash"/>.</summary>
    public Color glow => flash == Color.Black ? emissive : emissive + flash;

    /// <summary>Puts a soft round shadow on the ground below the object.</summary>
    public bool castShadow { get; set; }

    /// <summary>Radius of the blob shadow; 0 takes it from the mesh bounds.</summary>
    public float shadowRadius { get; set; }

    /// <summary>Height of the surface the blob shadow lies on; null follows <see cref="RenderSettings.ShadowSurface"/>.</summary>
    public float? shadowGroundHeight { get; set; }

    public bool receiveFog { get; set; } = true;

    /// <summary>Skips lighting: the colour shows as it is (effects, sky props).</summary>
    public bool unlit { get; set; }

    /// <summary>Draw order among blended objects and within the opaque pass; lower first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>World-space box around the mesh (the object's placement applied to the mesh bounds).</summary>
    public Bounds bounds => mesh is null
        ? new Bounds(transform.position, Vector3.Zero)
        : mesh.bounds.Transformed(transform.localToWorldMatrix);
}
