using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Tables;

namespace Vanebow.Profile;

/// <summary>
/// The player's profile. Created with the first scene that holds it; it loads the tables, reads every
/// saved value from the tamper-resistant store and lives for the whole run. Screens and the battle read
/// and change the fields directly and save the keys they change. An action that changes more than one
/// saved value does it inside <see cref="Change"/> (a purchase through <see cref="Buy"/>), so the values
/// reach the disk in one commit and a crash never keeps half of it.
/// </summary>
public sealed class UserData : Behaviour
{
    private static UserData? _instance;

    private int _gold;
    private int _bestScore;
    public int weaponCrLv = 1;
    public int weaponExLv = 1;
    public int weaponPrLv = 1;
    public List<int> getSkill = new();
    public int penetration = 1;
    public bool b_Skill2Open;
    public bool b_Skill3Open;
    public List<int> getCustume = new();
    public int selCustume;
    public int maxWave;
    public bool b_skipWave;
    public bool b_tuto;
    public bool b_start = true;
    public int countForAd;

    /// <summary>
    /// Raised with the new value whenever gold changes; the home screen shows it in its gold text.
    /// </summary>
    public static event Action<int>? GoldChanged;

    // True for a second profile that found an older one alive; it is being removed and must not be used.
    private bool duplicate;

    /// <summary>The live profile, or null when no loaded scene holds one. Never creates one.</summary>
    public static UserData? I()
    {
        if (_instance != null && _instance.IsAlive && !_instance.duplicate)
        {
            return _instance;
        }
        _instance = null;
        foreach (UserData u in FindObjectsOfType<UserData>(true))
        {
            if (u.IsAlive && !u.duplicate)
            {
                _instance = u;
                break;
            }
        }
        return _instance;
    }

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>Gold; each change is saved at once, or with the rest of the action inside <see cref="Change"/>.</summary>
    public int gold
    {
        get => _gold;
        set
        {
            _gold = value;
            GoldChanged?.Invoke(value);
            SecurePrefs.SetInt("gold", value);
            SecurePrefs.Save();
        }
    }

    public int bestScore
    {
        get => _bestScore;
        set
        {
            _bestScore = value;
            SecurePrefs.SetInt("bestScore", value);
            SecurePrefs.Save();
        }
    }

    /// <summary>
    /// One player action, one commit: every saving write until the returned batch is disposed (the gold and
    /// best-score setters included) reaches the store in a single save at its end.
    /// </summary>
    public static PreferenceBatch Change() => Preferences.Batch();

    /// <summary>
    /// Buys something for gold: takes <paramref name="price"/> and runs <paramref name="grant"/>, which writes
    /// what was bought, in one commit, so a crash leaves either both or neither. False, with nothing changed,
    /// when the gold does not cover the price.
    /// </summary>
    public bool Buy(int price, Action grant)
    {
        ArgumentNullException.ThrowIfNull(grant);
        if (price < 0 || _gold < price)
        {
            return false;
        }
        using (Change())
        {
            gold -= price;
            grant();
            SecurePrefs.Save();
        }
        return true;
    }

    /// <summary>Weapon level shown to the player: the three ability levels (each at least 1) summed, minus 2.</summary>
    public int weaponTotalLv
    {
        get
        {
            RaiseLevelsToOne();
            return weaponCrLv + weaponExLv + weaponPrLv - 2;
        }
    }

    /// <summary>Key of the weapon level table: a third of the level sum, at most 30.</summary>
    public int weaponVisualLv
    {
        get
        {
            RaiseLevelsToOne();
            int s = weaponCrLv + weaponExLv + weaponPrLv;
            return s > 92 ? 30 : s / 3;
        }
    }

