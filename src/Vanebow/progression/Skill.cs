/*
 * Draws three tiers of two skill parts from the player's profile and writes presses back to it.
 * Register hooks the buttons and fills the fixed texts, and a flag keeps it to one run whether
 * Start or the menu calls it first. Init reads the open flags and the weapon level, then passes
 * each tier to TapInit, which picks one of the tier's looks and leaves a held part to ShowHeld.
 * Both click handlers change the profile first and then call Init, so the faces follow the stored
 * state and no separate selection is kept here.
 */
using Vanebow.Audio;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;
using Vanebow.Widgets;

namespace Vanebow.Progression;

/// <summary>
/// The skill tab of the menu: three tiers of two parts each. Tier 1 is always open; tiers 2 and 3 need a
/// weapon level and then gold. The player holds at most one part of each open tier.
/// </summary>
public sealed class Skill : Behaviour
{
    /// <summary>
    /// Part arrays are indexed by slot 0 to 5. A slot's skill id is slot + 1 and its tier index is
    /// slot / 2, so slot 3 is id 4 in tier index 1.
    /// </summary>
    public const int Parts = 6;
    public const int Tiers = 3;

    public GameObject?[] g_Lock = new GameObject?[Parts];
    public GameObject?[] g_Default = new GameObject?[Parts];
    public GameObject?[] g_Select = new GameObject?[Parts];
    public GameObject?[] g_TapLock = new GameObject?[Tiers];
    public CustomButton?[] BtnUnlock = new CustomButton?[Tiers];
    public GameObject?[] g_SelectSkill = new GameObject?[Tiers];
    public Text?[] t_SkillName = new Text?[Tiers];
    public Text?[] t_Explain = new Text?[Tiers];
    public Text?[] t_UnLockGold = new Text?[Tiers];

    private bool registered;
    /// <summary>
    /// Frame of the last tier purchase. It starts at -1, which no real frame count equals, so the
    /// first press passes.
    /// </summary>
    private int lastUnlockFrame = -1;

    protected override void Start() => Register();

    /// <summary>Hooks the buttons and writes the tier conditions and prices, once.</summary>
    public void Register()
    {
        if (registered)
        {
            return;
        }
        // Set before the listeners are added, because a second pass would hook each button twice
        // and run its handler twice per press.
        registered = true;
        for (int k = 0; k < Parts; k++)
        {
            g_Default[k]?.GetComponent<CustomButton>()?.onCustomClick.AddListener(Click_Default);
        }
        for (int i = 0; i < Tiers; i++)
        {
            BtnUnlock[i]?.onCustomClick.AddListener(Click_Unlock);
        }
        DEnvironment env = DataManager.I().mDEnvironment;
        // Tier indexes run one below the number in the table key: index 1 reads the Level2 entry
        // and index 2 the Level3 entry. Index 0 has no condition to write.
        SetConditionText(1, env["needWeaponLevelWhenUnlockSkillLevel2"]);
        SetConditionText(2, env["needWeaponLevelWhenUnlockSkillLevel3"]);
        if (t_UnLockGold[1] != null)
        {
            t_UnLockGold[1]!.text = HomeStage.N0(UnlockPrice(1));
        }
        if (t_UnLockGold[2] != null)
        {
            t_UnLockGold[2]!.text = HomeStage.N0(UnlockPrice(2));
        }
        UserData.I()?.SkillSave();
    }

    private void SetConditionText(int tier, float level)
    {
        // The true argument includes inactive children, so the text is found even while the lock
        // is hidden.
        Text? t = g_TapLock[tier]?.GetComponentInChildren<Text>(true);
        if (t != null)
        {
            t.text = Util.StringTable("STR_UI_SkillUnLockCondition", level);
        }
    }

    /// <summary>Gold to unlock tier index <paramref name="i"/> (1 or 2), truncated to whole gold.</summary>
    public static int UnlockPrice(int i)
    {
        float v = DataManager.I().mDEnvironment[i == 2 ? "needGoldWhenUnlockSkillLevel3" : "needGoldWhenUnlockSkillLevel2"];
        // The cast drops the fraction, so 1500.9 becomes 1500. The price label, the affordability
        // look and the charge all use this result and therefore agree.
        return (int)v;
    }

    /// <summary>Whether the weapon level allows tier index <paramref name="i"/>.</summary>
    public static bool TierAllowed(UserData user, int i)
    {
        if (i == 0)
        {
            return true;
        }
        float need = DataManager.I().mDEnvironment[i == 2 ? "needWeaponLevelWhenUnlockSkillLevel3" : "needWeaponLevelWhenUnlockSkillLevel2"];
        // The bound is inclusive: a need of 10 is met at weapon level 10.
        return need <= user.weaponTotalLv;
    }

    /// <summary>
    /// Tells only whether the tier was bought. The weapon level is a separate test, and callers
    /// combine this with TierAllowed.
    /// </summary>
    public static bool TierOpen(UserData user, int i) => i == 0 || (i == 1 ? user.b_Skill2Open : user.b_Skill3Open);

    /// <summary>Refreshes the three tiers.</summary>
    public void Init()
    {
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        for (int i = 0; i < Tiers; i++)
        {
            TapInit(i, TierOpen(user, i), TierAllowed(user, i));
        }
    }

