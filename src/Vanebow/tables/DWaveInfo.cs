/*
 * Turns the wave rows into records and hands them out by position, not by their level.
 * Constructing the object runs Load, which gives TableJson.ForEachRow a callback that makes one
 * record per row, then publishes the finished list in mData. The indexer reads that list and
 * answers a position outside it with a log entry and null.
 */
#pragma warning disable CS8981 // the record type keeps the table's own name "data"
namespace Vanebow.Tables;

/// <summary>Wave rows, addressed by their 0-based position in the file.</summary>
public sealed class DWaveInfo
{
    public sealed class data
    {
        public float playTime { get; init; }
        public int level { get; init; }
        public string? pathGroupName { get; init; }
        /// <summary>Entry k is the number of monsters of id k + 1 the row spawns.</summary>
        public int[] monsterCount { get; init; } = [];
        public float monsterSpeed { get; init; }
        public float monsterDashSpeed { get; init; }
        public float monsterProjectileAttackSpeed { get; init; }
        public int jumpPlayLevel { get; init; }
        public int jumpPlayScorePoint { get; init; }
        public int jumpPlayCombo { get; init; }
        public int needCountForAd { get; init; }
    }

    public List<data> mData = new();

    public DWaveInfo()
    {
        Load();
    }

    public void Load()
    {
        // Rows gather in a local list that replaces mData after the loop, so an exception midway
        // leaves the earlier rows in place and a second Load does not append duplicates.
        var list = new List<data>();
        TableJson.ForEachRow(nameof(DWaveInfo), row =>
        {
            list.Add(new data
            {
                playTime = TableJson.Float(row, "playTime"),
                level = TableJson.Int(row, "level"),
                pathGroupName = TableJson.String(row, "pathGroupName"),
                monsterCount = TableJson.IntArray(row, "monsterCount"),
                monsterSpeed = TableJson.Float(row, "monsterSpeed"),
                monsterDashSpeed = TableJson.Float(row, "monsterDashSpeed"),
                monsterProjectileAttackSpeed = TableJson.Float(row, "monsterProjectileAttackSpeed"),
                jumpPlayLevel = TableJson.Int(row, "jumpPlayLevel"),
                jumpPlayScorePoint = TableJson.Int(row, "jumpPlayScorePoint"),
                jumpPlayCombo = TableJson.Int(row, "jumpPlayCombo"),
                needCountForAd = TableJson.Int(row, "needCountForAd"),
            });
        });
        mData = list;
    }

    /// <summary>The row at position <paramref name="aKey"/>, or null (logged) when out of range.</summary>
    public data? this[int aKey]
    {
        get
        {
            // With 3 rows, 0 to 2 are valid while -1 and 3 go to the log. The lower bound matters
            // because List throws on a negative index.
            if (aKey >= 0 && aKey < mData.Count)
            {
                return mData[aKey];
            }
            TableJson.LogOutOfRange(aKey);
            return null;
        }
    }
}
