/*
 * Runs the training battle on two independent tracks, both driven from Update. One refills monster
 * slots: a slot without a living, shown monster counts time and then calls BirthMon, which takes a
 * monster from ObjectPool and sends it down the slot's path. The other is Lesson, a state machine
 * on TutoIndex that moves on by the attack state, the input and the TutoTime clock. Start must run
 * before Update, since it sizes the slot arrays and primes their timers. MonsterGuide stands apart
 * and opens a window once per monster ID.
 */
using Vanebow.Engine.Prefs;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Engine.UI;

namespace Vanebow.Battle;

/// <summary>
/// The tutorial battle's spawner: keeps up to five fixed monster slots filled and walks the player through
/// a short scripted lesson (draw, aim, release, pause). Replaces the wave spawner's start and frame work.
/// </summary>
public sealed class TutoCtrl : EnemyCtrl
{
    private static TutoCtrl? _instance;

    public int[] MonsterInfoID = { 1, 1, 1, 1, 1, 1 };
    public float TutoTime;
    public int TutoIndex;
    public Enemy?[] tutoEnemyList = new Enemy?[5];
    /// <summary>
    /// Seconds a slot stays empty before its refill. The length of this array sets how many slots
    /// Update serves; Start fits the timers and the enemy list to it.
    /// </summary>
    public float[] tutoBirthTime = new float[5];
    public float[] tutoNowBirthTime = new float[5];
    public List<int> MonsterGuideIndex = new();
    public Vector3 touchStart;
    /// <summary>
    /// Lets step 4 of the lesson end; this class only reads it.
    /// </summary>
    public bool b_tutoEnd;

    /// <summary>Aim turned, in degrees, while a key or button draw is held, that counts as the lesson's drag.</summary>
    public const float KeyAimLessonDegrees = 20f;

    // Where the aim stood when a key or button draw began; NaN when none is held.
    private float aimStart = float.NaN;

    /// <summary>The tutorial spawner of the loaded scene, if any.</summary>
    public static TutoCtrl? Instance
    {
        get
        {
            if (_instance == null)
            {
                _instance = FindObjectOfType<TutoCtrl>();
            }
            return _instance;
        }
    }

    /// <summary>Drops the cached spawner (the engine's world was reset under it).</summary>
    internal static void ForgetInstance() => _instance = null;

    protected override void Awake()
    {
        _instance = this;
    }

    protected override void OnDestroy()
    {
        // A spawner that has since taken over the cache must not be dropped by the end of an older
        // one.
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    protected override void Start()
    {
        UserData? user = UserData.I();
        if (user != null)
        {
            user.b_tuto = false;
        }
        // Saved as the battle starts, not when the lesson ends, so leaving halfway also keeps the
        // flag off.
        SecurePrefs.SetString("b_tuto", "False");
        SecurePrefs.Save();
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null)
        {
            if (ui.t_Wave != null)
            {
                ui.t_Wave.text = Util.StringTable("STR_UI_GameMode_Training");
            }
            Transform? goldParent = ui.t_Gold != null ? ui.t_Gold.transform.parent : null;
            if (goldParent != null)
            {
                goldParent.gameObject.SetActive(false);
            }
        }
        tutoNowBirthTime = new float[tutoBirthTime.Length];
        for (int i = 0; i < tutoNowBirthTime.Length; i++)
        {
            // Far above a usual delay, so each slot is filled on the first Update instead of after
            // its first wait.
            tutoNowBirthTime[i] = 1000f;
        }
        if (tutoEnemyList.Length < tutoBirthTime.Length)
        {
            tutoEnemyList = new Enemy?[tutoBirthTime.Length];
        }
        if (ui != null && ui.g_GuidePanel != null)
        {
            ui.g_GuidePanel.SetActive(true);
        }
    }

    protected override void Update()
    {
        GameManager? gm = GameManager.I();
        UIPlayUI? ui = UIPlayUI.I();
        bool guideShown = ui != null && ui.g_GuidePanel != null && ui.g_GuidePanel.activeSelf;
        // The lesson and its clock stand still while the guide panel is open or the battle is not
        // in play. The slots below are outside this test and go on filling.
        if (gm != null && !guideShown && gm.mSTATE == GameManager.STATE._PLAY)
        {
            Lesson(gm, ui);
            TutoTime += Time.deltaTime;
        }
        for (int i = 0; i < tutoBirthTime.Length; i++)
        {
            Enemy? e = i < tutoEnemyList.Length ? tutoEnemyList[i] : null;
            // A dying monster already counts as gone, so the wait runs from its death and not from
            // the moment it is hidden.
            if (e != null && e.gameObject.activeSelf && e.mSTATE != Enemy.STATE._DIE)
            {
                continue;
            }
            tutoNowBirthTime[i] += Time.deltaTime;
            if (tutoNowBirthTime[i] >= tutoBirthTime[i])
            {
                // Zeroed before the birth is tried, so a slot that BirthMon skips waits its full
                // delay again. With a delay of 3, a slot is tried every 3 seconds until it holds a
                // monster.
                tutoNowBirthTime[i] = 0f;
                BirthMon(i);
            }
        }
    }

