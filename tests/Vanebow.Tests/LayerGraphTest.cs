using System.Runtime.CompilerServices;

namespace Vanebow.Tests;

/// <summary>
/// The lower layers of the game (tables, audio, art, platform, the desktop platform, the ad SDK client) sit under
/// the screens, the battle and the scenes: none of them may be on a cycle of namespaces that use each other.
/// </summary>
public sealed class LayerGraphTest
{
    public static TheoryData<string> LowerLayers => new()
    {
        "Vanebow.Tables",
        "Vanebow.Audio",
        "Vanebow.Art",
        "Vanebow.Platform",
        "Vanebow.Platform.Desktop",
        "Vanebow.Adsdk",
    };

    private static string GameSource([CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Vanebow"));

    private static readonly Lazy<NamespaceGraph> Game = new(() => NamespaceGraph.FromFolder(GameSource()));

    [Theory]
    [MemberData(nameof(LowerLayers))]
    public void A_lower_layer_of_the_game_is_on_no_cycle(string layer)
    {
        NamespaceGraph g = Game.Value;
        Assert.Contains(layer, g.Namespaces);
        SortedSet<string> cycle = g.CycleWith(layer);
        // Name the edges out of the layer that lead back to it: one of them is the one to cut.
        var back = cycle.Where(other => g.Uses(layer).Contains(other))
            .Select(other => $"{layer} -> {other} ({string.Join(", ", g.Files(layer, other))})");
        Assert.True(cycle.Count == 0, $"{layer} is on a cycle with {string.Join(", ", cycle)}; it uses: {string.Join("; ", back)}");
    }

    [Fact]
    public void Only_the_start_up_uses_the_autoplay_harness()
    {
        NamespaceGraph g = Game.Value;
        Assert.Contains("Vanebow.Autoplay", g.Namespaces);
        var users = g.Namespaces.Where(ns => ns != "Vanebow" && ns != "Vanebow.Autoplay" && g.Uses(ns).Contains("Vanebow.Autoplay"))
            .Select(ns => $"{ns} ({string.Join(", ", g.Files(ns, "Vanebow.Autoplay"))})");
        Assert.Empty(users);
    }

    [Fact]
    public void The_graph_sees_the_games_own_edges()
    {
        NamespaceGraph g = Game.Value;
        Assert.Contains("Vanebow.Widgets", g.Uses("Vanebow.Screens"));
        Assert.Contains("Vanebow.Platform", g.Uses("Vanebow.Platform.Desktop"));
        Assert.Contains("Vanebow.Tables", g.Uses("Vanebow.Profile"));
        Assert.DoesNotContain(g.Namespaces, ns => ns.StartsWith("Vanebow.Engine", StringComparison.Ordinal));
    }

    private static readonly (string, string)[] TwoLayers =
    {
        ("screens/OKWin.cs", "using Vanebow.Audio;\nnamespace Vanebow.Screens;\npublic class OKWin { Sounder s = new(); }"),
        ("audio/Sounder.cs", "namespace Vanebow.Audio;\n// not OKWin: a comment\npublic class Sounder { string t = \"Vanebow.Screens.OKWin\"; }"),
    };

    // Each way one file can name another namespace's type, from a low file back up to the screen.
    public static TheoryData<string, string> WaysBack => new()
    {
        { "Vanebow.Audio", "using Vanebow.Screens;\nnamespace Vanebow.Audio;\npublic static class Bank { static object O() => new OKWin(); }" },
        { "Vanebow.Audio", "using static Vanebow.Screens.OKWin;\nnamespace Vanebow.Audio;\npublic static class Bank { }" },
        { "Vanebow.Audio", "using Win = Vanebow.Screens.OKWin;\nnamespace Vanebow.Audio;\npublic static class Bank { }" },
        { "Vanebow.Audio", "namespace Vanebow.Audio;\npublic static class Bank { static object O() => new global::Vanebow.Screens.OKWin(); }" },
        { "Vanebow.Audio", "namespace Vanebow.Audio;\npublic static class Bank { static object O() => new Screens.OKWin(); }" },
        // A file of Vanebow.Screens.Parts sees Vanebow.Screens without a using; it cycles with Audio through OKWin.
        { "Vanebow.Screens.Parts", "namespace Vanebow.Screens.Parts;\npublic static class Bank { static object O() => new OKWin(); }" },
    };

    [Fact]
    public void Mentions_in_comments_and_texts_are_no_use()
    {
        NamespaceGraph g = NamespaceGraph.FromSources(TwoLayers);
        Assert.Equal(new[] { "Vanebow.Audio" }, g.Uses("Vanebow.Screens"));
        Assert.Empty(g.Uses("Vanebow.Audio"));
        Assert.Empty(g.CycleWith("Vanebow.Audio"));
    }

    [Theory]
    [MemberData(nameof(WaysBack))]
    public void A_use_back_up_from_a_lower_layer_is_a_cycle(string from, string file)
    {
        NamespaceGraph g = NamespaceGraph.FromSources(TwoLayers.Append(("low/Bank.cs", file)));
        if (from == "Vanebow.Audio")
        {
            Assert.Equal(new[] { "Vanebow.Screens" }, g.CycleWith("Vanebow.Audio"));
        }
        else
        {
            // The Parts file adds an edge Parts -> Screens, not a cycle by itself.
            Assert.Contains("Vanebow.Screens", g.Uses(from));
        }
    }
}
