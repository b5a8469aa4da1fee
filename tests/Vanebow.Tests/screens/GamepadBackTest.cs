/*
 * Drives the home canvas with a simulated pad to check that B acts as the back key, once per press
 * however long it is held: it opens the quit question, then closes it without quitting.
 */
using Vanebow.Engine;
using Vanebow.Screens;

namespace Vanebow.Tests.Screens;

public sealed class GamepadBackTest
{
    [Fact]
    public void The_gamepad_back_button_is_the_home_screens_back_key()
    {
        using var world = new ScreenTestWorld();
        world.Profile.b_start = false; // no title panel
        UIManager ui = UIManager.BuildHomeCanvas(standInHomePanel: false);
        world.Step();
        void PressB()
        {
            world.Input.HoldPadButton(PadButton.B, true);
            world.Step();
            world.Input.HoldPadButton(PadButton.B, false);
            // The step after the release lets the button be seen as up, so a later press counts as
            // new.
            world.Step();
        }

        // Held, B acts once: the question it opened stays.
        world.Input.HoldPadButton(PadButton.B, true);
        world.Step(10);
        Assert.True(ui.mYesNoWin!.IsShown);
        world.Input.HoldPadButton(PadButton.B, false);
        world.Step();
        Assert.True(ui.mYesNoWin.IsShown);
        PressB();
        Assert.False(ui.mYesNoWin.IsShown);
        Assert.False(Application.quitRequested);
        ui.Unhook();
    }
}
