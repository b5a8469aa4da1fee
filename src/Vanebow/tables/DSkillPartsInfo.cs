/*
 * Holds the skill-part rows by ID, each with its texts and two numeric parameters. Construction
 * runs Load, which builds a new map through TableJson and then puts it in mData for the indexer to
 * search.
 */
#pragma warning disable CS8981 // the record type keeps the table's own name "data"
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>The six skill parts and their two parameters.</summary>
public sealed class DSkillPartsInfo
{
    public sealed class data
    {
        public int ID { get; init; }
        /// <summary>
        /// Name and description may be null, so callers need to allow for that.
        /// </summary>
        public string? name { get; init; }
        public string? description { get; init; }
        public float parameter1 { get; init; }
        public float parameter2 { get; init; }
    }

    /// <summary>Rows keyed by "ID", enumerating in file order.</summary>
    public Dictionary<int, data> mData = new();

    public DSkillPartsInfo()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<int, data>();
        // The table is requested by this class's name, so a rename here must be matched in the
        // data.
        TableJson.ForEachRow(nameof(DSkillPartsInfo), row =>
        {
            var d = new data
            {
                ID = TableJson.Int(row, "ID"),
                name = TableJson.String(row, "name"),
                description = TableJson.String(row, "description"),
                parameter1 = TableJson.Float(row, "parameter1"),
                parameter2 = TableJson.Float(row, "parameter2"),
            };
            TableJson.Add(map, nameof(DSkillPartsInfo), d.ID, d);
        });
        // Until this line lookups still see the old map, which also survives if reading throws.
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
            // A miss is logged and gives null instead of an exception.
            TableJson.LogMiss(aKey);
            return null;
        }
    }
}
