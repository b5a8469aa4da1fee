namespace Vanebow.Battle;

/// <summary>
/// The virtual stick of the aiming gesture: it appears where the finger went down, its knob follows the
/// finger up to <see cref="limit"/>, and drags inside the dead zone <see cref="hold"/> do not aim. Positions are
/// window pixels (origin bottom-left), which is also where a screen canvas puts its rectangles.
/// </summary>
public sealed class JoyStick : Behaviour
{
    public Transform? stick;
    public float limit = 150f;
    public float hold = 24f;

    /// <summary>How far the drag pulls: 0 inside the dead zone, then up to 1 at the limit.</summary>
    public float Drag(Vector3 touch, Vector3 center)
    {
        if (!gameObject.activeSelf)
        {
            transform.position = center;
            gameObject.SetActive(true);
        }
        Vector3 delta = touch - center;
        float d = delta.Length();
        Vector3 n = d > 0f ? delta / d : Vector3.Zero;
        if (d < limit)
        {
            if (stick != null)
            {
                stick.position = transform.position + n * d;
            }
            return d < hold ? 0f : (d - hold) / (limit - hold);
        }
        if (stick != null)
        {
            stick.position = transform.position + n * limit;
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
}
