/*
 * Polls raylib once per frame and keeps a snapshot of mouse, keys and gamepad that the engine
 * reads through plain getters. BeginFrame has to run before the getters are read in a frame: it
 * refreshes the pointer, then the mouse buttons, then the keys, and ends with ReadGamepad. The
 * getters only look into the stored arrays, so their answers stay the same until the next
 * BeginFrame. Engine key codes reach raylib through a table built once for the class, pad buttons
 * and axes through switches.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Mouse, keyboard and gamepad as the engine's pointer, keys and pad. The mouse stands in for one finger: the
/// left button is the touch. Raylib's y axis points down, the engine's up, so y is flipped here (the sticks'
/// too). The game plays with the first gamepad found; if it is unplugged the next one plugged in takes over.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>
    /// Mouse buttons are numbered 0 to 2, which raylib reads as left, right and middle.
    /// </summary>
    private const int ButtonCount = 3;

    // Index = KeyCode value; KeyboardKey.Null for keys the backend does not map.
    private static readonly KeyboardKey[] s_keys = BuildKeyMap();

    /// <summary>
    /// Held is carried from frame to frame, while down and up are recomputed on each BeginFrame and
    /// last for that frame alone.
    /// </summary>
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[s_keys.Length];
    private readonly bool[] _keyDown = new bool[s_keys.Length];
    private Vector2 _position;
    private Vector2 _delta;
    private Vector2 _scroll;
    /// <summary>
    /// False until the first BeginFrame, when there is no earlier position to measure a delta from.
    /// </summary>
    private bool _hasPosition;

    private const int MaxGamepads = 4;
    private static readonly PadButton[] s_padButtons = Enum.GetValues<PadButton>();
    private static readonly PadAxis[] s_padAxes = Enum.GetValues<PadAxis>();
    /// <summary>
    /// Sized by the number of enum members but indexed by their values, so PadButton has to run
    /// from 0 without gaps. The same holds for PadAxis and its array.
    /// </summary>
    private readonly bool[] _padHeld = new bool[s_padButtons.Length];
    private readonly float[] _padAxis = new float[s_padAxes.Length];
    /// <summary>
    /// Raylib's index of the gamepad in use, or -1 for none, in which case the pad getters answer
    /// false or 0.
    /// </summary>
    private int _pad = -1;

    public Vector2 PointerPosition => _position;
    public Vector2 PointerDelta => _delta;

    /// <summary>Wheel movement of this frame (y: away from the user is positive).</summary>
    public Vector2 ScrollDelta => _scroll;

    /// <summary>1 while the left button is held and on the frame it is released (a lifted finger still counts once).</summary>
    public int TouchCount => _held[0] || _up[0] ? 1 : 0;

    public void BeginFrame()
    {
        int height = RL.GetScreenHeight();
        Vector2 raw = RL.GetMousePosition();
        // With a window 960 high, a raw y of 100 becomes 860.
        var p = new Vector2(raw.X, height - raw.Y);
        // Without this check the first frame would report a jump from the origin to wherever the
        // mouse happens to be.
        _delta = _hasPosition ? p - _position : Vector2.Zero;
        _position = p;
        _hasPosition = true;
        _scroll = RL.GetMouseWheelMoveV();

        // Edges come from our own previous state, so every down has exactly one matching up.
        for (int i = 0; i < ButtonCount; i++)
        {
            bool held = RL.IsMouseButtonDown((MouseButton)i);
            // The old state must be read before it is overwritten below. A second BeginFrame
            // within one frame would find the button already held and wipe its down edge.
            bool wasHeld = _held[i];
            _down[i] = held && !wasHeld;
            _up[i] = !held && wasHeld;
            _held[i] = held;
        }

        // Slot 0 is skipped here and refused by GetKey and GetKeyDown, so the key code 0 never
        // counts as pressed.
        for (int k = 1; k < s_keys.Length; k++)
        {
            KeyboardKey key = s_keys[k];
            if (key == KeyboardKey.Null) continue;
            _keyDown[k] = RL.IsKeyPressed(key);
            // A key that reports down also reports held in the same frame, so game code can rely
            // on GetKey whenever GetKeyDown is true.
            _keyHeld[k] = _keyDown[k] || RL.IsKeyDown(key);
        }

        ReadGamepad();
    }

    public bool GamepadConnected => _pad >= 0;

    public bool GetPadButton(PadButton button) => _pad >= 0 && (int)button < _padHeld.Length && _padHeld[(int)button];

    public float GetPadAxis(PadAxis axis) => _pad >= 0 && (int)axis < _padAxis.Length ? _padAxis[(int)axis] : 0f;

    private void ReadGamepad()
    {
        // The current pad is kept while it stays available, even if one with a lower index is
        // plugged in. Otherwise the lowest available index is taken.
        if (_pad < 0 || !RL.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (int i = 0; i < MaxGamepads; i++)
            {
                if (RL.IsGamepadAvailable(i))
                {
                    _pad = i;
                    break;
                }
            }
        }
        if (_pad < 0)
        {
            // Clearing drops buttons and axes left from an unplugged pad, so nothing stays
            // pressed.
            Array.Clear(_padHeld);
            Array.Clear(_padAxis);
            return;
        }
        foreach (PadButton b in s_padButtons)
        {
            _padHeld[(int)b] = RL.IsGamepadButtonDown(_pad, ToRaylib(b));
        }
        foreach (PadAxis a in s_padAxes)
        {
            float v = RL.GetGamepadAxisMovement(_pad, ToRaylib(a));
            // No dead zone is applied, so small stick drift passes through. A trigger at -1 gives
            // 0, at 0 gives 0.5 and at 1 gives 1.
            _padAxis[(int)a] = a switch
            {
                PadAxis.LeftY or PadAxis.RightY => -v,
                // Raylib's triggers rest at −1 and end at 1.
                PadAxis.LeftTrigger or PadAxis.RightTrigger => Math.Clamp((v + 1f) * 0.5f, 0f, 1f),
                _ => v,
            };
        }
    }

    /// <summary>
    /// The shoulders are raylib's first trigger buttons; the analogue triggers are read as axes
    /// instead.
    /// </summary>
    private static Raylib_cs.GamepadButton ToRaylib(PadButton b) => b switch
    {
        PadButton.A => Raylib_cs.GamepadButton.RightFaceDown,
        PadButton.B => Raylib_cs.GamepadButton.RightFaceRight,
        PadButton.X => Raylib_cs.GamepadButton.RightFaceLeft,
        PadButton.Y => Raylib_cs.GamepadButton.RightFaceUp,
        PadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        PadButton.Back => Raylib_cs.GamepadButton.MiddleLeft,
        PadButton.DpadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        PadButton.DpadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => Raylib_cs.GamepadButton.LeftFaceRight,
        PadButton.LeftShoulder => Raylib_cs.GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => Raylib_cs.GamepadButton.RightTrigger1,
        _ => Raylib_cs.GamepadButton.Unknown,
    };

    /// <summary>
    /// The default arm serves RightTrigger, so a new axis needs its own arm or it will read that
    /// trigger.
    /// </summary>
    private static Raylib_cs.GamepadAxis ToRaylib(PadAxis a) => a switch
    {
        PadAxis.LeftX => Raylib_cs.GamepadAxis.LeftX,
        PadAxis.LeftY => Raylib_cs.GamepadAxis.LeftY,
        PadAxis.RightX => Raylib_cs.GamepadAxis.RightX,
        PadAxis.RightY => Raylib_cs.GamepadAxis.RightY,
        PadAxis.LeftTrigger => Raylib_cs.GamepadAxis.LeftTrigger,
        _ => Raylib_cs.GamepadAxis.RightTrigger,
    };

    /// <summary>
    /// Button numbers outside 0 to 2 answer false instead of throwing.
    /// </summary>
    public bool GetButton(int button) => button is >= 0 and < ButtonCount && _held[button];
    public bool GetButtonDown(int button) => button is >= 0 and < ButtonCount && _down[button];
    public bool GetButtonUp(int button) => button is >= 0 and < ButtonCount && _up[button];

    public bool GetKey(KeyCode key)
    {
        int k = (int)key;
        return k > 0 && k < _keyHeld.Length && _keyHeld[k];
    }

    public bool GetKeyDown(KeyCode key)
    {
        int k = (int)key;
        return k > 0 && k < _keyDown.Length && _keyDown[k];
    }

    /// <summary>The raylib key behind an engine key, or <see cref="KeyboardKey.Null"/>.</summary>
    public static KeyboardKey ToRaylib(KeyCode key)
    {
        int k = (int)key;
        return k >= 0 && k < s_keys.Length ? s_keys[k] : KeyboardKey.Null;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var values = Enum.GetValues<KeyCode>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        // Indexed by key code, so the length is the highest value plus one. Values no key code
        // uses keep the array's zero, which is KeyboardKey.Null.
        var map = new KeyboardKey[max + 1];
        foreach (var v in values)
        {
            map[(int)v] = v switch
            {
                KeyCode.Escape => KeyboardKey.Escape,
                KeyCode.Space => KeyboardKey.Space,
                KeyCode.Return => KeyboardKey.Enter,
                KeyCode.P => KeyboardKey.P,
                KeyCode.F1 => KeyboardKey.F1,
                KeyCode.F2 => KeyboardKey.F2,
                KeyCode.F11 => KeyboardKey.F11,
                KeyCode.F12 => KeyboardKey.F12,
                KeyCode.A => KeyboardKey.A,
                KeyCode.D => KeyboardKey.D,
                KeyCode.E => KeyboardKey.E,
                KeyCode.LeftArrow => KeyboardKey.Left,
                KeyCode.RightArrow => KeyboardKey.Right,
                KeyCode.UpArrow => KeyboardKey.Up,
                KeyCode.DownArrow => KeyboardKey.Down,
                KeyCode.Tab => KeyboardKey.Tab,
                KeyCode.LeftShift => KeyboardKey.LeftShift,
                KeyCode.RightShift => KeyboardKey.RightShift,
                _ => Bindable(v),
            };
        }
        return map;
    }

    // Letters and digits map by their character: raylib numbers them as ASCII.
    private static KeyboardKey Bindable(KeyCode key)
    {
        // The mapping depends on the enum member's name, so renaming a letter or digit key would
        // silently unmap it.
        string name = key.ToString();
        if (name.Length == 1 && name[0] is >= 'A' and <= 'Z')
        {
            return (KeyboardKey)name[0];
        }
        // Alpha7 has six characters and ends in '7', so it gives 48 + 7 = 55, raylib's number for
        // that key.
        if (name.Length == 6 && name.StartsWith("Alpha", StringComparison.Ordinal) && char.IsAsciiDigit(name[5]))
        {
            return (KeyboardKey)('0' + (name[5] - '0'));
        }
        return KeyboardKey.Null;
    }
}
