using Vanebow.Battle;
using Vanebow.Tables;

namespace Vanebow.Autoplay;

/// <summary>
/// The aiming bot: looks at the field like a player would and plays only through a scripted pointer. It
/// picks the nearest living monster, puts the finger down, drags away from the target (the bow shoots
/// opposite to the drag), holds long enough for the range to reach it, and lets go. Buttons it is asked to
/// press (<see cref="RequestTap"/>) it taps between shots. It is the input source of the frame: each frame
/// starts by letting the bot decide, then the scripted pointer takes its new state.
/// How well it plays is its <see cref="BotProfile"/>: how long it takes to turn to a new monster, how far
/// it leads, how wide it misses the line, how it judges the draw, and when it remembers the skill. Its
/// dice are its own seeded stream, so a weaker bot leaves the game's random stream as the expert does.
/// </summary>
public sealed class AimBot : IInputSource
{
    private enum Phase { Idle, Down, Drawing, Released }

    /// <summary>Pixels between the press and the aiming point (well past the stick's dead zone).</summary>
    public const float DragPixels = 200f;

    private readonly ScriptedInput input = new();
    private readonly BotProfile profile;
    private readonly System.Random dice;
    private Phase phase;
    private Enemy? target;
    private float drawNeeded;
    private float drawn;
    private Vector2 press;
    private int waitFrames;
    private Vector2 tapAt;
    private bool tapPending;
    private int tapWait;
    // The monster last aimed at, and one noticed but not yet turned to (with the seconds still to wait).
    private Enemy? aimedAt;
    private Enemy? noticed;
    private float noticeLeft;
    // This shot's aiming error and the factor on its matched draw.
    private float aimError;
    private float drawFactor = 1f;
    // Seconds until the next try at the skill, below 0 while it is not charged; set once a try succeeded.
    private float skillWait = -1f;
    private bool skillChosen;

    // A wait counts as over when this little is left, so 42 frames of 1/60 s make 0.7 s.
    private const float WaitSlack = 1e-4f;

    /// <summary>A bot of the given skill (the expert when none) with its own dice thrown from <paramref name="seed"/>.</summary>
    public AimBot(BotProfile? profile = null, int seed = 1)
    {
        this.profile = profile ?? BotProfile.Expert;
        dice = new System.Random(unchecked(seed * 7919 + 17));
    }

    /// <summary>How this bot plays.</summary>
    public BotProfile Profile => profile;

    /// <summary>The aiming error of the shot being drawn (or the last one), in degrees.</summary>
    public float AimErrorDegrees => aimError;

    /// <summary>This shot's factor on a draw matched to the distance (1 for a fixed draw).</summary>
    internal float DrawFactor => drawFactor;

    /// <summary>The draw the bot holds the shot being drawn for, in seconds.</summary>
    public float DrawSeconds => drawNeeded;

    /// <summary>The monster the bot is aiming at, or none.</summary>
    public Enemy? Target => phase is Phase.Down or Phase.Drawing ? target : null;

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

    /// <summary>
    /// Pixels the finger pulls on along the drag while the bow is drawn, reached <see cref="PullSeconds"/> into
    /// the draw (0: the finger holds still once it has aimed). Only the knob moves: the aim keeps its line.
    /// </summary>
    public float PullPixels { get; set; }

