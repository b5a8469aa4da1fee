namespace Vanebow.Engine;

/// <summary>What the player asks for, whatever the device. Aiming is not a button: see <see cref="InputActions.AimDegrees"/>.</summary>
public enum GameAction
{
    /// <summary>Held draws the bow, released looses.</summary>
    Draw,
    Skill,
    Pause,
    Back,
    Confirm,
    FocusNext,
    FocusPrevious,
    FocusUp,
    FocusDown,
    FocusLeft,
    FocusRight,
}

/// <summary>The kinds of device the player can play with.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// The action layer over the backend's keys and gamepad (the pointer keeps its own drag, read through
/// <see cref="Input"/>). The host samples it once per frame after the input source; a second
/// <see cref="Update"/> in the same frame samples again against the same previous frame, so a source stepped
/// late (a bot driving the window) is still seen in the frame it acted.
/// <para>
/// Keyboard (letter keys and Space and Enter as bound in <see cref="KeyBindings"/>): A/D or ←/→ turn the aim, Space draws, E skill, P or Escape pause, Escape back, Enter confirm,
/// Tab (Shift+Tab back) and the arrows move the focus. Gamepad: left stick aims, A or the right trigger draws (A also
/// confirms), Y skill, Start pause, B back, the D-pad and shoulders move the focus.
/// </para>
/// </summary>
public static class InputActions
{
    /// <summary>Keyboard turning speed for the first <see cref="FineTurnSeconds"/> of a held key: a tap nudges the aim.</summary>
    public const float FineTurnDegreesPerSecond = 90f;

    /// <summary>Keyboard turning speed once a key has been held longer.</summary>
    public const float FastTurnDegreesPerSecond = 180f;

    public const float FineTurnSeconds = 0.25f;

    /// <summary>Stick tilt below which the stick does not aim (worn sticks rest a little off centre).</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>Trigger travel from which the right trigger counts as held.</summary>
    public const float TriggerHeld = 0.5f;

    private static readonly int s_count = Enum.GetValues<GameAction>().Length;
    private static readonly bool[] s_held = new bool[s_count];
    private static readonly bool[] s_prev = new bool[s_count];
    private static readonly bool[] s_down = new bool[s_count];
    private static readonly bool[] s_up = new bool[s_count];
    private static readonly bool[] s_swallowed = new bool[s_count];
    private static readonly int[] s_swallowFrame = new int[s_count];
    private static readonly bool[] s_padRaw = new bool[s_count];
    private static readonly bool[] s_padRawPrev = new bool[s_count];

    // The fixed keys; the player's bound keys count as well.
    private static readonly KeyCode[] s_deviceKeys =
    {
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Escape, KeyCode.Tab,
    };

    private static int s_frame = int.MinValue;
    private static float s_aim;
    private static float s_aimAtFrameStart;
    private static float s_turnHeld;
    private static float s_turnHeldAtFrameStart;
    private static int s_turnDir;
    private static int s_turnDirAtFrameStart;
    private static bool s_aimActive;
    private static bool s_pad;
    private static bool s_padPrev;

    /// <summary>The aim, degrees from straight ahead (away from the camera), positive to the right, in (−180, 180].</summary>
    public static float AimDegrees => s_aim;

    /// <summary>Unit aim direction in screen terms: x to the right, y away from the camera.</summary>
    public static Vector2 AimDirection
    {
        get
        {
            float r = s_aim * (MathF.PI / 180f);
            return new Vector2(MathF.Sin(r), MathF.Cos(r));
        }
    }

    /// <summary>True this frame while a turn key is held or the left stick is out of its dead zone.</summary>
    public static bool AimActive => s_aimActive;

    public static bool GamepadConnected => s_pad;

    /// <summary>True in the frame the gamepad was unplugged.</summary>
    public static bool GamepadLost => s_padPrev && !s_pad;

    /// <summary>True in the frame a gamepad was plugged in.</summary>
    public static bool GamepadFound => s_pad && !s_padPrev;

    /// <summary>The device the player touched last (hints follow it).</summary>
    public static InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    public static bool Get(GameAction action) => s_held[(int)action];
    public static bool GetDown(GameAction action) => s_down[(int)action];
    public static bool GetUp(GameAction action) => s_up[(int)action];

