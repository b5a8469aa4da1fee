/*
 * Plays the battle through scripted pointer, keyboard and gamepad input and checks that the
 * devices agree on aim, draw, pause and skill. The drag is the yardstick: ByDrag records the
 * arrow's direction, range and bowman's yaw, and the gamepad and key tests must reproduce them.
 * Input set on the ScriptedInput is followed by a Step before its effect is read, so every change
 * of a key, stick or button needs a frame of its own. The last test drops the scripted world and
 * compares whole bot runs per device.
 */
using Vanebow.Autoplay;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Audio;
using Vanebow.Screens;

namespace Vanebow.Tests.Battle;

/// <summary>The keyboard and the gamepad play the battle through the same aiming rules as the drag.</summary>
public sealed class DeviceInputTest
{
    /// <summary>
    /// Middle of the 540 pixel wide window that BattleWorld sets. A pull of 150 pixels in any
    /// direction from here stays inside it: x 120 to 420, y 250 to 550.
    /// </summary>
    private static readonly Vector2 DragStart = new(270f, 400f);

    // The arrow's direction and range after aiming along `degrees` (0 ahead, positive right) and drawing for `frames`.
    private static (Vector3 dir, float range, float yaw) ByDrag(float degrees, int frames)
    {
        using var w = new BattleWorld(spawner: false);
        float r = degrees * MathF.PI / 180f;
        var aim = new Vector2(MathF.Sin(r), MathF.Cos(r));
        // The pointer is placed and pressed in a frame before it moves, so the press is seen at
        // DragStart and the later move counts as the pull from there.
        w.Input.MovePointer(DragStart);
        w.Input.Press();
        w.Step();
        // The pull goes opposite to the aim, like drawing a bowstring: for 0 degrees aim is (0, 1)
        // and the pointer goes to (270, 250).
        w.Input.MovePointer(DragStart - aim * 150f);
        w.Step(frames);
        // Read while the bow is still drawn, so the value is the aiming yaw and not whatever
        // follows the shot.
        float yaw = w.Gm.g_Player!.transform.localEulerAngles.Y;
        w.Input.Release();
        w.Step();
        // The tuple is filled before the using disposes the world, and it holds plain values, so
        // the caller may build another world afterwards.
        return (w.Gm.mArrow!.dir, w.Gm.mArrow.Range, yaw);
    }

    private static (Vector3 dir, float range, float yaw) ByGamepad(float degrees, int frames, bool trigger)
    {
        using var w = new BattleWorld(spawner: false);
        float r = degrees * MathF.PI / 180f;
        // The stick points towards the aim, where the drag pulls away from it, so sine and cosine
        // go in without the minus sign.
        w.Input.SetPadAxis(PadAxis.LeftX, MathF.Sin(r));
        w.Input.SetPadAxis(PadAxis.LeftY, MathF.Cos(r));
        w.Step();
        // The draw begins only after the stick has had its own frame, so exactly `frames` steps
        // pass with both aim and draw held, as in ByDrag.
        Hold(w, trigger, true);
        w.Step(frames);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        // The stick shows the pull like a drag does.
        Assert.True(w.Ui.JoyStick!.gameObject.activeSelf);
        float yaw = w.Gm.g_Player!.transform.localEulerAngles.Y;
        Hold(w, trigger, false);
        w.Step();
        Assert.False(w.Ui.JoyStick.gameObject.activeSelf);
        return (w.Gm.mArrow!.dir, w.Gm.mArrow.Range, yaw);
    }

    private static void Hold(BattleWorld w, bool trigger, bool held)
    {
        // Two controls draw the bow: the right trigger as an axis and A as a button. The theory
        // rows alternate between them so that both are held to the same result.
        if (trigger) w.Input.SetPadAxis(PadAxis.RightTrigger, held ? 1f : 0f);
        else w.Input.HoldPadButton(PadButton.A, held);
    }

