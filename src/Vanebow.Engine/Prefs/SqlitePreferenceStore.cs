namespace Vanebow.Engine.Prefs;

/// <summary>
/// One of the two stores of a <see cref="SqlitePreferenceDatabase"/>. Reads come from memory and see
/// writes not yet saved; <see cref="Save"/> commits the pending changes of the whole database.
/// A value is read only in the form it was written: GetInt on a string entry returns the default.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    private readonly SqlitePreferenceDatabase owner;
    private readonly Dictionary<string, PreferenceValue> entries = new(StringComparer.Ordinal);

    // Key -> new value, or null for a deletion. Replaying it is idempotent, so a failed save can be retried.
    private readonly Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;

    internal SqlitePreferenceStore(SqlitePreferenceDatabase owner, string storeName, bool tamperResistant)
    {
        this.owner = owner;
        StoreName = storeName;
        IsTamperResistant = tamperResistant;
    }

    /// <summary>Name of the store inside the database ("plain" or "secure").</summary>
    public string StoreName { get; }

    /// <summary>Entries carry a tag under the install's key; ones that fail it read as absent.</summary>
    public bool IsTamperResistant { get; }

    /// <summary>True while changes exist that the next <see cref="Save"/> will commit.</summary>
    public bool HasPendingChanges => pendingDeleteAll || pending.Count > 0;

    public int GetInt(string key, int defaultValue = 0) =>
        Find(key, PreferenceType.Int, out PreferenceValue v) ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Find(key, PreferenceType.Float, out PreferenceValue v) ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Find(key, PreferenceType.String, out PreferenceValue v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, PreferenceValue.FromString(value));

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key) || !pendingDeleteAll)
        {
            pending[key] = null;
        }
    }

    public void DeleteAll()
    {
        entries.Clear();
        pending.Clear();
        pendingDeleteAll = true;
    }

    public void Save() => owner.Save();

    private bool Find(string key, PreferenceType type, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out value) && value.Type == type;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        entries[key] = value;
        pending[key] = value;
    }

    internal void LoadSaved(string key, in PreferenceValue value) => entries[key] = value;

    internal void ForgetLoaded(string key) => entries.Remove(key);

    internal Dictionary<string, PreferenceValue> Entries => entries;

    internal bool PendingDeleteAll => pendingDeleteAll;

    internal Dictionary<string, PreferenceValue?> PendingChanges => pending;

    internal void ClearLoaded() => entries.Clear();

    internal void ClearPending()
    {
        pending.Clear();
        pendingDeleteAll = false;
    }
}
