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
        string folder = GameWindow.ShotFolder();
        EngineSystems.RegisterDefaults();
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Preferences.UseMemory();
        GameWindow.SilenceSound();
        Application.systemLanguage = SystemLanguage.English;
        try
        {
            using RaylibHost host = GameWindow.Open();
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
            GameWindow.Shoot(host, Path.Combine(folder, "tutorial-first-lesson.png"));
            Assert.Equal(10, GameManager.I()!.Hp);
        }
        finally
        {
            GameWindow.Restore();
            BattleReset.ForgetSingletons();
        }
    }
}
