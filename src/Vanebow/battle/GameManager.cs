using System.Globalization;
using Vanebow.Audio;
using Vanebow.Engine.Physics;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Battle;

/// <summary>
/// The battle controller: builds the bowman, turns drags into aiming and loosing, keeps hit points, combo,
/// score and battle gold, runs the resume countdown and the skill, and decides when the battle is over.
/// Arrows, monsters and spawners act only while <see cref="mSTATE"/> is <see cref="STATE._PLAY"/>.
/// </summary>
public sealed partial class GameManager : Behaviour
{
    /// <summary>
    /// ReadyGo sets _READY, the end of the countdown and Restart set _PLAY, and Die sets _RESULT.
    /// Update acts in _READY and _PLAY and does nothing in the others.
    /// </summary>
    public enum STATE
    {
        _NONE = 0,
        _READY = 1,
        _PLAY = 2,
        _PAUSE = 3,
        _RESULT = 4,
    }

    /// <summary>
    /// The cycle is _READY to _FIREOK on the first real drag, _FIREAFTER on release, and _READY
    /// again once the attack03 animation is over. A new draw can't start before that.
    /// </summary>
    public enum ATTACKSTATE
    {
        _READY = 0,
        _FIREREADY = 1,
        _FIREOK = 2,
        _FIREAFTER = 3,
    }

    /// <summary>Degrees per radian as the aiming formula writes it.</summary>
    public const float AimRadToDeg = 57.29578f;

    /// <summary>Range units gained per second of draw.</summary>
    public const float RangePerDrawSecond = 20f;

    private static GameManager? _instance;

    public Transform? t_Char;
    public GameObject? g_Player;
    public AnimationPlayer? ani_Player;
    public STATE mSTATE = STATE._PLAY;
    public ATTACKSTATE mATTACKSTATE = ATTACKSTATE._READY;
    /// <summary>
    /// Zero means that no drag is under way; HoldStep fills it and ReleaseStep clears it.
    /// </summary>
    public Vector3 touchStart;
    public Arrow? mArrow;
    public int fireDamage = 5;
    public int Hp = 10;
    public int combo;
    public int maxCombo;
    public int _score;
    public int _getGold;
    public LineRenderer? mLineRenderer1;
    public LineRenderer? mLineRenderer2;
    public Vector3 lineStartPos = new(-0.4f, -0.1f, 0.8f);
    public float readyTime;
    /// <summary>
    /// Time.time at the start of the draw, not a duration; 0 when no bow is drawn.
    /// </summary>
    public float dragTime;
    public bool b_focusPass;

    /// <summary>Set when the scene is the tutorial battle; monsters stand still and pay no pop-ups there.</summary>
    public bool isTutorial;

    /// <summary>Counters the result screen and the autoplay report read.</summary>
    public int arrowsLoosed;
    public int arrowHits;
    public int kills;

    /// <summary>Skills fired this battle (the autoplay report counts them).</summary>
    public int skillUses;

    /// <summary>
    /// The countdown text of the last frame, kept so that the sound plays once per number and not
    /// once per frame.
    /// </summary>
    private string lastResumeText = "";

    /// <summary>The scene's controller (found once and cached); null when the scene has none.</summary>
    public static GameManager? I()
    {
        if (_instance != null)
        {
            return _instance;
        }
        _instance = FindObjectOfType<GameManager>();
        return _instance;
    }

    /// <summary>Drops the cached controller (the engine's world was reset under it).</summary>
    internal static void ForgetInstance() => _instance = null;

    public int score
    {
        get => _score;
        set
        {
            _score = value;
            UIPlayUI? ui = UIPlayUI.I();
            if (ui != null && ui.t_Score != null)
            {
                ui.t_Score.text = HudNumbers.N0(value);
            }
        }
    }

    public int getGold
    {
        get => _getGold;
        set
        {
            _getGold = value;
            UIPlayUI? ui = UIPlayUI.I();
            if (ui != null && ui.t_Gold != null)
            {
                ui.t_Gold.text = HudNumbers.N0(value);
            }
        }
    }

    /// <summary>Where the aim line and every player arrow start.</summary>
    public Vector3 ArrowStart => (g_Player != null ? g_Player.transform.position : Vector3.Zero) + lineStartPos;

