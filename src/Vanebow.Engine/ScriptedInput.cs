namespace Vanebow.Engine;

/// <summary>
/// Input driven by code: tests, the autoplay bot and the headless backend set the pointer and buttons,
/// and the down/up edges are derived frame by frame like a real device's.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly bool[] _held = new bool[3];
    private readonly bool[] _prev = new bool[3];
    private readonly bool[] _wantHeld = new bool[3];
    private readonly bool[] _pulseDown = new bool[3];
    private readonly HashSet<KeyCode> _keys = new();
    private readonly HashSet<KeyCode> _keysPrev = new();
    private readonly HashSet<KeyCode> _keyPresses = new();
    private readonly HashSet<KeyCode> _keyDownThisFrame = new();
    private Vector2 _pos;
    private Vector2 _wantPos;
    private Vector2 _delta;
    private bool _padConnected;
    private bool _wantPadConnected;
    private readonly bool[] _padButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly bool[] _wantPadButtons = new bool[Enum.GetValues<PadButton>().Length];
    private readonly float[] _padAxes = new float[Enum.GetValues<PadAxis>().Length];
    private readonly float[] _wantPadAxes = new float[Enum.GetValues<PadAxis>().Length];

    public Vector2 PointerPosition => _pos;
    public Vector2 PointerDelta => _delta;
    public int TouchCount => _held[0] || _prev[0] ? 1 : 0;

    /// <summary>Moves the pointer; takes effect at the next frame.</summary>
    public void MovePointer(Vector2 p) => _wantPos = p;

    public void Press(int button = 0) => _wantHeld[button] = true;
    public void Release(int button = 0) => _wantHeld[button] = false;

    /// <summary>Presses and releases within one frame's gap (a tap).</summary>
    public void Tap(Vector2 p)
    {
        _wantPos = p;
        _pulseDown[0] = true;
    }

    public void PressKey(KeyCode key) => _keyPresses.Add(key);
    public void HoldKey(KeyCode key, bool held)
    {
        if (held) _keys.Add(key);
        else _keys.Remove(key);
    }

    /// <summary>Plugs a gamepad in or out; takes effect at the next frame. Unplugging lets go of its buttons and sticks.</summary>
    public void SetGamepadConnected(bool connected)
    {
        _wantPadConnected = connected;
        if (!connected)
        {
            Array.Clear(_wantPadButtons);
            Array.Clear(_wantPadAxes);
        }
    }

    /// <summary>Holds or lets go of a gamepad button (plugging a gamepad in if none is); next frame.</summary>
    public void HoldPadButton(PadButton button, bool held)
    {
        if (held) _wantPadConnected = true;
        _wantPadButtons[(int)button] = held;
    }

    /// <summary>Sets a gamepad axis (plugging a gamepad in if none is); next frame.</summary>
    public void SetPadAxis(PadAxis axis, float value)
    {
        if (value != 0f) _wantPadConnected = true;
        _wantPadAxes[(int)axis] = value;
    }

    public void BeginFrame()
    {
        _padConnected = _wantPadConnected;
        Array.Copy(_wantPadButtons, _padButtons, _padButtons.Length);
        Array.Copy(_wantPadAxes, _padAxes, _padAxes.Length);
        _delta = _wantPos - _pos;
        _pos = _wantPos;
        for (int i = 0; i < _held.Length; i++)
        {
            _prev[i] = _held[i];
            if (_pulseDown[i])
            {
                // A tap is held for exactly one frame, then released on the next.
                _pulseDown[i] = false;
                _held[i] = true;
            }
            else
            {
                _held[i] = _wantHeld[i];
            }
        }
        _keyDownThisFrame.Clear();
        foreach (var k in _keyPresses) _keyDownThisFrame.Add(k);
        _keyPresses.Clear();
        foreach (var k in _keys)
        {
            if (!_keysPrev.Contains(k)) _keyDownThisFrame.Add(k);
        }
        _keysPrev.Clear();
        foreach (var k in _keys) _keysPrev.Add(k);
    }

    public bool GetButton(int button) => button is >= 0 and < 3 && _held[button];
    public bool GetButtonDown(int button) => button is >= 0 and < 3 && _held[button] && !_prev[button];
    public bool GetButtonUp(int button) => button is >= 0 and < 3 && !_held[button] && _prev[button];
    public bool GetKey(KeyCode key) => _keys.Contains(key) || _keyDownThisFrame.Contains(key);
    public bool GetKeyDown(KeyCode key) => _keyDownThisFrame.Contains(key);
    public bool GamepadConnected => _padConnected;
    public bool GetPadButton(PadButton button) => _padConnected && (int)button >= 0 && (int)button < _padButtons.Length && _padButtons[(int)button];
    public float GetPadAxis(PadAxis axis) => _padConnected && (int)axis >= 0 && (int)axis < _padAxes.Length ? _padAxes[(int)axis] : 0f;
}
