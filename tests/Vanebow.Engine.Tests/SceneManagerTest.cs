/*
 * Checks scene switching: a registered builder fills its scene, LoadSceneImmediate switches at
 * once, and LoadScene waits for the next TestHost step. The switch destroys the old scene's
 * objects except those marked DontDestroyOnLoad, and an unknown name is logged and changes
 * nothing.
 */
namespace Vanebow.Engine.Tests;

public class SceneManagerTest
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so it counts over all Marker instances and has to be zeroed before the switch
        /// being measured.
        /// </summary>
        public static int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void LoadDestroysSceneObjectsButKeepsDontDestroyOnLoad()
    {
        using var h = new TestHost();
        int built = 0;
        SceneManager.Register("main", () => { built++; new GameObject("fromMain").AddComponent<Marker>(); });
        SceneManager.Register("battle", () => new GameObject("fromBattle"));
        SceneManager.LoadSceneImmediate("main");
        Assert.Equal("main", SceneManager.GetActiveScene().name);
        Assert.Equal(SceneManager.IndexOf("main"), SceneManager.GetActiveScene().buildIndex);

        var keeper = new GameObject("keeper");
        keeper.AddComponent<Marker>();
        EngineObject.DontDestroyOnLoad(keeper);
        Marker.Destroyed = 0;

        SceneManager.LoadScene("battle");
        Assert.NotNull(GameObject.Find("fromMain")); // deferred to the end of the frame
        h.Step();
        Assert.Null(GameObject.Find("fromMain"));
        Assert.NotNull(GameObject.Find("fromBattle"));
        Assert.True(keeper.IsAlive);
        // Both fromMain and keeper carry a Marker, so a count of 1 shows that only fromMain was
        // destroyed.
        Assert.Equal(1, Marker.Destroyed);
        Assert.Equal("DontDestroyOnLoad", keeper.scene.name);
        Assert.Equal("battle", SceneManager.GetActiveScene().name);

        SceneManager.LoadScene(SceneManager.IndexOf("main"));
        h.Step();
        // The builder runs again on each load: once for the immediate load and once for this one
        // by index.
        Assert.Equal(2, built);
        Assert.True(keeper.IsAlive);
    }

    [Fact]
    public void UnknownSceneIsLoggedAndIgnored()
    {
        using var h = new TestHost();
        var lines = new List<string>();
        Debug.MessageLogged += (_, m) => lines.Add(m);
        SceneManager.LoadScene("nope");
        h.Step();
        Assert.Equal("test", SceneManager.GetActiveScene().name);
        Assert.Contains(lines, l => l.Contains("nope"));
    }
}