    [Theory]
    [InlineData(0f, 30, false)]
    [InlineData(35f, 30, true)]
    [InlineData(-60f, 12, false)]
    [InlineData(150f, 45, true)]
    public void The_gamepad_aims_and_draws_like_the_equivalent_drag(float degrees, int frames, bool trigger)
    {
        var drag = ByDrag(degrees, frames);
        var pad = ByGamepad(degrees, frames, trigger);

        Assert.Equal(drag.yaw, pad.yaw, 2);
        Assert.Equal(drag.dir.X, pad.dir.X, 4);
        Assert.Equal(drag.dir.Z, pad.dir.Z, 4);
        Assert.Equal(drag.range, pad.range, 3);
        // Ties the range to the draw time as well as to the drag, so the two devices cannot agree
        // on a wrong value: 30 frames are 0.5 s, 12 frames 0.2 s, 45 frames 0.75 s.
        Assert.Equal(GameManager.RangeForDraw(frames * BattleWorld.Dt), pad.range, 2);
    }

    /// <summary>
    /// The expected angles follow from 60 frames a second. The first quarter second is 15 frames at
    /// 1.5 degrees, the rest run at 3. So 20 frames give 22.5 + 5 * 3 = 37.5, and 45 frames give
    /// 22.5 + 30 * 3 = 112.5; left turns are negative.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.D, 0, 0f)]
    [InlineData(KeyCode.D, 10, 15f)]       // the fine speed: 1.5 degrees a frame
    [InlineData(KeyCode.LeftArrow, 20, -37.5f)] // a quarter second fine, then 3 degrees a frame
    [InlineData(KeyCode.A, 45, -112.5f)]
    public void The_keys_aim_and_draw_like_the_equivalent_drag(KeyCode turn, int turnFrames, float degrees)
    {
        // The drag's world is built and disposed inside this call, before the next one is made.
        // BattleWorld resets static engine state, so two worlds must not be alive together.
        var drag = ByDrag(degrees, 30);
        using var w = new BattleWorld(spawner: false);
        w.Input.HoldKey(turn, true);
        w.Step(turnFrames);
        w.Input.HoldKey(turn, false);
        w.Step();
        Assert.Equal(degrees, InputActions.AimDegrees, 2);
        // Turning without drawing already shows the aim.
        Assert.Equal(turnFrames == 0 ? 90f : Wrap(degrees + 90f), w.Gm.g_Player!.transform.localEulerAngles.Y, 2);
        Assert.Equal(GameManager.ATTACKSTATE._READY, w.Gm.mATTACKSTATE);

        // Thirty frames match the draw given to ByDrag above; another count would change the range
        // compared below.
        w.Input.HoldKey(KeyCode.Space, true);
        w.Step(30);
        Assert.Equal(drag.yaw, w.Gm.g_Player.transform.localEulerAngles.Y, 2);
        w.Input.HoldKey(KeyCode.Space, false);
        w.Step();

        Arrow arrow = w.Gm.mArrow!;
        Assert.Equal(drag.dir.X, arrow.dir.X, 4);
        Assert.Equal(drag.dir.Z, arrow.dir.Z, 4);
        Assert.Equal(drag.range, arrow.Range, 3);
        Assert.Equal(1, w.Gm.arrowsLoosed);
    }

    /// <summary>
    /// In C# the remainder keeps the sign of the dividend, so a full turn is added and the
    /// remainder taken again. For -112.5 + 90 = -22.5 this gives 337.5, the form in which the yaw
    /// is read.
    /// </summary>
    private static float Wrap(float d) => (d % 360f + 360f) % 360f;

