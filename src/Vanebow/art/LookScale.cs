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

    private const float PopTime = 0.16f;
    private Transform? _look;
    private float _pop;

    /// <summary>The shadow's radius at the drawn size (0 leaves it).</summary>
    public float shadowRadius;

    protected override void Awake()
    {
        Transform? look = transform.Find(Rig.LookName);
        if (look == null || factor <= 0f) return;
        _look = look;
        look.localScale = new Vector3(factor);
        BlobShadow? shadow = GetComponent<BlobShadow>();
        if (shadow != null && shadowRadius > 0f) shadow.radius = shadowRadius;
    }

    /// <summary>A struck monster swells for a moment and settles back (only the look; the hit box stays).</summary>
    public void Pop() => _pop = PopTime;

    protected override void LateUpdate()
    {
        if (_pop <= 0f || _look == null) return;
        _pop -= Time.deltaTime;
        float k = _pop > 0f ? _pop / PopTime : 0f;
        // Wider than tall, like a blow squashing it.
        float s = 0.22f * k * k;
        _look.localScale = new Vector3(factor * (1f + s), factor * (1f - s * 0.5f), factor * (1f + s));
    }

    protected override void OnDisable()
    {
        _pop = 0f;
        if (_look != null) _look.localScale = new Vector3(factor);
    }
}
