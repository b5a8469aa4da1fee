/*
 * Opens the name question over the home screen and over a battle, then presses Escape twice. The
 * first press may only cancel the question; the second must reach the screen below, which asks to
 * quit or pauses.
 */
using Vanebow.Platform.Desktop;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Platform;

/// <summary>Escape answering a desktop dialog does nothing else in the same press.</summary>
public sealed class BackKeyClaimTest
{
    /// <summary>
    /// Presses the key and runs one frame, so each call counts as a single press.
    /// </summary>
    private static void Escape(BattleWorld w)
    {
        w.Input.PressKey(KeyCode.Escape);
        w.Step();
    }

    [Fact]
    public void At_home_the_escape_that_cancels_the_name_question_does_not_also_ask_to_quit()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        UIManager ui = UIManager.I()!;
        var answers = new List<string?>();
        DisplayNameWin.I().Ask("Archer", answers.Add);
        w.Step(3);

        Escape(w);
        // One null in the list means the question was cancelled, and answered just once.
        Assert.Equal(new string?[] { null }, answers);
        Assert.False(ui.mYesNoWin!.IsShown, "one press, one answer: no quit question behind the dialog");

        // The next press is the home screen's again.
        Escape(w);
        Assert.True(ui.mYesNoWin!.IsShown);
    }

    [Fact]
    public void In_battle_the_escape_that_cancels_the_name_question_does_not_also_pause()
    {
        using var w = new BattleWorld(GameScenes.Battle, spawner: false);
        w.Step(3);
        var answers = new List<string?>();
        DisplayNameWin.I().Ask("Archer", answers.Add);
        // Lets the question settle for a few frames before the key arrives.
        w.Step(3);

        Escape(w);
        Assert.Equal(new string?[] { null }, answers);
        Assert.False(w.Ui.g_PauseWin!.activeSelf);

        Escape(w);
        Assert.True(w.Ui.g_PauseWin!.activeSelf);
    }
}
