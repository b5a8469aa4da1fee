namespace Vanebow.Platform;

/// <summary>Outcome of opening, reading or committing a saved game.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}
