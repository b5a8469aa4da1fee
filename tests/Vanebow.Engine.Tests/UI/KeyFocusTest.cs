/*
 * Drives the focus with scripted keys, pad buttons and pointer moves, then checks which object is
 * selected, what was tapped, how far a list scrolled and where the ring is drawn. Each test opens
 * its own UiTestScene, builds buttons on a canvas, steps a frame so that they are laid out, and
 * then sends input one step at a time. Positions are layout units from the canvas centre with Y
 * up, and window pixels are half that size. EventSystem.current and FocusRing are static, so a
 * test that changes the ring's sprite must put it back.
 */
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

/// <summary>The key and gamepad focus of the event system: order, confirm, windows and the ring.</summary>
public sealed class KeyFocusTest
{
    /// <summary>
    /// Looked up again on each read, so it shows the state after the latest step or activation;
    /// null when nothing has the focus.
    /// </summary>
    private static GameObject? Selected => EventSystem.current.currentSelectedGameObject;

    /// <summary>
    /// One press and one frame, so the focus has already moved on return and two calls in a row
    /// count as two presses. A modifier has to be held with HoldKey around the call.
    /// </summary>
    private static void Key(UiTestScene s, KeyCode key)
    {
        s.Input.PressKey(key);
        s.Step();
    }

    /// <summary>A 3×2 grid, a1 a2 a3 over b1 b2 b3 (300 layout units apart).</summary>
    private static Dictionary<string, Button> Grid(Transform parent)
    {
        var d = new Dictionary<string, Button>();
        foreach (var (row, y) in new[] { ("a", 300f), ("b", 0f) })
        {
            for (int i = 0; i < 3; i++)
            {
                string name = row + (i + 1);
                // X runs -300, 0, 300 for i = 0, 1, 2. With buttons of 200 × 120 this leaves gaps
                // of 100 between columns and 180 between rows, so no button covers another.
                d[name] = UiTestScene.NewButton(name, parent, new Vector2(-300f + 300f * i, y), new Vector2(200, 120));
            }
        }
        return d;
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_wraps_shift_tab_and_the_left_shoulder_go_back()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var g = Grid(c.transform);
        // Lays the buttons out without any key. Plain buttons take no focus by themselves, unlike
        // a window given a DefaultFocus.
        s.Step();
        Assert.Null(Selected);

        // Nothing focused: the first press focuses the first button and moves no further.
        Key(s, KeyCode.Tab);
        // The list starts with the result of the first press, so six more presses make seven
        // entries: the other five buttons and the wrap back to a1.
        var order = new List<string> { Selected!.name };
        for (int i = 0; i < 6; i++)
        {
            Key(s, KeyCode.Tab);
            order.Add(Selected!.name);
        }
        Assert.Equal(new[] { "a1", "a2", "a3", "b1", "b2", "b3", "a1" }, order);

        // Shift must be down in the frame that sees Tab, so it is held across the press. Going
        // back from a1 wraps to b3.
        s.Input.HoldKey(KeyCode.LeftShift, true);
        Key(s, KeyCode.Tab);
        Assert.Same(g["b3"].gameObject, Selected);
        s.Input.HoldKey(KeyCode.LeftShift, false);

        s.Input.SetGamepadConnected(true);
        // Down for one frame and up for the next makes one complete press, which moves a single
        // button back, b3 to b2.
        s.Input.HoldPadButton(PadButton.LeftShoulder, true);
        s.Step();
        s.Input.HoldPadButton(PadButton.LeftShoulder, false);
        s.Step();
        Assert.Same(g["b2"].gameObject, Selected);
    }

