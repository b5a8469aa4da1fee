namespace Vanebow.Platform;

/// <summary>
/// Saved games of the platform games service. Every call answers once through its callback on the main
/// thread, failures included; none throws for a refused request.
/// </summary>
public interface ISavedGameClient
{
    /// <summary>Shows the service's selection screen: up to <paramref name="maxDisplayed"/> saves, a new slot when allowed.</summary>
    void ShowSelectSavedGameUI(string title, uint maxDisplayed, bool allowCreate, bool allowDelete, Action<SelectUIStatus, SavedGameMetadata?> done);

    /// <summary>
    /// Opens (or creates) a saved game by file name. Conflicting versions are settled by the service: the one with
    /// the longest play time wins.
    /// </summary>
    void OpenWithAutomaticConflictResolution(string filename, Action<SavedGameRequestStatus, SavedGameMetadata?> done);

    /// <summary>The bytes of an opened game.</summary>
    void ReadBinaryData(SavedGameMetadata game, Action<SavedGameRequestStatus, byte[]?> done);

    /// <summary>Replaces the bytes of an opened game and its description.</summary>
    void CommitUpdate(SavedGameMetadata game, string description, TimeSpan totalTimePlayed, byte[] data, Action<SavedGameRequestStatus, SavedGameMetadata?> done);
}