    /// <summary>Shows tier <paramref name="i"/>: locked by weapon level, buyable, or open with its held part.</summary>
    public void TapInit(int i, bool b_open, bool b_Can)
    {
        UserData? user = UserData.I();
        // Ids p and q are one-based and slots sp and sq zero-based. For i = 1 the ids are 3 and 4
        // and the slots 2 and 3.
        int p = 2 * i + 1;
        int q = 2 * i + 2;
        int sp = p - 1;
        int sq = q - 1;
        // The weapon level outranks the purchase: a bought tier whose level need is not met still
        // shows its lock. The unlock button appears only when the level is met and the tier is
        // unbought.
        if (!b_Can || !b_open)
        {
            UiKit.SetShown(g_TapLock[i], !b_Can);
            UiKit.SetShown(BtnUnlock[i]?.gameObject, b_Can);
            if (b_Can && BtnUnlock[i] is CustomButton unlock)
            {
                AffordLook.Set(unlock, t_UnLockGold[i], UnlockPrice(i));
            }
            UiKit.SetShown(g_SelectSkill[i], false);
            UiKit.SetShown(t_SkillName[i]?.gameObject, false);
            UiKit.SetShown(t_Explain[i]?.gameObject, false);
            for (int s = sp; s <= sq; s++)
            {
                UiKit.SetShown(g_Lock[s], true);
                UiKit.SetShown(g_Default[s], false);
                UiKit.SetShown(g_Select[s], false);
            }
            return;
        }
        UiKit.SetShown(g_TapLock[i], false);
        UiKit.SetShown(BtnUnlock[i]?.gameObject, false);
        UiKit.SetShown(g_Lock[sp], false);
        UiKit.SetShown(g_Lock[sq], false);
        bool hasP = user != null && user.getSkill.Contains(p);
        bool hasQ = user != null && user.getSkill.Contains(q);
        UiKit.SetShown(t_SkillName[i]?.gameObject, hasP || hasQ);
        UiKit.SetShown(t_Explain[i]?.gameObject, hasP || hasQ);
        UiKit.SetShown(g_SelectSkill[i], !(hasP || hasQ));
        // Should the profile hold both ids, the lower one is shown as held.
        if (hasP)
        {
            ShowHeld(i, sp, sq, p);
        }
        else if (hasQ)
        {
            ShowHeld(i, sq, sp, q);
        }
        else
        {
            for (int s = sp; s <= sq; s++)
            {
                UiKit.SetShown(g_Default[s], true);
                UiKit.SetShown(g_Select[s], false);
            }
        }
    }

    /// <summary>
    /// Hiding the held part's default face leaves only the other part pressable, so a press swaps
    /// parts and cannot empty the tier.
    /// </summary>
    private void ShowHeld(int i, int held, int other, int id)
    {
        UiKit.SetShown(g_Default[held], false);
        UiKit.SetShown(g_Select[held], true);
        UiKit.SetShown(g_Default[other], true);
        UiKit.SetShown(g_Select[other], false);
        DSkillPartsInfo.data? row = DataManager.I().mDSkillPartsInfo[id];
        if (t_SkillName[i] != null)
        {
            t_SkillName[i]!.text = HomeStage.Text(row?.name);
        }
        if (t_Explain[i] != null)
        {
            t_Explain[i]!.text = HomeStage.Text(row?.description);
        }
    }

    /// <summary>Selects the part whose not-held face was pressed, dropping the other part of its tier.</summary>
    public void Click_Default(CustomButton cb)
    {
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        for (int k = 0; k < Parts; k++)
        {
            if (g_Default[k] == null || !ReferenceEquals(g_Default[k], cb.gameObject))
            {
                continue;
            }
            int id = k + 1;
            // Gives the partner's id from the slot: slot 2 (id 3) yields 4, and slot 3 (id 4)
            // yields 3.
            int partner = k % 2 == 0 ? k + 2 : k;
            // A part of a tier that is not open cannot be taken (its face is hidden; this guards a stray call).
            int tier = k / 2;
            if (!TierOpen(user, tier) || !TierAllowed(user, tier))
            {
                return;
            }
            // Remove returns true only if the partner was held, so the profile is saved only when
            // the set of skills really changes.
            bool changed = user.getSkill.Remove(partner);
            if (!user.getSkill.Contains(id))
            {
                user.getSkill.Add(id);
                changed = true;
            }
            if (changed)
            {
                user.SkillSave();
            }
            Init();
            return;
        }
    }

    /// <summary>Buys the tier whose unlock button was pressed.</summary>
    public void Click_Unlock(CustomButton cb)
    {
        UserData? user = UserData.I();
        if (user == null)
        {
            return;
        }
        // Starts at 1 because tier index 0 is open from the beginning and has nothing to buy.
        for (int i = 1; i < Tiers; i++)
        {
            if (!ReferenceEquals(BtnUnlock[i], cb))
            {
                continue;
            }
            // The frame test allows one purchase per frame across both tiers, so a doubled press
            // cannot charge twice.
            if (TierOpen(user, i) || !TierAllowed(user, i) || lastUnlockFrame == Time.frameCount)
            {
                return;
            }
            int price = UnlockPrice(i);
            // Gold equal to the price is enough. A refusal returns before the frame is recorded,
            // so it does not block another press.
            if (user.gold < price)
            {
                HomeStage.LackGold();
                return;
            }
            lastUnlockFrame = Time.frameCount;
            int tier = i;
            user.Buy(price, () =>
            {
                if (tier == 1)
                {
                    user.b_Skill2Open = true;
                }
                else
                {
                    user.b_Skill3Open = true;
                }
                // Both flags are stored whichever tier was bought, as the words True and False.
                SecurePrefs.SetString("b_Skill2Open", user.b_Skill2Open ? "True" : "False");
                SecurePrefs.SetString("b_Skill3Open", user.b_Skill3Open ? "True" : "False");
            });
            // Must come after the purchase, since it rereads the open flags to replace the unlock
            // button with the two parts.
            Init();
            SoundManager.I().Play(SoundManager.Sound._ui_unLockSkill, false);
            return;
        }
    }
}
