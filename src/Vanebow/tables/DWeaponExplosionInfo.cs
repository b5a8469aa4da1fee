#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>Death-explosion ability: price and explosion enlargement per level.</summary>
public sealed class DWeaponExplosionInfo
{
    public sealed class data
    {
        public int level { get; init; }
        public int needGold { get; init; }
        public float dieAttackExplosionRangeExpandRatio { get; init; }
    }

    /// <summary>Rows keyed by "level", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DWeaponExplosionInfo()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<int, data>();
        TableJson.ForEachRow(nameof(DWeaponExplosionInfo), row =>
        {
            var d = new data
            {
                level = TableJson.Int(row, "level"),
                needGold = TableJson.Int(row, "needGold"),
                dieAttackExplosionRangeExpandRatio = TableJson.Float(row, "dieAttackExplosionRangeExpandRatio"),
            };
            TableJson.Add(map, nameof(DWeaponExplosionInfo), d.level, d);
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
