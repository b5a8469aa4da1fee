/*
 * Feeds simulated keys, buttons and axes into a TestHost and reads the result from the static
 * InputActions. The order is the same nearly throughout: change the simulated input, step a frame
 * so it is sampled, then read. Down and up are edges that belong to one frame, while Get reports
 * the held state. A step is a sixtieth of a second, which the aim tests use to work out their
 * degrees.
 */
namespace Vanebow.Engine.Tests;

public sealed class InputActionsTest
{
    // Each device's binding of every button action.
    public static TheoryData<GameAction, KeyCode, PadButton?> Bindings => new()
    {
        { GameAction.Draw, KeyCode.Space, PadButton.A },
        { GameAction.Skill, KeyCode.E, PadButton.Y },
        { GameAction.Pause, KeyCode.P, PadButton.Start },
        { GameAction.Pause, KeyCode.Escape, null },
        { GameAction.Back, KeyCode.Escape, PadButton.B },
        { GameAction.Confirm, KeyCode.Return, PadButton.A },
        { GameAction.FocusNext, KeyCode.Tab, PadButton.RightShoulder },
        { GameAction.FocusUp, KeyCode.UpArrow, PadButton.DpadUp },
        { GameAction.FocusRight, KeyCode.RightArrow, PadButton.DpadRight },
    };

    /// <summary>
    /// Runs the same press and release for the key and then, if the row has one, for the pad
    /// button. Pause has a second row for Escape with a null button, since Start is already covered
    /// by the row for P.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bindings))]
    public void Keys_and_buttons_give_one_down_while_held_and_one_up(GameAction action, KeyCode key, PadButton? button)
    {
        using var t = new TestHost();
        // Takes the hold as a delegate so that one sequence serves both devices. It ends with the
        // input released and the up edge gone, which lets the second call start clean on the same
        // host.
        void Check(Action<bool> hold)
        {
            hold(true);
            t.Step();
            Assert.True(InputActions.GetDown(action));
            Assert.True(InputActions.Get(action));
            // The down edge must be gone after the first frame while the action is still held.
            t.Step(3);
            Assert.False(InputActions.GetDown(action));
            Assert.True(InputActions.Get(action));
            hold(false);
            t.Step();
            Assert.True(InputActions.GetUp(action));
            Assert.False(InputActions.Get(action));
            t.Step();
            Assert.False(InputActions.GetUp(action));
        }
        Check(h => t.Input.HoldKey(key, h));
        Assert.Equal(InputDevice.Keyboard, InputActions.LastDevice);
        if (button is PadButton b)
        {
            Check(h => t.Input.HoldPadButton(b, h));
            Assert.Equal(InputDevice.Gamepad, InputActions.LastDevice);
        }
    }

    [Fact]
    public void The_right_trigger_draws_past_half_travel()
    {
        using var t = new TestHost();
        // The trigger is analogue but Draw is a button action: 0.3 must count as released and 0.8
        // as pressed.
        t.Input.SetPadAxis(PadAxis.RightTrigger, 0.3f);
        t.Step();
        Assert.False(InputActions.Get(GameAction.Draw));
        t.Input.SetPadAxis(PadAxis.RightTrigger, 0.8f);
        t.Step();
        Assert.True(InputActions.GetDown(GameAction.Draw));
    }

    /// <summary>
    /// Swallowing hides a press that is still held, so the key that opened a window does not also
    /// confirm something in it. The whole press is hidden, its release included, and the next press
    /// counts again.
    /// </summary>
    [Fact]
    public void A_swallowed_press_is_seen_again_only_after_it_is_let_go()
    {
        using var t = new TestHost();
        t.Input.HoldKey(KeyCode.Return, true);
        t.Step();
        Assert.True(InputActions.GetDown(GameAction.Confirm));
        InputActions.SwallowHeld(); // a window opened this frame
        Assert.False(InputActions.GetDown(GameAction.Confirm));
        Assert.False(InputActions.Get(GameAction.Confirm));
        t.Step(5);
        Assert.False(InputActions.Get(GameAction.Confirm));
        t.Input.HoldKey(KeyCode.Return, false);
        t.Step();
        // The release of a press nobody saw is not reported either.
        Assert.False(InputActions.GetUp(GameAction.Confirm));
        t.Input.HoldKey(KeyCode.Return, true);
        t.Step();
        Assert.True(InputActions.GetDown(GameAction.Confirm));
    }

