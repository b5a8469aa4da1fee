using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Raylib.Rendering;

/// <summary>The six planes of a camera's view volume, for culling bounds against it.</summary>
internal sealed class Frustum
{
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Reads the planes off a row-vector view-projection matrix.</summary>
    public void Set(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
    }

    /// <summary>False only when the bounds' enclosing sphere lies wholly outside a plane.</summary>
    public bool Contains(Bounds box)
    {
        var c = box.center;
        float radius = box.extents.Length();
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float len = n.Length();
            if (len < 1e-9f) continue;
            if ((Vector3.Dot(n, c) + p.W) / len < -radius) return false;
        }
        return true;
    }
}