    /// <summary>The bowman's position (the model's, else its mount point's).</summary>
    public Vector3 PlayerPosition =>
        g_Player != null ? g_Player.transform.position : t_Char != null ? t_Char.position : transform.position;

    protected override void Awake()
    {
        _instance = this;
        isTutorial = SceneManager.GetActiveScene().name.Contains("main_game_training", StringComparison.Ordinal);
    }

    protected override void Start()
    {
        if (g_Player != null)
        {
            Destroy(g_Player);
            g_Player = null;
        }
        UserData? user = UserData.I();
        int costume = user != null ? user.selCustume : 1;
        GameObject? model = ResourceCon.I().CostumeModel(costume);
        if (model != null)
        {
            g_Player = Instantiate(model, t_Char);
            g_Player.transform.localPosition = Vector3.Zero;
            g_Player.transform.localEulerAngles = new Vector3(0f, 90f, 0f);
            user?.ArrowLink(g_Player);
            ani_Player = g_Player.GetComponentInChildren<AnimationPlayer>(true);
            BattleFx.Play(ani_Player, "idle01");
        }
        else
        {
            Debug.LogError("no bowman model for costume " + costume.ToString(CultureInfo.InvariantCulture));
        }

        // An invisible plate at arrow height.
        var plate = new GameObject("ArrowPlate");
        plate.transform.position = PlayerPosition + lineStartPos;
        plate.layer = BattleLayers.Plate;
        BoxCollider box = plate.AddComponent<BoxCollider>();
        box.size = new Vector3(100f, 0.1f, 100f);
        box.isTrigger = false;

        Init();
        ReserveForBattle();
    }

    /// <summary>Fills the pool with what the battle can ask for, the bowman's arrows included.</summary>
    private void ReserveForBattle()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        ObjectPool pool = ObjectPool.I();
        int made = BattleReserve.Fill(pool, FindObjectOfType<EnemyCtrl>(), this);
        UserData? user = UserData.I();
        int costume = user != null ? user.selCustume : 1;
        int lv = ArrowVisualLevel(user);
        ResourceCon res = ResourceCon.I();
        GameObject? arrow = res.ArrowTemplate(costume, lv);
        if (arrow != null)
        {
            // The one in flight and the one that replaces it, each with its flight component.
            made += pool.Reserve(arrow.name, arrow, 2);
            if (pool.OffPool.TryGetValue(arrow.name, out List<GameObject>? waiting))
            {
                foreach (GameObject g in waiting)
                {
                    if (g.GetComponent<Arrow>() == null)
                    {
                        // Shown for the moment its component wakes, so its collider and body are made now.
                        g.SetActive(true);
                        g.AddComponent<Arrow>();
                        g.SetActive(false);
                    }
                }
            }
        }
        GameObject? hit = res.ArrowHitEffect(costume, lv);
        if (hit != null)
        {
            made += pool.Reserve(hit.name, hit, 8);
        }
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Debug.Log("battle reserve: " + made.ToString(CultureInfo.InvariantCulture) + " objects made before play in " +
            ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
    }

    private static int ArrowVisualLevel(UserData? user)
    {
        if (user == null)
        {
            return 1;
        }
        DWeaponLevelInfo.data? row = DataManager.I().mDWeaponLevelInfo[user.weaponVisualLv];
        return row?.visualLevel ?? 1;
    }

