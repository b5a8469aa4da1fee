using System.Text.Json;

namespace Vanebow.Platform;

/// <summary>
/// Deployment values (hosts, ids, serials, keys) read from "appsettings.json" beside the executable.
/// Keys are paths of section names joined by ':' ("Rewardpoints:Development:Domain"); an environment
/// variable named VANEBOW__ followed by the path with "__" in place of ':' overrides the file.
/// Values are never logged here: some of them are secrets.
/// </summary>
public static class Settings
{
    public const string FileName = "appsettings.json";
    private const string EnvPrefix = "VANEBOW__";

    private static readonly object Gate = new();
    private static Dictionary<string, string>? values;

    /// <summary>The value for <paramref name="key"/>: environment first, then the file, else <paramref name="fallback"/>.</summary>
    public static string Get(string key, string fallback = "")
    {
        string? env = Environment.GetEnvironmentVariable(EnvPrefix + key.Replace(":", "__"));
        if (env is not null) return env;
        return Values().TryGetValue(key, out string? v) ? v : fallback;
    }

    public static long GetLong(string key, long fallback = 0)
    {
        string text = Get(key);
        if (text.Length == 0) return fallback;
        if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long v)) return v;
        Debug.LogWarning("---Settings--- : not a whole number: " + key);
        return fallback;
    }

    public static bool GetBool(string key, bool fallback = false)
    {
        string text = Get(key);
        if (text.Length == 0) return fallback;
        if (bool.TryParse(text, out bool v)) return v;
        Debug.LogWarning("---Settings--- : not true/false: " + key);
        return fallback;
    }

    /// <summary>Replaces the file's values with those of <paramref name="json"/> (tests, tools).</summary>
    internal static void LoadFromText(string json)
    {
        lock (Gate) values = Parse(json, "text");
    }

    /// <summary>Forgets the loaded file so the next read loads it again.</summary>
    internal static void Reload()
    {
        lock (Gate) values = null;
    }

    private static Dictionary<string, string> Values()
    {
        lock (Gate)
        {
            if (values is not null) return values;
            string path = Path.Combine(AppContext.BaseDirectory, FileName);
            string? text = null;
            try
            {
                if (File.Exists(path)) text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("---Settings--- : cannot read " + FileName + " (" + e.GetType().Name + ")");
            }
            values = text is null ? new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) : Parse(text, FileName);
            return values;
        }
    }

    private static Dictionary<string, string> Parse(string json, string source)
    {
        var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning("---Settings--- : " + source + " is not a JSON object; using defaults");
                return result;
            }
            Flatten(doc.RootElement, "", result);
        }
        catch (JsonException)
        {
            Debug.LogWarning("---Settings--- : " + source + " is not valid JSON; using defaults");
            result.Clear();
        }
        return result;
    }

    private static void Flatten(JsonElement element, string prefix, Dictionary<string, string> into)
    {
        foreach (JsonProperty p in element.EnumerateObject())
        {
            string key = prefix.Length == 0 ? p.Name : prefix + ":" + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(p.Value, key, into);
                    break;
                case JsonValueKind.String:
                    into[key] = p.Value.GetString() ?? "";
                    break;
                case JsonValueKind.True:
                    into[key] = "true";
                    break;
                case JsonValueKind.False:
                    into[key] = "false";
                    break;
                case JsonValueKind.Number:
                    into[key] = p.Value.GetRawText();
                    break;
                case JsonValueKind.Null:
                    into[key] = "";
                    break;
                default:
                    // Arrays have no use as settings yet; keep their text so nothing is silently lost.
                    into[key] = p.Value.GetRawText();
                    break;
            }
        }
    }
}
