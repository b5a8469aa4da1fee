using System.Globalization;
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>
/// The fields of one table file, each with its type and the range the game can live with. The loaders read
/// through it (a value out of range is logged and the nearest valid one is used) and the checker reports
/// every value it refuses, so the two never disagree about what a good table is.
/// </summary>
internal sealed class TableSchema
{
    /// <summary>
    /// Each kind pairs with the TableJson reader of the same name, except Text, which pairs with
    /// String. The reader's fallback for a missing or mistyped field is 0, 0f, false, null or an
    /// empty array.
    /// </summary>
    public enum Kind
    {
        /// <summary>
        /// TableJson.Int also takes numbers that are not plain ints: 2.7 reads as 2 and 3000000000
        /// as int.MaxValue. Elements of an IntArray are stricter, so 2.7 there reads as 0.
        /// </summary>
        Int,
        Float,
        Bool,
        Text,
        IntArray,
    }

    /// <summary>A table file larger than this is not read at all (the shipped ones are a few KiB).</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>Deepest nesting read: array of rows, row object, count array, with room to spare.</summary>
    public const int MaxDepth = 8;

    /// <summary>Most monsters one wave row may release; also the cap of each count.</summary>
    public const int MaxMonstersPerRow = 1000;

    /// <summary>Shortest play time of a wave row (the spawner also gives it to a row without a usable one).</summary>
    public const float MinPlayTime = 0.5f;

    /// <summary>Most projectiles one monster's death may throw.</summary>
    public const int MaxDieProjectiles = 100;

    /// <summary>Longest text a table field may hold.</summary>
    public const int MaxTextLength = 4000;

    /// <summary>One field: its type, whether a row must give it, and the values the game accepts.</summary>
    public sealed class Field
    {
        public required string Name { get; init; }
        public required Kind Kind { get; init; }
        public bool Required { get; init; } = true;
        public double Min { get; init; }
        public double Max { get; init; }
        /// <summary>Table whose ids the value names (0 names none).</summary>
        public string? RefTable { get; init; }
        /// <summary>The text is a string-table key.</summary>
        public bool StringKey { get; init; }
        /// <summary>IntArray: most entries (entry k names monster id k + 1).</summary>
        public int MaxItems { get; init; }
        /// <summary>IntArray: largest sum of the entries (added up without overflow).</summary>
        public long MaxSum { get; init; }

        /// <summary>What is wrong with a present value, or null when it is acceptable.</summary>
        public string? Problem(JsonElement v)
        {
            switch (Kind)
            {
                case Kind.Int:
                    if (v.ValueKind != JsonValueKind.Number)
                    {
                        return "should be a whole number, found " + KindName(v);
                    }
                    if (!v.TryGetInt32(out int i))
                    {
                        return "should be a whole number, found " + Raw(v);
                    }
                    return Range(i);
                case Kind.Float:
                    if (v.ValueKind != JsonValueKind.Number)
                    {
                        return "should be a number, found " + KindName(v);
                    }
                    float f = (float)v.GetDouble();
                    return float.IsFinite(f) ? Range(f) : "is " + Raw(v) + ", beyond any usable number";
                case Kind.Bool:
                    return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "should be true or false, found " + KindName(v);
                case Kind.Text:
                    if (v.ValueKind == JsonValueKind.Null)
                    {
                        return null;
                    }
                    if (v.ValueKind != JsonValueKind.String)
                    {
                        return "should be a text, found " + KindName(v);
                    }
                    return v.GetString()!.Length > MaxTextLength ? "is longer than " + MaxTextLength + " characters" : null;
                case Kind.IntArray:
                    return ArrayProblem(v);
                default:
                    return null;
            }
        }

