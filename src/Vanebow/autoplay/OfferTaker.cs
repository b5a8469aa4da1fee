using Vanebow.Battle;
using Vanebow.Engine.UI;
using Vanebow.Screens;

namespace Vanebow.Autoplay;

/// <summary>
/// What the autoplay presses besides aiming, as a player would: the skill when the bot wants it, the revive
/// video once when the bowman falls, then the gold tripling on the result window, and the close button of an
/// ad card once it has been watched to the end. With the aiming bot given, the battle's buttons are tapped
/// by the bot's pointer where they are drawn; without it they are pressed directly. Counts only the videos
/// shown since it was made, because the ad owner outlives the scenes.
/// </summary>
internal sealed class OfferTaker
{
    private readonly AimBot? bot;

    public OfferTaker(AimBot? bot = null)
    {
        this.bot = bot;
    }

    // Frames a result window is given to pay its video before the battle is called over anyway.
    private const int ResultFrames = 15 * 60;

    private int resultFrames;
    private int shownAtGameover = -1;
    private int shownAtResult = -1;
    private int adsBefore = -1;
    private int rewardsBefore;

    public Ads.AdControll? Ads { get; private set; }

    /// <summary>How well the bot plays, for the report ("expert" without a bot).</summary>
    public string BotName => bot?.Profile.Name ?? BotProfile.Expert.Name;

    /// <summary>The running battle's seconds per wave level, counted by <see cref="Step"/>.</summary>
    public WaveClock Clock { get; } = new();

    public int AdsShown => Ads != null && adsBefore >= 0 ? Ads.adsShown - adsBefore : 0;

    public int RewardsPaid => Ads != null && adsBefore >= 0 ? Ads.rewardsPaid - rewardsBefore : 0;

    /// <summary>Presses what is on offer this frame (called after each frame); true when the battle is over.</summary>
    public bool Step()
    {
        Clock.Sample();
        Ads ??= EngineObject.FindObjectOfType<Ads.AdControll>(true);
        if (Ads != null && adsBefore < 0)
        {
            adsBefore = Ads.adsShown;
            rewardsBefore = Ads.rewardsPaid;
        }
        bool cardUp = CloseWatchedCard();
        int shown = Ads?.adsShown ?? 0;
        GameoverWin? over = EngineObject.FindObjectOfType<GameoverWin>();
        if (over != null && over.gameObject.activeInHierarchy)
        {
            if (shownAtGameover < 0) shownAtGameover = shown;
            // One video for the revive; the window ignores presses during its first second.
            if (!cardUp && shown == shownAtGameover) Press(over.BtnYes);
            return false;
        }
        if (cardUp) return false;
        PressSkillWhenCharged();
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._RESULT) return false;
        ResultWin? result = ShownResult();
        if (result == null || ++resultFrames > ResultFrames) return result != null || resultFrames > ResultFrames;
        if (shownAtResult < 0) shownAtResult = shown;
        Button? tripleGold = result.BtnViewAD;
        // Tripled (or never on offer): the battle has nothing more to give.
        if (tripleGold == null || !tripleGold.interactable || !tripleGold.gameObject.activeInHierarchy) return true;
        if (shown == shownAtResult) Press(tripleGold);
        return false;
    }

    /// <summary>
    /// True while an ad card is up. A card whose countdown has ended is closed with its close button, as a
    /// player who watched it would (headless the presenter closes it by itself; in the window nobody else does).
    /// </summary>
    private bool CloseWatchedCard()
    {
        Platform.IAdPresenter presenter = Platform.PlatformServices.AdPresenter;
        if (!presenter.IsCardUp)
        {
            return false;
        }
        Press(WatchedCardClose());
        return presenter.IsCardUp;
    }

    /// <summary>The close button of an ad card watched to the end, when one is up.</summary>
    public static Button? WatchedCardClose()
    {
        if (Platform.PlatformServices.AdPresenter is not Platform.Desktop.DesktopAdPresenter { IsCardUp: true, Remaining: <= 0f } desktop)
        {
            return null;
        }
        Button? button = desktop.transform.FindDeep(CardCloseButton)?.gameObject.GetComponent<Button>();
        return button != null && button.gameObject.activeInHierarchy && button.interactable ? button : null;
    }

    // The card's close button in the desktop ad view.
    private const string CardCloseButton = "BtnClose";

    /// <summary>The result window when it is shown.</summary>
    public static ResultWin? ShownResult()
    {
        ResultWin? r = EngineObject.FindObjectOfType<ResultWin>();
        return r != null && r.gameObject.activeInHierarchy ? r : null;
    }

    /// <summary>
    /// With the bot, a tap where the button is drawn; while something covers it (a guide, a banner) no
    /// press at all, as a player could not reach it either. Without the bot, a direct press.
    /// </summary>
    private void Press(Button? button)
    {
        if (button == null || !button.gameObject.activeInHierarchy || !button.interactable)
        {
            return;
        }
        if (bot == null)
        {
            button.onClick.Invoke();
            return;
        }
        // One at a time: the next is asked for once the last has been made.
        if (!bot.TapPending && ButtonTap.Point(button, out Vector2 at))
        {
            bot.RequestTap(at);
        }
    }

    /// <summary>
    /// Presses the skill button in a running battle when the bot wants it (the expert: whenever it is charged;
    /// without a bot likewise).
    /// </summary>
    private void PressSkillWhenCharged()
    {
        GameManager? gm = GameManager.I();
        if (gm == null || gm.mSTATE != GameManager.STATE._PLAY || Time.timeScale == 0f)
        {
            return;
        }
        bool charged = gm.skillCoolCount <= 0f;
        if (bot != null ? !bot.WantsSkill(charged, Time.deltaTime) : !charged)
        {
            return;
        }
        Button? skill = UIPlayUI.I()?.BtnActivateSkill;
        if (skill != null && skill.gameObject.activeInHierarchy && skill.interactable && !(bot?.PressSkillKey() ?? false))
        {
            Press(skill);
        }
    }
}
