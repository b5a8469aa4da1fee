/*
 * Runs the battle's skill in two halves: SkillUse starts the effects at a press, and SkillCheck
 * counts them down by frame time and undoes them. Parts 4 and 6 finish inside the press, while 1,
 * 2, 3 and 5 each leave a flag and a count of seconds for SkillCheck. Part 5 also leaves two
 * parallel lists that pair each hidden monster with its replacement until the time runs out or the
 * replacement dies. Parts fire when their id is in the profile's getSkill, and the skill parts
 * table sets their durations and limits. Monster scans share one static list, so each scan
 * overwrites the last.
 */
using System.Globalization;
using Vanebow.Audio;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Battle;

// The skill: one button fires every unlocked part, then recharges over a cool-down that kills shorten.
public sealed partial class GameManager
{
    /// <summary>
    /// The values double as ids in getSkill and in the skill parts table, and SkillUse tests them
    /// as bare numbers, so renumbering one means changing all of these. Only the odd ids (1, 3, 5)
    /// are shown with a countdown in the HUD.
    /// </summary>
    public enum SKILLTYPE
    {
        _NONE = 0,
        _SLOW = 1,
        _STOP = 2,
        _POWERUP = 3,
        _NEARKILL = 4,
        _MAKEBOMB = 5,
        _KILLBOMB = 6,
    }

    /// <summary>Orders monsters by straight distance to the bowman, nearest first.</summary>
    public sealed class EnemyComparer : IComparer<Enemy>
    {
        private Vector3 origin;

        public EnemyComparer(Vector3 origin)
        {
            this.origin = origin;
        }

        /// <summary>Measures from another point (one comparer serves every use).</summary>
        public EnemyComparer From(Vector3 point)
        {
            origin = point;
            return this;
        }

        /// <summary>
        /// A null on either side compares as equal, which gives no usable order, so lists to be
        /// sorted should hold none. Otherwise a monster at distance 3 against one at 5 gives -1 and
        /// comes first.
        /// </summary>
        public int Compare(Enemy? x, Enemy? y)
        {
            if (x is null || y is null)
            {
                return 0;
            }
            float a = Vector3.Distance(x.transform.position, origin);
            float b = Vector3.Distance(y.transform.position, origin);
            return a < b ? -1 : a > b ? 1 : 0;
        }
    }

    /// <summary>
    /// Seconds left before the next press is accepted; zero or less means ready, and reductions may
    /// take it below zero.
    /// </summary>
    public float skillCoolCount;
    /// <summary>
    /// Each timed part has a flag and a count of seconds. SkillUse sets both, and SkillCheck lowers
    /// the count and clears the flag once it reaches zero or less.
    /// </summary>
    public bool b_Slow;
    public float slowCount;
    public bool b_Stop;
    public float stopCount;
    public bool b_PowerUp;
    public float powerupCount;
    public bool b_MakeBomb;
    public float polyMorphCount;
    /// <summary>
    /// Hidden originals; entry i belongs with entry i of polyMorphList2, so entries must be added
    /// and removed in both lists together.
    /// </summary>
    public List<Enemy> polyMorphList1 = new();
    public List<Enemy> polyMorphList2 = new();
    public GameObject? g_Char_slow;
    public GameObject? g_Char_hawkeye;
    public GameObject? g_Char_reapersign;
    public GameObject? g_Char_polymorph;
    public GameObject? g_Char_ignation;
    public GameObject? g_Hit_enemy_reapersign;
    public GameObject? g_Hit_enemy_polymorph;
    public GameObject? g_Hit_enemy_Ignation;
    public GameObject? g_Hit_enemy_Stop;

    /// <summary>
    /// Scratch list refilled by CollectShown. Code looping over it must not trigger another
    /// collection before the loop ends.
    /// </summary>
    private static readonly List<Enemy> s_shown = new(128);

    /// <summary>parameter1 of a skill part, 0 when the row is missing.</summary>
    public static float SkillParameter1(int id) => DataManager.I().mDSkillPartsInfo[id]?.parameter1 ?? 0f;

