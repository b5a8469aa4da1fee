/*
 * Collects the string-table keys used by the code into one map from key to argument count. Two
 * public lists hold the screen and desktop labels, and Build merges them with the keys it names
 * itself, some written out and some composed in loops. The map is built once, when the class is
 * initialised, and exposed through a read-only interface. A new key belongs in a label list if it
 * is shown unchanged, or in Build with its count if it takes arguments.
 */
namespace Vanebow.Tables;

/// <summary>
/// The string-table keys the code names, with the number of arguments each is formatted with
/// (0: shown unchanged). Every key here must exist in both languages with exactly that many markers.
/// </summary>
public static class StringKeys
{
    // Declared before ArgumentCounts: static fields initialise in text order.
    /// <summary>Titles and labels of the screens (TextAutoInput keys); all shown unchanged.</summary>
    public static readonly IReadOnlyList<string> ScreenLabels =
    [
        "STR_UI_GameTitle", "STR_UI_Title_TapToStart", "STR_UI_Title_Subtitle",
        "STR_StaticUI_TapToContinue", "STR_StaticUI_Loading",
        "STR_StaticUI_Common_OK", "STR_StaticUI_Common_Yes", "STR_StaticUI_Common_No", "STR_StaticUI_Common_Close",
        "STR_StaticUI_Common_Notice", "STR_StaticUI_Common_Gold",
        "STR_StaticUI_Home_BestScore", "STR_StaticUI_Home_Ranking", "STR_StaticUI_Home_Shop", "STR_StaticUI_Home_Setting",
        "STR_StaticUI_Home_MoreGames", "STR_StaticUI_Home_UpgradeWeapon", "STR_StaticUI_Home_UpgradeCostume",
        "STR_StaticUI_Home_SkillChange", "STR_StaticUI_Home_AdBonusGold",
        "STR_StaticUI_Menu_Weapon", "STR_StaticUI_Menu_Skill", "STR_StaticUI_Menu_Costume",
        "STR_StaticUI_Weapon_Upgrade", "STR_StaticUI_Weapon_Max", "STR_StaticUI_Weapon_Explain",
        "STR_StaticUI_Skill_Tier1", "STR_StaticUI_Skill_Tier2", "STR_StaticUI_Skill_Tier3",
        "STR_StaticUI_Skill_Unlock", "STR_StaticUI_Skill_Select", "STR_StaticUI_Skill_Selected",
        "STR_StaticUI_Costume_Buy", "STR_StaticUI_Costume_Select", "STR_StaticUI_Costume_Selected",
        "STR_StaticUI_Shop_Title", "STR_StaticUI_Shop_WatchAd", "STR_StaticUI_Shop_Free", "STR_StaticUI_Shop_Restore",
        "STR_StaticUI_LackGold_Title",
        "STR_StaticUI_Setting_Title", "STR_StaticUI_Setting_BGM", "STR_StaticUI_Setting_Effect",
        "STR_StaticUI_Setting_On", "STR_StaticUI_Setting_Off", "STR_StaticUI_Setting_Language",
        "STR_StaticUI_Setting_Korean", "STR_StaticUI_Setting_English", "STR_StaticUI_Setting_Account",
        "STR_StaticUI_Setting_Save", "STR_StaticUI_Setting_Load", "STR_StaticUI_Setting_Guide",
        "STR_StaticUI_Battle_Score", "STR_StaticUI_Battle_Combo", "STR_StaticUI_Battle_NewWave",
        "STR_StaticUI_Battle_Skill", "STR_StaticUI_Battle_SkillReady", "STR_StaticUI_Battle_Miss",
        "STR_StaticUI_Battle_Critical",
        "STR_StaticUI_Pause_Title", "STR_StaticUI_Pause_Resume", "STR_StaticUI_Pause_GiveUp",
        "STR_StaticUI_Pause_GiveUpConfirm",
        "STR_StaticUI_Gameover_Title", "STR_StaticUI_Gameover_Revive", "STR_StaticUI_Gameover_ReviveButton",
        "STR_StaticUI_Gameover_GiveUp",
        "STR_StaticUI_Result_Title", "STR_StaticUI_Result_Score", "STR_StaticUI_Result_BestScore",
        "STR_StaticUI_Result_NewRecord", "STR_StaticUI_Result_LastWave", "STR_StaticUI_Result_MaxCombo",
        "STR_StaticUI_Result_Gold", "STR_StaticUI_Result_TripleGold", "STR_StaticUI_Result_GetGold",
        "STR_StaticUI_Result_Home", "STR_StaticUI_Result_Restart", "STR_StaticUI_Result_Share",
        "STR_StaticUI_JumpPlay_Title", "STR_StaticUI_JumpPlay_Watch",
        "STR_StaticUI_MonsterGuide_Title", "STR_StaticUI_StatusGuide_Title",
    ];

