#pragma warning disable CS8981 // the record type keeps the table's own name "data"
namespace Vanebow.Tables;

/// <summary>Every user-visible text, in Korean and English, keyed by its "STR_" name.</summary>
public sealed class DStringTable
{
    public sealed class data
    {
        public string? kor { get; init; }
        public string? eng { get; init; }
    }

    public Dictionary<string, data> dataDic = new();

    // The language is the owner's and may change at any time through the options screen.
    private readonly DataManager? owner;

    public DStringTable()
    {
        Load();
    }

    internal DStringTable(DataManager owner)
    {
        this.owner = owner;
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<string, data>();
        TableJson.ForEachRow(nameof(DStringTable), row =>
        {
            var d = new data
            {
                kor = TableJson.String(row, "kor"),
                eng = TableJson.String(row, "eng"),
            };
            TableJson.Add(map, nameof(DStringTable), TableJson.String(row, "ID"), d);
        });
        dataDic = map;
    }

    public bool ContainsKey(string aKey) => dataDic.ContainsKey(aKey);

    /// <summary>The text of <paramref name="aKey"/> in the current language, or null (logged) when missing.</summary>
    public string? this[string aKey] => Get(aKey, owner != null ? owner.mLANGUAGE : DataManager.I().mLANGUAGE);

    /// <summary>The text of <paramref name="aKey"/> in <paramref name="language"/>; null for an unknown language.</summary>
    public string? Get(string aKey, DataManager.LANGUAGE language)
    {
        if (!dataDic.TryGetValue(aKey, out data? d))
        {
            TableJson.LogMiss(aKey);
            return null;
        }
        return language switch
        {
            DataManager.LANGUAGE._KOR => d.kor,
            DataManager.LANGUAGE._ENG => d.eng,
            _ => null,
        };
    }
}
