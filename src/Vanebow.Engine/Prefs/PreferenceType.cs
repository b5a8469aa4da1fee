namespace Vanebow.Engine.Prefs;

/// <summary>The form a preference value was written in; stored with the entry and covered by its tag.</summary>
internal enum PreferenceType : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}
