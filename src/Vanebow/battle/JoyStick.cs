namespace Vanebow.Battle;

/// <summary>
/// The virtual stick of the aiming gesture: it appears where the finger went down, its knob follows the
/// finger up to <see cref="limit"/>, and drags inside the dead zone <see cref="hold"/> do not aim.
/// </summary>
public sealed class JoyStick : Behaviour
{
    public Transform? stick;
    public float limit = 150f;
    public float hold = 24f;

    /// <summary>Converts a screen point (pixels, origin bottom-left) to the stick's placement space.</summary>
    public Func<Vector3, Vector3>? ScreenToPlacement;

    /// <summary>How far the drag pulls: 0 inside the dead zone, then up to 1 at the limit.</summary>
    public float Drag(Vector3 touch, Vector3 center)
    {
        if (!gameObject.activeSelf)
        {
            Place(transform, center);
            gameObject.SetActive(true);
        }
        Vector3 delta = touch - center;
        float d = delta.Length();
        Vector3 n = d > 0f ? delta / d : Vector3.Zero;
        if (d < limit)
        {
            if (stick != null)
            {
                Place(stick, At(center) + n * Scale(d));
            }
            return d < hold ? 0f : (d - hold) / (limit - hold);
        }
        if (stick != null)
        {
            Place(stick, At(center) + n * Scale(limit));
        }
        return 1f;
    }

    /// <summary>The pull value of a drag for a stick with the given dead zone and limit.</summary>
    public static float DragValue(Vector3 touch, Vector3 center, float hold, float limit)
    {
        float d = Vector3.Distance(touch, center);
        if (d < limit)
        {
            return d < hold ? 0f : (d - hold) / (limit - hold);
        }
        return 1f;
    }

    public void DragEnd()
    {
        if (stick != null)
        {
            stick.position = transform.position;
        }
        gameObject.SetActive(false);
    }

    private Vector3 At(Vector3 screen) => ScreenToPlacement != null ? ScreenToPlacement(screen) : screen;

    // Pixels of screen travel in placement units (the HUD canvas may be scaled against the window).
    private float Scale(float pixels)
    {
        if (ScreenToPlacement == null)
        {
            return pixels;
        }
        Vector3 a = ScreenToPlacement(Vector3.Zero);
        Vector3 b = ScreenToPlacement(new Vector3(1f, 0f, 0f));
        return pixels * (b - a).Length();
    }

    private void Place(Transform t, Vector3 screenOrPlacement)
    {
        t.position = ReferenceEquals(t, transform) ? At(screenOrPlacement) : screenOrPlacement;
    }
}
