/*
 * Checks the clustering mesh simplifier on plain mesh data, with no window or renderer. Each test
 * builds a mesh, has MeshSimplifier.Full turn it into the simplifier's source form and, except
 * where Full itself is tested, passes that with the mesh bounds and a cell count to Simplify. The
 * assertions cover the triangle count, valid indices, unit normals, surviving colours and the
 * winding of the result.
 */
using Vanebow.Engine.Raylib.Rendering;
using Vanebow.Engine.Rendering;
using Color = Vanebow.Engine.Color;

namespace Vanebow.Engine.Raylib.Tests.Rendering;

public class MeshSimplifierTest
{
    private static readonly Color Green = new(0.3f, 0.6f, 0.2f);
    private static readonly Color Black = new(0.02f, 0.02f, 0.02f);

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ClusteredSphereKeepsItsSizeWithFewerValidTriangles(int cells)
    {
        var mesh = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Green, 32, 20).Build("ball");
        var full = MeshSimplifier.Full(mesh);

        var reduced = MeshSimplifier.Simplify(full, mesh.bounds, cells);

        // The count must fall below half: a sphere this finely divided has far more vertices than
        // so coarse a grid can keep apart.
        Assert.True(reduced.TriangleCount < full.TriangleCount / 2, $"{reduced.TriangleCount} of {full.TriangleCount}");
        // Four is the least number of triangles that can close a solid, a tetrahedron.
        Assert.True(reduced.TriangleCount >= 4, "a closed shape must not collapse to nothing");
        // The small margin absorbs float rounding in merged positions; anything further out means
        // a cluster's point left the shape.
        var min = mesh.bounds.min - new Vector3(1e-4f);
        var max = mesh.bounds.max + new Vector3(1e-4f);
        foreach (var p in reduced.positions)
        {
            Assert.True(p.X >= min.X && p.Y >= min.Y && p.Z >= min.Z && p.X <= max.X && p.Y <= max.Y && p.Z <= max.Z, $"{p} outside the bounds");
        }
        for (int t = 0; t < reduced.corners.Length; t += 3)
        {
            // corners holds three vertex indices per triangle. Two equal ones mean two corners
            // fell into one cluster, and such a triangle has no area.
            int a = reduced.corners[t], b = reduced.corners[t + 1], c = reduced.corners[t + 2];
            Assert.True(a != b && b != c && a != c, "degenerate triangle kept");
            Assert.InRange(Math.Max(a, Math.Max(b, c)), 0, reduced.VertexCount - 1);
        }
        // A merged normal that was summed or averaged without being rescaled to length 1 would
        // fall outside this range.
        foreach (var n in reduced.normals) Assert.InRange(n.Length(), 0.99f, 1.01f);
    }

    [Fact]
    public void DifferentColoursAreNotMergedIntoOne()
    {
        // A dark eye on a green head: the eye's colour must survive the clustering.
        var mesh = new MeshBuilder()
            .AddSphere(Vector3.Zero, 1f, Green, 24, 16)
            .AddSphere(new Vector3(0.3f, 0.2f, -0.9f), 0.2f, Black, 12, 8)
            .Build("head");
        // The eye is 0.4 across on a head 2 across, so a grid this coarse brings eye and head
        // vertices close together.
        var reduced = MeshSimplifier.Simplify(MeshSimplifier.Full(mesh), mesh.bounds, 3);

        // Red is the lowest byte, green the next. Black's 0.02 gives about 5 in both and passes;
        // an even blend with Green has a green of about 79 and passes neither this check nor the
        // next.
        Assert.Contains(reduced.colors, c => (c & 255) < 20 && ((c >> 8) & 255) < 20);
        Assert.Contains(reduced.colors, c => ((c >> 8) & 255) > 120);
    }

    [Fact]
    public void MeshThatWouldBarelyShrinkIsKeptWhole()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Green).Build("crate");
        var full = MeshSimplifier.Full(mesh);

        // Same compares references: Simplify has to hand back the source object itself, and an
        // equal copy would fail.
        Assert.Same(full, MeshSimplifier.Simplify(full, mesh.bounds, 6));
    }

    [Fact]
    public void FullSourceKeepsEveryTriangleInGpuWinding()
    {
        var mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("crate");
        var full = MeshSimplifier.Full(mesh);

        Assert.Equal(mesh.triangleCount, full.TriangleCount);
        // The engine's (a, b, c) goes up as (a, c, b).
        Assert.Equal(mesh.triangles[0], full.corners[0]);
        Assert.Equal(mesh.triangles[2], full.corners[1]);
        Assert.Equal(mesh.triangles[1], full.corners[2]);
        // Opaque white has all four bytes at 255, so this check holds whatever the byte order.
        Assert.All(full.colors, c => Assert.Equal(0xFFFFFFFFu, c));
    }
}