    /// <summary>
    /// Holding a turn key starts at the fine speed and changes to the fast one after a quarter
    /// second.
    /// </summary>
    [Fact]
    public void Keys_turn_the_aim_slowly_at_first_then_faster()
    {
        using var t = new TestHost();
        Assert.Equal(0f, InputActions.AimDegrees);
        t.Input.HoldKey(KeyCode.D, true);
        t.Step(15); // a quarter second at the fine speed
        Assert.Equal(InputActions.FineTurnDegreesPerSecond * 0.25f, InputActions.AimDegrees, 2);
        t.Step(30);
        // The first 15 frames gave 90 * 0.25 = 22.5 degrees. Another 30 frames at the fast speed
        // of 180 add 90, which makes the 112.5 used below.
        Assert.Equal(22.5f + InputActions.FastTurnDegreesPerSecond * 0.5f, InputActions.AimDegrees, 2);
        t.Input.HoldKey(KeyCode.D, false);
        t.Input.HoldKey(KeyCode.LeftArrow, true);
        t.Step(1);
        // Turning the other way starts fine again: a tap nudges.
        Assert.Equal(112.5f - 1.5f, InputActions.AimDegrees, 2);
        Assert.True(InputActions.AimActive);
        t.Input.HoldKey(KeyCode.LeftArrow, false);
        t.Step();
        Assert.False(InputActions.AimActive);
    }

    /// <summary>
    /// Zero degrees is stick up and angles grow to the right: (1, 0) gives 90, (-0.5, 0.5) gives
    /// -45 and straight down gives 180.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-0.5f, 0.5f, -45f)]
    [InlineData(0f, -1f, 180f)]
    public void The_stick_points_the_aim_outside_its_dead_zone(float x, float y, float degrees)
    {
        using var t = new TestHost();
        // A starting aim that none of the rows expects, so an aim left alone can be told from one
        // that was set.
        InputActions.SetAim(30f);
        // A fifth of the deflection is at most 0.2 long, inside the dead zone, so the aim must
        // stay at 30.
        t.Input.SetPadAxis(PadAxis.LeftX, x * 0.2f);
        t.Input.SetPadAxis(PadAxis.LeftY, y * 0.2f);
        t.Step();
        Assert.Equal(30f, InputActions.AimDegrees, 3);
        t.Input.SetPadAxis(PadAxis.LeftX, x);
        t.Input.SetPadAxis(PadAxis.LeftY, y);
        t.Step();
        Assert.Equal(degrees, InputActions.AimDegrees, 2);
        // Let go, the aim stays where the stick left it.
        t.Input.SetPadAxis(PadAxis.LeftX, 0f);
        t.Input.SetPadAxis(PadAxis.LeftY, 0f);
        t.Step();
        Assert.Equal(degrees, InputActions.AimDegrees, 2);
    }

    /// <summary>
    /// GamepadFound and GamepadLost are news, not state: the loss is reported for one frame, while
    /// GamepadConnected stays false. Draw must be released although the simulated button was not
    /// let go.
    /// </summary>
    [Fact]
    public void Unplugging_is_reported_once_and_lets_go_of_everything()
    {
        using var t = new TestHost();
        t.Input.HoldPadButton(PadButton.A, true);
        t.Step();
        Assert.True(InputActions.GamepadFound);
        Assert.True(InputActions.Get(GameAction.Draw));
        t.Input.SetGamepadConnected(false);
        t.Step();
        Assert.True(InputActions.GamepadLost);
        Assert.False(InputActions.GamepadConnected);
        Assert.False(InputActions.Get(GameAction.Draw));
        t.Step();
        Assert.False(InputActions.GamepadLost);
    }

    [Fact]
    public void A_second_sample_in_the_same_frame_sees_a_late_source_without_losing_the_edge()
    {
        using var t = new TestHost();
        t.Step();
        t.Input.HoldKey(KeyCode.E, true);
        // Moves the source on without a host step, so both updates below fall in the same frame.
        // The second one finds the key already held and must still report it as newly pressed.
        t.Input.BeginFrame(); // the source stepped after the host sampled
        InputActions.Update();
        Assert.True(InputActions.GetDown(GameAction.Skill));
        InputActions.Update();
        Assert.True(InputActions.GetDown(GameAction.Skill));
    }
}
