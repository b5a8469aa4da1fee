using System.Globalization;
using Vanebow.Engine.Prefs;
using Vanebow.Platform;
using Vanebow.Tables;

namespace Vanebow.Profile;

/// <summary>
/// The player's progress as the cloud keeps it: one object of text values under the preference keys of
/// the profile. A save read back is checked whole before anything local changes, and applied in one
/// preference save, so a refused or interrupted load leaves the old profile exactly as it was.
/// </summary>
public sealed class CloudSave
{
    public const string AdBonusGoldCoolTimeKey = "ADBonusGoldCoolTime";
    public const string ShopCoolTimeKey = "shopCoolTime";
    public const int SkillCount = 6;

    // Far beyond anything a player reaches; only absurd values from a damaged or forged save fail.
    private const int MaxWaveAccepted = 1_000_000;

    private static readonly string[] IntegerKeys = ["gold", "bestScore", "weaponCrLv", "weaponExLv", "weaponPrLv"];

    private readonly List<KeyValuePair<string, string>> entries;

    private CloudSave(List<KeyValuePair<string, string>> entries) => this.entries = entries;

    public IReadOnlyList<KeyValuePair<string, string>> Entries => entries;

    public string? this[string key]
    {
        get
        {
            foreach (var e in entries)
            {
                if (e.Key == key) return e.Value;
            }
            return null;
        }
    }

    /// <summary>The object of the local profile, keys in the cloud's order.</summary>
    public static CloudSave FromProfile(UserData user, Func<DateTime> now)
    {
        ArgumentNullException.ThrowIfNull(user);
        var list = new List<KeyValuePair<string, string>>();
        void Put(string key, string value) => CloudSaveCodec.SetInPlace(list, key, value);
        static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
        static string Flag(bool b) => b ? "True" : "False";

        Put("gold", Int(user.gold));
        Put("bestScore", Int(user.bestScore));
        Put("weaponCrLv", Int(user.weaponCrLv));
        Put("weaponExLv", Int(user.weaponExLv));
        Put("weaponPrLv", Int(user.weaponPrLv));
        for (int n = 1; n <= SkillCount; n++)
        {
            Put("skill" + Int(n), Flag(user.getSkill.Contains(n)));
        }
        Put("b_Skill2Open", Flag(user.b_Skill2Open));
        Put("b_Skill3Open", Flag(user.b_Skill3Open));
        foreach (int id in DataManager.I().mDCostumeInfo.mData.Keys)
        {
            Put("Custume" + Int(id), Flag(user.getCustume.Contains(id)));
        }
        Put("selCustume", Int(user.selCustume));
        Put("maxWave", Int(user.maxWave));
        Put("b_tuto", Flag(user.b_tuto));
        // Added again on purpose: the key keeps its first place, as every build writes it.
        Put("bestScore", Int(user.bestScore));
        string nowText = FormatTime(now());
        Put(AdBonusGoldCoolTimeKey, SecurePrefs.GetString(AdBonusGoldCoolTimeKey, nowText));
        Put(ShopCoolTimeKey, SecurePrefs.GetString(ShopCoolTimeKey, nowText));
        return new CloudSave(list);
    }

    public byte[] ToBytes() => CloudSaveCodec.EncodeObject(entries);

    /// <summary>Decodes and checks a save; false with the reason when any part of it is unusable.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out CloudSave? save, out string error)
    {
        save = null;
        if (!CloudSaveCodec.TryDecodeObject(bytes, out var list, out error))
        {
            return false;
        }
        var candidate = new CloudSave(list);
        error = candidate.Problem() ?? "";
        if (error.Length > 0)
        {
            return false;
        }
        save = candidate;
        return true;
    }