    /// <summary>Seconds into a draw at which the finger has pulled the whole <see cref="PullPixels"/>.</summary>
    public const float PullSeconds = 0.25f;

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
    private void PointAlong(float x, float z, float drag)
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
                input.MovePointer(new Vector2(press.X - x * drag, press.Y - z * drag));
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
        // A guide window holds the battle: the finger comes off the screen to read it and tap it shut.
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || gm.g_Player == null || GameManager.GuideHolds)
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
                // A player takes in the next monster while the bow still recovers from the last shot.
                Enemy? seen = null;
                bool turned = true;
                if (profile.ReactionSeconds > 0f)
                {
                    seen = PickTarget(gm);
                    turned = seen != null && TurnedTo(ref seen);
                }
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
                target = profile.ReactionSeconds > 0f ? seen : PickTarget(gm);
                if (target == null || !turned)
                {
                    return;
                }
                if (Device == InputDevice.Pointer)
                {
                    input.MovePointer(press);
                }
                DrawHeld(true);
                ThrowShot();
                phase = Phase.Down;
                break;
            case Phase.Down:
                drawn = 0f;
                Aim(gm);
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
                drawn += Time.deltaTime;
                if (profile.ReactionSeconds > 0f && !TurnedTo(ref target))
                {
                    // The target fell mid-draw: the finger holds still until the next one is taken in.
                    return;
                }
                Aim(gm);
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

    /// <summary>
    /// Whether to press the skill this frame, told whether it is charged and the frame's time; asked once a
    /// frame while the battle runs. The expert presses as soon as it is charged; the others wait their delay
    /// and may let it pass.
    /// </summary>
    public bool WantsSkill(bool charged, float dt)
    {
        if (!charged)
        {
            skillWait = -1f;
            skillChosen = false;
            return false;
        }
        if (profile.SkillDelaySeconds <= 0f && profile.SkillChance >= 1f)
        {
            return true;
        }
        if (skillChosen)
        {
            return true;
        }
        if (skillWait < 0f)
        {
            skillWait = profile.SkillDelaySeconds;
            return false;
        }
        skillWait -= dt;
        if (skillWait > WaitSlack)
        {
            return false;
        }
        if (profile.SkillChance >= 1f || dice.NextDouble() < profile.SkillChance)
        {
            skillChosen = true;
            return true;
        }
        skillWait = profile.SkillDelaySeconds;
        return false;
    }

    // Counts the reaction to a monster not aimed at before: true once it is over (the monster is then the
    // one aimed at); until then the monster noticed first is kept, even when another comes nearer.
    private bool TurnedTo(ref Enemy? pick)
    {
        if (ReferenceEquals(pick, aimedAt))
        {
            return true;
        }
        if (noticed != null && noticed.isActiveAndEnabled && noticed.mSTATE == Enemy.STATE._PLAY)
        {
            pick = noticed;
            noticeLeft -= Time.deltaTime;
        }
        else
        {
            noticed = pick;
            noticeLeft = profile.ReactionSeconds;
        }
        if (noticeLeft > WaitSlack)
        {
            return false;
        }
        aimedAt = pick;
        noticed = null;
        return true;
    }

    /// <summary>A new shot's own error and draw, thrown when the finger goes down.</summary>
    internal void ThrowShot()
    {
        aimError = profile.AimErrorDegrees > 0f ? Gaussian() * profile.AimErrorDegrees : 0f;
        if (profile.FixedDraw)
        {
            float lo = profile.FixedDrawMinSeconds;
            drawNeeded = lo + (profile.FixedDrawMaxSeconds - lo) * (float)dice.NextDouble();
        }
        else
        {
            drawFactor = profile.DrawSpread > 0f ? 1f + profile.DrawSpread * (2f * (float)dice.NextDouble() - 1f) : 1f;
        }
    }

    // A standard normal number (Box-Muller).
    private float Gaussian()
    {
        double u = 1.0 - dice.NextDouble();
        double v = dice.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u)) * Math.Cos(2.0 * Math.PI * v));
    }

    private void Aim(GameManager gm)
    {
        if (target == null)
        {
            return;
        }
        Vector3 from = gm.ArrowStart;
        Vector3 at = Lead(gm, target, from, profile.LeadShare);
        float dx = at.X - from.X;
        float dz = at.Z - from.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz);
        if (len < 1e-3f)
        {
            dz = 1f;
            len = 1f;
        }
        if (aimError != 0f)
        {
            // The shot's error turns the line about the bowman; the distance stays.
            float a = aimError * (MathF.PI / 180f);
            float c = MathF.Cos(a);
            float s = MathF.Sin(a);
            (dx, dz) = (dx * c - dz * s, dx * s + dz * c);
        }
        // Dragging towards -target makes the bow point at +target.
        float drag = PullPixels > 0f ? DragPixels + PullPixels * MathF.Min(1f, drawn / PullSeconds) : DragPixels;
        aimX = dx / len;
        aimZ = dz / len;
        PointAlong(aimX, aimZ, drag);
        if (profile.FixedDraw)
        {
            return;
        }
        float limit = DataManager.I().mDEnvironment["arrowEffectiveDistance"];
        float reach = MathF.Min(len + 3f, limit);
        drawNeeded = drawFactor == 1f
            ? MathF.Max(0.1f, reach / GameManager.RangePerDrawSecond)
            : MathF.Max(0.1f, reach / GameManager.RangePerDrawSecond * drawFactor);
    }

    /// <summary>
    /// Where the bot aims at <paramref name="e"/>: <paramref name="share"/> of the way from where it stands to
    /// where it will be when the arrow gets there, walking its path at its present speed.
    /// </summary>
    public static Vector3 Lead(GameManager gm, Enemy e, Vector3 from, float share = 1f)
    {
        Vector3 p = e.transform.position;
        if (share <= 0f || e.path == null || !e.b_Move || e.waveInfo == null || e.b_sameTeamAttack || gm.isTutorial)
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
        float ahead = speed * flight;
        if (share != 1f)
        {
            ahead *= share;
        }
        return e.path.GetPositionByDistance(e.t + ahead);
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
