/*
 * Describes the layout of the JSON tables as plain data: for each table its name, the field that
 * keys its rows, and the kind of value under every field name. Nothing here reads a file; reading
 * goes through the helpers of TableJson, whose lenient rules turn a missing or mistyped field into
 * a zero value, so a wrong name or kind in a row shows up only when the file is compared with its
 * schema. The entries are built once, when the type is initialised, and are exposed through
 * read-only interfaces. A field added to, renamed in or dropped from a table has to change here
 * together with the code that reads it.
 */
namespace Vanebow.Tables;

/// <summary>The fields of one table file as the loaders read them; the checker validates files against it.</summary>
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

    /// <summary>
    /// Bare name without folder or extension, the form TableJson.ForEachRow expects before it puts
    /// "Json/" in front.
    /// </summary>
    public required string Table { get; init; }

    /// <summary>JSON key of the row key, or null for a table addressed by position.</summary>
    public string? KeyField { get; init; }

    /// <summary>
    /// Names are matched with case, as JsonElement.TryGetProperty does. The indexer initialisers
    /// below replace silently, so a name written twice in one entry keeps the later kind.
    /// </summary>
    public required IReadOnlyDictionary<string, Kind> Fields { get; init; }

    /// <summary>Text fields whose value is a string-table key.</summary>
    public IReadOnlyList<string> StringKeyFields { get; init; } = [];

    /// <summary>
    /// Gives "DShopInfo.json" for DShopInfo, the same form the TableJson log lines use.
    /// </summary>
    public string FileName => Table + ".json";

    /// <summary>
    /// Names come from nameof, so renaming a record class also changes the file name expected for
    /// its table. Every name in StringKeyFields is also in Fields as Text; other Text fields, such
    /// as pathGroupName, hold no string-table key.
    /// </summary>
    public static readonly IReadOnlyList<TableSchema> All =
    [
        new()
        {
            // The key field is listed in Fields too, which is where its kind is found: Int here,
            // Text for DEnvironment and DStringTable.
            Table = nameof(DComboPointInfo), KeyField = "combo",
            Fields = new Dictionary<string, Kind> { ["combo"] = Kind.Int, ["point"] = Kind.Int },
        },
        new()
        {
            Table = nameof(DCostumeInfo), KeyField = "ID",
            Fields = new Dictionary<string, Kind>
            {
                ["ID"] = Kind.Int, ["name"] = Kind.Text, ["needInAppPurchaseID"] = Kind.Text,
                ["addCriticalProbability"] = Kind.Float, ["addAvoidProbability"] = Kind.Float,
            },
            StringKeyFields = ["name"],
        },
        new()
        {
            Table = nameof(DEnvironment), KeyField = "ID",
            Fields = new Dictionary<string, Kind> { ["ID"] = Kind.Text, ["value"] = Kind.Float },
        },
        new()
        {
            Table = nameof(DMonsterInfo), KeyField = "ID",
            Fields = new Dictionary<string, Kind>
            {
                ["ID"] = Kind.Int, ["hp"] = Kind.Int, ["attackDelay"] = Kind.Float, ["leakingGold"] = Kind.Int,
                ["leakingGoldInterval"] = Kind.Float, ["goldWhenDie"] = Kind.Int,
                ["skillCoolTimeReductionTimeWhenDie"] = Kind.Float, ["attackEffectiveDistance"] = Kind.Float,
                ["polymorphMonsterID"] = Kind.Int, ["isIgnitionSkillTarget"] = Kind.Bool,
                ["isDashPerception"] = Kind.Bool, ["isProjectileAttack"] = Kind.Bool,
                ["isSuicideBombing"] = Kind.Bool, ["isDieAttackExplosion"] = Kind.Bool,
                ["isDieAttackProjectile"] = Kind.Bool, ["monsterGuideNameWhenKillAtTraining"] = Kind.Text,
                ["monsterGuideDescriptionWhenKillAtTraining"] = Kind.Text,
            },
            StringKeyFields = ["monsterGuideNameWhenKillAtTraining", "monsterGuideDescriptionWhenKillAtTraining"],
        },
        new()
        {
            Table = nameof(DShopInfo), KeyField = "ID",
            Fields = new Dictionary<string, Kind>
            {
                ["ID"] = Kind.Int, ["name"] = Kind.Text, ["iconImage"] = Kind.Int, ["rewardGold"] = Kind.Int,
                ["needInAppPurchaseID"] = Kind.Text, ["isWatchAdWhenAcquire"] = Kind.Bool, ["coolTime"] = Kind.Float,
            },
            StringKeyFields = ["name"],
        },
        new()
        {
            Table = nameof(DSkillPartsInfo), KeyField = "ID",
            Fields = new Dictionary<string, Kind>
            {
                ["ID"] = Kind.Int, ["name"] = Kind.Text, ["description"] = Kind.Text,
                ["parameter1"] = Kind.Float, ["parameter2"] = Kind.Float,
            },
            StringKeyFields = ["name", "description"],
        },
        new()
        {
            Table = nameof(DStringTable), KeyField = "ID",
            Fields = new Dictionary<string, Kind> { ["ID"] = Kind.Text, ["kor"] = Kind.Text, ["eng"] = Kind.Text },
        },
        new()
        {
            Table = nameof(DWaveInfo), KeyField = null,
            Fields = new Dictionary<string, Kind>
            {
                ["playTime"] = Kind.Float, ["level"] = Kind.Int, ["pathGroupName"] = Kind.Text,
                ["monsterCount"] = Kind.IntArray, ["monsterSpeed"] = Kind.Float, ["monsterDashSpeed"] = Kind.Float,
                ["monsterProjectileAttackSpeed"] = Kind.Float, ["jumpPlayLevel"] = Kind.Int,
                ["jumpPlayScorePoint"] = Kind.Int, ["jumpPlayCombo"] = Kind.Int, ["needCountForAd"] = Kind.Int,
            },
        },
        new()
        {
            Table = nameof(DWeaponLevelInfo), KeyField = "level",
            Fields = new Dictionary<string, Kind>
            {
                ["level"] = Kind.Int, ["needGold"] = Kind.Int, ["visualLevel"] = Kind.Int,
                ["criticalProbability"] = Kind.Float, ["dieAttackExplosionRangeExpandRatio"] = Kind.Float,
                ["dieAttackProjectileCount"] = Kind.Float,
            },
        },
        new()
        {
            Table = nameof(DWeaponCriticalInfo), KeyField = "level",
            Fields = new Dictionary<string, Kind>
            {
                ["level"] = Kind.Int, ["needGold"] = Kind.Int, ["criticalProbability"] = Kind.Float,
            },
        },
        new()
        {
            Table = nameof(DWeaponExplosionInfo), KeyField = "level",
            Fields = new Dictionary<string, Kind>
            {
                ["level"] = Kind.Int, ["needGold"] = Kind.Int, ["dieAttackExplosionRangeExpandRatio"] = Kind.Float,
            },
        },
        new()
        {
            Table = nameof(DWeaponProjectileInfo), KeyField = "level",
            Fields = new Dictionary<string, Kind>
            {
                ["level"] = Kind.Int, ["needGold"] = Kind.Int, ["dieAttackProjectileCount"] = Kind.Float,
            },
        },
    ];
}