    /// <summary>Texts of the desktop stand-ins for the store, the games service and the ads; all shown unchanged.</summary>
    public static readonly IReadOnlyList<string> DesktopLabels =
    [
        "STR_StaticUI_Common_Cancel",
        "STR_Desktop_SignIn_Title", "STR_Desktop_SignIn_Question", "STR_Desktop_SignIn_Delete", "STR_Desktop_SignIn_Space",
        "STR_Desktop_SavedGames_SaveTitle", "STR_Desktop_SavedGames_LoadTitle", "STR_Desktop_SavedGames_List",
        "STR_Desktop_SavedGames_Load", "STR_Desktop_SavedGames_Overwrite", "STR_Desktop_SavedGames_Empty", "STR_Desktop_SavedGames_New",
        "STR_Desktop_Store_Title", "STR_Desktop_Store_Buy",
        "STR_Desktop_Ad_Interstitial", "STR_Desktop_Ad_Video", "STR_Desktop_Ad_Offers", "STR_Desktop_Ad_Banner",
        "STR_Desktop_Ad_SkipNoReward", "STR_Desktop_Ad_Skip", "STR_Desktop_Ad_RewardEarned",
    ];

    /// <summary>
    /// Build walks ScreenLabels and DesktopLabels, so both must already be assigned when this
    /// initialiser runs. Moved above them, it would meet a null list, and the class would fail to
    /// initialise on first use.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> ArgumentCounts = Build();

