namespace Vanebow.Tables;

/// <summary>Named balance constants; a missing name reads as -1.</summary>
public sealed class DEnvironment
{
    public Dictionary<string, float> mData = new();

    public DEnvironment()
    {
        Load();
    }

    public void Load()
    {
        var map = new Dictionary<string, float>();
        TableJson.ForEachRow(nameof(DEnvironment), row =>
        {
            string? id = TableJson.String(row, "ID");
            // Each constant the game reads has its own range; others keep the file's general one.
            float value = id != null && TableSchema.EnvironmentRanges.TryGetValue(id, out (double Min, double Max) range)
                ? row.Float("value", range.Min, range.Max)
                : TableJson.Float(row, "value");
            TableJson.Add(map, nameof(DEnvironment), id, value);
        });
        mData = map;
    }

    public float this[string aKey]
    {
        get
        {
            if (mData.TryGetValue(aKey, out float v))
            {
                return v;
            }
            TableJson.LogMiss(aKey);
            // Callers must handle this value themselves; LackGoldWin turns it into 0.
            return -1f;
        }
    }
}