        private string? ArrayProblem(JsonElement v)
        {
            if (v.ValueKind != JsonValueKind.Array)
            {
                return "should be an array of whole numbers, found " + KindName(v);
            }
            int length = v.GetArrayLength();
            if (length > MaxItems)
            {
                return "has " + length + " entries, more than the " + MaxItems + " allowed";
            }
            long sum = 0;
            int k = 0;
            foreach (JsonElement e in v.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n))
                {
                    return "entry " + k + " should be a whole number, found " + (e.ValueKind == JsonValueKind.Number ? Raw(e) : KindName(e));
                }
                string? range = Range(n);
                if (range != null)
                {
                    return "entry " + k + " " + range;
                }
                sum += n;
                k++;
            }
            if (sum > MaxSum)
            {
                return "adds up to " + sum.ToString(CultureInfo.InvariantCulture) + ", more than the " + Text(MaxSum) + " allowed";
            }
            return null;
        }

        private string? Range(double value)
        {
            if (value < Min)
            {
                return "is " + Text(value) + ", below the smallest allowed " + Text(Min);
            }
            if (value > Max)
            {
                return "is " + Text(value) + ", above the largest allowed " + Text(Max);
            }
            return null;
        }

        /// <summary>The same field with another range (an environment constant's own).</summary>
        public Field WithRange(double min, double max) => new()
        {
            Name = Name, Kind = Kind, Required = Required, Min = min, Max = max, RefTable = RefTable, StringKey = StringKey,
            MaxItems = MaxItems, MaxSum = MaxSum,
        };

        public int Clamp(int value) => (int)Math.Clamp(value, Min, Max);

        public float Clamp(float value)
        {
            if (float.IsNaN(value))
            {
                return (float)Math.Max(Min, 0d);
            }
            return (float)Math.Clamp(value, Min, Max);
        }
    }

    /// <summary>
    /// Bare name without folder or extension, the form TableJson.ForEachRow expects before it puts
    /// "Json/" in front.
    /// </summary>
    public required string Table { get; init; }

    /// <summary>JSON key of the row key, or null for a table addressed by position.</summary>
    public string? KeyField { get; init; }

    public required IReadOnlyDictionary<string, Field> Fields { get; init; }

    /// <summary>Text fields whose value is a string-table key.</summary>
    public IReadOnlyList<string> StringKeyFields { get; private init; } = [];

    /// <summary>
    /// Gives "DShopInfo.json" for DShopInfo, the same form the TableJson log lines use.
    /// </summary>
    public string FileName => Table + ".json";

    /// <summary>The range of each environment constant the game reads, by its "ID".</summary>
    public static readonly IReadOnlyDictionary<string, (double Min, double Max)> EnvironmentRanges =
        new Dictionary<string, (double Min, double Max)>(StringComparer.Ordinal)
        {
            ["arrowSpeed"] = (1, 1000),
            ["arrowEffectiveDistance"] = (1, 1000),
            ["monsterDashPerceptionDistance"] = (0, 100),
            ["monsterDieAttackExplosionRange"] = (0, 100),
            ["monsterDieAttackProjectileSpeed"] = (0.1, 1000),
            ["skillCoolTime"] = (1, 3600),
            ["adGoldWhenLackGold"] = (0, 1_000_000),
            ["adGoldWhenMainRewardAd"] = (0, 1_000_000),
            ["mainRewardAdCoolTime"] = (0, 7 * 24 * 3600),
            ["needGoldWhenJumpPlay"] = (0, 100_000_000),
            ["needGoldWhenUnlockSkillLevel2"] = (0, 100_000_000),
            ["needGoldWhenUnlockSkillLevel3"] = (0, 100_000_000),
            ["needWeaponLevelWhenUnlockSkillLevel2"] = (0, 10_000),
            ["needWeaponLevelWhenUnlockSkillLevel3"] = (0, 10_000),
        };

    public static TableSchema Of(string table)
    {
        foreach (TableSchema s in All)
        {
            if (s.Table == table)
            {
                return s;
            }
        }
        throw new ArgumentException("no table named " + table, nameof(table));
    }

    private const double Gold = 100_000_000;
    private const double Seconds = 24 * 3600;
    private const int MaxId = 100;

    private static Field I(string name, double min, double max, bool required = true, string? refTable = null) =>
        new() { Name = name, Kind = Kind.Int, Min = min, Max = max, Required = required, RefTable = refTable };

    private static Field F(string name, double min, double max, bool required = true) =>
        new() { Name = name, Kind = Kind.Float, Min = min, Max = max, Required = required };

    private static Field B(string name) => new() { Name = name, Kind = Kind.Bool, Required = false };

    private static Field T(string name, bool required = true, bool stringKey = false) =>
        new() { Name = name, Kind = Kind.Text, Required = required, StringKey = stringKey };

    private static TableSchema Make(string table, string? key, params Field[] fields)
    {
        var map = new Dictionary<string, Field>(StringComparer.Ordinal);
        var keys = new List<string>();
        foreach (Field f in fields)
        {
            map.Add(f.Name, f);
            if (f.StringKey)
            {
                keys.Add(f.Name);
            }
        }
        return new TableSchema { Table = table, KeyField = key, Fields = map, StringKeyFields = keys };
    }

    public static readonly IReadOnlyList<TableSchema> All =
    [
        Make(nameof(DComboPointInfo), "combo", I("combo", 1, 1_000_000), I("point", 0, 100_000)),
        Make(nameof(DCostumeInfo), "ID",
            I("ID", 1, MaxId), T("name", stringKey: true), T("needInAppPurchaseID", required: false),
            F("addCriticalProbability", 0, 100), F("addAvoidProbability", 0, 100)),
        Make(nameof(DEnvironment), "ID", T("ID"), F("value", -Gold, Gold)),
        Make(nameof(DMonsterInfo), "ID",
            I("ID", 1, MaxId), I("hp", 1, 1_000_000), F("attackDelay", 0.02, 600),
            I("leakingGold", 0, 100_000, required: false), F("leakingGoldInterval", 0, 600, required: false),
            I("goldWhenDie", 0, 100_000), F("skillCoolTimeReductionTimeWhenDie", 0, 3600),
            F("attackEffectiveDistance", 0, 1000), I("polymorphMonsterID", 0, MaxId, refTable: nameof(DMonsterInfo)),
            B("isIgnitionSkillTarget"), B("isDashPerception"), B("isProjectileAttack"), B("isSuicideBombing"),
            B("isDieAttackExplosion"), B("isDieAttackProjectile"),
            T("monsterGuideNameWhenKillAtTraining", stringKey: true),
            T("monsterGuideDescriptionWhenKillAtTraining", stringKey: true)),
        Make(nameof(DShopInfo), "ID",
            I("ID", 1, 1000), T("name", stringKey: true), I("iconImage", 0, 1000, required: false), I("rewardGold", 1, Gold),
            T("needInAppPurchaseID", required: false), B("isWatchAdWhenAcquire"), F("coolTime", 0, 7 * Seconds, required: false)),
        Make(nameof(DSkillPartsInfo), "ID",
            I("ID", 1, 6), T("name", stringKey: true), T("description", stringKey: true),
            F("parameter1", 0, 1000), F("parameter2", 0, 1000)),
        Make(nameof(DStringTable), "ID", T("ID"), T("kor"), T("eng")),
        Make(nameof(DWaveInfo), null,
            F("playTime", MinPlayTime, 3600), I("level", 1, 100_000), T("pathGroupName"),
            new Field
            {
                Name = "monsterCount", Kind = Kind.IntArray, Min = 0, Max = MaxMonstersPerRow, MaxItems = MaxId,
                MaxSum = MaxMonstersPerRow, RefTable = nameof(DMonsterInfo),
            },
            F("monsterSpeed", 0.1, 100), F("monsterDashSpeed", 0.1, 200), F("monsterProjectileAttackSpeed", 0.1, 500),
            I("jumpPlayLevel", 0, 100_000), I("jumpPlayScorePoint", 0, Gold), I("jumpPlayCombo", 0, 1_000_000),
            I("needCountForAd", 0, 1000)),
        Make(nameof(DWeaponLevelInfo), "level",
            I("level", 0, 1000), I("needGold", 0, Gold), I("visualLevel", 1, 100), F("criticalProbability", 0, 100),
            F("dieAttackExplosionRangeExpandRatio", 0, 1000), F("dieAttackProjectileCount", 0, MaxDieProjectiles)),
        Make(nameof(DWeaponCriticalInfo), "level", I("level", 1, 1000), I("needGold", 0, Gold), F("criticalProbability", 0, 100)),
        Make(nameof(DWeaponExplosionInfo), "level",
            I("level", 1, 1000), I("needGold", 0, Gold), F("dieAttackExplosionRangeExpandRatio", 0, 1000)),
        Make(nameof(DWeaponProjectileInfo), "level",
            I("level", 1, 1000), I("needGold", 0, Gold), F("dieAttackProjectileCount", 0, MaxDieProjectiles)),
    ];

    public static string KindName(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    // A raw number may be a thousand digits long; the report only needs its start.
    private static string Raw(JsonElement v)
    {
        string raw = v.GetRawText();
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    public static string Text(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
