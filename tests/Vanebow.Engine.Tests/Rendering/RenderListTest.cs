/*
 * Checks which components RenderList.Collect gathers for drawing. The tests create objects inside
 * a TestHost, step it so that creation and destruction have taken effect, then collect and inspect
 * the lists by type. Cube is shared by all renderers because these tests look at which objects are
 * listed, not at their geometry.
 */
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;

namespace Vanebow.Engine.Tests.Rendering;

public class RenderListTest
{
    private static readonly Mesh Cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    private static MeshRenderer Renderer(string name, Transform? parent = null)
    {
        var r = new GameObject(name, parent!).AddComponent<MeshRenderer>();
        r.mesh = Cube;
        return r;
    }

    [Fact]
    public void CollectsOnlyWhatWouldShow()
    {
        using var h = new TestHost();
        var shown = Renderer("shown");
        var disabled = Renderer("disabled");
        disabled.enabled = false;
        var noMesh = Renderer("no mesh");
        noMesh.mesh = null;
        var parent = new GameObject("hidden parent");
        // This renderer is itself enabled and has a mesh; the inactive parent alone must keep it
        // out.
        var underHidden = Renderer("under hidden", parent.transform);
        parent.SetActive(false);
        // The innermost call runs first, giving a chain of three objects, so the collector has to
        // go deeper than direct children.
        var deep = Renderer("deep", Renderer("a", Renderer("b").transform).transform);
        var keeper = Renderer("kept across scenes");
        // Objects kept across scene loads must be found along with those of the current scene.
        EngineObject.DontDestroyOnLoad(keeper.gameObject);
        var dead = Renderer("destroyed");
        EngineObject.Destroy(dead.gameObject);
        h.Step();

        var list = new RenderList();
        list.Collect();

        Assert.Contains(shown, list.meshes);
        Assert.Contains(deep, list.meshes);
        Assert.Contains(keeper, list.meshes);
        Assert.DoesNotContain(disabled, list.meshes);
        Assert.DoesNotContain(noMesh, list.meshes);
        Assert.DoesNotContain(underHidden, list.meshes);
        Assert.DoesNotContain(dead, list.meshes);
    }

    [Fact]
    public void LinesNeedTwoPointsAndParticlesNeedLiveOnes()
    {
        using var h = new TestHost();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        var single = new GameObject("single").AddComponent<LineRenderer>();
        single.positionCount = 1;
        var idle = new GameObject("idle").AddComponent<ParticleSystem>();
        // With automatic play off, the step emits nothing, so the particles from Emit(5) are what
        // set the busy system apart from the idle one.
        idle.playOnAwake = false;
        var busy = new GameObject("busy").AddComponent<ParticleSystem>();
        busy.playOnAwake = false;
        var shadow = new GameObject("shadow").AddComponent<BlobShadow>();
        h.Step();
        busy.Emit(5);

        var list = new RenderList();
        list.Collect();

        // Comparing whole lists also proves the absence of the one-point line and the idle system.
        // The first line qualifies with its two default points.
        Assert.Equal(new[] { line }, list.lines);
        Assert.Equal(new[] { busy }, list.particleSystems);
        Assert.Equal(new[] { shadow }, list.blobShadows);
    }

    [Fact]
    public void ObjectsOfAResetWorldAreGone()
    {
        // One list serves both worlds, so the second Collect must drop what the first one found. A
        // list that merely appended would still hold the old renderer.
        var list = new RenderList();
        using (var h = new TestHost())
        {
            Renderer("old");
            list.Collect();
            Assert.Single(list.meshes);
        }
        using (var h = new TestHost())
        {
            list.Collect();
            Assert.Empty(list.meshes);
        }
    }
}
