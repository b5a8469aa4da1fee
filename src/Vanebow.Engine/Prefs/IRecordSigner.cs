namespace Vanebow.Engine.Prefs;

/// <summary>
/// Signs records the game keeps outside the preferences (saved games) with the install's preference key,
/// so an edited record is refused like an edited preference.
/// </summary>
public interface IRecordSigner
{
    /// <summary>The tag of a record, bound to its purpose and name; null when no key can be used this run.</summary>
    byte[]? SignRecord(string purpose, string name, ReadOnlySpan<byte> data);

    /// <summary>Whether the tag matches; false when no key can be used this run.</summary>
    bool VerifyRecord(string purpose, string name, ReadOnlySpan<byte> data, byte[]? tag);
}
