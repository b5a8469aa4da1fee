/*
 * Checks that the tutorial's texts and glyph rows follow the input device used last. Use sends
 * scripted input from one device and steps the world; RowOf then flattens a hint's child objects
 * into strings that can be compared with the expected rows. The theories cover the guide panel,
 * the first lesson and the skill and pause badges, while the facts play lessons through with the
 * keyboard or switch devices midway. Lesson tests close the guide panel and step a few frames
 * before they read the lesson text. The last test needs no battle and checks the string keys
 * behind the hints.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Tests.Battle;

public sealed class TutorialHintTest
{
    /// <summary>Touches the device the way a player would without pressing anything the guide panel answers.</summary>
    private static void Use(BattleWorld w, InputDevice device)
    {
        switch (device)
        {
            case InputDevice.Keyboard:
                w.Input.PressKey(KeyCode.A);
                w.Step();
                break;
            case InputDevice.Gamepad:
                // The stick is pushed for one frame and then centred for another, so it does not
                // go on aiming during the caller's later steps.
                w.Input.SetPadAxis(PadAxis.LeftX, 1f);
                w.Step();
                w.Input.SetPadAxis(PadAxis.LeftX, 0f);
                w.Step();
                break;
            default:
                // A click on the dimmed corner, away from every button.
                w.Input.Tap(new Vector2(5f, 5f));
                w.Step(2);
                break;
        }
        // Fails here if the input was not recognised, so that a later mismatch in a text or row
        // points at the hint itself.
        Assert.Equal(device, InputActions.LastDevice);
    }

    /// <summary>The glyph row as "shape:label" entries, captions as their text.</summary>
    private static List<string> RowOf(InputHint hint)
    {
        var items = new List<string>();
        RectTransform row = hint.row!;
        for (int i = 0; i < row.childCount; i++)
        {
            GameObject g = row.GetChild(i).gameObject;
            // "Glyph_" is six characters long, so "Glyph_Key" with a child text "A" becomes
            // "Key:A". A glyph without a child, or whose first child has no Text, gives an empty
            // label, as in "Mouse:". Any other child must carry a Text, which is added as it is.
            if (g.name.StartsWith("Glyph_", StringComparison.Ordinal))
            {
                Text? label = g.transform.childCount > 0 ? g.transform.GetChild(0).GetComponent<Text>() : null;
                items.Add(g.name.Substring(6) + ":" + (label?.text ?? ""));
            }
            else
            {
                items.Add(g.GetComponent<Text>()!.text);
            }
        }
        return items;
    }

    /// <summary>
    /// The search includes inactive children, so the hint is found even while its object is hidden.
    /// </summary>
    private static InputHint GuideHint(BattleWorld w) => w.Ui.g_GuidePanel!.GetComponentInChildren<InputHint>(true)!;
    /// <summary>
    /// The lesson's hint sits on the parent of the text, not on the text object itself.
    /// </summary>
    private static InputHint LessonHint(BattleWorld w) => w.Ui.t_TutorialText!.transform.parent!.GetComponent<InputHint>()!;

    /// <summary>
    /// Columns are the device, the suffix of its string keys, the lesson's row and the guide's row.
    /// Rows are flat, so one action with two glyphs takes three entries: "PadA:A", "Trigger:RT",
    /// "Draw". The guide's row is the lesson's row followed by the release entries, because the
    /// guide also covers the third lesson.
    /// </summary>
    public static TheoryData<InputDevice, string, string[], string[]> FirstGuides => new()
    {
        { InputDevice.Pointer, "", new[] { "Mouse:", "Drag to draw" }, new[] { "Mouse:", "Drag to draw", "Mouse:", "Release" } },
        { InputDevice.Keyboard, "_Keys", new[] { "Key:A", "Key:D", "Turn", "Key:Space", "Draw" },
            new[] { "Key:A", "Key:D", "Turn", "Key:Space", "Draw", "Key:Space", "Release" } },
        { InputDevice.Gamepad, "_Pad", new[] { "Stick:L", "Aim", "PadA:A", "Trigger:RT", "Draw" },
            new[] { "Stick:L", "Aim", "PadA:A", "Trigger:RT", "Draw", "PadA:A", "Trigger:RT", "Release" } },
    };

    [Theory]
    [MemberData(nameof(FirstGuides))]
    public void The_guide_panel_and_first_lesson_speak_of_the_device_used_last(InputDevice device, string suffix, string[] lessonRow, string[] guideRow)
    {
        using var w = new BattleWorld(GameScenes.Training);
        Use(w, device);
        InputHint guide = GuideHint(w);
        Assert.Equal(device, guide.ShownDevice);
        Text guideText = guide.text!;
        // The guide joins the first and third lesson texts with a blank line. For the keyboard
        // these are STR_UI_Tutorial_1_Keys and STR_UI_Tutorial_3_Keys; the pointer uses the keys
        // without a suffix.
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1" + suffix) + "\n\n" + Util.StringTable("STR_UI_Tutorial_3" + suffix), guideText.text);
        Assert.Equal(guideRow, RowOf(guide));

        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step(3);
        Assert.Equal(1, TutoCtrl.Instance!.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1" + suffix), w.Ui.t_TutorialText!.text);
        Assert.Equal(lessonRow, RowOf(LessonHint(w)));
    }

    [Fact]
    public void Switching_device_while_a_hint_shows_redraws_it_in_the_next_frame()
    {
        using var w = new BattleWorld(GameScenes.Training);
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step(3);
        InputHint hint = LessonHint(w);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1"), w.Ui.t_TutorialText!.text);

        // Use steps just one frame for a key, so the text and row must already have changed in the
        // frame that read it.
        Use(w, InputDevice.Keyboard);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1_Keys"), w.Ui.t_TutorialText.text);
        Assert.Contains("Key:Space", RowOf(hint));

        Use(w, InputDevice.Gamepad);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1_Pad"), w.Ui.t_TutorialText.text);
        // Looks for leftovers: glyph objects of the keyboard row that were still children of the
        // row would be listed here.
        Assert.DoesNotContain("Key:Space", RowOf(hint));
        Assert.Contains("Stick:L", RowOf(hint));

        Use(w, InputDevice.Pointer);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1"), w.Ui.t_TutorialText.text);
        Assert.Equal(new[] { "Mouse:", "Drag to draw" }, RowOf(hint));
    }

    /// <summary>
    /// With the pointer both badges are empty: RowOf returns no entries and joining them gives an
    /// empty string.
    /// </summary>
    public static TheoryData<InputDevice, string, string> Badges => new()
    {
        { InputDevice.Pointer, "", "" },
        { InputDevice.Keyboard, "Key:E", "Key:P" },
        { InputDevice.Gamepad, "PadY:Y", "PadStart:Start" },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_skill_and_pause_buttons_wear_the_key_or_button_of_the_device(InputDevice device, string skill, string pause)
    {
        using var w = new BattleWorld(spawner: false);
        InputHint skillBadge = w.Ui.BtnActivateSkill!.GetComponentInChildren<InputHint>(true)!;
        InputHint pauseBadge = w.Ui.BtnPause!.GetComponentInChildren<InputHint>(true)!;
        // Start from another device, so the switch itself is seen.
        Use(w, device == InputDevice.Keyboard ? InputDevice.Gamepad : InputDevice.Keyboard);
        Use(w, device);
        Assert.Equal(skill, string.Join(",", RowOf(skillBadge)));
        Assert.Equal(pause, string.Join(",", RowOf(pauseBadge)));
    }

    [Fact]
    public void The_keyboard_plays_the_lesson_through_with_key_texts()
    {
        using var w = new BattleWorld(GameScenes.Training);
        TutoCtrl tuto = TutoCtrl.Instance!;
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step(3);
        // Turn left first, away from the slot monsters, then draw.
        w.Input.HoldKey(KeyCode.A, true);
        w.StepSeconds(0.4f);
        w.Input.HoldKey(KeyCode.A, false);
        w.Input.HoldKey(KeyCode.Space, true);
        w.Step(3);
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        // The text moves on before the index does. Drawing the bow already shows the second text,
        // while the index stays at 1 until the player has also aimed.
        Assert.Equal(1, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_2_Keys"), w.Ui.t_TutorialText!.text);
        // Turning while drawing stands for the drag of the mouse.
        w.Input.HoldKey(KeyCode.A, true);
        w.StepSeconds(0.3f);
        w.Input.HoldKey(KeyCode.A, false);
        Assert.Equal(2, tuto.TutoIndex);
        // Index 2 is a short passing stage after the aim; within 0.6 seconds it gives way to index
        // 3, which asks for the release.
        w.StepSeconds(0.6f);
        Assert.Equal(3, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_3_Keys"), w.Ui.t_TutorialText.text);
        Assert.Equal(new[] { "Key:Space", "Release" }, RowOf(LessonHint(w)));

        w.Input.HoldKey(KeyCode.Space, false);
        // The fourth lesson does not follow the shot at once, so the test lets 2.6 seconds pass
        // before it looks.
        w.StepSeconds(2.6f);
        Assert.Equal(4, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_4_Keys"), w.Ui.t_TutorialText.text);
        Assert.Equal(new[] { "Key:P", "Key:Esc", "Pause" }, RowOf(LessonHint(w)));
        w.Input.PressKey(KeyCode.P);
        w.Step();
        // Pressing the pause key is what the fourth lesson asks for, and a single frame is enough
        // to mark the tutorial as ended.
        Assert.True(tuto.b_tutoEnd);
    }

    [Fact]
    public void Letting_go_of_the_draw_before_aiming_goes_back_to_the_first_lesson()
    {
        using var w = new BattleWorld(GameScenes.Training);
        TutoCtrl tuto = TutoCtrl.Instance!;
        w.Ui.BtnGuidePanelClose!.onClick.Invoke();
        w.Step(3);
        // No turn comes between the draw and the release, so the second text shows but the aiming
        // condition is never met.
        w.Input.HoldKey(KeyCode.Space, true);
        w.Step(3);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_2_Keys"), w.Ui.t_TutorialText!.text);
        w.Input.HoldKey(KeyCode.Space, false);
        w.Step();
        // The index falls to 0 in the very frame of the release, and only later climbs back to 1.
        Assert.Equal(0, tuto.TutoIndex);
        // Back to the first lesson once the bow is ready again.
        w.StepSeconds(1.5f);
        Assert.Equal(1, tuto.TutoIndex);
        Assert.Equal(Util.StringTable("STR_UI_Tutorial_1_Keys"), w.Ui.t_TutorialText.text);
    }

    /// <summary>
    /// Walks lessons 1 to 4 for each device without a scene, so a key missing from the string table
    /// is found even where no other test displays it. The key also serves as the failure message.
    /// </summary>
    [Fact]
    public void Every_text_a_hint_names_is_a_known_key()
    {
        foreach (InputDevice device in Enum.GetValues<InputDevice>())
        {
            for (int step = 1; step <= 4; step++)
            {
                string key = "STR_UI_Tutorial_" + step;
                Assert.True(StringKeys.ArgumentCounts.ContainsKey(InputHint.KeyFor(key, device)), InputHint.KeyFor(key, device));
                // Row takes the plain lesson key together with the device, not the suffixed key
                // that KeyFor returns.
                foreach (HintItem item in InputHint.Row(key, device))
                {
                    Assert.True(StringKeys.ArgumentCounts.ContainsKey(item.CaptionKey), item.CaptionKey);
                    foreach (HintGlyph g in item.Glyphs)
                    {
                        // A label is either literal text, such as "Space", which passes at once,
                        // or a string key starting with "STR_", which must be known.
                        Assert.True(!g.Label.StartsWith("STR_", StringComparison.Ordinal) || StringKeys.ArgumentCounts.ContainsKey(g.Label), g.Label);
                    }
                }
            }
        }
    }
}
