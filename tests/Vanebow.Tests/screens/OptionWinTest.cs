/*
 * Drives the options window through its own buttons and checks both what is shown and what is
 * stored. Open builds a new ScreenTestWorld and the home canvas, clicks the settings button and
 * hands back the world, the UIManager and the window. The test then owns the world and disposes
 * it, which also unhooks the UI managers. A click runs its handler at once, so asserts follow it
 * directly, while Escape goes through the scripted input and takes one frame.
 */
using Vanebow.Audio;
using Vanebow.Engine;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Tests.Screens;

public sealed class OptionWinTest
{
    private static (ScreenTestWorld world, UIManager ui, OptionWin win) Open()
    {
        var world = new ScreenTestWorld();
        // Set before the canvas is built, because the screens start from the profile.
        world.Profile.b_start = false;
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        ui.BtnSetting!.onClick.Invoke();
        world.Step();
        return (world, ui, EngineObject.FindObjectOfType<OptionWin>(true)!);
    }

    [Fact]
    public void The_settings_button_opens_the_options_over_a_dim_and_escape_closes_both()
    {
        (ScreenTestWorld world, UIManager ui, OptionWin win) = Open();
        using (world)
        {
            GameObject dim = win.transform.parent!.gameObject;
            Assert.True(win.gameObject.activeSelf && dim.activeSelf);
            world.Escape();
            Assert.False(win.gameObject.activeSelf);
            Assert.False(dim.activeSelf);
            // The one Escape is used up by the options window and does not also raise a yes/no
            // question on the home screen.
            Assert.False(ui.mYesNoWin!.IsShown);
        }
    }

    [Fact]
    public void The_music_switch_persists_and_swaps_its_buttons()
    {
        (ScreenTestWorld world, _, OptionWin win) = Open();
        using (world)
        {
            Assert.True(win.btn_soundBGMOn!.gameObject.activeSelf);
            win.btn_soundBGMOn.onClick.Invoke();
            Assert.False(SoundManager.I().b_Sound_BGM);
            // Stored as text in the secure store, unlike the reduced motion switch, which is an
            // integer in the plain store.
            Assert.Equal("False", world.Tables.Secure.GetString(SoundManager.BgmKey, ""));
            Assert.False(win.btn_soundBGMOn.gameObject.activeSelf);
            Assert.True(win.btn_soundBGMOff!.gameObject.activeSelf);
        }
    }

    [Fact]
    public void The_reduced_motion_switch_persists_in_the_plain_store_and_swaps_its_buttons()
    {
        (ScreenTestWorld world, _, OptionWin win) = Open();
        using (world)
        {
            // The visible button shows the present state, and a click on it flips that state: Off
            // showing means motion is not reduced.
            Assert.True(win.btn_reducedMotionOff!.gameObject.activeSelf);
            Assert.False(win.btn_reducedMotionOn!.gameObject.activeSelf);
            win.btn_reducedMotionOff.onClick.Invoke();
            Assert.True(MotionSetting.Reduced);
            Assert.Equal(1, world.Tables.Plain.GetInt(MotionSetting.Key, 0));
            Assert.True(win.btn_reducedMotionOn.gameObject.activeSelf);
            Assert.False(win.btn_reducedMotionOff.gameObject.activeSelf);
            win.btn_reducedMotionOn.onClick.Invoke();
            Assert.False(MotionSetting.Reduced);
        }
    }

    [Fact]
    public void Changing_the_language_asks_then_saves_it_and_reloads_home()
    {
        (ScreenTestWorld world, UIManager ui, OptionWin win) = Open();
        using (world)
        {
            win.btn_lanKor!.onClick.Invoke();
            Assert.True(ui.mYesNoWin!.IsShown);
            ui.mYesNoWin.BtnYes!.onClick.Invoke();
            Assert.True(ui.mOKWin!.IsShown);
            // Yes changes nothing yet; the language is switched and saved when the OK window that
            // follows is confirmed.
            Assert.Equal(DataManager.LANGUAGE._ENG, DataManager.I().mLANGUAGE);
            ui.mOKWin.BtnYes!.onClick.Invoke();
            Assert.Equal(DataManager.LANGUAGE._KOR, DataManager.I().mLANGUAGE);
            Assert.Equal((int)DataManager.LANGUAGE._KOR, world.Tables.Plain.GetInt(DataManager.LanguageKey, -1));
            // No frame is stepped after the click, so the reload is still only pending here.
            Assert.True(SceneManager.IsLoadPending);
        }
    }
}
