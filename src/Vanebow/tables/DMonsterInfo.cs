/*
 * Turns the monster table into typed rows that are looked up by ID. The constructor calls Load,
 * which has TableJson walk the rows, copies each into a data object and publishes the finished map
 * in mData. Lookups then go through the indexer, while code that needs the whole table can
 * enumerate mData.
 */
#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>What each kind of monster is and does.</summary>
public sealed class DMonsterInfo
{
    /// <summary>
    /// One table row. The init-only properties cannot be reassigned after loading, which matters
    /// because each lookup hands out the same shared object.
    /// </summary>
    public sealed class data
    {
        public int ID { get; init; }
        public int hp { get; init; }
        public float attackDelay { get; init; }
        public int leakingGold { get; init; }
        public float leakingGoldInterval { get; init; }
        public int goldWhenDie { get; init; }
        public float skillCoolTimeReductionTimeWhenDie { get; init; }
        public float attackEffectiveDistance { get; init; }
        public int polymorphMonsterID { get; init; }
        /// <summary>
        /// The flags are read separately, so one row may set several of them.
        /// </summary>
        public bool isIgnitionSkillTarget { get; init; }
        public bool isDashPerception { get; init; }
        public bool isProjectileAttack { get; init; }
        public bool isSuicideBombing { get; init; }
        public bool isDieAttackExplosion { get; init; }
        public bool isDieAttackProjectile { get; init; }
        /// <summary>
        /// Both guide texts may be null, so check them before use.
        /// </summary>
        public string? monsterGuideNameWhenKillAtTraining { get; init; }
        public string? monsterGuideDescriptionWhenKillAtTraining { get; init; }
    }

    /// <summary>Rows keyed by "ID", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DMonsterInfo()
    {
        Load();
    }

    /// <summary>
    /// May be called again to reread the table; row objects obtained earlier keep their old values.
    /// </summary>
    public void Load()
    {
        var map = new Dictionary<int, data>();
        // The class name doubles as the table name passed to TableJson, so renaming the class
        // changes which table is requested.
        TableJson.ForEachRow(nameof(DMonsterInfo), row =>
        {
            // The quoted names are the table's column names; a new column needs both a property
            // above and a line here.
            var d = new data
            {
                ID = TableJson.Int(row, "ID"),
                hp = TableJson.Int(row, "hp"),
                attackDelay = TableJson.Float(row, "attackDelay"),
                leakingGold = TableJson.Int(row, "leakingGold"),
                leakingGoldInterval = TableJson.Float(row, "leakingGoldInterval"),
                goldWhenDie = TableJson.Int(row, "goldWhenDie"),
                skillCoolTimeReductionTimeWhenDie = TableJson.Float(row, "skillCoolTimeReductionTimeWhenDie"),
                attackEffectiveDistance = TableJson.Float(row, "attackEffectiveDistance"),
                polymorphMonsterID = TableJson.Int(row, "polymorphMonsterID"),
                isIgnitionSkillTarget = TableJson.Bool(row, "isIgnitionSkillTarget"),
                isDashPerception = TableJson.Bool(row, "isDashPerception"),
                isProjectileAttack = TableJson.Bool(row, "isProjectileAttack"),
                isSuicideBombing = TableJson.Bool(row, "isSuicideBombing"),
                isDieAttackExplosion = TableJson.Bool(row, "isDieAttackExplosion"),
                isDieAttackProjectile = TableJson.Bool(row, "isDieAttackProjectile"),
                monsterGuideNameWhenKillAtTraining = TableJson.String(row, "monsterGuideNameWhenKillAtTraining"),
                monsterGuideDescriptionWhenKillAtTraining = TableJson.String(row, "monsterGuideDescriptionWhenKillAtTraining"),
            };
            // The key comes from the row itself, so mData[x].ID equals x.
            TableJson.Add(map, nameof(DMonsterInfo), d.ID, d);
        });
        // Replaces the map in one step, after the last row, so readers of mData do not meet a
        // half-filled table.
        mData = map;
    }

    /// <summary>The row of <paramref name="aKey"/>, or null (logged) when there is none.</summary>
    public data? this[int aKey]
    {
        get
        {
            if (mData.TryGetValue(aKey, out data? d))
            {
                return d;
            }
            // An unknown ID does not throw, so callers must be ready for null.
            TableJson.LogMiss(aKey);
            return null;
        }
    }
}