    private void Lesson(GameManager gm, UIPlayUI? ui)
    {
        Text? text = ui?.t_TutorialText;
        switch (TutoIndex)
        {
            case 0:
                // Lesson runs before the clock is advanced, so TutoTime is still 0 on the first
                // played frame and the first text appears on a later one.
                if (gm.mATTACKSTATE == GameManager.ATTACKSTATE._READY && TutoTime > 0f)
                {
                    Transform? parent = text?.transform.parent;
                    if (parent != null)
                    {
                        parent.gameObject.SetActive(true);
                    }
                    SetText(text, "STR_UI_Tutorial_1");
                    TutoIndex = 1;
                }
                break;
            case 1:
                // Letting go before the aim was moved far enough returns to step 0, and both
                // starting marks are cleared so the next draw measures afresh.
                if (Input.GetMouseButtonUp(0) || InputActions.GetUp(GameAction.Draw))
                {
                    touchStart = Vector3.Zero;
                    aimStart = float.NaN;
                    TutoIndex = 0;
                }
                else if (gm.mATTACKSTATE == GameManager.ATTACKSTATE._FIREOK)
                {
                    SetText(text, "STR_UI_Tutorial_2");
                    // Reset on every frame of the full draw, so step 2 counts its half second from
                    // the end of the drag.
                    TutoTime = 0f;
                    if (Input.GetMouseButton(0))
                    {
                        Vector3 p = Input.mousePosition;
                        // Zero means no mark yet. The mark is set at the first frame seen in
                        // _FIREOK, not at the press, so movement made while the bow was still
                        // being drawn does not count.
                        if (touchStart == Vector3.Zero)
                        {
                            touchStart = p;
                        }
                        else if (Vector3.Distance(p, touchStart) > Screen.dpi * 0.5f)
                        {
                            TutoIndex = 2;
                        }
                    }
                    else if (InputActions.Get(GameAction.Draw))
                    {
                        // Keys and the stick have no drag: turning the aim while drawing stands for it.
                        if (float.IsNaN(aimStart))
                        {
                            aimStart = InputActions.AimDegrees;
                        }
                        else if (MathF.Abs(Mathf.DeltaAngle(aimStart, InputActions.AimDegrees)) > KeyAimLessonDegrees)
                        {
                            // DeltaAngle measures the short way round, so a turn from 350 to 15
                            // degrees is 25 and passes the limit of 20.
                            aimStart = float.NaN;
                            TutoIndex = 2;
                        }
                    }
                }
                break;
            case 2:
                // An early release does not go back a step; the text just waits for the next full
                // draw, and the clock keeps running meanwhile.
                if (TutoTime > 0.5f && gm.mATTACKSTATE == GameManager.ATTACKSTATE._FIREOK)
                {
                    SetText(text, "STR_UI_Tutorial_3");
                    TutoTime = 0f;
                    TutoIndex = 3;
                }
                break;
            case 3:
                // _READY again means the shot is over. The 2 seconds keep the release text
                // readable even when the player fires at once.
                if (gm.mATTACKSTATE == GameManager.ATTACKSTATE._READY && TutoTime > 2f)
                {
                    SetText(text, "STR_UI_Tutorial_4");
                    TutoTime = 0f;
                    if (ui != null && ui.BtnPauseGuide != null)
                    {
                        ui.BtnPauseGuide.SetActive(true);
                    }
                    TutoIndex = 4;
                }
                break;
            case 4:
                if (TutoTime >= 2f && b_tutoEnd)
                {
                    if (text != null)
                    {
                        text.gameObject.SetActive(false);
                    }
                    // No case handles 5, so the lesson stays finished while the monster slots keep
                    // refilling.
                    TutoIndex = 5;
                }
                break;
        }
    }

    private static void SetText(Text? text, string key)
    {
        if (text == null)
        {
            return;
        }
        // The lesson's panel follows the device used last; without one the mouse text stands.
        InputHint? hint = text.transform.parent?.GetComponent<InputHint>();
        if (hint != null)
        {
            // Step 1 calls this on each frame of a full draw; the hint is only told when its key
            // changes.
            if (hint.Keys.Count != 1 || hint.Keys[0] != key)
            {
                hint.Show(key);
            }
            return;
        }
        text.text = Util.StringTable(key);
    }

    /// <summary>Fills slot index with a fresh monster standing at the start of the slot's path.</summary>
    public void BirthMon(int index)
    {
        if (index >= enemyList.Count || enemyList[index] == null || index >= pathList.Count || pathList[index] == null)
        {
            Debug.LogError("tutorial slot " + index + " has no monster template or path; skipped");
            return;
        }
        int id = index < MonsterInfoID.Length ? MonsterInfoID[index] : 1;
        // Checked, like the wave row below, before the pool is asked, so a slot with missing data
        // takes no object out of it.
        if (DataManager.I().mDMonsterInfo[id] == null)
        {
            Debug.LogError("tutorial slot " + index + " names monster " + id + " that is not in the monster table; skipped");
            return;
        }
        DWaveInfo.data? row0 = DataManager.I().mDWaveInfo[0];
        if (row0 == null)
        {
            return;
        }
        Enemy template = enemyList[index];
        // A time of -1 starts no timed return, so the monster stays out until something hands it
        // back.
        GameObject g = ObjectPool.I().PoolOn(template.gameObject.name, template.gameObject, -1f);
        g_Monster = g;
        g.SetActive(true);
        // A reused monster still has the rotation of its last life.
        g.transform.localEulerAngles = Vector3.Zero;
        Enemy? e = g.GetComponent<Enemy>();
        if (e == null)
        {
            return;
        }
        e.birth(id, row0, pathList[index]);
        tutoEnemyList[index] = e;
        released++;
    }

    /// <summary>The first player-arrow touch on a monster kind opens its guide window.</summary>
    public void MonsterGuide(Enemy e)
    {
        // A monster without table data is not recorded, so a later touch on its kind can still
        // open the window.
        if (MonsterGuideIndex.Contains(e.ID) || e.monsterInfo == null)
        {
            return;
        }
        MonsterGuideIndex.Add(e.ID);
        UIPlayUI.I()?.OpenMonsterGuide(e.monsterInfo);
    }
}
