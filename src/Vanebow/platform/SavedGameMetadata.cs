namespace Vanebow.Platform;

/// <summary>
/// A saved game as the games service lists it. An empty <see cref="Filename"/> stands for the new slot of the
/// selection screen; <see cref="IsOpen"/> is true for a game handed out by an open (read and commit need one).
/// <see cref="Wave"/> and <see cref="Gold"/> are what the selection screen shows of the progress inside.
/// </summary>
public sealed record SavedGameMetadata(
    string Filename,
    string Description,
    DateTime LastModifiedUtc,
    TimeSpan TotalTimePlayed,
    int Wave,
    int Gold,
    bool IsOpen);
