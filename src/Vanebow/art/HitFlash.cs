using Vanebow.Engine.Physics;
using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// Flashes a model white-hot for a moment when it is struck: every renderer below the object gets the same
/// flash of light (on top of its own glow) that fades out. Touches by objects on another layer (arrows,
/// projectiles) flash it by themselves; game code may also call <see cref="Flash"/>.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public Color flashColor = new(1f, 0.92f, 0.8f);
    public float duration = 0.14f;

    /// <summary>Flash whenever something on another layer touches the object (off when game state drives it).</summary>
    public bool flashOnTouch = true;

    private readonly List<MeshRenderer> _renderers = new();
    private float _left;

    protected override void Awake() => Collect();

    /// <summary>Starts a flash; a critical hit passes a stronger colour.</summary>
    public void Flash() => Flash(flashColor);

    public void Flash(Color color)
    {
        if (_renderers.Count == 0) Collect();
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
    }

    private void Apply(float amount)
    {
        float a = amount * amount * 0.85f;
        var light = amount > 0f ? new Color(flashColor.r * a, flashColor.g * a, flashColor.b * a) : Color.Black;
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].flash = light;
    }
}
