using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// Draws a monster a size up, so that it still reads from the far end of the field in a portrait window: the
/// model's <see cref="Rig.LookName"/> node and its blob shadow grow by <see cref="factor"/> when a copy is made.
/// The template keeps its true size, so the hit box the battle measures from it stays that of the model.
/// </summary>
public sealed class LookScale : Behaviour
{
    public float factor = 1f;

    /// <summary>The shadow's radius at the drawn size (0 leaves it).</summary>
    public float shadowRadius;

    protected override void Awake()
    {
        Transform? look = transform.Find(Rig.LookName);
        if (look == null || factor <= 0f) return;
        look.localScale = new Vector3(factor);
        BlobShadow? shadow = GetComponent<BlobShadow>();
        if (shadow != null && shadowRadius > 0f) shadow.radius = shadowRadius;
    }
}