    /// <summary>
    /// Writes every value into the tamper-resistant store and saves it once. Costumes the save does not name
    /// (the table has grown since it was written) stay unowned. The cool-down texts are stored again in this
    /// device's format; one that no shipped culture reads (or that is missing) counts as passed, with a log line.
    /// </summary>
    public void Apply(Func<DateTime>? now = null)
    {
        foreach (string key in IntegerKeys)
        {
            SecurePrefs.SetInt(key, ReadInt(key));
        }
        for (int n = 1; n <= SkillCount; n++)
        {
            string key = "skill" + n.ToString(CultureInfo.InvariantCulture);
            SecurePrefs.SetString(key, this[key]!);
        }
        SecurePrefs.SetString("b_Skill2Open", this["b_Skill2Open"]!);
        SecurePrefs.SetString("b_Skill3Open", this["b_Skill3Open"]!);
        foreach (int id in DataManager.I().mDCostumeInfo.mData.Keys)
        {
            string key = "Custume" + id.ToString(CultureInfo.InvariantCulture);
            SecurePrefs.SetString(key, this[key] ?? "False");
        }
        SecurePrefs.SetInt("selCustume", ReadInt("selCustume"));
        SecurePrefs.SetInt("maxWave", ReadInt("maxWave"));
        SecurePrefs.SetString("b_tuto", this["b_tuto"]!);
        SecurePrefs.SetString(AdBonusGoldCoolTimeKey, CoolTime(AdBonusGoldCoolTimeKey, now));
        SecurePrefs.SetString(ShopCoolTimeKey, CoolTime(ShopCoolTimeKey, now));
        SecurePrefs.Save();
    }

    // The saved end of a cool-down in this device's format; now (passed) when it cannot be read.
    private string CoolTime(string key, Func<DateTime>? now)
    {
        string? text = this[key];
        if (SavedTimeText.TryParse(text, out DateTime end))
        {
            return FormatTime(end);
        }
        Debug.LogWarning("---CloudLoad--- : '" + key + "' is missing or not a date in any known format; that cool-down counts as passed");
        return FormatTime((now ?? GameClock.Now)());
    }

    /// <summary>The cool-down time text as the screens store it: local time, whole seconds.</summary>
    public static string FormatTime(DateTime local)
    {
        var whole = new DateTime(local.Ticks - local.Ticks % TimeSpan.TicksPerSecond, DateTimeKind.Local);
        return whole.ToString(CultureInfo.CurrentCulture);
    }

    private int ReadInt(string key) => int.Parse(this[key]!, NumberStyles.Integer, CultureInfo.InvariantCulture);

    private string? Problem()
    {
        DataManager data = DataManager.I();
        foreach (string key in IntegerKeys)
        {
            if (!TryInt(key, out int v)) return $"'{key}' is missing or not a whole number";
            if (v < 0) return $"'{key}' is negative";
        }
        if (Level("weaponCrLv", data.mDWeaponCriticalInfo.mData.Keys) is { } cr) return cr;
        if (Level("weaponExLv", data.mDWeaponExplosionInfo.mData.Keys) is { } ex) return ex;
        if (Level("weaponPrLv", data.mDWeaponProjectileInfo.mData.Keys) is { } pr) return pr;
        for (int n = 1; n <= SkillCount; n++)
        {
            if (FlagProblem("skill" + n.ToString(CultureInfo.InvariantCulture), required: true) is { } s) return s;
        }
        if (FlagProblem("b_Skill2Open", required: true) is { } s2) return s2;
        if (FlagProblem("b_Skill3Open", required: true) is { } s3) return s3;
        foreach (int id in data.mDCostumeInfo.mData.Keys)
        {
            if (FlagProblem("Custume" + id.ToString(CultureInfo.InvariantCulture), required: false) is { } c) return c;
        }
        if (!TryInt("selCustume", out int sel)) return "'selCustume' is missing or not a whole number";
        if (data.mDCostumeInfo.mData.Count > 0 && !data.mDCostumeInfo.mData.ContainsKey(sel)) return $"'selCustume' {sel} is not a costume";
        if (!TryInt("maxWave", out int wave) || wave < 0 || wave > MaxWaveAccepted) return "'maxWave' is missing or out of range";
        if (FlagProblem("b_tuto", required: true) is { } t) return t;
        // A cool-down never refuses a save: one that cannot be read counts as passed when it is applied.
        return null;
    }

    private bool TryInt(string key, out int value)
    {
        value = 0;
        string? text = this[key];
        return text is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    private string? Level(string key, IEnumerable<int> levels)
    {
        int max = 0;
        foreach (int l in levels) max = Math.Max(max, l);
        int v = ReadInt(key);
        if (v < 1) return $"'{key}' {v} is below the first level";
        if (max > 0 && v > max) return $"'{key}' {v} is past the last level {max}";
        return null;
    }

    private string? FlagProblem(string key, bool required)
    {
        string? text = this[key];
        if (text is null) return required ? $"'{key}' is missing" : null;
        return bool.TryParse(text, out _) ? null : $"'{key}' is not True or False";
    }
}
