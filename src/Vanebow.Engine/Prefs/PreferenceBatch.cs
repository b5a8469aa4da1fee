namespace Vanebow.Engine.Prefs;

/// <summary>
/// One player action, one commit. While a batch is open, <see cref="SecurePrefs.Save"/> and
/// <see cref="PlayerPrefs.Save"/> only note that a save is wanted; closing the outermost batch saves once,
/// so everything the action wrote reaches the disk together or not at all. Batches nest. Open one with
/// <see cref="Preferences.Batch"/> in a using statement; main thread only.
/// </summary>
public sealed class PreferenceBatch : IDisposable
{
    private bool closed;

    internal PreferenceBatch()
    {
    }

    /// <summary>Closes the batch; the outermost one saves what was written inside it.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }
        closed = true;
        Preferences.EndBatch();
    }
}
