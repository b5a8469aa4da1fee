#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>Costumes: the bowman's model and the critical and avoid bonuses it brings.</summary>
public sealed class DCostumeInfo
{
    public sealed class data
    {
        public int ID { get; init; }
        public string? name { get; init; }
        public string? needInAppPurchaseID { get; init; }
        public float addCriticalProbability { get; init; }
        public float addAvoidProbability { get; init; }
    }

    /// <summary>Rows keyed by "ID", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DCostumeInfo()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<int, data>();
        TableJson.ForEachRow(nameof(DCostumeInfo), row =>
        {
            var d = new data
            {
                ID = TableJson.Int(row, "ID"),
                name = TableJson.String(row, "name"),
                needInAppPurchaseID = TableJson.String(row, "needInAppPurchaseID"),
                addCriticalProbability = TableJson.Float(row, "addCriticalProbability"),
                addAvoidProbability = TableJson.Float(row, "addAvoidProbability"),
            };
            TableJson.Add(map, nameof(DCostumeInfo), d.ID, d);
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
