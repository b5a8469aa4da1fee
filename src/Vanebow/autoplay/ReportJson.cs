using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Vanebow.Autoplay;

/// <summary>
/// The autoplay's one-line JSON reports. Fields are written one by one, so their order is the report's; a
/// fraction keeps the digits its format gives (readers and old lines compare as text), which the writer's own
/// shortest form would not.
/// </summary>
public static class ReportJson
{
    // Names and scene keys are plain ASCII: only what JSON requires is escaped.
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    /// <summary>One compact JSON object holding the fields <paramref name="fields"/> writes.</summary>
    public static string Write(Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream(512);
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            fields(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>A fraction as <paramref name="format"/> prints it (invariant culture).</summary>
    public static void Fraction(Utf8JsonWriter w, string name, double value, string format)
    {
        w.WritePropertyName(name);
        FractionValue(w, value, format);
    }

    /// <summary>A fraction in an array, as <paramref name="format"/> prints it.</summary>
    public static void FractionValue(Utf8JsonWriter w, double value, string format) =>
        w.WriteRawValue(value.ToString(format, CultureInfo.InvariantCulture), skipInputValidation: true);

    /// <summary>A list of whole numbers.</summary>
    public static void Numbers(Utf8JsonWriter w, string name, IReadOnlyList<int> values)
    {
        w.WriteStartArray(name);
        for (int i = 0; i < values.Count; i++)
        {
            w.WriteNumberValue(values[i]);
        }
        w.WriteEndArray();
    }
}
