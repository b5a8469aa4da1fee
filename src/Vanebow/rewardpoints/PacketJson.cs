using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vanebow.Rewardpoints;

/// <summary>
/// Compact JSON for the reward-point packets. Keys are written one by one so their order is the
/// record's order, whatever reflection would say; reading matches keys by name, ignores keys the
/// record does not have, and reads a missing key as 0 or "".
/// </summary>
internal static class PacketJson
{
    // Only what JSON requires is escaped: the service compares the text it decrypts, not an HTML page.
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
        SkipValidation = false,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = 8 };

    public static string Write<T>(T packet, Action<Utf8JsonWriter, T> writeFields)
    {
        var buffer = new MemoryStream(128);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            writeFields(w, packet);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Parses an object. Null when the text is not one JSON object.</summary>
    public static JsonDocument? ParseObject(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, ReaderOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            return null;
        }
        return doc;
    }

    /// <summary>True when the object has the key with a value other than null.</summary>
    public static bool HasValue(JsonElement obj, string key) =>
        obj.TryGetProperty(key, out JsonElement e) && e.ValueKind != JsonValueKind.Null;

    /// <summary>Whole number within the type's range; a missing key reads 0, any other kind of value fails.</summary>
    public static bool TryInt(JsonElement obj, string key, out int value)
    {
        value = 0;
        if (!obj.TryGetProperty(key, out JsonElement e)) return true;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static bool TryLong(JsonElement obj, string key, out long value)
    {
        value = 0;
        if (!obj.TryGetProperty(key, out JsonElement e)) return true;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value);
    }

    /// <summary>Text value; a missing key reads "", null reads "", any other kind fails.</summary>
    public static bool TryString(JsonElement obj, string key, out string value)
    {
        value = "";
        if (!obj.TryGetProperty(key, out JsonElement e)) return true;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString() ?? "";
        return true;
    }
}