    /// <summary>parameter2 of a skill part, 0 when the row is missing.</summary>
    public static float SkillParameter2(int id) => DataManager.I().mDSkillPartsInfo[id]?.parameter2 ?? 0f;

    /// <summary>
    /// Without a profile no part counts as unlocked, though a press still starts the cool-down.
    /// </summary>
    private static bool Has(int id)
    {
        UserData? user = UserData.I();
        return user != null && user.getSkill.Contains(id);
    }

    /// <summary>HUD slot of a timed part: the number of odd ids before it in the sorted skill list, or −1.</summary>
    public int getSkillIndex(SKILLTYPE mSKILLTYPE)
    {
        // With skills 1, 2, 3, 5 in the list, id 3 has one odd id before it and gets slot 1, while
        // id 5 has two and gets slot 2. Even ids take no slot, so owning 2 shifts nothing.
        UserData? user = UserData.I();
        if (user == null)
        {
            return -1;
        }
        int id = (int)mSKILLTYPE;
        int odd = 0;
        for (int i = 0; i < user.getSkill.Count; i++)
        {
            int s = user.getSkill[i];
            if (s == id)
            {
                return odd;
            }
            if (s % 2 == 1)
            {
                odd++;
            }
        }
        return -1;
    }

    /// <summary>
    /// Only lowers the count; the button's icon and fill catch up at the next SkillCheck.
    /// </summary>
    public void SkillCoolTimeReductionTimeWhenDie(float _time)
    {
        skillCoolCount -= _time;
    }

