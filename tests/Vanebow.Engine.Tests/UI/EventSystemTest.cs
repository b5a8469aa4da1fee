/*
 * Checks how pointer input becomes UI events: which graphic is hit, which object handles the
 * event, and in what order events arrive. Each test builds canvases in a UiTestScene, moves and
 * presses a scripted pointer, and steps frames so that EventSystem.current can process it.
 * Counters, the Recorder and the probe behaviours show what was delivered. Overlapping buttons are
 * used throughout: the counter pairs tell whether the upper one took the click, let it through or
 * swallowed it. Coordinates are layout units around the canvas centre, converted by
 * UiTestScene.Px.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class EventSystemTest
{
    /// <summary>
    /// Logs each pointer event it handles, in order of arrival. Down and click also carry the
    /// button, since the tests compare those strings.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Log = new();
        public void OnPointerDown(PointerEventData e) => Log.Add($"down {e.button}");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add($"click {e.button}");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    /// <summary>
    /// Handles clicks and nothing else, and has no graphic of its own, so it depends on events
    /// coming up from a child.
    /// </summary>
    private sealed class ClickOnly : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOnTheSameButton()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var a = UiTestScene.NewButton("a", c.transform, new Vector2(-200, 0), new Vector2(200, 200));
        var b = UiTestScene.NewButton("b", c.transform, new Vector2(200, 0), new Vector2(200, 200));
        int ca = 0, cb = 0;
        a.onClick.AddListener(() => ca++);
        b.onClick.AddListener(() => cb++);
        s.Click(UiTestScene.Px(-200, 0));
        Assert.Equal((1, 0), (ca, cb));
        // Pressed on a and released on b: neither counts a click.
        s.Click(UiTestScene.Px(-200, 0), UiTestScene.Px(200, 0));
        Assert.Equal((1, 0), (ca, cb));
        // This point lies outside both buttons, so nothing is hit at all.
        s.Click(UiTestScene.Px(0, 500));
        Assert.Equal((1, 0), (ca, cb));
    }

    [Fact]
    public void TopMostGraphicTakesThePointer()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var under = UiTestScene.NewButton("under", c.transform, Vector2.Zero, new Vector2(400, 400));
        var over = UiTestScene.NewButton("over", c.transform, Vector2.Zero, new Vector2(200, 200));
        int cu = 0, co = 0;
        under.onClick.AddListener(() => cu++);
        over.onClick.AddListener(() => co++);
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal((0, 1), (cu, co));
        // (150, 150) is outside the upper button, which reaches 100 from the centre, but inside
        // the lower one, which reaches 200.
        s.Click(UiTestScene.Px(150, 150));
        Assert.Equal((1, 1), (cu, co));
        // Moving the lower one last in the hierarchy puts it on top.
        under.transform.SetAsLastSibling();
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal((2, 1), (cu, co));
    }

    [Fact]
    public void HigherSortingOrderCanvasIsOnTopWhateverTheCreationOrder()
    {
        using var s = new UiTestScene();
        // Created first on purpose: with creation order alone the bottom canvas would win.
        var top = UiTestScene.NewCanvas("top", 5);
        var bottom = UiTestScene.NewCanvas("bottom", 0);
        var bt = UiTestScene.NewButton("bt", top.transform, Vector2.Zero, new Vector2(200, 200));
        var bb = UiTestScene.NewButton("bb", bottom.transform, Vector2.Zero, new Vector2(200, 200));
        int ct = 0, cb = 0;
        bt.onClick.AddListener(() => ct++);
        bb.onClick.AddListener(() => cb++);
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal((1, 0), (ct, cb));
        // Changed after clicks have already been handled, so the order must be read anew and not
        // kept from the first build.
        bottom.sortingOrder = 10;
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal((1, 1), (ct, cb));
    }

    [Fact]
    public void NestedOverrideCanvasSortsOnItsOwn()
    {
        using var s = new UiTestScene();
        var root = UiTestScene.NewCanvas("root");
        var popup = UiTestScene.NewRect("popup", root.transform, Vector2.Zero, new Vector2(300, 300));
        var nested = popup.gameObject.AddComponent<Canvas>();
        nested.overrideSorting = true;
        nested.sortingOrder = 3;
        var inPopup = UiTestScene.NewButton("inPopup", popup, Vector2.Zero, new Vector2(200, 200));
        // A later sibling of the popup, so by hierarchy alone it would cover the popup's button.
        var later = UiTestScene.NewButton("later", root.transform, Vector2.Zero, new Vector2(200, 200));
        int cp = 0, cl = 0;
        inPopup.onClick.AddListener(() => cp++);
        later.onClick.AddListener(() => cl++);
        s.Click(UiTestScene.Px(0, 0));
        // The override takes the popup out of its parent's order, and its sorting order of 3 puts
        // it above the later sibling.
        Assert.Equal((1, 0), (cp, cl));
        // Without the override it draws in hierarchy order, under the later sibling.
        nested.overrideSorting = false;
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal((1, 1), (cp, cl));
    }

    /// <summary>
    /// Each name selects one way of taking the upper button out of the pointer's path. A new name
    /// needs its own case in the switch below; without one the upper button would stay on top and
    /// the test would fail.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "inactive", "noRaycast", "groupNoBlock", "disabledGraphic", "masked" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void HiddenOrNonTargetGraphicsLetThePointerThrough(string how)
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var under = UiTestScene.NewButton("under", c.transform, Vector2.Zero, new Vector2(400, 400));
        var holder = UiTestScene.NewRect("holder", c.transform, Vector2.Zero, new Vector2(400, 400));
        var over = UiTestScene.NewButton("over", holder, Vector2.Zero, new Vector2(200, 200));
        int cu = 0, co = 0;
        under.onClick.AddListener(() => cu++);
        over.onClick.AddListener(() => co++);
        switch (how)
        {
            case "inactive": holder.gameObject.SetActive(false); break;
            case "noRaycast": over.GetComponent<Image>()!.raycastTarget = false; break;
            // The flag sits on the parent, so it has to reach the button through the group.
            case "groupNoBlock": holder.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "disabledGraphic": over.GetComponent<Image>()!.enabled = false; break;
            case "masked":
                // Only the holder shrinks. The button keeps its size of 200 but can be hit just
                // within the 50-unit mask, that is up to 25 from the centre.
                holder.sizeDelta = new Vector2(50, 50);
                holder.gameObject.AddComponent<RectMask2D>();
                break;
        }
        // Off-centre point: inside "over", outside a 50-unit mask.
        s.Click(UiTestScene.Px(80, 80));
        // The click must also arrive at the button underneath; a click that was merely lost would
        // give (0, 0).
        Assert.Equal((1, 0), (cu, co));
    }

    [Fact]
    public void NonInteractableGroupStillCatchesThePointerButDoesNotClick()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var under = UiTestScene.NewButton("under", c.transform, Vector2.Zero, new Vector2(400, 400));
        var holder = UiTestScene.NewRect("holder", c.transform, Vector2.Zero, new Vector2(400, 400));
        var over = UiTestScene.NewButton("over", holder, Vector2.Zero, new Vector2(200, 200));
        // Unlike blocksRaycasts = false, this leaves the button in the pointer's way while
        // stopping it from clicking.
        holder.gameObject.AddComponent<CanvasGroup>().interactable = false;
        int cu = 0, co = 0;
        under.onClick.AddListener(() => cu++);
        over.onClick.AddListener(() => co++);
        s.Click(UiTestScene.Px(0, 0));
        // Both stay at zero: the upper button catches the click without acting on it, so the lower
        // one never sees it.
        Assert.Equal((0, 0), (cu, co));
        s.Step(8);
        // The group's state also reaches the tint, although the button's own interactable flag was
        // not changed.
        Assert.Equal(over.colors.disabledColor, over.GetComponent<Image>()!.tint);
    }

    [Fact]
    public void PointerOverUiIsReportedBeforeGameUpdates()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        UiTestScene.NewImage("panel", c.transform, Vector2.Zero, new Vector2(200, 200));
        // Stands outside the canvas and asks from its Update, as game code would.
        var probe = new GameObject("probe").AddComponent<OverProbe>();
        s.Input.MovePointer(UiTestScene.Px(0, 0));
        s.Input.Press();
        // Move and press fall in the same step, so the hit must be worked out before Update runs;
        // with the previous frame's result the probe would read false.
        s.Step();
        Assert.True(probe.OverAtDown);
        Assert.True(EventSystem.current.IsPressConsumed());
        s.Input.Release();
        s.Input.MovePointer(UiTestScene.Px(400, 700));
        s.Step();
        s.Input.Press();
        s.Step();
        // The probe held true from the first press, so false proves that the second press was seen
        // and judged anew.
        Assert.False(probe.OverAtDown);
        Assert.False(EventSystem.current.IsPressConsumed());
    }

    /// <summary>
    /// Keeps the answer from the latest press; frames without a press leave it unchanged.
    /// </summary>
    private sealed class OverProbe : Behaviour
    {
        public bool OverAtDown;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) OverAtDown = EventSystem.current.IsPointerOverGameObject();
        }
    }

    [Fact]
    public void HandlerOnAParentReceivesEventsFromAChildGraphic()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var parent = UiTestScene.NewRect("parent", c.transform, Vector2.Zero, new Vector2(300, 300));
        var clicks = parent.gameObject.AddComponent<ClickOnly>();
        // The icon is what the pointer hits, but it has no click handler, so the event goes up to
        // the parent that has one.
        UiTestScene.NewImage("icon", parent, Vector2.Zero, new Vector2(100, 100));
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal(1, clicks.Clicks);
    }

    [Fact]
    public void EventOrderForAPressDragRelease()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var img = UiTestScene.NewImage("pad", c.transform, Vector2.Zero, new Vector2(600, 600));
        var rec = img.gameObject.AddComponent<Recorder>();
        s.Input.MovePointer(UiTestScene.Px(0, 0));
        s.Step();
        s.Input.Press();
        s.Step();
        s.Input.MovePointer(UiTestScene.Px(2, 0)); // 1 pixel: under the drag threshold
        s.Step();
        // 50 pixels from the press point, past the threshold: begin and the first drag are sent in
        // the same frame.
        s.Input.MovePointer(UiTestScene.Px(100, 0));
        s.Step();
        s.Input.MovePointer(UiTestScene.Px(120, 0));
        s.Step();
        s.Input.Release();
        s.Step();
        // The small move logs nothing. The click still comes because the pad is both the pressed
        // and the dragged object, and it comes before the end of the drag. No exit appears, as the
        // pointer stays inside the pad.
        Assert.Equal(new[] { "enter", "down Left", "begin", "drag", "drag", "up", "click Left", "end" }, rec.Log);
    }

    [Fact]
    public void SecondaryButtonClickCarriesItsButton()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var img = UiTestScene.NewImage("img", c.transform, Vector2.Zero, new Vector2(200, 200));
        var rec = img.gameObject.AddComponent<Recorder>();
        // On the same object as the recorder, so both get the right click; the recorder logs it
        // and the button does not raise onClick.
        var btn = img.gameObject.AddComponent<Button>();
        int clicks = 0;
        btn.onClick.AddListener(() => clicks++);
        s.Input.MovePointer(UiTestScene.Px(0, 0));
        s.Step();
        s.Input.Press(1);
        s.Step();
        s.Input.Release(1);
        s.Step();
        Assert.Contains("click Right", rec.Log);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void PressingAButtonSelectsItAndPressingEmptySpaceClearsTheSelection()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        var probe = new GameObject("probe").AddComponent<SelectionProbe>();
        s.Input.MovePointer(UiTestScene.Px(0, 0));
        s.Step();
        s.Input.Press();
        s.Step();
        // Read in the probe's Update, so the selection is already set within the frame of the
        // press.
        Assert.Same(b.gameObject, probe.SelectedAtDown);
        s.Input.Release();
        s.Step();
        // Releasing the button does not clear the selection.
        Assert.Same(b.gameObject, EventSystem.current.currentSelectedGameObject);
        s.Input.MovePointer(UiTestScene.Px(400, 800));
        s.Step();
        s.Input.Press();
        s.Step();
        // The probe held the button from the first press, so null here means that Update saw the
        // selection already cleared.
        Assert.Null(probe.SelectedAtDown);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    /// <summary>
    /// Remembers what was selected when the latest press was seen, in the same way as OverProbe.
    /// </summary>
    private sealed class SelectionProbe : Behaviour
    {
        public GameObject? SelectedAtDown;
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0)) SelectedAtDown = EventSystem.current.currentSelectedGameObject;
        }
    }

    [Fact]
    public void ListenerThatThrowsIsLoggedAndOthersStillRun()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        int after = 0;
        // Added first, so the second listener can run only if the exception is caught around each
        // call and not around the whole list.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => after++);
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal(1, after);
    }

    [Fact]
    public void ButtonDestroyedByItsOwnClickDoesNotBreakTheFrame()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        // Destroys the button while its own click is still being handled.
        b.onClick.AddListener(() => EngineObject.Destroy(b.gameObject));
        s.Click(UiTestScene.Px(0, 0));
        // Gives the destroy time to take effect. The pointer still rests where the button was, so
        // a stale hit would show up in the last check.
        s.Step(2);
        Assert.False(b.IsAlive);
        Assert.False(EventSystem.current.IsPointerOverGameObject());
    }

    [Fact]
    public void LabelsLetThePointerThroughUnlessAskedToCatchIt()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        // Added after the button and larger than it, so the text lies on top and would block the
        // click if it were a target by default.
        var label = UiTestScene.NewRect("caption", c.transform, Vector2.Zero, new Vector2(600, 600)).gameObject.AddComponent<Text>();
        label.text = "WAVE 3";
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal(1, clicks);
        label.raycastTarget = true;
        s.Click(UiTestScene.Px(0, 0));
        // Still 1: as a target, the text now takes the click and the button gets nothing.
        Assert.Equal(1, clicks);
    }
}
