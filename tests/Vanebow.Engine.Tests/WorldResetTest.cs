using Vanebow.Engine.Hosting;

namespace Vanebow.Engine.Tests;

public class WorldResetTest
{
    private sealed class Probe : Behaviour
    {
    }

    [Fact]
    public void Objects_of_a_reset_world_read_as_destroyed()
    {
        Probe kept;
        GameObject child;
        GameObject persistent;
        using (var h = new TestHost())
        {
            var root = new GameObject("root");
            child = new GameObject("child", root.transform);
            kept = child.AddComponent<Probe>();
            persistent = new GameObject("persistent");
            EngineObject.DontDestroyOnLoad(persistent);
            h.Step(1);
        }
        GameHost.ResetEngine();

        // A singleton cached in a static must not hand out the old world's object to the next one.
        Assert.True(kept == null);
        Assert.True(child == null);
        Assert.True(persistent == null);
    }
}
