#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>Score points per hit by the combo count the hit reaches.</summary>
public sealed class DComboPointInfo
{
    public sealed class data
    {
        public int combo { get; init; }
        public int point { get; init; }
    }

    /// <summary>Rows keyed by "combo", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DComboPointInfo()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<int, data>();
        TableJson.ForEachRow(nameof(DComboPointInfo), row =>
        {
            var d = new data
            {
                combo = TableJson.Int(row, "combo"),
                point = TableJson.Int(row, "point"),
            };
            TableJson.Add(map, nameof(DComboPointInfo), TableJson.Int(row, "combo"), d);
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
