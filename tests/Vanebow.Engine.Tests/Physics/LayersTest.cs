/*
 * Checks that layer names and the matrix of ignored pairs are set by the game and kept apart from
 * the engine. NewGame registers the default systems, creates a host and declares a small set of
 * layers and pairs, which most tests then read back or try out with real contacts. Other tests use
 * a bare host to see the engine's own names and an empty matrix. The last one reads the engine's
 * source files and fails if certain game layer names occur there.
 */
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Physics;
using PhysicsApi = Vanebow.Engine.Physics.Physics;

namespace Vanebow.Engine.Tests.Physics;

/// <summary>The engine offers named layers and a contact matrix; the names and the pairs are the game's.</summary>
public class LayersTest
{
    // A small game of its own: shots, crates that pass through each other, and a floor nothing touches.
    private const int Floor = 8, Shot = 9, Crate = 10, Ghost = 31;

    /// <summary>
    /// The declarations are engine-wide state, not held by the returned host, so each test declares
    /// them again; they are gone once this host is disposed and another is created.
    /// </summary>
    private static TestHost NewGame()
    {
        EngineSystems.RegisterDefaults();
        var h = new TestHost();
        Layers.Define(Floor, "Floor");
        Layers.Define(Shot, "Shot");
        Layers.Define(Crate, "Crate");
        Layers.Define(Ghost, "Ghost");
        PhysicsApi.IgnoreLayerCollision(Crate, Crate);
        // Covers all 32 layers, Floor itself included, so nothing meets the floor.
        for (int l = 0; l < 32; l++) PhysicsApi.IgnoreLayerCollision(Floor, l);
        return h;
    }

    [Fact]
    public void AFreshEngineNamesOnlyItsOwnLayers()
    {
        using var h = new TestHost();
        var named = Enumerable.Range(0, 32).Where(l => Layers.LayerToName(l) != "").ToDictionary(l => l, Layers.LayerToName);
        Assert.Equal(new Dictionary<int, string>
        {
            [Layers.Default] = "Default",
            [Layers.TransparentFX] = "TransparentFX",
            [Layers.IgnoreRaycast] = "Ignore Raycast",
            [Layers.Water] = "Water",
            [Layers.UI] = "UI",
        }, named);
        // Goes through both orders of every pair, and each layer with itself.
        for (int a = 0; a < 32; a++)
        {
            for (int b = 0; b < 32; b++) Assert.False(PhysicsApi.GetIgnoreLayerCollision(a, b), $"{a}/{b} ignored");
        }
    }

    [Theory]
    [InlineData("Shot", Shot)]
    [InlineData("Crate", Crate)]
    [InlineData("Ghost", Ghost)]
    [InlineData("UI", Layers.UI)]
    [InlineData("Nope", -1)]
    [InlineData("", -1)]
    public void DeclaredNamesResolveBothWays(string name, int layer)
    {
        using var h = NewGame();
        Assert.Equal(layer, Layers.NameToLayer(name));
        // Rows that expect -1 have no layer to look up in reverse.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void MasksCoverTheDeclaredNamesAndLeaveUnknownOnesOut()
    {
        using var h = NewGame();
        // "Nope" adds no bit. Ghost is layer 31, the sign bit of an int, so this mask is negative
        // and must not be tested with "> 0".
        Assert.Equal((1 << Shot) | (1 << Crate) | (1 << Ghost), Layers.GetMask("Shot", "Crate", "Nope", "Ghost"));
        // Layer numbers run from 0 to 31. Reading a name outside that range is tolerated, while
        // defining one throws.
        Assert.Equal("", Layers.LayerToName(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "Far"));
    }

    [Fact]
    public void AResetForgetsTheGamesNamesAndMatrix()
    {
        // Builds a full game and disposes it at once, so that there are names and pairs to forget.
        using (NewGame()) { }
        using var h = new TestHost();
        Assert.Equal(-1, Layers.NameToLayer("Shot"));
        Assert.Equal("", Layers.LayerToName(Crate));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Crate, Crate));
        Assert.False(PhysicsApi.GetIgnoreLayerCollision(Floor, Shot));
    }

    [Theory]
    [InlineData(Shot, Crate, true)]
    [InlineData(Shot, Shot, true)]
    [InlineData(Crate, Crate, false)]
    [InlineData(Floor, Shot, false)]
    [InlineData(Crate, Floor, false)]
    [InlineData(Ghost, Crate, true)]
    public void TheDeclaredMatrixDecidesWhichPairsMeet(int moving, int standing, bool meet)
    {
        using var h = NewGame();
        var block = new GameObject("block") { layer = standing };
        block.transform.position = new Vector3(0, 0, 1);
        block.AddComponent<BoxCollider>().size = Vector3.One;
        var ball = new GameObject("ball") { layer = moving };
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.1f;
        sphere.isTrigger = true;
        ball.AddComponent<Rigidbody>();
        var probe = ball.AddComponent<PhysicsProbe>();
        // The ball is first stepped at the origin, clear of the block whose face is at z=0.5, and
        // then moved into its centre, so the contact has to start under the declared matrix.
        h.Step();
        ball.transform.position = new Vector3(0, 0, 1);
        h.Step(3);

        Assert.Equal(meet ? new[] { "T:block" } : Array.Empty<string>(), probe.Log);
        Assert.Equal(!meet, PhysicsApi.GetIgnoreLayerCollision(standing, moving));
    }

    /// <summary>
    /// The compiler fills in the path of this source file, so the source tree must still be where
    /// it was built. Three steps up from its folder lead to the root that holds src.
    /// </summary>
    private static string EngineSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "src", "Vanebow.Engine"));

    /// <summary>The game's layers are named by the game; the engine's code does not know them.</summary>
    [Fact]
    public void NoEngineSourceNamesTheGamesLayers()
    {
        // Whole words with exact case only: "Arrow" matches, "arrow" and "Arrows" do not.
        // EnemyProjectile is listed separately because \bEnemy\b does not match inside it.
        // Comments in the source count as well.
        var words = new Regex(@"\b(Arrow|Enemy|Player|EnemyProjectile|PlayerTrigger)\b");
        string root = EngineSource();
        var files = Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                        && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToList();
        // Without this, a wrong path filter that leaves no files would let the test pass.
        Assert.NotEmpty(files);
        var found = new List<string>();
        foreach (string f in files)
        {
            string[] lines = File.ReadAllLines(f);
            for (int i = 0; i < lines.Length; i++)
            {
                var m = words.Match(lines[i]);
                if (m.Success) found.Add($"{Path.GetRelativePath(root, f)}:{i + 1}: {m.Value}");
            }
        }
        Assert.Empty(found);
    }
}