    protected override void Awake()
    {
        // 1. A profile from an earlier visit of the home scene survives; the new copy removes itself.
        if (FindObjectsOfType<UserData>(true).Count > 1)
        {
            duplicate = true;
            DestroyImmediate(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        DataManager.I().Load();
        ReadSaved();
        PlatformServices.GamesService.Initialize(enableSavedGames: true);
        PlatformServices.GamesService.SignIn(ok => Debug.Log("google Login " + (ok ? "True" : "False")));
        Screen.sleepTimeout = Screen.NeverSleep;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    // Creation steps 4-13: every saved value, with the defaults of a fresh install.
    private void ReadSaved()
    {
        // The two values written back at creation go to the store in one save.
        using (Change())
        {
            gold = SecurePrefs.GetInt("gold", 100);
            bestScore = SecurePrefs.GetInt("bestScore", 0);
        }
        weaponCrLv = SecurePrefs.GetInt("weaponCrLv", 1);
        weaponExLv = SecurePrefs.GetInt("weaponExLv", 1);
        weaponPrLv = SecurePrefs.GetInt("weaponPrLv", 1);

        getSkill = new List<int>();
        for (int id = 1; id <= 6; id++)
        {
            if (ReadFlag("skill" + id.ToString(CultureInfo.InvariantCulture), "false") && !getSkill.Contains(id))
            {
                getSkill.Add(id);
            }
        }
        // Every profile holds a first-tier part; a new one starts with part 1.
        if (!getSkill.Contains(1) && !getSkill.Contains(2))
        {
            getSkill.Add(1);
        }

        b_Skill2Open = ReadFlag("b_Skill2Open", "false");
        b_Skill3Open = ReadFlag("b_Skill3Open", "false");

        getCustume = new List<int> { 1 };
        selCustume = SecurePrefs.GetInt("selCustume", 1);
        foreach (int id in DataManager.I().mDCostumeInfo.mData.Keys)
        {
            if (ReadFlag("Custume" + id.ToString(CultureInfo.InvariantCulture), "false") && !getCustume.Contains(id))
            {
                getCustume.Add(id);
            }
        }

        maxWave = SecurePrefs.GetInt("maxWave", 0);
        Debug.Log("maxWave " + maxWave.ToString(CultureInfo.InvariantCulture));
        b_tuto = ReadFlag("b_tuto", "true");
    }

    /// <summary>Writes "skill1".."skill6" as "True"/"False" from <see cref="getSkill"/> and saves.</summary>
    public void SkillSave()
    {
        for (int id = 1; id <= 6; id++)
        {
            SecurePrefs.SetString("skill" + id.ToString(CultureInfo.InvariantCulture), getSkill.Contains(id) ? "True" : "False");
        }
        SecurePrefs.Save();
    }

    /// <summary>
    /// Shows, under every active "w_lefthand01" bone of a character model, the bow child that matches
    /// the weapon's visual look (child k is look k + 1) and hides the others.
    /// </summary>
    public void ArrowLink(GameObject g_char)
    {
        DWeaponLevelInfo.data? row = DataManager.I().mDWeaponLevelInfo[weaponVisualLv];
        // Without the row (a broken table) the first look keeps the bowman armed.
        int look = row?.visualLevel ?? 1;
        foreach (Transform t in g_char.GetComponentsInChildren<Transform>(false))
        {
            if (t.gameObject.name != "w_lefthand01")
            {
                continue;
            }
            for (int k = 0; k < t.childCount; k++)
            {
                t.GetChild(k).gameObject.SetActive(look == k + 1);
            }
        }
    }

    /// <summary>Reads a saved "True"/"False" text, any letter case.</summary>
    public static bool ReadFlag(string key, string defaultText)
    {
        return IsTrueText(SecurePrefs.GetString(key, defaultText));
    }

    public static bool IsTrueText(string? text)
    {
        return text != null && string.Equals(text.Trim(), "true", StringComparison.OrdinalIgnoreCase);
    }

    private void RaiseLevelsToOne()
    {
        if (weaponCrLv < 1)
        {
            weaponCrLv = 1;
        }
        if (weaponExLv < 1)
        {
            weaponExLv = 1;
        }
        if (weaponPrLv < 1)
        {
            weaponPrLv = 1;
        }
    }
}
