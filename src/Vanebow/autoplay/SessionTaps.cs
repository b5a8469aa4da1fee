
using Vanebow.Engine.UI;
using Vanebow.Screens;
using Vanebow.Widgets;

namespace Vanebow.Autoplay;

/// <summary>
/// How the sessions press the game's buttons and wait for it: a tap where a button is drawn, frames stepped
/// until it clicks or a window shows, an ad card closed once watched.
/// </summary>
internal static class SessionTaps
{
    // Frames allowed for a scene change or a window to appear before the session is called stuck.
    private const int WaitFrames = 600;

    /// <summary>
    /// A tap on a shown, enabled button, at the middle of where it is drawn, stepping frames until the
    /// button has clicked. While that spot is covered by something else (a panel still sliding in) the bot
    /// waits a moment, as a player would; if it stays covered, the press goes to the button's own click
    /// events instead, with a warning.
    /// </summary>
    internal static bool Press(ISessionHost host, SessionInput input, Button? button, Func<bool>? moot = null)
    {
        if (button == null || !button.gameObject.activeInHierarchy || !button.interactable)
        {
            return false;
        }
        bool reachable = ButtonTap.Point(button, out Vector2 at);
        for (int i = 0; i < CoveredFrames && !reachable; i++)
        {
            Step(host);
            if (!button.gameObject.activeInHierarchy || !button.interactable) return false;
            reachable = ButtonTap.Point(button, out at);
        }
        if (reachable)
        {
            int clicks = 0;
            Action counted = () => clicks++;
            button.onClick.AddListener(counted);
            try
            {
                input.Tapper.Tap(at);
                for (int i = 0; i < TapFrames && clicks == 0; i++)
                {
                    Step(host);
                }
            }
            finally
            {
                button.onClick.RemoveListener(counted);
            }
            if (clicks > 0)
            {
                return true;
            }
        }
        if (!button.gameObject.activeInHierarchy || !button.interactable)
        {
            return false;
        }
        // What the press was for happened otherwise meanwhile.
        if (moot is not null && moot())
        {
            return false;
        }
        Debug.LogWarning("autoplay: no tap reached '" + button.name + "'; pressing it directly");
        button.onClick.Invoke();
        if (button is CustomButton custom)
        {
            custom.onCustomClick.Invoke(custom);
        }
        return true;
    }

    // A tap is down one frame and up the next; a click arrives with the release.
    private const int TapFrames = 4;

    // How long a covered button is waited for: longer than a window's open or close animation.
    private const int CoveredFrames = 60;

    // The title of the run's first home visit goes away with a tap on it.
    internal static void DismissTitle(ISessionHost host, SessionInput input)
    {
        for (int i = 0; i < 10; i++)
        {
            GameObject? title = UIManager.I()?.g_IntroPanel;
            if (title == null || !title.activeSelf) return;
            input.Tapper.Tap(new Vector2(Screen.width * 0.5f, Screen.height * 0.8f));
            Settle(host, 10);
        }
        Debug.LogWarning("autoplay: the title is still up; shopping without the home panel's buttons");
    }

    internal static void Settle(ISessionHost host, int frames)
    {
        for (int i = 0; i < frames; i++) Step(host);
    }

    internal static void WaitFor(ISessionHost host, Func<bool> done, string what)
    {
        for (int i = 0; i < WaitFrames; i++)
        {
            if (done()) return;
            Step(host);
        }
        if (!done()) throw new InvalidOperationException("autoplay: timed out waiting for " + what);
    }

    /// <summary>Waits while an ad card is up, tapping its close button once it has been watched to the end.</summary>
    internal static void WaitForCard(ISessionHost host, SessionInput input, string what)
    {
        for (int i = 0; i < WaitFrames; i++)
        {
            if (!Platform.PlatformServices.AdPresenter.IsCardUp) return;
            if (!Press(host, input, OfferTaker.WatchedCardClose()))
            {
                Step(host);
            }
        }
        if (Platform.PlatformServices.AdPresenter.IsCardUp) throw new InvalidOperationException("autoplay: timed out waiting for " + what);
    }

    internal static void Step(ISessionHost host)
    {
        if (host.Closed) throw new InvalidOperationException("autoplay: the window was closed");
        host.Step();
    }
}