    /// <summary>
    /// Two ways of writing are mixed on purpose of effect: the indexer replaces any earlier count,
    /// while TryAdd keeps it. Neither throws on a repeated key, so a duplicate shows up only as
    /// whichever count wins.
    /// </summary>
    private static Dictionary<string, int> Build()
    {
        var d = new Dictionary<string, int>();
        // Ids 1 to 3 give six keys, from STR_Ability_1_Name to STR_Ability_3_Description. A
        // further ability needs the upper bound raised.
        for (int id = 1; id <= 3; id++)
        {
            d["STR_Ability_" + id + "_Name"] = 0;
            d["STR_Ability_" + id + "_Description"] = 0;
        }
        // Texts that take no arguments and belong to neither label list. Keys are compared
        // exactly, including case and odd spellings, so a key can be renamed only together with
        // its row in the string table.
        foreach (string k in new[]
        {
            "STR_InAppPurchaseDefaultPrice_Costume", "STR_InAppPurchaseDefaultPrice_Gold", "STR_Msg_GameQuit",
            "STR_Msg_LanguageChangeConfirm", "STR_Msg_LanguageChange", "STR_Msg_LoadGameDataConfirm",
            "STR_Msg_LoadGameData", "STR_Msg_LoadGameDataFail", "STR_Msg_SaveGameDataConfirm", "STR_Msg_SaveGameData",
            "STR_Msg_SaveGameDataFail", "STR_StaticUI_Setting_Login", "STR_StaticUI_Setting_Logout", "STR_Msg_NoAd",
            "STR_Msg_NoInAppPurchaseIntoNoNetwork", "STR_Msg_RestorePurchases", "STR_Msg_RestorePurchasesFail",
            "STR_UI_AdGold_LackGold", "STR_UI_AdGold_MainReward", "STR_UI_GameMode_Training", "STR_UI_GameStart_Game",
            "STR_UI_GameStart_Tutorial", "STR_UI_NotFacaeBook", "STR_UI_NotPermission",
            "STR_UI_Tutorial_1", "STR_UI_Tutorial_2", "STR_UI_Tutorial_3", "STR_UI_Tutorial_4",
        })
        {
            // The counted keys are assigned after this loop, so one listed here by mistake would
            // still end with its proper count.
            d[k] = 0;
        }
        // These texts take arguments. The number has to match the markers in both languages, so
        // adding or removing a marker in the table means changing the count here as well.
        d["STR_UI_CostumeBuff"] = 2;
        d["STR_UI_GameMode_Wave"] = 1;
        d["STR_UI_GameStart_JumpPlay"] = 1;
        d["STR_UI_JumpPlayInfo2"] = 2;
        d["STR_UI_SkillUnLockCondition"] = 1;
        d["STR_UI_WeaponLevel"] = 1;
        d["STR_UI_WeaponLevelUpgrade_MaxWeaponLevel"] = 1;
        // Three abilities with three endings each give nine keys. For CriticalStrike the first is
        // STR_UI_WeaponLevelAbility_CriticalStrike_ChangeAbility, with two arguments; only the
        // _MaxWeaponLevel ending takes one.
        foreach (string ability in new[] { "CriticalStrike", "GhostExplosion", "GhostMissile" })
        {
            string prefix = "STR_UI_WeaponLevelAbility_" + ability;
            d[prefix + "_ChangeAbility"] = 2;
            d[prefix + "_NoChangeAbility"] = 2;
            d[prefix + "_MaxWeaponLevel"] = 1;
        }
        // TryAdd protects the counts set above. If STR_UI_WeaponLevel were also put in
        // ScreenLabels, it would keep its 1, where a plain assignment would reset it to 0.
        foreach (string k in ScreenLabels)
        {
            d.TryAdd(k, 0);
        }
        // Same rule as for the screen labels: a key that is already counted, there or earlier,
        // keeps its number.
        foreach (string k in DesktopLabels)
        {
            d.TryAdd(k, 0);
        }
        // The keyboard and gamepad variants of the lessons, and the glyph rows' captions and key names.
        for (int step = 1; step <= 4; step++)
        {
            // Four steps with two endings give eight keys, such as STR_UI_Tutorial_1_Keys and
            // STR_UI_Tutorial_1_Pad. The plain STR_UI_Tutorial_1 to STR_UI_Tutorial_4 are in the
            // written-out list above, so a fifth step means extending both places.
            d["STR_UI_Tutorial_" + step + "_Keys"] = 0;
            d["STR_UI_Tutorial_" + step + "_Pad"] = 0;
        }
        // This loop assigns instead of using TryAdd and runs after the counted keys, so a key with
        // arguments placed in this list would lose its count and read as 0.
        foreach (string k in new[]
        {
            "STR_Hint_Turn", "STR_Hint_Aim", "STR_Hint_Draw", "STR_Hint_Loose", "STR_Hint_DragDraw", "STR_Hint_Pause",
            "STR_Hint_Key_Space", "STR_Hint_Key_Esc", "STR_Hint_Pad_Start",
        })
        {
            d[k] = 0;
        }
        // Wave and gold of a saved game; the seconds of an ad card's countdown.
        d["STR_Desktop_SavedGames_Info"] = 2;
        d["STR_Desktop_Ad_RewardIn"] = 1;
        d["STR_Desktop_Ad_CloseIn"] = 1;
        // The options' desktop page: a percent; a key and the action that holds it.
        foreach (string k in new[]
        {
            "STR_StaticUI_Setting_More", "STR_StaticUI_Setting_UiScale", "STR_StaticUI_Setting_ShapeWarnings",
            "STR_StaticUI_Setting_Volume", "STR_StaticUI_Setting_Keys", "STR_StaticUI_Setting_PressKey", "STR_StaticUI_Setting_Back",
            "STR_StaticUI_Setting_Action_AimLeft", "STR_StaticUI_Setting_Action_AimRight", "STR_StaticUI_Setting_Action_Draw",
            "STR_StaticUI_Setting_Action_Skill", "STR_StaticUI_Setting_Action_Pause", "STR_StaticUI_Setting_Action_Confirm",
            "STR_StaticUI_Setting_KeyName_Space", "STR_StaticUI_Setting_KeyName_Enter",
        })
        {
            // Only fills gaps. The two counted keys below could stand before or after this loop
            // with the same result, since TryAdd never lowers a count and the indexer replaces a
            // zero.
            d.TryAdd(k, 0);
        }
        d["STR_StaticUI_Setting_Percent"] = 1;
        d["STR_Msg_KeyTaken"] = 2;
        // The caller stores this same dictionary behind the read-only interface, and no other
        // reference to it is kept, so the counts stay fixed after initialisation.
        return d;
    }
}
