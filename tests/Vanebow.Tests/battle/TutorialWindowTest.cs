using Vanebow.Audio;
using Vanebow.Battle;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Tests.Platform;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Tests.Battle;

/// <summary>
/// The tutorial's first lesson in the real window (540×960): the guide panel closed, the first instruction up,
/// the lesson monsters on the field. The picture must show the scene drawn; set VANEBOW_SHOTS to a folder to keep
/// it as "tutorial-first-lesson.png".
/// </summary>
public sealed class TutorialWindowTest
{
    [DisplayFact]
    public void The_first_lesson_is_drawn_with_its_instruction()
    {
        string folder = Environment.GetEnvironmentVariable("VANEBOW_SHOTS") is { Length: > 0 } keep
            ? keep
            : Path.Combine(Path.GetTempPath(), "vanebow-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        EngineSystems.RegisterDefaults();
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        SoundManager.ClipProvider = () => new List<AudioClip>();
        SoundManager.ForgetInstance();
        Application.systemLanguage = SystemLanguage.English;
        try
        {
            using var host = new RaylibHost(new RaylibHostOptions { Audio = false, VSync = false });
            if (!host.Passes.Any(p => p is Vanebow.Engine.Raylib.UI.UiRenderer))
            {
                host.AddPass(new Vanebow.Engine.Raylib.UI.UiRenderer());
            }
            GameScenes.RegisterAll();
            SceneManager.LoadSceneImmediate(GameScenes.Training);
            host.StepFrame();
            UIPlayUI ui = UIPlayUI.I()!;
            Assert.True(ui.g_GuidePanel!.activeSelf);
            ui.BtnGuidePanelClose!.onClick.Invoke();
            for (int i = 0; i < 90 && TutoCtrl.Instance!.TutoIndex < 1; i++)
            {
                host.StepFrame();
            }
            Assert.Equal(1, TutoCtrl.Instance!.TutoIndex);
            Assert.Equal(Util.StringTable("STR_UI_Tutorial_1"), ui.t_TutorialText!.text);
            // Let the spawn effects settle and the hint's pop-in finish on real time.
            for (int i = 0; i < 60; i++)
            {
                host.StepFrame();
                Thread.Sleep(16);
            }
            Shoot(host, Path.Combine(folder, "tutorial-first-lesson.png"));
            Assert.Equal(10, GameManager.I()!.Hp);
        }
        finally
        {
            GameHost.ResetEngine();
            BattleReset.ForgetSingletons();
            AudioSystem.Device = new HeadlessAudioDevice();
            // The silent sound bank of this test must not follow later tests.
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
        }
    }

    private static void Shoot(RaylibHost host, string path)
    {
        host.RequestScreenshot(path);
        host.StepFrame();
        Assert.True(host.LastScreenshotSaved);
        var image = RL.LoadImage(path);
        try
        {
            var seen = new HashSet<int>();
            for (int y = 0; y < 16; y++)
            {
                for (int x = 0; x < 16; x++)
                {
                    var c = RL.GetImageColor(image, (x * 2 + 1) * image.Width / 32, (y * 2 + 1) * image.Height / 32);
                    seen.Add(c.R << 16 | c.G << 8 | c.B);
                }
            }
            Assert.True(seen.Count > 3, path + " looks blank");
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
