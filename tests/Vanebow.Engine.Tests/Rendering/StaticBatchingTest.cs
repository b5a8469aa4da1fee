/*
 * Checks StaticBatching.Combine, which merges renderers of the same look below a root into one
 * mesh on a new child object. Box supplies the unit cubes, and the tests then inspect the returned
 * count, the enabled state of the sources and the batch or blob that appears. The count is of
 * source renderers merged, not of batches made. Sources are switched off rather than removed, so a
 * renderer that is still enabled was left out of the merge.
 */
using Vanebow.Engine.Rendering;
using Vanebow.Engine.Tests.Prefs;

namespace Vanebow.Engine.Tests.Rendering;

public class StaticBatchingTest
{
    private static MeshRenderer Box(Transform parent, Vector3 position, Color tint, bool shadow = false)
    {
        var go = new GameObject("box", parent);
        // The position is set after parenting and is in world space, so a moved root does not
        // shift the box. Every box also gets its own mesh, so merging cannot depend on a shared
        // one.
        go.transform.position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("box");
        r.color = tint;
        r.castShadow = shadow;
        return r;
    }

    [Fact]
    public void MergesOpaqueRenderersOfOneLookIntoOneMesh()
    {
        using var h = new TestHost();
        var root = new GameObject("scenery");
        root.transform.position = new Vector3(100, 0, 0);
        var a = Box(root.transform, new Vector3(98, 0.5f, 0), Color.Red, shadow: true);
        var b = Box(root.transform, new Vector3(102, 0.5f, 0), Color.Blue);
        // Half-transparent, so it must stay out of the opaque batch and keep drawing itself.
        var glass = Box(root.transform, new Vector3(100, 3, 0), Color.White.WithAlpha(0.5f));

        int merged = StaticBatching.Combine(root);

        Assert.Equal(2, merged);
        Assert.False(a.enabled);
        Assert.False(b.enabled);
        Assert.True(glass.enabled);
        var batch = root.transform.Find(StaticBatching.BatchObjectName + " 0")!.GetComponent<MeshRenderer>()!;
        var mesh = batch.mesh!;
        Assert.Equal(48, mesh.vertexCount);
        // Placed relative to the root: the world box of the batch is where the two boxes were.
        var world = batch.bounds;
        Assert.Equal(new Vector3(100, 0.5f, 0), world.center);
        // Unit boxes at x = 98 and x = 102 reach from 97.5 to 102.5. Applying the root's offset of
        // 100 twice, or not at all, would move the centre.
        Assert.Equal(new Vector3(5, 1, 1), world.size);
        // Tints end up in the vertex colours, which lets boxes of different colours share one
        // batch.
        Assert.Contains(Color.Red, mesh.colors!);
        Assert.Contains(Color.Blue, mesh.colors!);
        // One source casts a shadow, yet the batch must not, or it would get a single shadow for
        // the whole group.
        Assert.False(batch.castShadow);
    }

    [Fact]
    public void ShadowCastersKeepABlobOfTheirSize()
    {
        using var h = new TestHost();
        var root = new GameObject("scenery");
        var caster = Box(root.transform, new Vector3(0, 0.5f, 0), Color.White, shadow: true);
        // The caster needs a partner of the same look, since a lone renderer is not merged.
        Box(root.transform, new Vector3(3, 0.5f, 0), Color.White);

        StaticBatching.Combine(root);

        var blob = caster.GetComponent<BlobShadow>()!;
        Assert.Equal(0.6f, blob.radius, 4);
        // Half the box height below its centre, which puts the blob at the feet of the box.
        Assert.Equal(new Vector3(0, -0.5f, 0), blob.offset);
    }

    [Fact]
    public void DifferentLooksStaySeparateAndLonersAreLeftAlone()
    {
        using var h = new TestHost();
        var root = new GameObject("scenery");
        var plain1 = Box(root.transform, Vector3.Zero, Color.White);
        var plain2 = Box(root.transform, Vector3.One, Color.White);
        var glowing = Box(root.transform, new Vector3(5, 0, 0), Color.White);
        // A different emissive colour makes this a look of its own, and a group of one is not
        // worth a batch, so it stays enabled.
        glowing.emissive = Color.Yellow;

        int merged = StaticBatching.Combine(root);

        Assert.Equal(2, merged);
        Assert.True(glowing.enabled);
        Assert.False(plain1.enabled || plain2.enabled);
    }

    [Fact]
    public void BrokenMeshIsSkippedWithAWarning()
    {
        using var h = new TestHost();
        using var log = new LogCapture();
        var root = new GameObject("scenery");
        Box(root.transform, Vector3.Zero, Color.White);
        Box(root.transform, Vector3.One, Color.White);
        var broken = Box(root.transform, new Vector3(2, 0, 0), Color.White);
        // Index 9 does not exist among three vertices. The bad mesh must not stop the two good
        // boxes from merging, and the log has to name both the root and the index.
        broken.mesh = new Mesh("bad") { vertices = new Vector3[3], triangles = new[] { 0, 1, 9 } };

        int merged = StaticBatching.Combine(root);

        Assert.Equal(2, merged);
        Assert.True(broken.enabled);
        Assert.Contains("'scenery'", log.All);
        Assert.Contains("index 9", log.All);
    }
}