    [Theory]
    [InlineData("b2", KeyCode.UpArrow, "a2")]
    [InlineData("a2", KeyCode.DownArrow, "b2")]
    [InlineData("b2", KeyCode.LeftArrow, "b1")]
    [InlineData("b2", KeyCode.RightArrow, "b3")]
    [InlineData("a1", KeyCode.LeftArrow, "a1")]
    [InlineData("b3", KeyCode.DownArrow, "b3")]
    public void Arrows_go_to_the_nearest_button_that_way_and_stop_at_the_edge(string from, KeyCode key, string to)
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var g = Grid(c.transform);
        s.Step();
        // The focus is placed by code so that the one key press is a move from a known button.
        EventSystem.current.SetSelectedGameObject(g[from].gameObject);
        // From b2 at (0, 0), Up picks a2 straight above it, not a1 or a3, which are 300 to the
        // side. a1 has nothing to its left and b3 nothing below, so the focus stays there; arrows
        // do not wrap as Tab does.
        Key(s, key);
        Assert.Equal(to, Selected!.name);
    }

    [Fact]
    public void The_d_pad_moves_like_the_arrows()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var g = Grid(c.transform);
        s.Step();
        EventSystem.current.SetSelectedGameObject(g["a1"].gameObject);
        s.Input.SetGamepadConnected(true);
        // Right takes a1 to a2 and Down takes a2 to b2. Each button is released for a frame before
        // the next goes down, so the two moves stay separate.
        foreach (var b in new[] { PadButton.DpadRight, PadButton.DpadDown })
        {
            s.Input.HoldPadButton(b, true);
            s.Step();
            s.Input.HoldPadButton(b, false);
            s.Step();
        }
        Assert.Same(g["b2"].gameObject, Selected);
    }

    [Fact]
    public void Enter_and_pad_a_tap_the_focused_button_once_per_press()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 120));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        s.Step();

        // Unfocused, Enter only puts the focus on the button.
        Key(s, KeyCode.Return);
        Assert.Equal(0, clicks);
        Assert.Same(b.gameObject, Selected);
        Key(s, KeyCode.Return);
        Assert.Equal(1, clicks);

        // Held, it taps once.
        s.Input.HoldKey(KeyCode.Return, true);
        s.Step(5);
        s.Input.HoldKey(KeyCode.Return, false);
        s.Step();
        // One tap from the earlier press and one from the hold make 2; a tap for each of the five
        // held frames would have made 6.
        Assert.Equal(2, clicks);

        s.Input.SetGamepadConnected(true);
        // Pad A shares the counter, so one press and release brings it to 3.
        s.Input.HoldPadButton(PadButton.A, true);
        s.Step();
        s.Input.HoldPadButton(PadButton.A, false);
        s.Step();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Buttons_the_pointer_cannot_reach_and_buttons_kept_off_the_focus_are_skipped()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var a = UiTestScene.NewButton("a", c.transform, new Vector2(0, 600), new Vector2(200, 120));
        var hud = UiTestScene.NewButton("hud", c.transform, new Vector2(0, 300), new Vector2(200, 120));
        // This button is visible and uncovered; only the flag keeps it out of the candidates.
        hud.navigable = false;
        var covered = UiTestScene.NewButton("covered", c.transform, new Vector2(0, 0), new Vector2(200, 120));
        // Added after the button at the same centre and larger than it, so the image lies on top
        // and the pointer cannot reach the button.
        UiTestScene.NewImage("cover", c.transform, new Vector2(0, 0), new Vector2(400, 300));
        // The canvas ends 540 units from its centre, and this button spans 1900 to 2100.
        var offScreen = UiTestScene.NewButton("off", c.transform, new Vector2(2000, 0), new Vector2(200, 120));
        var hidden = UiTestScene.NewButton("hidden", c.transform, new Vector2(0, -600), new Vector2(200, 120));
        hidden.gameObject.SetActive(false);
        s.Step();
        Assert.Equal(new[] { "a" }, EventSystem.current.FocusCandidates().Select(x => x.name));
        // With one candidate, the first Tab focuses a and the second wraps onto it again. Down
        // finds nothing either, although hud lies below.
        Key(s, KeyCode.Tab);
        Key(s, KeyCode.Tab);
        Key(s, KeyCode.DownArrow);
        Assert.Same(a.gameObject, Selected);
    }

    [Fact]
    public void Rows_scrolled_out_of_a_list_are_reached_and_scrolled_into_view()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var view = UiTestScene.NewImage("view", c.transform, Vector2.Zero, new Vector2(600, 600));
        // The mask clips the rows outside the view. They are out of the pointer's reach as well,
        // but unlike a covered button they must remain reachable by key, because scrolling can
        // reveal them.
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiTestScene.NewRect("content", view.transform, Vector2.Zero, new Vector2(600, 1800));
        // Pins the content to the view's top edge at full width. A size delta of 0 on X then means
        // as wide as the view, and anchoredPosition.Y reads as the distance scrolled. Size and
        // position are set again below because they are relative to the anchors.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1800);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var rows = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            var b = UiTestScene.NewButton("row" + i, content, new Vector2(0, -150 - 300 * i), new Vector2(400, 200));
            var rt = (RectTransform)b.transform;
            // With its anchors at the top centre, a row's position counts from the content's top
            // edge. Row i is centred 150 + 300i below it and is 200 high: row 0 spans 50 to 250,
            // row 1 spans 350 to 550 and row 2 spans 650 to 850.
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 1f);
            rt.anchoredPosition = new Vector2(0, -150 - 300 * i);
            rows.Add(b);
        }
        s.Step();
        // Row 1 ends at 550, inside the 600 high view, so the list starts unscrolled and the next
        // Down is the first move that has to scroll.
        EventSystem.current.SetSelectedGameObject(rows[1].gameObject);
        Key(s, KeyCode.DownArrow);
        Assert.Same(rows[2].gameObject, Selected);
        // The row's bottom edge (850 below the top) now meets the view's (600 below).
        Assert.Equal(250f, content.anchoredPosition.Y, 1);
        s.Step();
        var shown = UiLayout.WindowBounds((RectTransform)view.transform);
        var row = UiLayout.WindowBounds((RectTransform)rows[2].transform);
        // Bounds are in window pixels; half a pixel of slack absorbs rounding.
        Assert.True(row.yMin >= shown.yMin - 0.5f && row.yMax <= shown.yMax + 0.5f);

        // Back up: the second row is in view already, the first scrolls back in at the top.
        Key(s, KeyCode.UpArrow);
        // Scrolled by 250, the view shows 250 to 850, which holds all of row 1, so the content
        // must not move.
        Assert.Equal(250f, content.anchoredPosition.Y, 1);
        Key(s, KeyCode.UpArrow);
        Assert.Same(rows[0].gameObject, Selected);
        // The list scrolls only as far as needed: row 0 starts at 50, so it stops there and not at
        // 0.
        Assert.Equal(50f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_window_focuses_its_main_button_keeps_the_focus_inside_and_gives_it_back_on_closing()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var opener = UiTestScene.NewButton("opener", c.transform, new Vector2(0, -600), new Vector2(200, 120));
        var other = UiTestScene.NewButton("other", c.transform, new Vector2(300, -600), new Vector2(200, 120));
        var win = UiTestScene.NewRect("Win", c.transform, Vector2.Zero, new Vector2(800, 600));
        var no = UiTestScene.NewButton("no", win, new Vector2(-200, 0), new Vector2(200, 120));
        var yes = UiTestScene.NewButton("yes", win, new Vector2(200, 0), new Vector2(200, 120));
        // Hidden before the first step, so the window opens only when the opener is tapped.
        win.gameObject.SetActive(false);
        DefaultFocus.Set(win.gameObject, yes);
        opener.onClick.AddListener(() => win.gameObject.SetActive(true));
        yes.onClick.AddListener(() => win.gameObject.SetActive(false));
        s.Step();
        EventSystem.current.SetSelectedGameObject(opener.gameObject);

        Key(s, KeyCode.Return);
        // The Enter that opened the window must not also tap yes, which has the focus by the end
        // of that step; that would close the window again.
        Assert.True(win.gameObject.activeSelf);
        Assert.Same(yes.gameObject, Selected);
        // No dimming layer here, yet the focus stays inside the window.
        Assert.Equal(new[] { "no", "yes" }, EventSystem.current.FocusCandidates().Select(x => x.name));
        // Two candidates, so two Tabs go from yes to no and wrap back to yes without reaching the
        // buttons outside.
        Key(s, KeyCode.Tab);
        Key(s, KeyCode.Tab);
        Assert.Same(yes.gameObject, Selected);

        Key(s, KeyCode.Return);
        Assert.False(win.gameObject.activeSelf);
        Assert.Same(opener.gameObject, Selected);
        // The arrow shows that the outer buttons can be reached again once the window is closed.
        Key(s, KeyCode.RightArrow);
        Assert.Same(other.gameObject, Selected);
    }

    [Fact]
    public void Closing_a_window_over_another_returns_to_the_lower_window_and_a_hidden_return_goes_to_the_top_window()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var lower = UiTestScene.NewRect("Lower", c.transform, Vector2.Zero, new Vector2(900, 900));
        var lowerMain = UiTestScene.NewButton("lowerMain", lower, new Vector2(0, -300), new Vector2(200, 120));
        var lowerOther = UiTestScene.NewButton("lowerOther", lower, new Vector2(0, 300), new Vector2(200, 120));
        var upper = UiTestScene.NewRect("Upper", c.transform, Vector2.Zero, new Vector2(400, 300));
        var upperMain = UiTestScene.NewButton("upperMain", upper, Vector2.Zero, new Vector2(200, 120));
        upper.gameObject.SetActive(false);
        // Lower is already active when its main button is registered, and it has the focus after
        // the next step.
        DefaultFocus.Set(lower.gameObject, lowerMain);
        DefaultFocus.Set(upper.gameObject, upperMain);
        s.Step();
        Assert.Same(lowerMain.gameObject, Selected);
        // Moves off the main button, so that the return below can tell the remembered button from
        // the window's default.
        EventSystem.current.SetSelectedGameObject(lowerOther.gameObject);

        // No step follows these activations: opening and closing a window moves the focus at once,
        // within SetActive.
        upper.gameObject.SetActive(true);
        Assert.Same(upperMain.gameObject, Selected);
        upper.gameObject.SetActive(false);
        Assert.Same(lowerOther.gameObject, Selected);

        // The button the focus came from went away meanwhile: the lower window's main button takes it.
        upper.gameObject.SetActive(true);
        lowerOther.gameObject.SetActive(false);
        upper.gameObject.SetActive(false);
        Assert.Same(lowerMain.gameObject, Selected);

        // A main button that is hidden hands the focus to the window's first button (once it is laid out).
        lower.gameObject.SetActive(false);
        // The children change while the window is closed, so it opens with its main button already
        // hidden and lowerOther the only one to choose.
        lowerMain.gameObject.SetActive(false);
        lowerOther.gameObject.SetActive(true);
        lower.gameObject.SetActive(true);
        s.Step();
        Assert.Same(lowerOther.gameObject, Selected);
    }

    [Fact]
    public void A_selection_that_is_hidden_without_a_window_falls_back_and_a_pointer_pressed_hud_button_lets_go_for_the_keys()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var a = UiTestScene.NewButton("a", c.transform, new Vector2(0, 300), new Vector2(200, 120));
        var hud = UiTestScene.NewButton("hud", c.transform, new Vector2(0, -300), new Vector2(200, 120));
        hud.navigable = false;
        s.Step();
        EventSystem.current.SetSelectedGameObject(a.gameObject);
        a.gameObject.SetActive(false);
        s.Step();
        // No window is open to name a main button, and hud is kept off the focus, so nothing takes
        // over.
        Assert.Null(Selected);

        // Layout (0, -300) is window pixel (270, 330). A click selects even a button that is not
        // navigable, and the idle frame after it leaves that selection alone.
        s.Click(UiTestScene.Px(0, -300));
        Assert.Same(hud.gameObject, Selected);
        s.Step();
        Assert.Same(hud.gameObject, Selected);
        // Space going down clears the selection, since hud may not hold the focus once keys are in
        // use.
        s.Input.HoldKey(KeyCode.Space, true);
        s.Step();
        Assert.Null(Selected);
    }

    [Fact]
    public void The_ring_shows_around_the_focus_after_a_key_and_hides_when_the_pointer_moves()
    {
        // The sprite is static, so it is kept here and restored in the finally block even when an
        // assertion fails. The scene is declared inside the try and is therefore disposed before
        // that.
        var before = FocusRing.sprite;
        try
        {
            FocusRing.sprite = Sprite.Create(new Texture2D(32, 32), new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f), new Vector4(8, 8, 8, 8));
            using var s = new UiTestScene();
            var c = UiTestScene.NewCanvas();
            var b = UiTestScene.NewButton("b", c.transform, new Vector2(100, 200), new Vector2(200, 120));
            s.Step();
            EventSystem.current.SetSelectedGameObject(b.gameObject);
            s.Step();
            // Selected by code (a window opening): no ring until a key is used.
            Assert.False(FocusRing.shown);

            // The only button already has the focus, so Tab wraps onto it: the selection stays and
            // only the ring changes.
            Key(s, KeyCode.Tab);
            Assert.True(FocusRing.shown);
            Assert.True(EventSystem.current.focusVisible);
            var ring = UiLayout.WindowBounds(FocusRing.image!.rectTransform);
            var button = UiLayout.WindowBounds((RectTransform)b.transform);
            // Padding is in layout units and the bounds are in pixels, hence the scale of 0.5. The
            // button's left edge is at 270 + (100 - 100) × 0.5 = 270, and the ring starts one pad
            // further left.
            float pad = FocusRing.padding * 0.5f;
            Assert.Equal(button.xMin - pad, ring.xMin, 2);
            Assert.Equal(button.yMax + pad, ring.yMax, 2);
            // The ring lies around and over the button, so as a raycast target it could take the
            // pointer from it.
            Assert.False(FocusRing.image.raycastTarget);

            // Moving the pointer hides the ring but keeps the selection, so the keys can go on
            // from the same button.
            s.Input.MovePointer(new Vector2(5, 5));
            s.Step();
            Assert.False(FocusRing.shown);
            Assert.Same(b.gameObject, Selected);
        }
        finally
        {
            FocusRing.sprite = before;
        }
    }
}
