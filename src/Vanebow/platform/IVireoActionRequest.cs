namespace Vanebow.Platform;

/// <summary>A purchase or reward request the offerwall SDK hands the game; the game must settle it.</summary>
public interface IVireoActionRequest
{
    void Completed();

    void Cancelled();
}
