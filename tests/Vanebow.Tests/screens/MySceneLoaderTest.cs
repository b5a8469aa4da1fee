/*
 * Taps through a MySceneLoader and follows the fade to the scene change. A press and its release
 * take one frame each, after which the loader is loading but the old scene is still active.
 */
using Vanebow.Engine;
using Vanebow.Screens;

namespace Vanebow.Tests.Screens;

public sealed class MySceneLoaderTest
{
    [Theory]
    [InlineData("main", "", "main_game_1")]
    [InlineData("main_game_training", "", "main")]
    [InlineData("main", "main_game_training", "main_game_training")]
    public void A_tap_fades_out_and_loads_the_named_or_next_scene_once(string from, string target, string expected)
    {
        using var world = new ScreenTestWorld();
        SceneManager.LoadSceneImmediate(from);
        var loader = new GameObject("Loader").AddComponent<MySceneLoader>();
        loader.loadSceneName = target;
        world.Step();

        world.Input.Press();
        world.Step();
        world.Input.Release();
        world.Step();
        Assert.True(loader.IsLoading);
        Assert.Equal(from, SceneManager.GetActiveScene().name);

        // More taps during the fade change nothing; the scene changes once the fade is over.
        world.Input.Press();
        world.Step(3);
        world.Input.Release();
        Time.timeScale = 0f;
        // Runs the whole fade plus three spare frames, with scaled time stopped.
        world.Step((int)(MySceneLoader.FadeSeconds * 60f) + 3);
        Assert.Equal(expected, SceneManager.GetActiveScene().name);
    }
}
