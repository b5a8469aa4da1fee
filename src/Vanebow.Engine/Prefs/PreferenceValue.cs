namespace Vanebow.Engine.Prefs;

/// <summary>One typed preference value. A struct so reads and writes of ints and floats do not allocate.</summary>
internal readonly struct PreferenceValue
{
    public readonly PreferenceType Type;
    public readonly int Int;
    public readonly float Float;
    public readonly string? Text;

    private PreferenceValue(PreferenceType type, int i, float f, string? text)
    {
        Type = type;
        Int = i;
        Float = f;
        Text = text;
    }

    public static PreferenceValue FromInt(int value) => new(PreferenceType.Int, value, 0f, null);

    // SQLite keeps NaN as NULL, so every NaN is written as the one canonical NaN and read back as it.
    public static PreferenceValue FromFloat(float value) =>
        new(PreferenceType.Float, 0, float.IsNaN(value) ? float.NaN : value, null);

    public static PreferenceValue FromString(string? value) => new(PreferenceType.String, 0, 0f, value ?? "");
}
