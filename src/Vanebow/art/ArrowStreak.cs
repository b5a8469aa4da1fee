using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// A bright streak behind a flying arrow, a few window pixels wide however far the arrow is, so that a shot
/// can be followed in every frame of its flight: it grows from the point of release to its full length and
/// trails the arrow's tip.
/// </summary>
public sealed class ArrowStreak : Behaviour
{
    public float length = 4f;
    public float pixels = 7f;
    public Color head = new(1f, 0.97f, 0.85f, 0.95f);
    public Color tail = new(1f, 0.9f, 0.6f, 0f);

    private LineRenderer? _line;
    private Vector3 _from;
    private bool _started;

    protected override void Awake()
    {
        _line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        _line.positionCount = 2;
        _line.startWidth = 0.07f;
        _line.endWidth = 0.03f;
        _line.minPixelWidth = pixels;
        _line.startColor = head;
        _line.endColor = tail;
        _line.useWorldSpace = true;
    }

    protected override void OnEnable()
    {
        _started = false;
        if (_line != null) _line.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (_line == null) return;
        Vector3 tip = transform.position + transform.forward * 0.45f;
        if (!_started)
        {
            // The first frame after a launch: the arrow has been placed at the bow.
            _started = true;
            _from = transform.position;
        }
        float flown = Vector3.Distance(_from, tip);
        float len = MathF.Min(length, flown);
        _line.enabled = len > 0.05f;
        _line.SetPosition(0, tip);
        _line.SetPosition(1, tip - transform.forward * len);
    }
}
