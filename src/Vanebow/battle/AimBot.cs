using Vanebow.Tables;

namespace Vanebow.Battle;

/// <summary>
/// The aiming bot: looks at the field like a player would and plays only through a scripted pointer. It
/// picks the nearest living monster, puts the finger down, drags away from the target (the bow shoots
/// opposite to the drag), holds long enough for the range to reach it, and lets go. Buttons it is asked to
/// press (<see cref="RequestTap"/>) it taps between shots. It is the input source of the frame: each frame
/// starts by letting the bot decide, then the scripted pointer takes its new state.
/// </summary>
public sealed class AimBot : IInputSource
{
    private enum Phase { Idle, Down, Drawing, Released }

    /// <summary>Pixels between the press and the aiming point (well past the stick's dead zone).</summary>
    public const float DragPixels = 200f;

    private readonly ScriptedInput input = new();
    private Phase phase;
    private Enemy? target;
    private float drawNeeded;
    private float drawn;
    private Vector2 press;
    private int waitFrames;
    private Vector2 tapAt;
    private bool tapPending;
    private int tapWait;
    private bool turnTapped;
    private int skillFrames;

    /// <summary>
    /// What the bot plays with: the pointer's drag (the default), the keys (A/D turn, Space draws) or a
    /// gamepad (left stick aims, A draws). The bot's choices are the same; only the device differs.
    /// </summary>
    public InputDevice Device { get; init; } = InputDevice.Pointer;

    /// <summary>
    /// Aim error, in degrees, the keyboard bot accepts before it lets go (a one-frame tap of a turn key
    /// nudges the aim by 1.5 degrees).
    /// </summary>
    public const float KeyAimTolerance = 0.75f;

    /// <summary>How much longer than needed the keyboard bot holds the draw while it still turns.</summary>
    public const float KeyAimPatience = 1f;

    public Vector2 PointerPosition => input.PointerPosition;
    public Vector2 PointerDelta => input.PointerDelta;
    public int TouchCount => input.TouchCount;
    public bool GetButton(int button) => input.GetButton(button);
    public bool GetButtonDown(int button) => input.GetButtonDown(button);
    public bool GetButtonUp(int button) => input.GetButtonUp(button);
    public bool GetKey(KeyCode key) => input.GetKey(key);
    public bool GetKeyDown(KeyCode key) => input.GetKeyDown(key);
    public bool GamepadConnected => input.GamepadConnected;
    public bool GetPadButton(PadButton button) => input.GetPadButton(button);
    public float GetPadAxis(PadAxis axis) => input.GetPadAxis(axis);

    /// <summary>Releases the bot made.</summary>
    public int Shots { get; private set; }

    /// <summary>Taps the bot made on request.</summary>
    public int Taps { get; private set; }

    /// <summary>True while a requested tap has not been made yet.</summary>
    public bool TapPending => tapPending;

    /// <summary>
    /// Asks for a tap at a window point, made as soon as no draw is in progress (a player lifts the finger
    /// before tapping a button). False when a tap is already waiting.
    /// </summary>
    public bool RequestTap(Vector2 at)
    {
        if (tapPending)
        {
            return false;
        }
        tapAt = at;
        tapPending = true;
        return true;
    }

    public void BeginFrame()
    {
        Think();
        SkillButtonStep();
        input.BeginFrame();
    }

    /// <summary>
    /// The keyboard and gamepad bots press the skill with its key (E, Y) instead of tapping the button;
    /// false for the pointer bot, which taps.
    /// </summary>
    public bool PressSkillKey()
    {
        if (Device == InputDevice.Pointer)
        {
            return false;
        }
        if (skillFrames == 0)
        {
            skillFrames = 2;
        }
        return true;
    }

    // The skill key is down one frame and up the next.
    private void SkillButtonStep()
    {
        if (skillFrames == 0)
        {
            return;
        }
        skillFrames--;
        if (Device == InputDevice.Keyboard)
        {
            if (skillFrames == 1) input.PressKey(KeyCode.E);
        }
        else
        {
            input.HoldPadButton(PadButton.Y, skillFrames == 1);
        }
    }

    private void DrawHeld(bool held)
    {
        switch (Device)
        {
            case InputDevice.Keyboard:
                input.HoldKey(KeyCode.Space, held);
                if (!held) Turn(0);
                break;
            case InputDevice.Gamepad:
                input.HoldPadButton(PadButton.A, held);
                break;
            default:
                if (held) input.Press();
                else input.Release();
                break;
        }
    }

    private void Turn(int dir)
    {
        input.HoldKey(KeyCode.A, dir < 0);
        input.HoldKey(KeyCode.D, dir > 0);
    }

    // Points the device along (x, z) on the field; the pointer drags away from it.
    private void PointAlong(float x, float z)
    {
        switch (Device)
        {
            case InputDevice.Keyboard:
                float err = AimError(x, z);
                if (MathF.Abs(err) > 4f)
                {
                    Turn(MathF.Sign(err));
                    turnTapped = false;
                }
                else if (MathF.Abs(err) > KeyAimTolerance && !turnTapped)
                {
                    // Taps for the last degrees: held one frame, let go the next.
                    Turn(MathF.Sign(err));
                    turnTapped = true;
                }
                else
                {
                    Turn(0);
                    turnTapped = false;
                }
                break;
            case InputDevice.Gamepad:
                input.SetPadAxis(PadAxis.LeftX, x);
                input.SetPadAxis(PadAxis.LeftY, z);
                break;
            default:
                input.MovePointer(new Vector2(press.X - x * DragPixels, press.Y - z * DragPixels));
                break;
        }
    }

