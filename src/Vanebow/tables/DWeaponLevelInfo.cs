/*
 * Holds the rows that map a level to its visual level, keyed by the level each row states.
 * Constructing the object runs Load, which builds a record per row, files it through TableJson.Add
 * and then swaps the finished map into mData; the indexer answers from that map and returns null
 * for an unknown level.
 */
#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>Weapon visual levels: which bow and arrow look each level shows.</summary>
public sealed class DWeaponLevelInfo
{
    public sealed class data
    {
        public int level { get; init; }
        public int needGold { get; init; }
        public int visualLevel { get; init; }
        public float criticalProbability { get; init; }
        public float dieAttackExplosionRangeExpandRatio { get; init; }
        public float dieAttackProjectileCount { get; init; }
    }

    /// <summary>Rows keyed by "level", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DWeaponLevelInfo()
    {
        Load();
    }

    public void Load()
    {
        // A local map keeps mData unchanged until all rows are read, so a repeated Load starts
        // from empty instead of meeting its own earlier keys.
        var map = new Dictionary<int, data>();
        TableJson.ForEachRow(nameof(DWeaponLevelInfo), row =>
        {
            var d = new data
            {
                level = TableJson.Int(row, "level"),
                needGold = TableJson.Int(row, "needGold"),
                visualLevel = TableJson.Int(row, "visualLevel"),
                criticalProbability = TableJson.Float(row, "criticalProbability"),
                dieAttackExplosionRangeExpandRatio = TableJson.Float(row, "dieAttackExplosionRangeExpandRatio"),
                dieAttackProjectileCount = TableJson.Float(row, "dieAttackProjectileCount"),
            };
            // The key comes from the record itself, so a row's place in the file has no effect on
            // lookup.
            TableJson.Add(map, nameof(DWeaponLevelInfo), d.level, d);
        });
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
            TableJson.LogMiss(aKey);
            return null;
        }
    }
}
