namespace Vanebow.Engine;

/// <summary>The game's view of the pointer and keys, read from the backend's <see cref="IInputSource"/>.</summary>
public static class Input
{
    public static IInputSource Source { get; set; } = new ScriptedInput();

    /// <summary>Pointer position in pixels, origin at the bottom-left of the window.</summary>
    public static Vector3 mousePosition
    {
        get
        {
            var p = Source.PointerPosition;
            return new Vector3(p.X, p.Y, 0f);
        }
    }

    public static bool GetMouseButtonDown(int button) => Source.GetButtonDown(button);
    public static bool GetMouseButton(int button) => Source.GetButton(button);
    public static bool GetMouseButtonUp(int button) => Source.GetButtonUp(button);
    public static int touchCount => Source.TouchCount;

    /// <summary>Scroll-wheel movement of this frame in wheel steps.</summary>
    public static Vector2 mouseScrollDelta => Source.ScrollDelta;
    public static bool GetKeyDown(KeyCode key) => Source.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => Source.GetKey(key);

    /// <summary>
    /// "Mouse X" and "Mouse Y": pointer movement this frame, scaled like a mouse axis (pixels / 20);
    /// "Mouse ScrollWheel": wheel steps this frame / 10.
    /// </summary>
    public static float GetAxis(string axis) => axis switch
    {
        "Mouse X" => Source.PointerDelta.X / 20f,
        "Mouse Y" => Source.PointerDelta.Y / 20f,
        "Mouse ScrollWheel" => Source.ScrollDelta.Y / 10f,
        _ => 0f,
    };
}