    protected override void OnDestroy()
    {
        // Clear the cache only if it still points here; a newer controller may have registered
        // itself in Awake before this one is destroyed.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    public void Init()
    {
        if (mLineRenderer1 == null)
        {
            mLineRenderer1 = NewLine("Line1", Color.White);
        }
        if (mLineRenderer2 == null)
        {
            mLineRenderer2 = NewLine("Line2", Color.Red);
        }
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null)
        {
            if (ui.t_ResumeCount != null)
            {
                ui.t_ResumeCount.gameObject.SetActive(false);
            }
            if (ui.g_GetGold != null)
            {
                ui.g_GetGold.SetActive(false);
            }
        }
        UserData? user = UserData.I();
        List<int> skills = user != null ? user.getSkill : s_noSkills;
        int slots = ui != null ? ui.i_SkillIconOn.Length : 0;
        for (int index = skills.Count; index < slots; index++)
        {
            SlotObject(ui!, index)?.SetActive(false);
        }
        getGold = 0;
        combo = 0;
        maxCombo = 0;
        if (ui != null && ui.t_Combo != null)
        {
            ui.t_Combo.text = HudNumbers.N0(combo);
        }
        score = 0;
        skills.Sort();
        int s = 0;
        for (int k = 0; k < skills.Count; k++)
        {
            if (ui == null)
            {
                break;
            }
            if (k < slots)
            {
                SlotObject(ui, k)?.SetActive(false);
            }
            if (skills[k] % 2 == 1 && s < slots)
            {
                Sprite? icon = ResourceCon.I().SkillIcon(skills[k]);
                if (icon != null)
                {
                    ui.i_SkillIconOn[s].sprite = icon;
                }
                ui.i_SkillIconOn[s].gameObject.SetActive(true);
                ui.i_SkillIconOff[s].gameObject.SetActive(false);
                ui.g_SkillTimerOnEff[s].SetActive(false);
                ui.t_SkillCount[s].gameObject.SetActive(false);
                s++;
            }
        }
        BattleFx.Play(ani_Player, "idle01");
        if (ui != null && ui.BtnActivateSkill != null)
        {
            BattleFx.PlayState(ui.BtnActivateSkill.gameObject, "BtnActivateSkillReady");
        }
    }

    private static readonly List<int> s_noSkills = new();

    private static GameObject? SlotObject(UIPlayUI ui, int index)
    {
        if (index < 0 || index >= ui.i_SkillIconOn.Length)
        {
            return null;
        }
        Transform? parent = ui.i_SkillIconOn[index].transform.parent;
        return parent != null ? parent.gameObject : null;
    }

    private LineRenderer NewLine(string lineName, Color color)
    {
        // One line per child object, so the two lines can be switched independently.
        var go = new GameObject(lineName, transform);
        LineRenderer line = go.AddComponent<LineRenderer>();
        line.startWidth = 0.1f;
        line.endWidth = 0.1f;
        line.startColor = color;
        line.endColor = color;
        line.positionCount = 2;
        line.enabled = false;
        return line;
    }