    /// <summary>Points the aim (the pointer's drag keeps it in step, so keys carry on from where the mouse left it).</summary>
    public static void SetAim(float degrees)
    {
        s_aim = Wrap(degrees);
        s_aimAtFrameStart = s_aim;
    }

    /// <summary>
    /// Every action held now stays unseen until it is let go: a window that opens or closes does not take the
    /// press that opened or closed it (nor a draw held across it) as its own.
    /// </summary>
    public static void SwallowHeld()
    {
        for (int i = 0; i < s_count; i++)
        {
            if (s_held[i] || s_down[i])
            {
                s_swallowed[i] = true;
                s_swallowFrame[i] = s_frame;
                s_held[i] = false;
                s_down[i] = false;
            }
            s_up[i] = false;
        }
    }

    /// <summary>Samples the input source for this frame (see the class remarks for a second call).</summary>
    public static void Update()
    {
        IInputSource src = Input.Source;
        int frame = Time.frameCount;
        if (frame != s_frame)
        {
            s_frame = frame;
            Array.Copy(s_held, s_prev, s_count);
            Array.Copy(s_padRaw, s_padRawPrev, s_count);
            s_aimAtFrameStart = s_aim;
            s_turnHeldAtFrameStart = s_turnHeld;
            s_turnDirAtFrameStart = s_turnDir;
            s_padPrev = s_pad;
        }
        s_pad = src.GamepadConnected;
        bool pad = s_pad;
        bool padA = pad && src.GetPadButton(PadButton.A);
        bool trigger = pad && src.GetPadAxis(PadAxis.RightTrigger) >= TriggerHeld;

        Sample(GameAction.Draw, src, KeyBindings.Get(BoundAction.Draw), KeyCode.None, padA || trigger);
        Sample(GameAction.Skill, src, KeyBindings.Get(BoundAction.Skill), KeyCode.None, pad && src.GetPadButton(PadButton.Y));
        Sample(GameAction.Pause, src, KeyBindings.Get(BoundAction.Pause), KeyCode.Escape, pad && src.GetPadButton(PadButton.Start));
        Sample(GameAction.Back, src, KeyCode.Escape, KeyCode.None, pad && src.GetPadButton(PadButton.B));
        Sample(GameAction.Confirm, src, KeyBindings.Get(BoundAction.Confirm), KeyCode.None, padA);
        // Shift+Tab steps back.
        bool shift = src.GetKey(KeyCode.LeftShift) || src.GetKey(KeyCode.RightShift);
        Sample(GameAction.FocusNext, src, shift ? KeyCode.None : KeyCode.Tab, KeyCode.None, pad && src.GetPadButton(PadButton.RightShoulder));
        Sample(GameAction.FocusPrevious, src, shift ? KeyCode.Tab : KeyCode.None, KeyCode.None, pad && src.GetPadButton(PadButton.LeftShoulder));
        Sample(GameAction.FocusUp, src, KeyCode.UpArrow, KeyCode.None, pad && src.GetPadButton(PadButton.DpadUp));
        Sample(GameAction.FocusDown, src, KeyCode.DownArrow, KeyCode.None, pad && src.GetPadButton(PadButton.DpadDown));
        Sample(GameAction.FocusLeft, src, KeyCode.LeftArrow, KeyCode.None, pad && src.GetPadButton(PadButton.DpadLeft));
        Sample(GameAction.FocusRight, src, KeyCode.RightArrow, KeyCode.None, pad && src.GetPadButton(PadButton.DpadRight));

        SampleAim(src, pad);
        NoteDevice(src, pad);
    }

    /// <summary>Forgets everything (a new engine world).</summary>
    public static void Reset()
    {
        Array.Clear(s_held);
        Array.Clear(s_prev);
        Array.Clear(s_down);
        Array.Clear(s_up);
        Array.Clear(s_swallowed);
        Array.Clear(s_swallowFrame);
        Array.Clear(s_padRaw);
        Array.Clear(s_padRawPrev);
        s_frame = int.MinValue;
        s_aim = s_aimAtFrameStart = 0f;
        s_turnHeld = s_turnHeldAtFrameStart = 0f;
        s_turnDir = s_turnDirAtFrameStart = 0;
        s_aimActive = false;
        s_pad = s_padPrev = false;
        LastDevice = InputDevice.Pointer;
    }