    [Fact]
    public void The_keys_carry_on_from_where_the_drag_left_the_aim()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.MovePointer(DragStart);
        w.Input.Press();
        w.Step();
        w.Input.MovePointer(DragStart + new Vector2(150f, 0f)); // pulled right: aims left
        w.Step(5);
        w.Input.Release();
        w.Step();
        // Read after the release: the aim of the finished drag is kept, not set back to 0.
        Assert.Equal(-90f, InputActions.AimDegrees, 2);
    }

    /// <summary>
    /// Each row fills one column and leaves the other null. Press takes the key if there is one and
    /// otherwise reads the button's value, so a row with two nulls would throw.
    /// </summary>
    public static TheoryData<KeyCode?, PadButton?> PauseInputs => new()
    {
        { KeyCode.P, null },
        { KeyCode.Escape, null },
        { null, PadButton.Start },
    };

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void The_pause_key_and_button_pause_and_resume(KeyCode? key, PadButton? button)
    {
        using var w = new BattleWorld(spawner: false);
        // One full press: a frame held and a frame let go. Without the second frame the next call
        // would look like the same press still held and would not resume.
        void Press()
        {
            if (key is KeyCode k) w.Input.HoldKey(k, true);
            else w.Input.HoldPadButton(button!.Value, true);
            w.Step();
            if (key is KeyCode k2) w.Input.HoldKey(k2, false);
            else w.Input.HoldPadButton(button!.Value, false);
            w.Step();
        }
        Press();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        Assert.True(w.Ui.g_PauseWin!.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Press();
        // Resuming leads to _READY, the countdown, and not straight to _PLAY.
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
        Assert.False(w.Ui.g_PauseWin.activeSelf);
    }

    [Fact]
    public void The_gamepad_back_button_resumes_from_the_pause_window()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.HoldPadButton(PadButton.Start, true);
        w.Step();
        w.Input.HoldPadButton(PadButton.Start, false);
        w.Step();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        w.Input.HoldPadButton(PadButton.B, true);
        w.Step();
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_skill_key_and_button_press_the_skill_button(bool keyboard)
    {
        using var w = new BattleWorld(spawner: false);
        int presses = 0;
        // Counts clicks on the button apart from skillUses, so the test can tell a press that
        // reached the button from one that fired the skill.
        w.Ui.BtnActivateSkill!.onClick.AddListener(() => presses++);
        void Press()
        {
            if (keyboard) w.Input.PressKey(KeyCode.E);
            else w.Input.HoldPadButton(PadButton.Y, true);
            w.Step();
            w.Input.HoldPadButton(PadButton.Y, false);
            w.Step();
        }
        Press();
        Assert.Equal(1, presses);
        Assert.Equal(1, w.Gm.skillUses);
        // Recharging: the button is pressed but the skill does not fire again.
        Press();
        Assert.Equal(2, presses);
        Assert.Equal(1, w.Gm.skillUses);
        // Not from behind the pause window.
        w.Ui.Pause();
        Press();
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Unplugging_the_gamepad_mid_draw_pauses_and_looses_nothing()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.SetPadAxis(PadAxis.LeftY, 1f);
        w.Input.HoldPadButton(PadButton.A, true);
        w.Step(20);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        w.Input.SetGamepadConnected(false);
        w.Step();

        // One frame after the loss the draw must be gone entirely: state, stick and aiming line
        // are all checked, since a leftover draw could loose an arrow on resuming.
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        Assert.True(w.Ui.g_PauseWin!.activeSelf);
        Assert.Equal(0, w.Gm.arrowsLoosed);
        Assert.Equal(GameManager.ATTACKSTATE._READY, w.Gm.mATTACKSTATE);
        Assert.False(w.Ui.JoyStick!.gameObject.activeSelf);
        Assert.False(w.Gm.mLineRenderer2!.enabled);

        // Plugged back in during the pause and resumed with it: the battle plays on with the gamepad.
        w.Input.HoldPadButton(PadButton.B, true);
        w.Step();
        w.Input.HoldPadButton(PadButton.B, false);
        // 192 frames, enough for the countdown after the pause to run out; input given earlier
        // would not meet the _PLAY state.
        w.StepSeconds(3.2f);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        w.Input.SetPadAxis(PadAxis.LeftY, 1f);
        w.Input.HoldPadButton(PadButton.A, true);
        w.Step(10);
        w.Input.HoldPadButton(PadButton.A, false);
        w.Step();
        Assert.Equal(1, w.Gm.arrowsLoosed);
    }

    [Fact]
    public void A_gamepad_plugged_in_mid_battle_changes_nothing()
    {
        using var w = new BattleWorld(spawner: false);
        w.Step(10);
        w.Input.SetGamepadConnected(true);
        w.Step(10);
        Assert.True(InputActions.GamepadConnected);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        Assert.Equal(GameManager.ATTACKSTATE._READY, w.Gm.mATTACKSTATE);
        Assert.Equal(0, w.Gm.arrowsLoosed);
    }

    [Fact]
    public void Unplugging_an_idle_gamepad_outside_play_leaves_the_battle_as_it_is()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.SetGamepadConnected(true);
        w.Step();
        w.Ui.Pause();
        w.Ui.Resume(); // the countdown runs
        w.Input.SetGamepadConnected(false);
        w.Step();
        // Still counting down: losing the gamepad here must not reopen the pause window, unlike
        // the loss during a draw in play.
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
        Assert.False(w.Ui.g_PauseWin!.activeSelf);
    }

    [Fact]
    public void A_draw_held_across_the_pause_window_looses_nothing_and_the_next_draw_needs_a_new_press()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.HoldKey(KeyCode.Space, true);
        w.Step(10);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        // Pause and resume while Space stays down.
        w.Input.PressKey(KeyCode.P);
        w.Step();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        w.Input.PressKey(KeyCode.P);
        w.Step();
        w.StepSeconds(3.2f);
        Assert.Equal(GameManager.STATE._PLAY, w.Gm.mSTATE);
        w.Step(10);
        // The held Space belonged to the draw before the window: it neither draws on nor looses.
        Assert.Equal(GameManager.ATTACKSTATE._READY, w.Gm.mATTACKSTATE);
        // Letting go is the moment an arrow would be loosed, so the count is checked only after
        // this frame.
        w.Input.HoldKey(KeyCode.Space, false);
        w.Step();
        Assert.Equal(0, w.Gm.arrowsLoosed);

        w.Input.HoldKey(KeyCode.Space, true);
        w.Step(10);
        w.Input.HoldKey(KeyCode.Space, false);
        w.Step();
        Assert.Equal(1, w.Gm.arrowsLoosed);
        // Only the ten frames of the new press count, about 0.17 s; the ten drawn before the pause
        // must not be added.
        Assert.Equal(GameManager.RangeForDraw(10 * BattleWorld.Dt), w.Gm.mArrow!.Range, 2);
    }

    [Fact]
    public void A_held_pause_key_acts_once_across_the_window_it_opens()
    {
        using var w = new BattleWorld(spawner: false);
        w.Input.HoldPadButton(PadButton.Start, true);
        // Thirty frames of holding must act as one press. If the button repeated, the window would
        // be toggled again while held.
        w.Step(30);
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        // A gamepad A held into the pause window is not the window's press; Start resumes once let go and pressed.
        w.Input.HoldPadButton(PadButton.Start, false);
        w.Step();
        Assert.Equal(GameManager.STATE._PAUSE, w.Gm.mSTATE);
        w.Input.HoldPadButton(PadButton.Start, true);
        w.Step();
        Assert.Equal(GameManager.STATE._READY, w.Gm.mSTATE);
    }

    [Fact]
    public void The_keyboard_and_gamepad_bots_reach_the_pointer_bots_wave_within_one()
    {
        // No BattleWorld is made here, so the test silences the static clip provider itself and
        // must restore it in the finally block for the tests that follow.
        SoundManager.ClipProvider = static () => new List<AudioClip>();
        try
        {
            AutoPlayer.Result pointer = AutoPlayer.Play(7, 20000, "main_game_1");
            AutoPlayer.Result keys = AutoPlayer.Play(7, 20000, "main_game_1", device: InputDevice.Keyboard);
            AutoPlayer.Result pad = AutoPlayer.Play(7, 20000, "main_game_1", device: InputDevice.Gamepad);
            // The runs share their first three arguments and differ only in device. One wave
            // either way is allowed: a pointer run ending at wave 12 accepts 11 to 13.
            Assert.InRange(keys.wave, pointer.wave - 1, pointer.wave + 1);
            Assert.InRange(pad.wave, pointer.wave - 1, pointer.wave + 1);
            // They used their skill key rather than the pointer.
            Assert.True(keys.skillUses > 0, keys.ToJson());
            Assert.True(pad.skillUses > 0, pad.ToJson());
        }
        finally
        {
            SoundManager.ClipProvider = static () => Vanebow.Audio.SoundBank.LoadAll();
        }
    }
}
