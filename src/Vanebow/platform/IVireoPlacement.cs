namespace Vanebow.Platform;

/// <summary>A named placement of the offerwall SDK.</summary>
public interface IVireoPlacement
{
    string Name { get; }

    void RequestContent();

    bool IsContentReady();

    void ShowContent();
}
