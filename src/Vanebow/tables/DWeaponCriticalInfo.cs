#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>Critical-strike ability: price and critical chance per level.</summary>
public sealed class DWeaponCriticalInfo
{
    public sealed class data
    {
        public int level { get; init; }
        public int needGold { get; init; }
        public float criticalProbability { get; init; }
    }

    /// <summary>Rows keyed by "level", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DWeaponCriticalInfo()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<int, data>();
        TableJson.ForEachRow(nameof(DWeaponCriticalInfo), row =>
        {
            var d = new data
            {
                level = TableJson.Int(row, "level"),
                needGold = TableJson.Int(row, "needGold"),
                criticalProbability = TableJson.Float(row, "criticalProbability"),
            };
            TableJson.Add(map, nameof(DWeaponCriticalInfo), d.level, d);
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
