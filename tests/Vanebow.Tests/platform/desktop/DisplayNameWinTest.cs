/*
 * Drives the on-screen name keyboard by invoking its buttons and reading back the typed text and
 * key captions. Each test opens a home scene, asks for a name and steps the world twice before
 * touching keys. Keys are found by button name through Key and Press, so renaming a button breaks
 * these tests.
 */
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Platform.Desktop;
using Vanebow.Scenes;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Platform.Desktop;

/// <summary>The sign-in name keyboard: an empty field, digits 1 to 0, letters in both cases.</summary>
public sealed class DisplayNameWinTest
{
    [Fact]
    public void The_field_starts_empty_and_the_keys_type_a_capital_then_small_letters_digits_and_shifted_capitals()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        DisplayNameWin ask = DisplayNameWin.I();
        var answers = new List<string?>();
        ask.Ask("OSACCOUNT", answers.Add);
        w.Step(2);
        // The suggested OSACCOUNT is not put into the field.
        Assert.Equal("", ask.Typed);

        // The first letter is a capital without Shift, then small letters follow. Shift stays on
        // until it is pressed again: the first press gives X, the second returns to a small y.
        foreach (string key in new[] { "Keyr", "Keyo", "Keyb", "Key1", "Key0", "KeyShift", "Keyx", "KeyShift", "Keyy" })
        {
            Press(ask, key);
        }
        Assert.Equal("Rob10Xy", ask.Typed);
        ask.PressOk();
        Assert.Equal(new string?[] { "Rob10Xy" }, answers);
    }

    [Fact]
    public void The_digit_row_runs_from_1_to_0_and_the_letter_keys_show_the_case_they_type()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        DisplayNameWin ask = DisplayNameWin.I();
        ask.Ask("", _ => { });
        w.Step(2);
        // X grows to the right, so 0 has to stand after 9 and not before 1.
        float x1 = Key(ask, "Key1").anchoredPosition.X, x9 = Key(ask, "Key9").anchoredPosition.X, x0 = Key(ask, "Key0").anchoredPosition.X;
        Assert.True(x1 < x9 && x9 < x0, $"1 at {x1}, 9 at {x9}, 0 at {x0}");
        Assert.Equal("A", Caption(ask, "Keya"));
        Press(ask, "Keya");
        Assert.Equal("a", Caption(ask, "Keya"));
        Press(ask, "KeyShift");
        Assert.Equal("A", Caption(ask, "Keya"));
        ask.PressCancel();
    }

    /// <summary>
    /// Single throws when no button or more than one has the name.
    /// </summary>
    private static RectTransform Key(DisplayNameWin ask, string name) =>
        (RectTransform)ask.GetComponentsInChildren<Button>(true).Single(b => b.name == name).transform;

    private static string Caption(DisplayNameWin ask, string name) => Key(ask, name).Find("Caption")!.GetComponent<Text>()!.text;

    private static void Press(DisplayNameWin ask, string name) =>
        ask.GetComponentsInChildren<Button>(true).Single(b => b.name == name).onClick.Invoke();
}
