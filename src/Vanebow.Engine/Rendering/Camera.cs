namespace Vanebow.Engine.Rendering;

/// <summary>
/// A view into the scene, looking along its transform's +Z with +Y up (left-handed). Screen points are in
/// pixels with the origin at the bottom-left; viewport points run 0..1 on both axes; the z of both is the
/// distance in front of the camera along its forward axis.
/// <para>
/// <see cref="worldToCameraMatrix"/> and <see cref="projectionMatrix"/> use the engine's conventions
/// (row vectors, camera space +Z forward, clip w = view z, normalised depth -1 at the near plane and +1 at the
/// far plane). The backend turns them into its GPU's right-handed frame.
/// </para>
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> s_cameras = new();

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public bool orthographic { get; set; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in ascending depth; the main camera is the lowest-depth one tagged MainCamera.</summary>
    public float depth { get; set; }

    /// <summary>
    /// Moves the picture on the window by this many window pixels (x right, y up), for a shake; what the camera
    /// sees, and every conversion below, stay as they are.
    /// </summary>
    public Vector2 imageShift { get; set; }

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;

    private float _aspectOverride;

    /// <summary>Width over height; follows the screen unless set (set 0 to follow again).</summary>
    public float aspect
    {
        get => _aspectOverride > 0 ? _aspectOverride : (float)pixelWidth / Math.Max(1, pixelHeight);
        set => _aspectOverride = value > 0 ? value : 0;
    }

    public void ResetAspect() => _aspectOverride = 0;

    /// <summary>
    /// The enabled camera tagged "MainCamera" in the loaded scenes (lowest depth first); when none carries the
    /// tag, the first enabled camera; otherwise null.
    /// </summary>
    public static Camera? main
    {
        get
        {
            Camera? tagged = null, any = null;
            for (int i = s_cameras.Count - 1; i >= 0; i--)
            {
                if (!s_cameras[i].IsAlive) s_cameras.RemoveAt(i);
            }
            for (int i = 0; i < s_cameras.Count; i++)
            {
                var c = s_cameras[i];
                if (!c.isActiveAndEnabled || !IsInWorld(c.gameObject)) continue;
                if (c.CompareTag(MainCameraTag))
                {
                    if (tagged is null || c.depth < tagged.depth) tagged = c;
                }
                else if (any is null || c.depth < any.depth)
                {
                    any = c;
                }
            }
            return tagged ?? any;
        }
    }

    /// <summary>Number of enabled cameras in the loaded scenes.</summary>
    public static int allCamerasCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < s_cameras.Count; i++)
            {
                var c = s_cameras[i];
                if (c.IsAlive && c.isActiveAndEnabled && IsInWorld(c.gameObject)) n++;
            }
            return n;
        }
    }

    /// <summary>Fills results with the enabled cameras in ascending depth; returns the count.</summary>
    public static int GetAllCameras(List<Camera> results)
    {
        results.Clear();
        for (int i = 0; i < s_cameras.Count; i++)
        {
            var c = s_cameras[i];
            if (!c.IsAlive || !c.isActiveAndEnabled || !IsInWorld(c.gameObject)) continue;
            int at = results.Count;
            while (at > 0 && results[at - 1].depth > c.depth) at--;
            results.Insert(at, c);
        }
        return results.Count;
    }

    /// <summary>False for objects left over from a world that was reset (tests) or never joined one.</summary>
    internal static bool IsInWorld(GameObject go)
    {
        var root = go.transform.root.gameObject;
        return !root.IsTemplate && root.IsAlive && World.RootIndex(root) >= 0;
    }

    protected override void OnEnable()
    {
        if (!s_cameras.Contains(this)) s_cameras.Add(this);
    }

    protected override void OnDisable() => s_cameras.Remove(this);

    // ---- matrices -----------------------------------------------------------------------------------

    /// <summary>World to camera space (rotation and translation only; scale is ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            Matrix4x4.Invert(camToWorld, out var inv);
            return inv;
        }
    }

    public Matrix4x4 cameraToWorldMatrix =>
        Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>Camera space to clip space: x right, y up, z forward; clip w = camera z for perspective.</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float n = nearClipPlane, f = Math.Max(farClipPlane, nearClipPlane + 1e-3f);
            if (orthographic)
            {
                float hh = orthographicSize, hw = orthographicSize * aspect;
                return new Matrix4x4(
                    1f / hw, 0, 0, 0,
                    0, 1f / hh, 0, 0,
                    0, 0, 2f / (f - n), 0,
                    0, 0, -(f + n) / (f - n), 1);
            }
            float ty = 1f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            return new Matrix4x4(
                ty / aspect, 0, 0, 0,
                0, ty, 0, 0,
                0, 0, (f + n) / (f - n), 1,
                0, 0, -2f * f * n / (f - n), 0);
        }
    }

    // ---- conversions --------------------------------------------------------------------------------

    private float TanHalfFov => MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);

    /// <summary>Viewport position (0..1 on x and y, z = distance along forward) of a world point.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, worldToCameraMatrix);
        float nx, ny;
        if (orthographic)
        {
            nx = v.X / (orthographicSize * aspect);
            ny = v.Y / orthographicSize;
        }
        else
        {
            float z = MathF.Abs(v.Z) < 1e-6f ? (v.Z < 0 ? -1e-6f : 1e-6f) : v.Z;
            float tan = TanHalfFov;
            nx = v.X / (z * tan * aspect);
            ny = v.Y / (z * tan);
        }
        return new Vector3(nx * 0.5f + 0.5f, ny * 0.5f + 0.5f, v.Z);
    }

    /// <summary>Screen position in pixels (origin bottom-left, z = distance along forward) of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, pixelWidth), screen.Y / Math.Max(1, pixelHeight), screen.Z);

    /// <summary>The world point at a viewport position, viewport.z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 local = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z)
            : new Vector3(nx * TanHalfFov * aspect * z, ny * TanHalfFov * z, z);
        return Vector3.Transform(local, cameraToWorldMatrix);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Ray from the near plane through a screen point (pixels, origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }
}
