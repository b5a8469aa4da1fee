using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// Small helpers every model builder shares: cached meshes (built once per key, shared by every template and
/// clone), child nodes and renderers, and shorthands for part placement.
/// </summary>
public static class ModelFactory
{
    private static readonly Dictionary<string, Mesh> s_meshes = new();

    /// <summary>The mesh built under key, building it the first time.</summary>
    public static Mesh CachedMesh(string key, Action<MeshBuilder> build)
    {
        if (s_meshes.TryGetValue(key, out Mesh? mesh)) return mesh;
        var b = new MeshBuilder();
        build(b);
        mesh = b.Build(key);
        s_meshes[key] = mesh;
        return mesh;
    }

    /// <summary>Number of distinct meshes built so far (the gallery prints it).</summary>
    public static int CachedMeshCount => s_meshes.Count;

    /// <summary>A child object placed by local position and Euler angles.</summary>
    public static GameObject Node(Transform parent, string name, Vector3 localPosition, Vector3 localEuler = default)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = localPosition;
        go.transform.localEulerAngles = localEuler;
        return go;
    }

    /// <summary>A renderer drawing mesh on go.</summary>
    public static MeshRenderer Skin(GameObject go, Mesh mesh, bool castShadow = false, Color? emissive = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.castShadow = castShadow;
        if (emissive is Color e) r.emissive = e;
        return r;
    }

    /// <summary>A child node with its own mesh.</summary>
    public static GameObject Part(Transform parent, string name, Vector3 localPosition, Mesh mesh, Vector3 localEuler = default)
    {
        GameObject go = Node(parent, name, localPosition, localEuler);
        Skin(go, mesh);
        return go;
    }

    /// <summary>Local placement of a primitive: position, Euler degrees (Z, X, Y order) and scale.</summary>
    public static Matrix4x4 At(Vector3 position, Vector3 euler = default, Vector3? scale = null) =>
        MeshBuilder.TRS(position, euler, scale ?? Vector3.One);

    public static Matrix4x4 At(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    /// <summary>A primitive stretched between two points (cylinders and capsules stand along Y).</summary>
    public static Matrix4x4 Between(Vector3 from, Vector3 to, float widthScale = 1f)
    {
        Vector3 d = to - from;
        float len = d.Length();
        Quaternion q = FromToUp(d / MathF.Max(len, 1e-6f));
        return MeshBuilder.TRS((from + to) * 0.5f, q, new Vector3(widthScale, 1f, widthScale));
    }

    /// <summary>Rotation that turns +Y onto dir.</summary>
    public static Quaternion FromToUp(Vector3 dir)
    {
        Vector3 up = Vector3.UnitY;
        float dot = Vector3.Dot(up, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(up, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A cylinder from one point to another.</summary>
    public static MeshBuilder Rod(this MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int segments = 8)
    {
        float len = Vector3.Distance(from, to);
        return b.AddCylinder(Between(from, to), radius, len, color, segments);
    }

    /// <summary>A tapering cylinder from one point (radius r0) to another (radius r1).</summary>
    public static MeshBuilder Taper(this MeshBuilder b, Vector3 from, Vector3 to, float r0, float r1, Color color, int segments = 8)
    {
        float len = Vector3.Distance(from, to);
        return b.AddCylinder(Between(from, to), r0, r1, len, color, segments);
    }

    /// <summary>A capsule whose caps' centres lie on the two points.</summary>
    public static MeshBuilder Limb(this MeshBuilder b, Vector3 from, Vector3 to, float radius, Color color, int segments = 10)
    {
        float len = Vector3.Distance(from, to) + radius * 2f;
        return b.AddCapsule(Between(from, to), radius, len, color, segments);
    }

    /// <summary>An ellipsoid: a sphere scaled per axis.</summary>
    public static MeshBuilder Blob(this MeshBuilder b, Vector3 center, Vector3 radii, Color color, Vector3 euler = default,
        int segments = 10, int rings = 7) =>
        b.AddSphere(MeshBuilder.TRS(center, euler, radii), 1f, color, segments, rings);

    /// <summary>A cone from its base centre towards tip.</summary>
    public static MeshBuilder Spike(this MeshBuilder b, Vector3 baseCenter, Vector3 tip, float radius, Color color, int segments = 6)
    {
        float len = Vector3.Distance(baseCenter, tip);
        return b.AddCone(Between(baseCenter, tip), radius, len, color, segments);
    }

    /// <summary>A box placed and turned.</summary>
    public static MeshBuilder Slab(this MeshBuilder b, Vector3 center, Vector3 size, Color color, Vector3 euler = default) =>
        b.AddBox(MeshBuilder.TRS(center, euler, Vector3.One), size, color);
}
