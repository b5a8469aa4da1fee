using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// Flashes a model white-hot for a moment when it is struck: every renderer below the object gets an
/// emissive tint that fades out. Touches by objects on another layer (arrows, projectiles) flash it by
/// themselves; game code may also call <see cref="Flash"/>.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public Color flashColor = new(1f, 0.92f, 0.8f);
    public float duration = 0.14f;

    /// <summary>Flash whenever something on another layer touches the object (off when game state drives it).</summary>
    public bool flashOnTouch = true;

    private readonly List<MeshRenderer> _renderers = new();
    private Color[] _base = Array.Empty<Color>();
    private float _left;

    protected override void Awake() => Collect();

    /// <summary>Starts a flash; a critical hit passes a stronger colour.</summary>
    public void Flash() => Flash(flashColor);

    public void Flash(Color color)
    {
        if (_base.Length == 0) Collect();
        flashColor = color;
        _left = duration;
        Apply(1f);
    }

    protected override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.deltaTime;
        Apply(_left > 0f ? _left / duration : 0f);
    }

    protected override void OnDisable()
    {
        if (_left > 0f)
        {
            _left = 0f;
            Apply(0f);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (flashOnTouch && other.gameObject.layer != gameObject.layer && other.gameObject.activeInHierarchy) Flash();
    }

    private void Collect()
    {
        _renderers.Clear();
        gameObject.GetComponentsInChildren(_renderers, true);
        _base = new Color[_renderers.Count];
        for (int i = 0; i < _renderers.Count; i++) _base[i] = _renderers[i].emissive;
    }

    private void Apply(float amount)
    {
        float a = amount * amount;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Color b = _base[i];
            _renderers[i].emissive = new Color(
                b.r + (flashColor.r - b.r) * a * 0.85f,
                b.g + (flashColor.g - b.g) * a * 0.85f,
                b.b + (flashColor.b - b.b) * a * 0.85f);
        }
    }
}
