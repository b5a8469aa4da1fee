/*
 * Opens the real window, drives the training scene with scripted input and saves a picture of the
 * first lesson for one device and language. Static state of the engine, battle, tables and profile
 * is cleared before the window opens, and the finally block restores the window and replaces the
 * input source. In between, the test closes the guide, uses the device, waits for lesson 1, checks
 * the text and takes the picture.
 */
using Vanebow.Battle;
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
/// The tutorial's first lesson in the real window with the hints of the keys or of the pad. Set VANEBOW_SHOTS to
/// a folder to keep the pictures ("tutorial-keys_en.png", "tutorial-pad_ko.png").
/// </summary>
public sealed class TutorialHintWindowTest
{
    [DisplayTheory]
    [InlineData(InputDevice.Keyboard, SystemLanguage.English, "tutorial-keys_en.png")]
    [InlineData(InputDevice.Gamepad, SystemLanguage.Korean, "tutorial-pad_ko.png")]
    public void The_first_lesson_shows_the_hints_of_the_device_used_last(InputDevice device, SystemLanguage language, string file)
    {
        string folder = GameWindow.ShotFolder();
        EngineSystems.RegisterDefaults();
        GameHost.ResetEngine();
        BattleReset.ForgetSingletons();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Preferences.UseMemory();
        GameWindow.SilenceSound();
        Application.systemLanguage = language;
        try
        {
            using RaylibHost host = GameWindow.Open();
            // The player's device is scripted; the window's own input stays unread.
            var input = new ScriptedInput();
            Input.Source = input;
            // Scripted input is advanced once before each host frame. Stepping the host directly
            // would leave the script behind.
            void Frame()
            {
                input.BeginFrame();
                host.StepFrame();
            }
            GameScenes.RegisterAll();
            SceneManager.LoadSceneImmediate(GameScenes.Training);
            Frame();
            UIPlayUI ui = UIPlayUI.I()!;
            ui.BtnGuidePanelClose!.onClick.Invoke();
            if (device == InputDevice.Keyboard)
            {
                input.PressKey(KeyCode.D);
                Frame();
            }
            else
            {
                // 0.6 and 0.8 give a vector of length 1 (0.36 + 0.64), a full push of the stick.
                // It is centred again after one frame.
                input.SetPadAxis(PadAxis.LeftX, 0.6f);
                input.SetPadAxis(PadAxis.LeftY, 0.8f);
                Frame();
                input.SetPadAxis(PadAxis.LeftX, 0f);
                input.SetPadAxis(PadAxis.LeftY, 0f);
            }
            // Waits at most 90 frames, so a lesson that never starts fails at the index check
            // below and does not hang.
            for (int i = 0; i < 90 && TutoCtrl.Instance!.TutoIndex < 1; i++)
            {
                Frame();
            }
            Assert.Equal(device, InputActions.LastDevice);
            Assert.Equal(1, TutoCtrl.Instance!.TutoIndex);
            Assert.Equal(Util.StringTable(InputHint.KeyFor("STR_UI_Tutorial_1", device)), ui.t_TutorialText!.text);
            // Sixty sleeps of 16 ms let about a second of real time pass, so that animations
            // running on the real clock can finish before the picture.
            for (int i = 0; i < 60; i++)
            {
                Frame();
                Thread.Sleep(16);
            }
            string path = Path.Combine(folder, file);
            // The request is only carried out by a later frame, so the saved flag means nothing
            // until one more has been stepped.
            host.RequestScreenshot(path);
            Frame();
            Assert.True(host.LastScreenshotSaved);
            GameWindow.AssertDrawn(path, minColours: 4);
        }
        finally
        {
            GameWindow.Restore();
            BattleReset.ForgetSingletons();
            // A fresh source keeps this test's last key and stick states from reaching the next
            // test.
            Input.Source = new ScriptedInput();
        }
    }
}