    protected override void Update()
    {
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null && ui.IsGuideOpen)
        {
            return;
        }
        if (InputActions.GamepadLost)
        {
            OnGamepadLost(ui);
        }
        switch (mSTATE)
        {
            case STATE._READY:
                TickCountdown(ui);
                break;
            case STATE._PLAY:
                TickPlay(ui);
                break;
        }
    }

    private void TickCountdown(UIPlayUI? ui)
    {
        // Unscaled time keeps the countdown going even when the time scale is 0; normal speed is
        // restored only when it ends.
        readyTime -= Time.unscaledDeltaTime;
        // 2.98 gives 3, 1.2 gives 2 and 0.4 gives 1. The cast cuts towards zero, so a last step to
        // −0.01 still gives 1 and no 0 flashes up.
        int n = (int)readyTime + 1;
        string text = BattleFx.CountText(n);
        if (!string.Equals(lastResumeText, text, StringComparison.Ordinal))
        {
            BattleFx.Sound(SoundManager.Sound._ui_resumeCountdown);
        }
        lastResumeText = text;
        if (ui != null && ui.t_ResumeCount != null)
        {
            ui.t_ResumeCount.text = text;
        }
        if (readyTime <= 0f)
        {
            Time.timeScale = 1f;
            mSTATE = STATE._PLAY;
            if (ui != null && ui.t_ResumeCount != null)
            {
                ui.t_ResumeCount.gameObject.SetActive(false);
            }
        }
    }

    private void TickPlay(UIPlayUI? ui)
    {
        SkillCheck();
        if (mATTACKSTATE == ATTACKSTATE._FIREAFTER && !BattleFx.IsPlaying(ani_Player, "attack03"))
        {
            BattleFx.Play(ani_Player, "idle01");
            mATTACKSTATE = ATTACKSTATE._READY;
        }
        if (BattleFx.HasSelectedWidget())
        {
            return;
        }
        if (Input.GetMouseButtonUp(0))
        {
            deviceDraw = false;
            ReleaseStep(ui);
        }
        else if (Input.GetMouseButton(0))
        {
            Vector3 pointer = Input.mousePosition;
            pointer.Z = 0f;
            if (touchStart == Vector3.Zero)
            {
                touchStart = pointer;
            }
            HoldStep(ui, pointer);
            if (pointer != touchStart && (ui == null || ui.JoyStick == null || JoyStick.DragValue(pointer, touchStart, ui.JoyStick.hold, ui.JoyStick.limit) > 0f))
            {
                // Keys and the stick carry on from where the drag left the aim.
                InputActions.SetAim(AimAngle(touchStart, pointer) - 90f);
            }
        }
        else if (deviceDraw && InputActions.GetUp(GameAction.Draw))
        {
            deviceDraw = false;
            ReleaseStep(ui);
        }
        else if (deviceDraw && !InputActions.Get(GameAction.Draw))
        {
            // The draw key was taken by a window that opened over the battle: drop the draw, loose nothing.
            CancelDeviceDraw(ui);
        }
        else if (InputActions.Get(GameAction.Draw))
        {
            // Keys and the gamepad draw through the drag itself: a virtual finger pulled a full stick
            // length from a fixed point, opposite to the aim, so angle and range follow the same rules.
            deviceDraw = true;
            if (touchStart == Vector3.Zero)
            {
                touchStart = VirtualStickOrigin;
            }
            HoldStep(ui, VirtualPointer(ui, touchStart));
        }
        else if (InputActions.AimActive && g_Player != null && mATTACKSTATE != ATTACKSTATE._FIREOK)
        {
            // Turning without drawing shows where the next arrow will go.
            g_Player.transform.localRotation = Quat.Euler(0f, InputActions.AimDegrees + 90f, 0f);
        }
    }

    // True while the current draw came from the keys or a gamepad rather than the pointer.
    private bool deviceDraw;

    /// <summary>Where the stick appears for a keyboard or gamepad draw (window pixels).</summary>
    public static Vector3 VirtualStickOrigin => new(Screen.width * 0.5f, Screen.height * 0.25f, 0f);

    /// <summary>The finger position a keyboard or gamepad aim stands for: a full pull opposite to the aim.</summary>
    public static Vector3 VirtualPointer(UIPlayUI? ui, Vector3 start)
    {
        float pull = ui != null && ui.JoyStick != null ? ui.JoyStick.limit : VirtualPull;
        Vector2 d = InputActions.AimDirection;
        return new Vector3(start.X - d.X * pull, start.Y - d.Y * pull, 0f);
    }

    /// <summary>The pull of a virtual draw when the HUD has no stick (the stick's default limit).</summary>
    public const float VirtualPull = 150f;

    /// <summary>
    /// The gamepad went away in the middle of a battle: any draw it held is dropped without loosing, and the
    /// battle pauses as it does when the window loses focus.
    /// </summary>
    private void OnGamepadLost(UIPlayUI? ui)
    {
        CancelDeviceDraw(ui);
        PauseAsOnFocus();
    }

    private void CancelDeviceDraw(UIPlayUI? ui)
    {
        if (!deviceDraw)
        {
            return;
        }
        deviceDraw = false;
        if (mATTACKSTATE == ATTACKSTATE._FIREOK)
        {
            mATTACKSTATE = ATTACKSTATE._READY;
            BattleFx.Play(ani_Player, "idle01");
        }
        ReleaseStep(ui);
    }

    private void HoldStep(UIPlayUI? ui, Vector3 pointer)
    {
        float s = ui != null && ui.JoyStick != null ? ui.JoyStick.Drag(pointer, touchStart) : JoyStick.DragValue(pointer, touchStart, 20f, 150f);
        if (s == 0f)
        {
            return;
        }
        if (pointer == touchStart)
        {
            return;
        }
        if (mATTACKSTATE == ATTACKSTATE._FIREOK)
        {
            SetLine(mLineRenderer1, false);
            SetLine(mLineRenderer2, true);
        }
        else if (mATTACKSTATE == ATTACKSTATE._READY)
        {
            SetLine(mLineRenderer2, false);
            dragTime = Time.time;
            BattleFx.Play(ani_Player, "attack01");
            BattleFx.Sound(SoundManager.Sound._game_bowAttackReady);
            mATTACKSTATE = ATTACKSTATE._FIREOK;
        }
        if (g_Player == null)
        {
            return;
        }
        float angle = AimAngle(touchStart, pointer);
        g_Player.transform.localRotation = Quat.Euler(0f, angle, 0f);
        if (mLineRenderer2 != null)
        {
            Vector3 p0 = g_Player.transform.position + lineStartPos;
            Vector3 p1 = p0 + 50f * -g_Player.transform.right;
            mLineRenderer2.SetPosition(0, p0);
            mLineRenderer2.SetPosition(1, p1);
        }
    }

    /// <summary>The bowman's yaw in degrees for a drag from start to pointer (screen pixels).</summary>
    public static float AimAngle(Vector3 start, Vector3 pointer)
    {
        // Start minus pointer, so the aim is opposite to the pull. From (200, 300) to (200, 200)
        // gives (0, 100) and 0 + 90 = 90°, the yaw Start sets; to (100, 200) gives (100, 100) and
        // 45 + 90 = 135°.
        float vx = start.X - pointer.X;
        float vy = start.Y - pointer.Y;
        return MathF.Atan2(vx, vy) * AimRadToDeg + 90f;
    }

    /// <summary>Range of an arrow drawn for the given seconds.</summary>
    public static float RangeForDraw(float seconds) => seconds * RangePerDrawSecond;

    private static void SetLine(LineRenderer? line, bool on)
    {
        if (line != null)
        {
            line.enabled = on;
        }
    }

    private void ReleaseStep(UIPlayUI? ui)
    {
        // Without a draw under way this only resets. Loose comes before the reset because it reads
        // dragTime.
        if (mATTACKSTATE == ATTACKSTATE._FIREOK)
        {
            Loose();
        }
        SetLine(mLineRenderer1, false);
        SetLine(mLineRenderer2, false);
        touchStart = Vector3.Zero;
        dragTime = 0f;
        if (ui != null && ui.JoyStick != null)
        {
            ui.JoyStick.DragEnd();
        }
    }

    private void Loose()
    {
        mATTACKSTATE = ATTACKSTATE._FIREAFTER;
        BattleFx.Play(ani_Player, "attack03");
        UserData? user = UserData.I();
        int costume = user != null ? user.selCustume : 1;
        int lv = ArrowVisualLevel(user);
        ObjectPool pool = ObjectPool.I();
        if (mArrow != null)
        {
            // The arrow before this one ends here; it waits in the pool for a later shot.
            pool.PoolOff(mArrow.gameObject.name, mArrow.gameObject);
            mArrow = null;
        }
        ResourceCon res = ResourceCon.I();
        GameObject? template = res.ArrowTemplate(costume, lv);
        if (template == null || g_Player == null)
        {
            Debug.LogError("no arrow look for costume " + costume.ToString(CultureInfo.InvariantCulture) + " level " + lv.ToString(CultureInfo.InvariantCulture));
            return;
        }
        GameObject arrowObject = pool.PoolOn(template.name, template, -1f);
        arrowObject.SetActive(true);
        mArrow = arrowObject.GetComponent<Arrow>() ?? arrowObject.AddComponent<Arrow>();
        mArrow.Range = 0f;
        mArrow.g_DamageEff = res.ArrowHitEffect(costume, lv);
        mArrow.Fire(Vec.Normalized(-g_Player.transform.right), fireDamage);
        if (dragTime > 0f)
        {
            mArrow.Range = RangeForDraw(Time.time - dragTime);
        }
        arrowsLoosed++;
        if (res.g_Arrow_normal_fire01 != null)
        {
            GameObject fx = ObjectPool.I().PoolOnParticle("g_Arrow_normal_fire01", res.g_Arrow_normal_fire01);
            fx.transform.position = g_Player.transform.position;
            fx.transform.eulerAngles = g_Player.transform.localEulerAngles;
        }
        BattleFx.Sound(SoundManager.Sound._game_bowAttack);
    }

    /// <summary>
    /// True while a guide window (the tutorial's guide panel or its monster guide) is up: the battle waits for
    /// the reader, so monsters and shots stand still and nothing hurts the bowman.
    /// </summary>
    public static bool GuideHolds
    {
        get
        {
            UIPlayUI? ui = UIPlayUI.I();
            return ui != null && ui.IsGuideOpen;
        }
    }

    /// <summary>A hit on the bowman; the costume's avoid chance may turn it into a "Miss".</summary>
    public void Damage(int damage)
    {
        if (GuideHolds)
        {
            return;
        }
        float avoid = 0f;
        UserData? user = UserData.I();
        if (user != null)
        {
            DCostumeInfo.data? row = DataManager.I().mDCostumeInfo[user.selCustume];
            avoid = row?.addAvoidProbability ?? 0f;
        }
        float roll = Rng.Range(0f, 100f);
        if (avoid >= roll)
        {
            UIPlayUI? ui = UIPlayUI.I();
            if (ui != null && ui.g_Miss != null && t_Char != null)
            {
                CanvasToWorld(t_Char.position, "Miss", ui.g_Miss);
            }
            return;
        }
        Hp -= damage;
        if (Hp <= 0)
        {
            Die();
        }
    }

    public void Die()
    {
        // Further hits after the killing one stop here, so the game-over window opens once per
        // death.
        if (mSTATE != STATE._PLAY)
        {
            return;
        }
        BattleFx.Play(ani_Player, "die01");
        BattleFx.Sound(SoundManager.Sound._game_characterDie);
        mSTATE = STATE._RESULT;
        SetLine(mLineRenderer1, false);
        SetLine(mLineRenderer2, false);
        UIPlayUI.I()?.OpenGameover();
    }

    /// <summary>Resume from the pause window: a 3-second countdown on unscaled time, then play.</summary>
    public void ReadyGo()
    {
        readyTime = 3f;
        mSTATE = STATE._READY;
        // Cleared so that the first number differs from it and sounds too, even right after an
        // earlier countdown.
        lastResumeText = "";
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null && ui.t_ResumeCount != null)
        {
            ui.t_ResumeCount.text = "";
            ui.t_ResumeCount.gameObject.SetActive(true);
        }
    }

    /// <summary>Revive: one hit point, and every monster on the field takes a killing blow.</summary>
    public void Restart()
    {
        // Hp and state are restored before the blows, so whatever Damage sets off finds the battle
        // in play again.
        Hp = 1;
        mSTATE = STATE._PLAY;
        foreach (Enemy e in FindObjectsOfType<Enemy>())
        {
            e.Damage(1000);
        }
        BattleFx.PlayNow(ani_Player, "idle01");
    }

    /// <summary>One combo step: raises the combo and adds the combo table's points to the score.</summary>
    public void ScoreView()
    {
        combo++;
        if (combo >= maxCombo)
        {
            maxCombo = combo;
        }
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null && ui.t_Combo != null)
        {
            ui.t_Combo.text = HudNumbers.N0(combo);
            ui.t_Combo.gameObject.SetActive(true);
            Transform? parent = ui.t_Combo.transform.parent;
            if (parent != null)
            {
                parent.gameObject.SetActive(true);
                BattleFx.ForciblyPlay(parent.gameObject, "ComboAni");
            }
        }
        DComboPointInfo.data? row = ComboRow(DataManager.I().mDComboPointInfo, combo);
        if (row == null)
        {
            return;
        }
        ui?.AddCW(score, row.point);
        score += row.point;
    }

    /// <summary>The row for a combo count: its own row, else the row with the largest combo.</summary>
    public static DComboPointInfo.data? ComboRow(DComboPointInfo table, int comboCount)
    {
        if (table.mData.TryGetValue(comboCount, out DComboPointInfo.data? exact))
        {
            return exact;
        }
        // Rows for 1, 2 and 5 give the row of 5 for a combo of 73, and also for 3, as gaps are not
        // searched for a nearer row. The last lookup relies on a row's combo being equal to its
        // key.
        int key = 0;
        foreach (KeyValuePair<int, DComboPointInfo.data> pair in table.mData)
        {
            if (pair.Value.combo > key)
            {
                key = pair.Value.combo;
            }
        }
        return table[key];
    }

    /// <summary>Shows a pooled HUD pop-up over a world position; it returns to the pool after 5 seconds.</summary>
    public GameObject CanvasToWorld(Vector3 pos, string poolName, GameObject template)
    {
        GameObject obj = ObjectPool.I().PoolOn(poolName, template, 5f);
        obj.SetActive(true);
        UIPlayUI? ui = UIPlayUI.I();
        BattleFx.PlaceOnCanvas(obj, template, pos, ui);
        return obj;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            PauseAsOnFocus();
        }
    }

    private void PauseAsOnFocus()
    {
        if (b_focusPass || mSTATE != STATE._PLAY)
        {
            return;
        }
        UIPlayUI? ui = UIPlayUI.I();
        if (ui == null || ui.IsGuideOpen)
        {
            return;
        }
        // Exactly as if the player had pressed the pause button.
        if (ui.BtnPause != null)
        {
            ui.BtnPause.onClick.Invoke();
        }
        else
        {
            ui.Pause();
        }
    }
}
