/*
 * Builds a headless engine for a test and steps it by hand, with scripted input and in-memory
 * preferences. The engine's state is static, so it is reset both on construction and on Dispose.
 */
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;

namespace Vanebow.Engine.Tests;

/// <summary>A fresh, empty engine world with a headless host stepped at a fixed delta.</summary>
public sealed class TestHost : IDisposable
{
    public const float Dt = 1f / 60f;

    public TestHost(string sceneName = "test")
    {
        GameHost.ResetEngine();
        Preferences.UseMemory();
        Debug.ConsoleEnabled = false;
        Input = new ScriptedInput();
        Host = new GameHost(Input, headless: true);
        // The empty scene must be registered under its name before it can be loaded.
        SceneManager.Register(sceneName, static () => { });
        SceneManager.LoadSceneImmediate(sceneName);
    }

    public GameHost Host { get; }
    public ScriptedInput Input { get; }

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) Host.Step(dt);
    }

    public void Dispose()
    {
        GameHost.ResetEngine();
        Debug.ConsoleEnabled = true;
    }
}
