namespace Vanebow.Platform;

/// <summary>Why a mobile-ads load failed.</summary>
public sealed class GannetFailedEventArgs : EventArgs
{
    public string Message { get; init; } = "";
}
