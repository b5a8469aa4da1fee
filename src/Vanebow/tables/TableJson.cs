using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>
/// Shared reading rules of the twelve table files: one JSON array of row objects, fields read by
/// exact key. A number outside its schema range, or a required one missing or mistyped, is logged and read as
/// the nearest value the game can use; a file that cannot be read at all is logged once and gives an empty
/// table so the game still starts. The table checker reports the same problems in detail.
/// </summary>
internal static class TableJson
{
    /// <summary>Loads "Json/" + tableName and hands each row object to <paramref name="row"/> in file order.</summary>
    public static void ForEachRow(string tableName, Action<TableRow> row)
    {
        string? path = Resources.ResolveTextPath("Json/" + tableName);
        if (path == null)
        {
            Debug.LogError("Table file missing: " + tableName + ".json (the table is empty)");
            return;
        }
        using TableFile file = TableFile.Read(path);
        ForEachRow(tableName, file, row);
    }

    private static void ForEachRow(string tableName, TableFile file, Action<TableRow> row)
    {
        foreach (string warning in file.Warnings)
        {
            Debug.LogError("Table file " + tableName + ".json: " + warning);
        }
        if (file.Document == null)
        {
            Debug.LogError((file.Missing ? "Table file missing: " + tableName + ".json" : "Table file broken: " + tableName + ".json " + file.Fatal)
                + " (the table is empty)");
            return;
        }
        TableSchema schema = TableSchema.Of(tableName);
        var reader = new TableRow(schema);
        int index = 0;
        foreach (JsonElement element in file.Document.RootElement.EnumerateArray())
        {
            if (element.ValueKind == JsonValueKind.Object)
            {
                reader.Start(element, index);
                if (reader.KeyUsable())
                {
                    row(reader);
                }
            }
            index++;
        }
        reader.Finish();
    }

    public static int Int(TableRow row, string key) => row.Int(key);

    public static float Float(TableRow row, string key) => row.Float(key);

    public static bool Bool(TableRow row, string key) => Bool(row.Element, key);

    public static string? String(TableRow row, string key) => row.String(key);

    public static int[] IntArray(TableRow row, string key) => row.IntArray(key);

    public static int Int(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }
        return Int(v);
    }

    /// <summary>A number as a 32-bit int: a fraction is truncated toward zero, a value beyond the range clamped.</summary>
    public static int Int(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }
        if (v.TryGetInt32(out int i))
        {
            return i;
        }
        double d = v.GetDouble();
        if (double.IsNaN(d))
        {
            return 0;
        }
        if (d >= int.MaxValue)
        {
            return int.MaxValue;
        }
        if (d <= int.MinValue)
        {
            return int.MinValue;
        }
        return (int)d;
    }

    public static float Float(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.Number)
        {
            return 0f;
        }
        return (float)v.GetDouble();
    }

    public static bool Bool(JsonElement row, string key)
    {
        return row.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.True;
    }

    public static string? String(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.String)
        {
            return null;
        }
        return v.GetString();
    }

    /// <summary>Adds a row to an int-keyed map; a repeated key keeps the first row and is logged.</summary>
    public static void Add<T>(Dictionary<int, T> map, string tableName, int key, T record)
    {
        if (!map.TryAdd(key, record))
        {
            Debug.LogError("Table file " + tableName + ".json repeats key " + key + " (the later row is ignored)");
        }
    }

    public static void Add<T>(Dictionary<string, T> map, string tableName, string? key, T record)
    {
        if (key == null)
        {
            Debug.LogError("Table file " + tableName + ".json has a row without an \"ID\" text (ignored)");
            return;
        }
        if (!map.TryAdd(key, record))
        {
            Debug.LogError("Table file " + tableName + ".json repeats key " + key + " (the later row is ignored)");
        }
    }

    // The look-up miss lines carry the runtime's own wording of the failed look-up.
    public static readonly string KeyNotFoundText = new KeyNotFoundException().Message;
    public static readonly string OutOfRangeText = new ArgumentOutOfRangeException().Message;

    public static void LogMiss(int key) => Debug.Log(KeyNotFoundText + " : key " + key);

    public static void LogMiss(string key) => Debug.Log(KeyNotFoundText + " : key " + key);

    public static void LogOutOfRange(int index) => Debug.Log(OutOfRangeText + " : key " + index);
}
