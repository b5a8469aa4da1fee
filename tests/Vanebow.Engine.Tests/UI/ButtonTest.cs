/*
 * Covers the button's tint, its click event and how a click competes with a drag. Most tests build
 * a UiTestScene, script the pointer and step frames, because input takes effect only when a frame
 * runs. Positions go through UiTestScene.Px, which turns layout units around the canvas centre
 * into window pixels. The listener test needs no scene and drives ButtonClickedEvent directly.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class ButtonTest
{
    [Fact]
    public void TintFollowsPressedAndDisabledWithoutTouchingTheGraphicColour()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        var img = b.GetComponent<Image>()!;
        img.color = Color.Red;
        s.Input.MovePointer(UiTestScene.Px(0, 0));
        s.Step();
        s.Input.Press();
        s.Step();
        // The tint fades over a tenth of a second (real time).
        Assert.NotEqual(b.colors.pressedColor, img.tint);
        // Enough further frames for the fade to end, so the tint can be compared exactly.
        s.Step(8);
        Assert.Equal(b.colors.pressedColor, img.tint);
        s.Input.Release();
        s.Step();
        b.interactable = false;
        s.Step(8);
        Assert.Equal(b.colors.disabledColor, img.tint);
        Assert.Equal(Color.Red, img.color);
        // The drawn colour is the product of the graphic's own colour and the tint, which is why
        // the tint can change while color stays red.
        Assert.Equal(Color.Red * b.colors.disabledColor, img.drawColor);
    }

    [Fact]
    public void NonInteractableButtonIsSilentButStillGetsTheClickHandler()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var img = UiTestScene.NewImage("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        var b = img.gameObject.AddComponent<CountingButton>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        b.interactable = false;
        s.Click(UiTestScene.Px(0, 0));
        Assert.Equal(0, clicks);
        Assert.Equal(1, b.HandlerCalls);
    }

    /// <summary>
    /// Counts calls that reach the click handler, whether or not the base class goes on to raise
    /// onClick.
    /// </summary>
    private sealed class CountingButton : Button
    {
        public int HandlerCalls;
        public override void OnPointerClick(PointerEventData eventData)
        {
            base.OnPointerClick(eventData);
            HandlerCalls++;
        }
    }

    [Fact]
    public void ClonedButtonHasItsOwnListenersStartingFromTheTemplates()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var b = UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(200, 200));
        int fromTemplate = 0, fromClone = 0;
        b.onClick.AddListener(() => fromTemplate++);
        var copy = EngineObject.Instantiate(b.gameObject, c.transform).GetComponent<Button>()!;
        copy.onClick.AddListener(() => fromClone++);
        b.onClick.Invoke();
        Assert.Equal((1, 0), (fromTemplate, fromClone));
        // The clone holds the template's listener as well as its own, so this call raises both
        // counters, while the template's call above raised only the first.
        copy.onClick.Invoke();
        Assert.Equal((2, 1), (fromTemplate, fromClone));
        // The clone's target graphic is its own Image and not the template's; otherwise its tint
        // would colour the wrong button.
        Assert.Same(copy.GetComponent<Image>(), copy.targetGraphic);
    }

    [Fact]
    public void ListenerRemovedDuringInvokeStillRunsThisTimeOnly()
    {
        var e = new ButtonClickedEvent();
        int a = 0, b = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        Action second = () => b++;
        // In the first Invoke this removes second before its turn, yet second still runs, so b
        // becomes 1. In the second Invoke only this listener is left, giving a = 2 and b = 1;
        // removing second again does nothing.
        e.AddListener(() => { a++; e.RemoveListener(second); });
        e.AddListener(second);
        e.Invoke();
        e.Invoke();
        Assert.Equal((2, 1), (a, b));
        e.RemoveAllListeners();
        Assert.Equal(0, e.listenerCount);
    }

    [Fact]
    public void DragStartingOnAButtonInsideAScrollListCancelsTheClick()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var view = UiTestScene.NewImage("view", c.transform, Vector2.Zero, new Vector2(600, 600));
        view.gameObject.AddComponent<RectMask2D>();
        var content = UiTestScene.NewRect("content", view.transform, Vector2.Zero, new Vector2(600, 2000));
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        // With inertia off the list does not coast on after the release, so its offset can be
        // compared with the pointer's travel.
        scroll.inertia = false;
        var b = UiTestScene.NewButton("item", content, Vector2.Zero, new Vector2(400, 200));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        var start = content.anchoredPosition;
        s.Input.MovePointer(UiTestScene.Px(0, 0));
        s.Step();
        s.Input.Press();
        s.Step();
        s.Input.MovePointer(UiTestScene.Px(0, 50));
        s.Step();
        s.Input.MovePointer(UiTestScene.Px(0, 100));
        s.Step();
        s.Input.Release();
        s.Step();
        Assert.Equal(0, clicks);
        // The content follows the full 100 layout units from the press point.
        Assert.Equal(start.Y + 100f, content.anchoredPosition.Y, 1);
        // A plain tap on the moved button still clicks (once the list has settled).
        s.Step(120);
        var corners = new Vector3[4];
        b.GetComponent<Image>()!.rectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the middle of the button.
        var mid = (corners[0] + corners[2]) * 0.5f;
        s.Click(new Vector2(mid.X, mid.Y));
        Assert.Equal(1, clicks);
    }
}
