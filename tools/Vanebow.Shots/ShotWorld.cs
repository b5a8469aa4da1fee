using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Tables;

namespace Vanebow.Shots;

/// <summary>
/// One picture's world: a fresh engine, profile and preferences in memory, silent audio, a chosen language and
/// a real window with the game's scenes registered. Each picture starts from nothing, so none leaks into the next.
/// </summary>
internal static class ShotWorld
{
    /// <summary>Forgets the engine, the tables and the profile and picks the language.</summary>
    public static void Reset(string lang)
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Vanebow.Battle.ResourceCon.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        Application.systemLanguage = lang == "ko" ? SystemLanguage.Korean : SystemLanguage.English;
    }

    /// <summary>The window, after <see cref="Reset"/>, with the game's scenes registered.</summary>
    public static RaylibHost OpenWindow()
    {
        EngineSystems.RegisterDefaults();
        var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
        return host;
    }

    /// <summary>
    /// Steps <paramref name="frames"/> frames, calling <paramref name="act"/> before each, and saves the last one
    /// to <paramref name="file"/>; <paramref name="after"/> sees each frame once it is stepped. With <paramref name="realTime"/> each frame waits a display's worth of time,
    /// because the window pop-ins and dims run on real time and a virtual display draws far faster.
    /// </summary>
    public static void Run(RaylibHost host, string file, int frames, Action<int>? act, bool realTime = true, Action<int>? after = null)
    {
        for (int f = 0; f < frames; f++)
        {
            act?.Invoke(f);
            if (f == frames - 1) host.RequestScreenshot(file);
            host.StepFrame();
            after?.Invoke(f);
            if (realTime) Thread.Sleep(16);
        }
        host.NotifyQuit();
        if (host.LastScreenshotSaved != true) throw new IOException("the picture was not written: " + file);
    }
}
