namespace Vanebow.Platform;

/// <summary>
/// Shows ads inside the game window: one full-screen card at a time and a banner strip at the
/// bottom. Called on the main thread; the callbacks of a card run on the main thread too.
/// </summary>
public interface IAdPresenter
{
    bool IsCardUp { get; }

    bool IsBannerUp { get; }

    /// <summary>Puts a card up; answers false (and calls nothing) when another card is already up.</summary>
    bool ShowCard(AdCard card);

    /// <summary>Takes the card down as closed early (not watched to the end); nothing when none is up.</summary>
    void CloseCard();

    void ShowBanner(string provider, string sponsor, Action? clicked);

    void HideBanner();
}
