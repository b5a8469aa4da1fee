using Vanebow.Engine.Prefs;

namespace Vanebow.Tables;

/// <summary>
/// Owner of the twelve read-only game tables and of the display language. One instance lives for
/// the whole run; the profile loads the tables during its own creation, before any screen reads them.
/// </summary>
public sealed class DataManager : Behaviour
{
    public enum LANGUAGE
    {
        _KOR = 0,
        _ENG = 1,
    }

    public const string LanguageKey = "LANGUAGE";

    private static DataManager? _instance;

    // Unset until Load(); reading a table before that is a programming error and fails loudly.
    public DComboPointInfo mDComboPointInfo = null!;
    public DCostumeInfo mDCostumeInfo = null!;
    public DEnvironment mDEnvironment = null!;
    public DMonsterInfo mDMonsterInfo = null!;
    public DShopInfo mDShopInfo = null!;
    public DSkillPartsInfo mDSkillPartsInfo = null!;
    public DStringTable mDStringTable = null!;
    public DWaveInfo mDWaveInfo = null!;
    public DWeaponLevelInfo mDWeaponLevelInfo = null!;
    public DWeaponCriticalInfo mDWeaponCriticalInfo = null!;
    public DWeaponExplosionInfo mDWeaponExplosionInfo = null!;
    public DWeaponProjectileInfo mDWeaponProjectileInfo = null!;
    public LANGUAGE mLANGUAGE;

    private bool languageChosen;

    /// <summary>The live instance: cached, else found in the loaded scenes, else created. Never loads the tables.</summary>
    public static DataManager I()
    {
        if (_instance != null && _instance.IsAlive)
        {
            return _instance;
        }
        DataManager? found = FindObjectOfType<DataManager>(true);
        if (found == null || !found.IsAlive)
        {
            found = new GameObject("DataManager").AddComponent<DataManager>();
        }
        found.ChooseLanguage();
        _instance = found;
        return found;
    }

    /// <summary>Drops the cached instance (tests reset the engine's world between cases).</summary>
    internal static void ForgetInstance() => _instance = null;

    /// <summary>True once the twelve tables are loaded.</summary>
    public bool IsLoaded => mDComboPointInfo != null;

    /// <summary>Loads all twelve tables once, in catalogue order; later calls do nothing.</summary>
    public void Load()
    {
        if (mDComboPointInfo != null)
        {
            return;
        }
        mDComboPointInfo = new DComboPointInfo();
        mDCostumeInfo = new DCostumeInfo();
        mDEnvironment = new DEnvironment();
        mDMonsterInfo = new DMonsterInfo();
        mDShopInfo = new DShopInfo();
        mDSkillPartsInfo = new DSkillPartsInfo();
        mDStringTable = new DStringTable(this);
        mDWaveInfo = new DWaveInfo();
        mDWeaponLevelInfo = new DWeaponLevelInfo();
        mDWeaponCriticalInfo = new DWeaponCriticalInfo();
        mDWeaponExplosionInfo = new DWeaponExplosionInfo();
        mDWeaponProjectileInfo = new DWeaponProjectileInfo();
        DontDestroyOnLoad(gameObject);
    }

    protected override void Awake()
    {
        ChooseLanguage();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    // First start picks the system language and remembers it; later starts keep the stored choice.
    private void ChooseLanguage()
    {
        if (languageChosen)
        {
            return;
        }
        languageChosen = true;
        int stored = PlayerPrefs.GetInt(LanguageKey, -1);
        if (stored == -1)
        {
            mLANGUAGE = Application.systemLanguage == SystemLanguage.Korean ? LANGUAGE._KOR : LANGUAGE._ENG;
            PlayerPrefs.SetInt(LanguageKey, (int)mLANGUAGE);
            PlayerPrefs.Save();
        }
        else
        {
            mLANGUAGE = (LANGUAGE)stored;
        }
    }
}