    // Degrees the keyboard aim still has to turn to point along (x, z), in (−180, 180].
    private static float AimError(float x, float z)
    {
        float want = MathF.Atan2(x, z) * (180f / MathF.PI);
        float err = (want - InputActions.AimDegrees) % 360f;
        if (err > 180f) err -= 360f;
        else if (err <= -180f) err += 360f;
        return err;
    }

    private bool Aligned()
    {
        if (Device != InputDevice.Keyboard || target == null)
        {
            return true;
        }
        GameManager? gm = GameManager.I();
        return gm == null || MathF.Abs(AimError(aimX, aimZ)) <= KeyAimTolerance || drawn >= drawNeeded + KeyAimPatience;
    }

    private float aimX;
    private float aimZ = 1f;

    private void Think()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || gm.g_Player == null)
        {
            if (phase != Phase.Idle)
            {
                DrawHeld(false);
                phase = Phase.Idle;
                return;
            }
            TapIfAsked();
            return;
        }
        press = new Vector2(Screen.width * 0.5f, Screen.height * 0.4f);
        switch (phase)
        {
            case Phase.Idle:
                if (waitFrames > 0)
                {
                    waitFrames--;
                    return;
                }
                if (TapIfAsked())
                {
                    return;
                }
                if (gm.mATTACKSTATE != GameManager.ATTACKSTATE._READY)
                {
                    return;
                }
                target = PickTarget(gm);
                if (target == null)
                {
                    return;
                }
                if (Device == InputDevice.Pointer)
                {
                    input.MovePointer(press);
                }
                DrawHeld(true);
                phase = Phase.Down;
                break;
            case Phase.Down:
                Aim(gm);
                drawn = 0f;
                phase = Phase.Drawing;
                break;
            case Phase.Drawing:
                if (target == null || !target.isActiveAndEnabled || target.mSTATE != Enemy.STATE._PLAY)
                {
                    target = PickTarget(gm);
                }
                if (target == null)
                {
                    // Nothing left to shoot: let the arrow go anyway rather than hold for ever.
                    DrawHeld(false);
                    phase = Phase.Released;
                    return;
                }
                Aim(gm);
                drawn += Time.deltaTime;
                if (drawn >= drawNeeded && Aligned())
                {
                    DrawHeld(false);
                    Shots++;
                    phase = Phase.Released;
                }
                break;
            case Phase.Released:
                phase = Phase.Idle;
                waitFrames = 1;
                break;
        }
    }

    // A tap is down one frame and up the next; the frame after that the pointer is free again.
    private bool TapIfAsked()
    {
        if (!tapPending)
        {
            return false;
        }
        if (tapWait > 0)
        {
            tapWait--;
            return false;
        }
        tapPending = false;
        input.Tap(tapAt);
        Taps++;
        tapWait = 2;
        waitFrames = 2;
        return true;
    }

    private void Aim(GameManager gm)
    {
        if (target == null)
        {
            return;
        }
        Vector3 from = gm.ArrowStart;
        Vector3 at = Lead(gm, target, from);
        float dx = at.X - from.X;
        float dz = at.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-3f)
        {
            dz = 1f;
            len = 1f;
        }
        // Dragging towards -target makes the bow point at +target.
        aimX = dx / len;
        aimZ = dz / len;
        PointAlong(aimX, aimZ);
        float limit = DataManager.I().mDEnvironment["arrowEffectiveDistance"];
        float reach = MathF.Min(len + 3f, limit);
        drawNeeded = MathF.Max(0.1f, reach / GameManager.RangePerDrawSecond);
    }

    // Where the target will be when the arrow gets there, walking its path at its present speed.
    private static Vector3 Lead(GameManager gm, Enemy e, Vector3 from)
    {
        Vector3 p = e.transform.position;
        if (e.path == null || !e.b_Move || e.waveInfo == null || e.b_sameTeamAttack || gm.isTutorial)
        {
            return p;
        }
        float arrowSpeed = DataManager.I().mDEnvironment["arrowSpeed"];
        float flight = Vec.HorizontalDistance(p, from) / MathF.Max(arrowSpeed, 1f);
        float speed = e.b_Dash ? e.waveInfo.monsterDashSpeed : e.waveInfo.monsterSpeed;
        if (gm.b_Slow)
        {
            speed *= GameManager.SkillParameter2(1) / 100f;
        }
        return e.path.GetPositionByDistance(e.t + speed * flight);
    }

    private static Enemy? PickTarget(GameManager gm)
    {
        Enemy? best = null;
        float bestD = float.MaxValue;
        Vector3 me = gm.PlayerPosition;
        List<Enemy> shown = Enemy.Shown;
        for (int i = 0; i < shown.Count; i++)
        {
            Enemy e = shown[i];
            if (e.mSTATE != Enemy.STATE._PLAY || !e.isActiveAndEnabled)
            {
                continue;
            }
            float d = Vec.HorizontalDistance(e.transform.position, me);
            if (d < bestD && d < 44f)
            {
                bestD = d;
                best = e;
            }
        }
        return best;
    }
}
