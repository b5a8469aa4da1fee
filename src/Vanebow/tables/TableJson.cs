using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>
/// Shared reading rules of the twelve table files: one JSON array of row objects, fields read by
/// exact key, a missing or mistyped field reads as its zero value. A broken file is logged once and
/// gives an empty table so the game still starts; the table checker reports the details.
/// </summary>
internal static class TableJson
{
    /// <summary>Loads "Json/" + tableName and hands each row object to <paramref name="row"/> in file order.</summary>
    public static void ForEachRow(string tableName, Action<JsonElement> row)
    {
        string? text = Resources.LoadText("Json/" + tableName);
        if (text == null)
        {
            Debug.LogError("Table file missing: " + tableName + ".json (the table is empty)");
            return;
        }
        ForEachRow(tableName, text, row);
    }

    public static void ForEachRow(string tableName, string text, Action<JsonElement> row)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            Debug.LogError("Table file broken: " + tableName + ".json line " + ((e.LineNumber ?? 0) + 1)
                + " column " + ((e.BytePositionInLine ?? 0) + 1) + " (the table is empty)");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                Debug.LogError("Table file broken: " + tableName + ".json is not a JSON array (the table is empty)");
                return;
            }
            foreach (JsonElement element in doc.RootElement.EnumerateArray())
            {
                if (element.ValueKind == JsonValueKind.Object)
                {
                    row(element);
                }
            }
        }
    }

    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    public static int Int(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.Number)
        {
            return 0;
        }
        if (v.TryGetInt32(out int i))
        {
            return i;
        }
        // A number written with a fraction or beyond the int range: truncate toward zero, clamp.
        double d = v.GetDouble();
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

    public static int[] IntArray(JsonElement row, string key)
    {
        if (!row.TryGetProperty(key, out JsonElement v) || v.ValueKind != JsonValueKind.Array)
        {
            return [];
        }
        var result = new int[v.GetArrayLength()];
        int k = 0;
        foreach (JsonElement item in v.EnumerateArray())
        {
            result[k++] = item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int n) ? n : 0;
        }
        return result;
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