    public void SkillUse()
    {
        // A press outside play or during the cool-down is dropped before it is counted in
        // skillUses.
        if (mSTATE != STATE._PLAY || skillCoolCount > 0f)
        {
            return;
        }
        skillUses++;
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null)
        {
            // Besides its look, this starts the recharge: SkillCheck lowers the cool-down only
            // while this icon is inactive.
            ui.g_BtnSkillIconOn?.SetActive(false);
            if (ui.BtnActivateSkill != null)
            {
                BattleFx.PlayState(ui.BtnActivateSkill.gameObject, "Pressed");
            }
            // The length of g_SkillTimerOnEff bounds all three arrays, so the other two need at
            // least as many entries.
            for (int i = 0; i < ui.g_SkillTimerOnEff.Length; i++)
            {
                ui.g_SkillTimerOnEff[i].SetActive(true);
                ui.i_SkillIconOff[i].gameObject.SetActive(true);
                ui.t_SkillCount[i].gameObject.SetActive(false);
            }
        }
        BattleFx.Sound(SoundManager.Sound._game_useSkill);
        // Set before the parts fire, so a reduction made by a kill during this press comes off the
        // new count instead of being overwritten.
        skillCoolCount = DataManager.I().mDEnvironment["skillCoolTime"];
        // The order matters: the nearest monsters are struck first, then survivors may be swapped,
        // and only then does part 6 pick its targets. Each part collects the monsters again
        // because the one before may have changed them.
        if (Has(4))
        {
            NearKill();
        }
        if (Has(5))
        {
            MakeBomb();
        }
        if (Has(6))
        {
            KillBomb();
        }
        if (Has(2))
        {
            // The flag on the manager lasts for the whole duration, but only monsters dashing at
            // the moment of the press get their own b_Stop. SkillCheck clears both.
            b_Stop = true;
            stopCount = SkillParameter1(2);
            CollectShown();
            for (int i = 0; i < s_shown.Count; i++)
            {
                if (s_shown[i].b_Dash)
                {
                    s_shown[i].b_Stop = true;
                }
            }
        }
        if (Has(1))
        {
            b_Slow = true;
            // A new press restarts the duration; time left from an earlier one is not added.
            slowCount = SkillParameter1(1);
            if (g_Char_slow != null)
            {
                GameObject fx = ObjectPool.I().PoolOn("g_Char_slow", g_Char_slow, slowCount);
                fx.transform.position = Vector3.Zero;
                BattleFx.ParticlePlay(fx);
            }
        }
        if (Has(3))
        {
            b_PowerUp = true;
            powerupCount = SkillParameter1(3);
            if (g_Char_hawkeye != null)
            {
                GameObject fx = ObjectPool.I().PoolOn("g_Char_hawkeye", g_Char_hawkeye, powerupCount);
                fx.transform.position = PlayerPosition;
                BattleFx.ParticlePlay(fx);
            }
        }
    }

    private static readonly List<Enemy> s_nearest = new();
    private static readonly EnemyComparer s_byDistance = new(Vector3.Zero);

    private static void CollectShown()
    {
        FindObjectsOfType(s_shown);
    }

    /// <summary>
    /// Copies the living monsters out of the shared scan, sorts them by distance to the bowman and
    /// hits the first n. The character effect plays even when nothing is hit.
    /// </summary>
    private void NearKill()
    {
        CollectShown();
        List<Enemy> list = s_nearest;
        list.Clear();
        for (int i = 0; i < s_shown.Count; i++)
        {
            if (s_shown[i].mSTATE != Enemy.STATE._DIE)
            {
                list.Add(s_shown[i]);
            }
        }
        list.Sort(s_byDistance.From(PlayerPosition));
        // The fraction is cut off, so 3.9 means 3 monsters; a missing row gives 0 and none are
        // hit.
        int n = (int)SkillParameter1(4);
        if (n >= 1 && list.Count > 0)
        {
            int count = Math.Min(n, list.Count);
            for (int k = 0; k < count; k++)
            {
                if (g_Hit_enemy_reapersign != null)
                {
                    GameObject fx = ObjectPool.I().PoolOnParticle("g_Hit_enemy_reapersign", g_Hit_enemy_reapersign);
                    fx.transform.position = list[k].transform.position;
                }
                list[k].Damage(1000);
                ScoreView();
            }
        }
        if (g_Char_reapersign != null)
        {
            GameObject fx = ObjectPool.I().PoolOnParticle("g_Char_reapersign", g_Char_reapersign);
            fx.transform.position = PlayerPosition;
        }
    }

    private void MakeBomb()
    {
        b_MakeBomb = true;
        // For this part parameter1 is the duration in seconds and parameter2 the most monsters to
        // swap.
        polyMorphCount = SkillParameter1(5);
        int limit = (int)SkillParameter2(5);
        polyMorphList1.Clear();
        polyMorphList2.Clear();
        EnemyCtrl? spawner = FindObjectOfType<EnemyCtrl>();
        CollectShown();
        for (int i = 0; i < s_shown.Count && polyMorphList1.Count < limit; i++)
        {
            Enemy c = s_shown[i];
            DMonsterInfo.data? row = c.monsterInfo;
            // Leaves out monsters that already explode on death, those whose row names no
            // replacement, and the dying. They do not use up the limit.
            if (row == null || row.isDieAttackExplosion || row.polymorphMonsterID == 0 || c.mSTATE == Enemy.STATE._DIE)
            {
                continue;
            }
            int p = row.polymorphMonsterID;
            // Ids start at 1 while enemyList starts at 0, so id 1 is enemyList[0] and the highest
            // valid id equals Count.
            if (spawner == null || p < 1 || p > spawner.enemyList.Count)
            {
                continue;
            }
            GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(p), spawner.enemyList[p - 1].gameObject, -1f);
            g.SetActive(true);
            Enemy? n = g.GetComponent<Enemy>();
            if (n == null)
            {
                continue;
            }
            // The replacement takes over the original's wave row and path, so it carries on the
            // same route.
            n.Ploymorph(p, c.waveInfo, c.path, c.t);
            if (g_Hit_enemy_polymorph != null)
            {
                GameObject fx = ObjectPool.I().PoolOn("g_Hit_enemy_polymorph", g_Hit_enemy_polymorph, polyMorphCount);
                fx.transform.position = n.transform.position;
                fx.transform.SetParent(n.transform, true);
            }
            // The original is only switched off, not given back to the pool, because SkillCheck
            // may bring it back when the time ends.
            c.gameObject.SetActive(false);
            polyMorphList1.Add(c);
            polyMorphList2.Add(n);
        }
        if (g_Char_polymorph != null)
        {
            GameObject fx = ObjectPool.I().PoolOn("g_Char_polymorph", g_Char_polymorph, polyMorphCount);
            fx.transform.position = PlayerPosition;
            BattleFx.ParticlePlay(fx);
        }
    }

    private void KillBomb()
    {
        int limit = (int)SkillParameter1(6);
        int hit = 0;
        CollectShown();
        // Only monsters that pass the checks count towards the limit, so skipped ones do not waste
        // a hit.
        for (int i = 0; i < s_shown.Count && hit < limit; i++)
        {
            Enemy e = s_shown[i];
            if (e.mSTATE == Enemy.STATE._DIE || e.monsterInfo == null || !e.monsterInfo.isIgnitionSkillTarget)
            {
                continue;
            }
            // Read before the hit, so the effect appears where the monster stood whatever Damage
            // does to it.
            Vector3 pos = e.transform.position;
            e.Damage(1000);
            hit++;
            if (g_Hit_enemy_Ignation != null)
            {
                GameObject fx = ObjectPool.I().PoolOnParticle("g_Hit_enemy_Ignation", g_Hit_enemy_Ignation);
                fx.transform.position = pos;
            }
        }
        if (g_Char_ignation != null)
        {
            GameObject fx = ObjectPool.I().PoolOn("g_Char_ignation", g_Char_ignation, 1f);
            fx.transform.position = PlayerPosition;
            BattleFx.ParticlePlay(fx);
        }
    }

    /// <summary>
    /// Subtracts the frame time on each call, so it must run once per frame; a second call would
    /// make every countdown run twice as fast.
    /// </summary>
    public void SkillCheck()
    {
        float dt = Time.deltaTime;
        UIPlayUI? ui = UIPlayUI.I();
        if (ui != null && ui.g_BtnSkillIconOn != null && !ui.g_BtnSkillIconOn.activeSelf)
        {
            skillCoolCount -= dt;
            float full = DataManager.I().mDEnvironment["skillCoolTime"];
            if (ui.i_BtnSkillIconOff != null && full > 0f)
            {
                // The fill shrinks as the skill recharges: 3 seconds left of 12 gives 0.25. The
                // check on full avoids dividing by zero.
                ui.i_BtnSkillIconOff.fillAmount = skillCoolCount / full;
            }
            if (skillCoolCount <= 0f)
            {
                ui.g_BtnSkillIconOn.SetActive(true);
                if (ui.BtnActivateSkill != null)
                {
                    BattleFx.PlayState(ui.BtnActivateSkill.gameObject, "BtnActivateSkillReady");
                }
            }
        }
        if (b_Slow)
        {
            slowCount -= dt;
            TickSlot(ui, SKILLTYPE._SLOW, slowCount, out bool ended);
            if (ended)
            {
                b_Slow = false;
            }
        }
        // This part has an even id and so no HUD slot, which is why its count is handled here
        // without TickSlot.
        if (b_Stop)
        {
            stopCount -= dt;
            if (stopCount <= 0f)
            {
                b_Stop = false;
                // Collected afresh, so b_Stop is cleared on every monster found now, not just on
                // those flagged at the press.
                CollectShown();
                for (int i = 0; i < s_shown.Count; i++)
                {
                    s_shown[i].b_Stop = false;
                }
            }
        }
        if (b_PowerUp)
        {
            powerupCount -= dt;
            TickSlot(ui, SKILLTYPE._POWERUP, powerupCount, out bool ended);
            if (ended)
            {
                b_PowerUp = false;
            }
        }
        if (b_MakeBomb)
        {
            polyMorphCount -= dt;
            TickSlot(ui, SKILLTYPE._MAKEBOMB, polyMorphCount, out bool ended);
            if (!ended)
            {
                // Walks backwards because RemoveAt shifts later entries down; going forwards would
                // skip the pair after a removed one.
                for (int i = polyMorphList2.Count - 1; i >= 0; i--)
                {
                    if (polyMorphList2[i].mSTATE == Enemy.STATE._DIE)
                    {
                        // The replacement's death stands for the original's too, so the hidden
                        // monster is marked dead and pooled without being shown again. The pool
                        // key comes from the monster's own id, matching the key it was taken with.
                        Enemy hidden = polyMorphList1[i];
                        hidden.mSTATE = Enemy.STATE._DIE;
                        ObjectPool.I().PoolOff(EnemyCtrl.KeyOf(hidden.ID), hidden.gameObject);
                        polyMorphList1.RemoveAt(i);
                        polyMorphList2.RemoveAt(i);
                    }
                }
            }
            else
            {
                b_MakeBomb = false;
                for (int i = 0; i < polyMorphList1.Count; i++)
                {
                    Enemy hidden = polyMorphList1[i];
                    Enemy replacement = polyMorphList2[i];
                    // A replacement still in play hands its progress back: the original is shown
                    // again under its own id and the replacement is pooled. In any other state,
                    // including a death since the last check, the original goes to the pool as
                    // well.
                    if (replacement.mSTATE == Enemy.STATE._PLAY)
                    {
                        hidden.gameObject.SetActive(true);
                        hidden.Ploymorph(hidden.ID, hidden.waveInfo, hidden.path, replacement.t);
                        if (g_Hit_enemy_polymorph != null)
                        {
                            GameObject fx = ObjectPool.I().PoolOn("g_Hit_enemy_polymorph", g_Hit_enemy_polymorph, 1f);
                            fx.transform.position = hidden.transform.position;
                            fx.transform.SetParent(hidden.transform, true);
                        }
                        replacement.mSTATE = Enemy.STATE._DIE;
                        ObjectPool.I().PoolOff(EnemyCtrl.KeyOf(replacement.ID), replacement.gameObject);
                    }
                    else
                    {
                        hidden.mSTATE = Enemy.STATE._DIE;
                        ObjectPool.I().PoolOff(EnemyCtrl.KeyOf(hidden.ID), hidden.gameObject);
                    }
                }
            }
        }
    }

    // Countdown texts in tenths of a second, made once each so a running part does not allocate per frame.
    private static readonly Dictionary<int, string> s_tenths = new();

    /// <summary>Makes the countdown texts up to the given seconds before play.</summary>
    internal static void PrepareCountdownTexts(float seconds)
    {
        // For 5 seconds this makes the texts for 0 to 50 tenths. The cap of 9999 gives at most
        // 10000 texts, which is just what the cache can hold.
        int most = Math.Min((int)MathF.Ceiling(seconds * 10f), 9999);
        for (int t = 0; t <= most; t++)
        {
            TenthsText(t / 10f);
        }
    }

    private static string TenthsText(float seconds)
    {
        // Rounding to whole tenths lets nearby times share one text: 2.34 and 2.31 both give key
        // 23. Under 0.05 seconds the text reads zero although the part is still running.
        int tenths = (int)MathF.Round(seconds * 10f, MidpointRounding.AwayFromZero);
        if (!s_tenths.TryGetValue(tenths, out string? text))
        {
            text = (tenths / 10f).ToString("f1", CultureInfo.CurrentCulture);
            // Once the cache is full, new texts are still returned but built again on each call.
            if (s_tenths.Count < 10000)
            {
                s_tenths[tenths] = text;
            }
        }
        return text;
    }

    // Shows a running part's countdown in its slot; hides the slot when the part ends.
    private void TickSlot(UIPlayUI? ui, SKILLTYPE type, float left, out bool ended)
    {
        // Set before the early returns, so a part still ends on time when there is no HUD or no
        // slot for it.
        ended = left <= 0f;
        if (ui == null)
        {
            return;
        }
        int index = getSkillIndex(type);
        // Only i_SkillIconOn is checked for length, so i_SkillIconOff and t_SkillCount must have
        // an entry for each of its slots.
        if (index < 0 || index >= ui.i_SkillIconOn.Length)
        {
            return;
        }
        Transform? slot = ui.i_SkillIconOn[index].transform.parent;
        if (ended)
        {
            slot?.gameObject.SetActive(false);
            ui.i_SkillIconOff[index].gameObject.SetActive(true);
            ui.t_SkillCount[index].gameObject.SetActive(false);
            return;
        }
        slot?.gameObject.SetActive(true);
        ui.i_SkillIconOff[index].gameObject.SetActive(false);
        ui.t_SkillCount[index].gameObject.SetActive(true);
        ui.t_SkillCount[index].text = TenthsText(left);
    }
}
