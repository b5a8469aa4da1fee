/*
 * Reads the constants into a map from name to number when constructed, and answers lookups through
 * the indexer.
 */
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
            TableJson.Add(map, nameof(DEnvironment), TableJson.String(row, "ID"), TableJson.Float(row, "value"));
        });
        // Swapped in only when complete, so a load that throws leaves the earlier map in place.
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
