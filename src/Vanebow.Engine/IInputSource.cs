namespace Vanebow.Engine;

/// <summary>What a backend reports each frame. Positions are pixels with the origin at the bottom-left.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of every frame, before any game code runs.</summary>
    void BeginFrame();

    Vector2 PointerPosition { get; }
    bool GetButton(int button);
    bool GetButtonDown(int button);
    bool GetButtonUp(int button);
    int TouchCount { get; }
    bool GetKey(KeyCode key);
    bool GetKeyDown(KeyCode key);
    /// <summary>Pointer movement of this frame in pixels.</summary>
    Vector2 PointerDelta { get; }
    /// <summary>Scroll-wheel movement of this frame in wheel steps (y positive away from the user).</summary>
    Vector2 ScrollDelta => Vector2.Zero;

    /// <summary>True while a gamepad is plugged in (the first one found is the game's).</summary>
    bool GamepadConnected => false;
    bool GetPadButton(PadButton button) => false;
    /// <summary>See <see cref="PadAxis"/> for the ranges; 0 without a gamepad.</summary>
    float GetPadAxis(PadAxis axis) => 0f;
}
