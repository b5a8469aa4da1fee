using System.Globalization;
using System.Text.Json;

namespace Vanebow.Tables;

/// <summary>
/// One row object as a loader reads it, through its table's schema: a value the schema refuses is logged
/// (file, row, field) and replaced by the nearest one it accepts, so no table number reaches the game out
/// of range. The same reader is re-used for every row of a file.
/// </summary>
internal sealed class TableRow
{
    // A file full of bad values would otherwise fill the log; the checker lists them all.
    private const int MaxLinesPerFile = 20;

    private readonly TableSchema schema;
    private int lines;
    private int unlogged;

    public TableRow(TableSchema schema)
    {
        this.schema = schema;
    }

    public JsonElement Element { get; private set; }

    /// <summary>0-based position of the row in its file.</summary>
    public int Index { get; private set; }

    internal void Start(JsonElement element, int index)
    {
        Element = element;
        Index = index;
    }

    /// <summary>
    /// False (logged) for a row whose key is missing, mistyped or out of range: a key moved to the nearest
    /// valid one would stand for another row, so the row is left out instead.
    /// </summary>
    internal bool KeyUsable()
    {
        if (schema.KeyField == null)
        {
            return true;
        }
        TableSchema.Field f = FieldOf(schema.KeyField);
        if (!TryGet(f, out JsonElement v))
        {
            // A row without a text key is named by the map itself when it is added.
            if (f.Kind == TableSchema.Kind.Text)
            {
                return true;
            }
            Note(f.Name, "is missing", "the row is left out");
            return false;
        }
        string? problem = f.Problem(v);
        if (problem != null)
        {
            Note(f.Name, problem, "the row is left out");
            return false;
        }
        return true;
    }

    internal void Finish()
    {
        if (unlogged > 0)
        {
            Debug.LogError("Table file " + schema.FileName + ": " + unlogged + " more value(s) replaced (run --check-tables for the list)");
        }
    }

    private void Log(string field, string problem, string used) => Note(field, problem, used + " is used");

    private void Note(string field, string problem, string outcome)
    {
        if (lines >= MaxLinesPerFile)
        {
            unlogged++;
            return;
        }
        lines++;
        Debug.LogError("Table file " + schema.FileName + " row " + Index.ToString(CultureInfo.InvariantCulture) + " field \"" + field + "\" "
            + problem + " (" + outcome + ")");
    }

    private TableSchema.Field FieldOf(string key) => schema.Fields[key];

    /// <summary>The value, or false when the row does not give it (null counts as not given).</summary>
    private bool TryGet(TableSchema.Field f, out JsonElement v)
    {
        if (Element.TryGetProperty(f.Name, out v) && v.ValueKind != JsonValueKind.Null)
        {
            return true;
        }
        return false;
    }

    public int Int(string key)
    {
        TableSchema.Field f = FieldOf(key);
        int value;
        if (!TryGet(f, out JsonElement v))
        {
            value = f.Clamp(0);
            if (f.Required)
            {
                Log(key, "is missing", value.ToString(CultureInfo.InvariantCulture));
            }
            return value;
        }
        value = f.Clamp(TableJson.Int(Element, key));
        string? problem = f.Problem(v);
        if (problem != null)
        {
            Log(key, problem, value.ToString(CultureInfo.InvariantCulture));
        }
        return value;
    }

    public float Float(string key) => Float(key, null);

    /// <summary>A float whose range depends on another value of the row (the environment's constants).</summary>
    public float Float(string key, double min, double max) => Float(key, (min, max));

    private float Float(string key, (double Min, double Max)? range)
    {
        TableSchema.Field f = FieldOf(key);
        if (range is (double min, double max))
        {
            f = f.WithRange(min, max);
        }
        float value;
        if (!TryGet(f, out JsonElement v))
        {
            value = f.Clamp(0f);
            if (f.Required)
            {
                Log(key, "is missing", TableSchema.Text(value));
            }
            return value;
        }
        value = f.Clamp(TableJson.Float(Element, key));
        string? problem = f.Problem(v);
        if (problem != null)
        {
            Log(key, problem, TableSchema.Text(value));
        }
        return value;
    }

    public string? String(string key)
    {
        TableSchema.Field f = FieldOf(key);
        if (!TryGet(f, out JsonElement v))
        {
            if (f.Required)
            {
                Log(key, "is missing", "no text");
            }
            return null;
        }
        if (v.ValueKind != JsonValueKind.String)
        {
            Log(key, "should be a text, found " + TableSchema.KindName(v), "no text");
            return null;
        }
        string s = v.GetString()!;
        if (s.Length > TableSchema.MaxTextLength)
        {
            Log(key, "is longer than " + TableSchema.MaxTextLength + " characters", "its start");
            return s[..TableSchema.MaxTextLength];
        }
        return s;
    }

    /// <summary>
    /// The counts, each within the field's range and together within its sum: entries past the cap are
    /// lowered in order, so nothing the game allocates from them can grow beyond the cap.
    /// </summary>
    public int[] IntArray(string key)
    {
        TableSchema.Field f = FieldOf(key);
        if (!TryGet(f, out JsonElement v) || v.ValueKind != JsonValueKind.Array)
        {
            if (f.Required)
            {
                Log(key, v.ValueKind == JsonValueKind.Undefined || v.ValueKind == JsonValueKind.Null ? "is missing" : "should be an array, found " + TableSchema.KindName(v), "no entries");
            }
            return [];
        }
        string? problem = f.Problem(v);
        int length = Math.Min(v.GetArrayLength(), f.MaxItems);
        var result = new int[length];
        long room = f.MaxSum;
        int k = 0;
        foreach (JsonElement item in v.EnumerateArray())
        {
            if (k >= length)
            {
                break;
            }
            int n = item.ValueKind == JsonValueKind.Number ? f.Clamp(TableJson.Int(item)) : 0;
            n = (int)Math.Min(n, room);
            room -= n;
            result[k++] = n;
        }
        if (problem != null)
        {
            Log(key, problem, "[" + string.Join(", ", result) + "]");
        }
        return result;
    }
}
