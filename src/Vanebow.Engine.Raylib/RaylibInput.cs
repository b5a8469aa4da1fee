using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Vanebow.Engine.Raylib;

/// <summary>
/// Mouse and keyboard as the engine's pointer and keys. The mouse stands in for one finger: the left
/// button is the touch. Raylib's y axis points down, the engine's up, so y is flipped here.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private const int ButtonCount = 3;

    // Index = KeyCode value; KeyboardKey.Null for keys the backend does not map.
    private static readonly KeyboardKey[] s_keys = BuildKeyMap();

    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly bool[] _keyHeld = new bool[s_keys.Length];
    private readonly bool[] _keyDown = new bool[s_keys.Length];
    private Vector2 _position;
    private Vector2 _delta;
    private Vector2 _scroll;
    private bool _hasPosition;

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
        var p = new Vector2(raw.X, height - raw.Y);
        _delta = _hasPosition ? p - _position : Vector2.Zero;
        _position = p;
        _hasPosition = true;
        _scroll = RL.GetMouseWheelMoveV();

        // Edges come from our own previous state, so every down has exactly one matching up.
        for (int i = 0; i < ButtonCount; i++)
        {
            bool held = RL.IsMouseButtonDown((MouseButton)i);
            bool wasHeld = _held[i];
            _down[i] = held && !wasHeld;
            _up[i] = !held && wasHeld;
            _held[i] = held;
        }

        for (int k = 1; k < s_keys.Length; k++)
        {
            KeyboardKey key = s_keys[k];
            if (key == KeyboardKey.Null) continue;
            _keyDown[k] = RL.IsKeyPressed(key);
            _keyHeld[k] = _keyDown[k] || RL.IsKeyDown(key);
        }
    }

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
                _ => KeyboardKey.Null,
            };
        }
        return map;
    }
}
