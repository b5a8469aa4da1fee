using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// Keeps the gallery's models in the picture whatever the window's shape: when the framing chosen for a page
/// would cut a model off (a tall portrait window is narrow), the camera backs away along its line of sight
/// until every model fits with a small margin. The framing is checked every few frames (the models move) and starts over when the window's aspect changes.
/// </summary>
public sealed class GalleryFit : Behaviour
{
    /// <summary>Share of the picture kept free at each edge when fitting (room for the models' moves between looks).</summary>
    public const float Margin = 0.05f;

    public Vector3 eye;
    public Vector3 target;

    /// <summary>Frames between two looks at the moving models (the gallery is for looking, not for speed).</summary>
    public const int CheckEvery = 10;

    private float fittedAspect = -1f;
    private int frames;

    protected override void LateUpdate()
    {
        Camera? cam = GetComponent<Camera>();
        if (cam == null)
        {
            return;
        }
        // A new window shape starts again from the page's own framing; after that the camera only backs away,
        // as far as the moving models need.
        if (MathF.Abs(cam.aspect - fittedAspect) > 1e-4f)
        {
            fittedAspect = cam.aspect;
            transform.position = eye;
            transform.LookAt(target);
            frames = 0;
        }
        else if (++frames % CheckEvery != 0)
        {
            return;
        }
        List<Vector3> points = ModelPoints(FindObjectsOfType<MeshRenderer>());
        for (int step = 0; step < 60 && !Fits(cam, points, Margin); step++)
        {
            transform.position = target + (transform.position - target) * 1.06f;
        }
    }

    /// <summary>The corners of the bounds of every model drawn (the ground and the scenery left out).</summary>
    public static List<Vector3> ModelPoints(List<MeshRenderer> renderers)
    {
        var points = new List<Vector3>();
        foreach (MeshRenderer r in renderers)
        {
            // The ground and the scenery fill the view by design; only the models must fit.
            if (!r.enabled || IsBackdrop(r.transform)) continue;
            Bounds b = r.bounds;
            Vector3 min = b.min, max = b.max;
            for (int k = 0; k < 8; k++)
            {
                points.Add(new Vector3((k & 1) == 0 ? min.X : max.X, (k & 2) == 0 ? min.Y : max.Y, (k & 4) == 0 ? min.Z : max.Z));
            }
        }
        return points;
    }

    /// <summary>Whether every point lies in front of the camera and inside the picture, <paramref name="margin"/> from its edges.</summary>
    public static bool Fits(Camera cam, List<Vector3> points, float margin)
    {
        foreach (Vector3 p in points)
        {
            Vector3 v = cam.WorldToViewportPoint(p);
            if (v.Z <= cam.nearClipPlane || v.X < margin || v.X > 1f - margin || v.Y < margin || v.Y > 1f - margin)
            {
                return false;
            }
        }
        return true;
    }

    private static bool IsBackdrop(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            if (p.name is "Gallery Ground" or "Scenery") return true;
        }
        return false;
    }
}
