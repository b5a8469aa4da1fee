using Vanebow.Battle;
using Vanebow.Engine.UI;
using Vanebow.Screens;

namespace Vanebow.Autoplay;

/// <summary>
/// Plays the tutorial's lessons as a newcomer would, beside the aiming bot: reads each guide that comes up
/// (the opening guide panel, a monster's guide window) for a moment and taps its close button, lets the bot
/// shoot the lesson monsters with a finger that keeps pulling as the lesson asks, and once the lesson points
/// at the pause button and every kind of lesson monster has been met presses it; the session then gives the tutorial up from the pause window, which is
/// how the tutorial is left. Every press is a tap of the bot's pointer where the button is drawn. The reading pauses
/// come from its own dice, so a seed plays the same tutorial every time.
/// </summary>
internal sealed class TutorialTaker
{
    private readonly AimBot bot;
    private readonly System.Random dice;
    private int readLeft = -1;
    private GameObject? reading;
    private bool guideWasUp;
    private bool monsterGuideWasUp;

    public TutorialTaker(AimBot bot, int seed)
    {
        this.bot = bot;
        dice = new System.Random(seed);
    }

    // A reading pause is one to two seconds of frames.
    private const int ReadMinFrames = 60;
    private const int ReadMaxFrames = 120;

    /// <summary>Guide panels and monster guide windows that were up and were closed.</summary>
    public int GuidesClosed { get; private set; }

    /// <summary>True once the lesson's last step was followed: the pause pressed while it pointed there.</summary>
    public bool LessonsDone { get; private set; }

    /// <summary>How far the finger pulls on past the bot's drag while drawing: more than the lesson's half inch.</summary>
    public static float PullPixels => Screen.dpi * 0.75f;

    /// <summary>
    /// Acts on what the tutorial shows this frame (called after each frame); true once the lessons are done
    /// and the pause window is up, read, for the tutorial to be given up from.
    /// </summary>
    public bool Step()
    {
        UIPlayUI? hud = UIPlayUI.I();
        TutoCtrl? tuto = TutoCtrl.Instance;
        if (hud == null || tuto == null)
        {
            return false;
        }
        bool guideUp = hud.g_GuidePanel is { activeSelf: true };
        bool monsterGuideUp = hud.MonsterGuideWin is { activeSelf: true };
        if (guideWasUp && !guideUp) GuidesClosed++;
        if (monsterGuideWasUp && !monsterGuideUp) GuidesClosed++;
        guideWasUp = guideUp;
        monsterGuideWasUp = monsterGuideUp;

        if (guideUp)
        {
            ReadThenTap(hud.g_GuidePanel!, hud.BtnGuidePanelClose);
            return false;
        }
        if (monsterGuideUp)
        {
            ReadThenTap(hud.MonsterGuideWin!, hud.BtnMonsterGuideClose);
            return false;
        }
        if (GameManager.I() is not { } gm)
        {
            return false;
        }
        if (tuto.b_tutoEnd && tuto.TutoIndex >= 4)
        {
            LessonsDone = true;
        }
        if (hud.g_PauseWin is { activeInHierarchy: true })
        {
            // Paused as the lesson asked: once the window is taken in, the tutorial is over.
            return LessonsDone && Read(hud.g_PauseWin);
        }
        // The lesson points at the pause button; a newcomer first meets every kind of lesson monster (for a while at most).
        if (gm.mSTATE == GameManager.STATE._PLAY && tuto.TutoIndex == 4 && !tuto.b_tutoEnd && hud.BtnPauseGuide is { activeInHierarchy: true }
            && (AllMonstersMet(tuto) || tuto.TutoTime > MeetSeconds))
        {
            ReadThenTap(hud.BtnPauseGuide, hud.BtnPause);
            return false;
        }
        reading = null;
        readLeft = -1;
        return false;
    }

    // Seconds after the lesson's last instruction that the bot goes on looking for kinds it has not met.
    private const float MeetSeconds = 20f;

    /// <summary>True when every kind of monster the tutorial's slots hold has had its guide shown.</summary>
    public static bool AllMonstersMet(TutoCtrl tuto)
    {
        int slots = Math.Min(tuto.tutoBirthTime.Length, tuto.MonsterInfoID.Length);
        for (int i = 0; i < slots; i++)
        {
            if (!tuto.MonsterGuideIndex.Contains(tuto.MonsterInfoID[i])) return false;
        }
        return true;
    }

    // Counts down a reading pause on what is shown; true once it is over.
    private bool Read(GameObject shown)
    {
        if (!ReferenceEquals(reading, shown))
        {
            reading = shown;
            readLeft = dice.Next(ReadMinFrames, ReadMaxFrames + 1);
        }
        if (readLeft > 0)
        {
            readLeft--;
            return false;
        }
        return true;
    }

    // Waits a reading pause on what is shown, then asks the bot for one tap on the button.
    private void ReadThenTap(GameObject shown, Button? button)
    {
        if (asked)
        {
            // A second look, should the tap not take, is counted from when the bot has made it.
            if (bot.TapPending && ReferenceEquals(reading, shown))
            {
                readLeft = RetryFrames;
                return;
            }
            asked = false;
        }
        if (!Read(shown) || button == null || !button.gameObject.activeInHierarchy || !button.interactable || bot.TapPending)
        {
            return;
        }
        if (!ButtonTap.Point(button, out Vector2 at))
        {
            return;
        }
        asked = bot.RequestTap(at);
        readLeft = RetryFrames;
    }

    // Frames after a tap before the same button is tapped again, when the first did not take.
    private const int RetryFrames = 30;

    // A tap was asked of the bot and may not have been made yet.
    private bool asked;
}
