/*
 * Checks the geometry that MeshBuilder produces, along with Mesh validation, normals and
 * versioning, and the transforming of Bounds. Solids pairs a delayed build with its expected
 * volume and size, and two theories run over it: one measures the mesh through SignedVolume, the
 * other compares vertex normals with face directions. Both rest on one convention: triangles wind
 * clockwise seen from outside, and the cross product of their edges then points outwards. The
 * remaining tests build small meshes by hand and compare exact counts, colours or messages.
 */
using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Tests.Rendering;

public class MeshBuilderTest
{
    private static readonly Color Paint = new(0.8f, 0.4f, 0.2f);

    /// <summary>
    /// Counter-clockwise outline with area 2 × 1 + 1 × 2 = 4, so an extrusion 0.5 deep has volume
    /// 2. Solids also passes it reversed, and the result must still face outwards.
    /// </summary>
    private static readonly Vector2[] LShape =
    {
        new(0, 0), new(2, 0), new(2, 1), new(1, 1), new(1, 3), new(0, 3),
    };

    /// <summary>Closed convex-ish solids: builder, expected volume, expected bounds size, centre inside.</summary>
    public static IEnumerable<object[]> Solids => new[]
    {
        new object[] { "box", (Func<Mesh>)(() => new MeshBuilder().AddBox(Vector3.Zero, new Vector3(2, 3, 4), Paint).Build()), 24f, new Vector3(2, 3, 4) },
        new object[] { "sphere", (Func<Mesh>)(() => new MeshBuilder().AddSphere(Vector3.Zero, 1f, Paint, 48, 32).Build()), 4f / 3f * MathF.PI, new Vector3(2, 2, 2) },
        new object[] { "cylinder", (Func<Mesh>)(() => new MeshBuilder().AddCylinder(Vector3.Zero, 1f, 2f, Paint, 64).Build()), 2f * MathF.PI, new Vector3(2, 2, 2) },
        new object[] { "cone", (Func<Mesh>)(() => new MeshBuilder().AddCone(Vector3.Zero, 1f, 3f, Paint, 64).Build()), MathF.PI, new Vector3(2, 3, 2) },
        new object[] { "capsule", (Func<Mesh>)(() => new MeshBuilder().AddCapsule(Vector3.Zero, 0.5f, 3f, Paint, 64).Build()), MathF.PI * 0.25f * 2f + 4f / 3f * MathF.PI * 0.125f, new Vector3(1, 3, 1) },
        new object[] { "lathe", (Func<Mesh>)(() => new MeshBuilder().AddLathe(Vector3.Zero, new Vector2[] { new(1, 0), new(1, 2) }, Paint, 64).Build()), 2f * MathF.PI, new Vector3(2, 2, 2) },
        new object[] { "hard lathe", (Func<Mesh>)(() => new MeshBuilder().AddLathe(Vector3.Zero, new Vector2[] { new(0, 0), new(1, 1), new(0.5f, 2), new(0, 2.5f) }, Paint, 64, smooth: false).Build()), float.NaN, new Vector3(2, 2.5f, 2) },
        new object[] { "extruded L", (Func<Mesh>)(() => new MeshBuilder().AddExtrude(Vector3.Zero, LShape, 0.5f, Paint).Build()), 4f * 0.5f, new Vector3(2, 3, 0.5f) },
        new object[] { "clockwise L", (Func<Mesh>)(() => new MeshBuilder().AddExtrude(Vector3.Zero, LShape.Reverse().ToArray(), 0.5f, Paint).Build()), 4f * 0.5f, new Vector3(2, 3, 0.5f) },
        new object[] { "mirrored box", (Func<Mesh>)(() => new MeshBuilder().AddBox(MeshBuilder.TRS(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1)), Vector3.One, Paint).Build()), 1f, Vector3.One },
        new object[] { "rotated cylinder", (Func<Mesh>)(() => new MeshBuilder().AddCylinder(MeshBuilder.TRS(new Vector3(5, 0, 0), new Vector3(90, 0, 0), Vector3.One), 1f, 2f, Paint, 64).Build()), 2f * MathF.PI, new Vector3(2, 2, 2) },
    };

    /// <summary>Signed volume by the divergence theorem; positive when faces wind clockwise seen from outside.</summary>
    private static float SignedVolume(Mesh m)
    {
        double v = 0;
        var p = m.vertices;
        var t = m.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            // Signed volume of the tetrahedron between the origin and this triangle. For the 2 × 3
            // × 4 box around the origin, the 12 triangles give 2 each, 24 in all. On a closed mesh
            // the sum does not depend on where the mesh lies, so the cylinder at x = 5 needs no
            // correction.
            v += Vector3.Dot(p[t[i]], Vector3.Cross(p[t[i + 1]], p[t[i + 2]])) / 6.0;
        }
        return (float)v;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void SolidsAreClosedAndWoundOutwards(string name, Func<Mesh> build, float volume, Vector3 size)
    {
        var mesh = build();

        // Validate returns null for a good mesh and a message otherwise. It runs first because
        // SignedVolume indexes the vertices without checks of its own.
        Assert.Null(mesh.Validate());
        float v = SignedVolume(mesh);
        Assert.True(v > 0, $"{name}: faces point inwards (signed volume {v})");
        // Flat faces make round solids slightly smaller than the formula: a 64-sided prism loses
        // about 0.16%, well within the 2% allowed. NaN marks a solid without an expected volume;
        // it needs the guard because a comparison with NaN is false and would fail the test.
        if (!float.IsNaN(volume)) Assert.True(MathF.Abs(v - volume) < volume * 0.02f, $"{name}: volume {v}, expected {volume}");
        Assert.True(Vector3.Distance(mesh.bounds.size, size) < 1e-3f, $"{name}: bounds {mesh.bounds.size}");
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void VertexNormalsAreUnitAndAgreeWithTheFaces(string name, Func<Mesh> build, float volume, Vector3 size)
    {
        // The shared data rows have four values, so the method must accept all four even though it
        // needs two.
        _ = volume;
        _ = size;
        var mesh = build();
        var p = mesh.vertices;
        var n = mesh.normals!;
        var t = mesh.triangles;

        for (int i = 0; i < n.Length; i++) Assert.Equal(1f, n[i].Length(), 3);
        for (int i = 0; i < t.Length; i += 3)
        {
            // Neither vector is normalised, as only the sign of their dot product counts. Adding
            // the three corner normals lets a smooth surface pass, where corner normals differ
            // from the face direction.
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{name}: triangle {i / 3} faces against its normals");
        }
    }

    [Fact]
    public void BoxHasHardEdgesAndCarriesItsColour()
    {
        var mesh = new MeshBuilder().AddBox(new Vector3(1, 2, 3), Vector3.One, Paint).Build("crate");

        // 6 faces × 4 corners. The faces cannot share vertices, since a corner needs a different
        // normal for each of the three faces that meet there.
        Assert.Equal(24, mesh.vertexCount);
        Assert.Equal(12, mesh.triangleCount);
        Assert.All(mesh.colors!, c => Assert.Equal(Paint, c));
        Assert.Equal(new Vector3(1, 2, 3), mesh.bounds.center);
        Assert.Equal("crate", mesh.name);
    }

    [Fact]
    public void QuadFacesUp()
    {
        var mesh = new MeshBuilder().AddQuad(Vector3.Zero, new Vector2(4, 2), Paint).Build();
        var p = mesh.vertices;
        var t = mesh.triangles;

        for (int i = 0; i < t.Length; i += 3)
        {
            // With this winding the cross product points to the visible side, so a positive Y
            // means the quad is seen from above.
            var face = Vector3.Cross(p[t[i + 1]] - p[t[i]], p[t[i + 2]] - p[t[i]]);
            Assert.True(face.Y > 0);
        }
        // The second component of the 2D size runs along Z, and the quad has no height.
        Assert.Equal(new Vector3(4, 0, 2), mesh.bounds.size);
    }

    [Fact]
    public void AppendPlacesAndTintsAnotherMesh()
    {
        // The part is white, so the tint must come out exactly as passed in.
        var part = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build();
        var b = new MeshBuilder();
        b.Append(part, Matrix4x4.CreateTranslation(10, 0, 0), Color.Red);
        b.Append(part, Matrix4x4.CreateTranslation(-10, 0, 0), Color.Blue);

        var merged = b.Build();

        Assert.Equal(48, merged.vertexCount);
        // Unit boxes centred at x = 10 and x = -10 span -10.5 to 10.5, which is 21.
        Assert.Equal(new Vector3(21, 1, 1), merged.bounds.size);
        // Vertices keep the order of the Append calls: 0 to 23 belong to the first box and 24 to
        // 47 to the second.
        Assert.Equal(Color.Red, merged.colors![0]);
        Assert.Equal(Color.Blue, merged.colors![47]);
        Assert.True(SignedVolume(merged) > 1.99f);
    }

    [Fact]
    public void AssigningDataBumpsTheVersion()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Paint).Build();
        int v = mesh.version;

        // Assigning the very same data must still raise the version; the setter may not skip it as
        // unchanged. MarkModified raises it without any assignment.
        mesh.vertices = mesh.vertices;
        Assert.True(mesh.version > v);
        v = mesh.version;
        mesh.MarkModified();
        Assert.True(mesh.version > v);
    }

    [Fact]
    public void RecalculateNormalsFollowsTheClockwiseFront()
    {
        // Seen from -Z (a camera at the origin looking +Z): top, right, left runs clockwise.
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 1, 5), new Vector3(1, -1, 5), new Vector3(-1, -1, 5) },
            triangles = new[] { 0, 1, 2 },
        };

        mesh.RecalculateNormals();

        // The edges from the first vertex are (1, -2, 0) and (-1, -2, 0). Their cross product is
        // (0, 0, -4), which normalises to -Z, towards the viewer.
        Assert.Equal(Vec.Back, mesh.normals![0]);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 3 }, "out of range")]
    [InlineData(new[] { 0, 1 }, "multiple of 3")]
    [InlineData(new[] { 0, -1, 2 }, "out of range")]
    public void ValidateReportsBrokenIndexData(int[] triangles, string expected)
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one past the end.
        var mesh = new Mesh { vertices = new Vector3[3], triangles = triangles };

        Assert.Contains(expected, mesh.Validate());
    }

    [Fact]
    public void TransformedBoundsEncloseTheRotatedBox()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        var m = Matrix4x4.CreateFromQuaternion(Quat.Euler(0, 45, 0)) * Matrix4x4.CreateTranslation(0, 5, 0);

        var w = b.Transformed(m);

        // A square of side 2 turned by 45° reaches cos 45° + sin 45° = 1.414 each way, so the
        // enclosing box is 2.828 wide. The height stays 2 because the turn is about Y.
        Assert.Equal(2f * MathF.Sqrt(2), w.size.X, 4);
        Assert.Equal(2f, w.size.Y, 4);
        Assert.Equal(new Vector3(0, 5, 0), w.center);
    }
}
