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

    public Vector2 PointerPosition => input.PointerPosition;
    public Vector2 PointerDelta => input.PointerDelta;
    public int TouchCount => input.TouchCount;
    public bool GetButton(int button) => input.GetButton(button);
    public bool GetButtonDown(int button) => input.GetButtonDown(button);
    public bool GetButtonUp(int button) => input.GetButtonUp(button);
    public bool GetKey(KeyCode key) => input.GetKey(key);
    public bool GetKeyDown(KeyCode key) => input.GetKeyDown(key);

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
        input.BeginFrame();
    }

    private void Think()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || gm.g_Player == null)
        {
            if (phase != Phase.Idle)
            {
                input.Release();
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
                input.MovePointer(press);
                input.Press();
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
                    input.Release();
                    phase = Phase.Released;
                    return;
                }
                Aim(gm);
                drawn += Time.deltaTime;
                if (drawn >= drawNeeded)
                {
                    input.Release();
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
        var pointer = new Vector2(press.X - dx / len * DragPixels, press.Y - dz / len * DragPixels);
        input.MovePointer(pointer);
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
