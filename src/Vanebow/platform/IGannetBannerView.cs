namespace Vanebow.Platform;

/// <summary>A mobile-ads banner view (the game declares them but never creates one).</summary>
public interface IGannetBannerView
{
    void Show();

    void Hide();

    void Destroy();
}