    private static void Sample(GameAction action, IInputSource src, KeyCode key1, KeyCode key2, bool padHeld)
    {
        int i = (int)action;
        bool raw = padHeld || (key1 != KeyCode.None && src.GetKey(key1)) || (key2 != KeyCode.None && src.GetKey(key2));
        // A new press (a key going down again, a button pressed after a frame up) ends a swallow from an earlier frame.
        bool fresh = (padHeld && !s_padRawPrev[i]) || (key1 != KeyCode.None && src.GetKeyDown(key1)) || (key2 != KeyCode.None && src.GetKeyDown(key2));
        s_padRaw[i] = padHeld;
        if (!raw || (fresh && s_swallowFrame[i] != s_frame))
        {
            s_swallowed[i] = false;
        }
        bool held = raw && !s_swallowed[i];
        s_held[i] = held;
        // A key pressed again without a frame up between (scripted taps) is still a new press.
        s_down[i] = held && (!s_prev[i] || fresh);
        s_up[i] = !held && s_prev[i];
    }

    private static void SampleAim(IInputSource src, bool pad)
    {
        float x = pad ? src.GetPadAxis(PadAxis.LeftX) : 0f;
        float y = pad ? src.GetPadAxis(PadAxis.LeftY) : 0f;
        if (x * x + y * y >= StickDeadZone * StickDeadZone)
        {
            // The stick points where the arrow goes.
            s_aim = Wrap(MathF.Atan2(x, y) * (180f / MathF.PI));
            s_turnHeld = 0f;
            s_turnDir = 0;
            s_aimActive = true;
            return;
        }
        int turn = (src.GetKey(KeyBindings.Get(BoundAction.AimRight)) || src.GetKey(KeyCode.RightArrow) ? 1 : 0)
            - (src.GetKey(KeyBindings.Get(BoundAction.AimLeft)) || src.GetKey(KeyCode.LeftArrow) ? 1 : 0);
        if (turn == 0)
        {
            s_aim = s_aimAtFrameStart;
            s_turnHeld = 0f;
            s_turnDir = 0;
            s_aimActive = false;
            return;
        }
        float dt = Time.deltaTime;
        // Turning the other way starts fine again.
        float heldBefore = turn == s_turnDirAtFrameStart ? s_turnHeldAtFrameStart : 0f;
        float rate = heldBefore < FineTurnSeconds ? FineTurnDegreesPerSecond : FastTurnDegreesPerSecond;
        s_aim = Wrap(s_aimAtFrameStart + turn * rate * dt);
        s_turnHeld = heldBefore + dt;
        s_turnDir = turn;
        s_aimActive = true;
    }

    private static void NoteDevice(IInputSource src, bool pad)
    {
        if (src.GetButtonDown(0) || src.GetButtonDown(1) || src.ScrollDelta != Vector2.Zero)
        {
            LastDevice = InputDevice.Pointer;
            return;
        }
        for (int i = 0; i < s_deviceKeys.Length; i++)
        {
            if (src.GetKeyDown(s_deviceKeys[i]))
            {
                LastDevice = InputDevice.Keyboard;
                return;
            }
        }
        for (int i = 0; i < KeyBindings.Actions.Count; i++)
        {
            if (src.GetKeyDown(KeyBindings.Get(KeyBindings.Actions[i])))
            {
                LastDevice = InputDevice.Keyboard;
                return;
            }
        }
        if (!pad)
        {
            return;
        }
        bool any = s_aimActive && (src.GetPadAxis(PadAxis.LeftX) != 0f || src.GetPadAxis(PadAxis.LeftY) != 0f)
            || src.GetPadAxis(PadAxis.RightTrigger) >= TriggerHeld;
        for (int b = 0; !any && b <= (int)PadButton.RightShoulder; b++)
        {
            any = src.GetPadButton((PadButton)b);
        }
        if (any)
        {
            LastDevice = InputDevice.Gamepad;
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }
}
