/*
 * Checks ScrollRect by moving a simulated pointer or wheel over a list and reading the content's
 * anchoredPosition.Y, which is 0 at the top and grows as the list scrolls down. NewList puts 1800
 * units of content in a 600-unit view, so the full travel is 1200. Drag plays press, moves and
 * release through UiTestScene, stepping a frame after each so the UI can react. The wheel test
 * swaps the static Input.Source for a wrapper and puts it back afterwards.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class ScrollRectTest
{
    private static (ScrollRect scroll, RectTransform content) NewList(UiTestScene s, ScrollRect.MovementType movement)
    {
        var c = UiTestScene.NewCanvas();
        var view = UiTestScene.NewImage("view", c.transform, Vector2.Zero, new Vector2(600, 600));
        var content = UiTestScene.NewRect("content", view.transform, Vector2.Zero, new Vector2(600, 1800));
        // The anchors span the view's width and pin the content to its top edge, so a sizeDelta.X
        // of 0 means as wide as the view (600), while sizeDelta.Y is the full height.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 1800);
        content.anchoredPosition = Vector2.Zero;
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        return (scroll, content);
    }

    private static void Drag(UiTestScene s, float fromY, float toY, int steps = 4)
    {
        s.Input.MovePointer(UiTestScene.Px(0, fromY));
        s.Step();
        s.Input.Press();
        s.Step();
        for (int i = 1; i <= steps; i++)
        {
            // Interpolates in layout units: -250 to 250 in 4 steps visits -125, 0, 125 and 250,
            // one frame each.
            s.Input.MovePointer(UiTestScene.Px(0, fromY + (toY - fromY) * i / steps));
            s.Step();
        }
        s.Input.Release();
        s.Step();
    }

    [Fact]
    public void NormalizedPositionRunsFromTopToBottom()
    {
        using var s = new UiTestScene();
        var (scroll, content) = NewList(s, ScrollRect.MovementType.Clamped);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        // 1 is the top and 0 the bottom, so 0.5 lands on half of 1800 - 600.
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1200f, content.anchoredPosition.Y, 2);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ClampedListStopsAtItsEnds()
    {
        using var s = new UiTestScene();
        var (scroll, content) = NewList(s, ScrollRect.MovementType.Clamped);
        Drag(s, 0, -250);
        s.Step(30);
        Assert.Equal(0f, content.anchoredPosition.Y, 2);
        // Each drag covers 500 units and stays inside the view's ±300. Three of them ask for 1500,
        // so the clamp has to stop the list at 1200.
        Drag(s, -250, 250);
        Drag(s, -250, 250);
        Drag(s, -250, 250);
        s.Step(120);
        Assert.Equal(1200f, content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ElasticListSpringsBackAndInertiaKeepsItMoving()
    {
        using var s = new UiTestScene();
        var (scroll, content) = NewList(s, ScrollRect.MovementType.Elastic);
        Drag(s, 0, -200);
        Assert.True(content.anchoredPosition.Y < -10f, $"overscrolled to {content.anchoredPosition.Y}");
        s.Step(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        // 300 units in two frames leave the list with speed at release, which the inertia check
        // below needs.
        Drag(s, -200, 100, 2);
        float atRelease = content.anchoredPosition.Y;
        s.Step(10);
        Assert.True(content.anchoredPosition.Y > atRelease + 5f, "inertia carries on after release");
    }

    [Fact]
    public void ScrollsWhilePaused()
    {
        using var s = new UiTestScene();
        var (scroll, content) = NewList(s, ScrollRect.MovementType.Elastic);
        // With scaled time stopped, an overscrolled list can spring back only if its movement runs
        // on unscaled time.
        Time.timeScale = 0f;
        Drag(s, 0, -200);
        s.Step(120);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    /// <summary>The host's scripted input plus a scroll wheel (the host still begins the inner input's frames).</summary>
    private sealed class WheelInput : IInputSource
    {
        public WheelInput(ScriptedInput inner) => Inner = inner;
        public ScriptedInput Inner { get; }
        /// <summary>
        /// Holds its value until a test changes it, so the test zeroes it after one step to make a
        /// single wheel movement.
        /// </summary>
        public Vector2 Wheel;
        public void BeginFrame() { }
        public Vector2 PointerPosition => Inner.PointerPosition;
        public bool GetButton(int button) => Inner.GetButton(button);
        public bool GetButtonDown(int button) => Inner.GetButtonDown(button);
        public bool GetButtonUp(int button) => Inner.GetButtonUp(button);
        public int TouchCount => Inner.TouchCount;
        public bool GetKey(KeyCode key) => Inner.GetKey(key);
        public bool GetKeyDown(KeyCode key) => Inner.GetKeyDown(key);
        public Vector2 PointerDelta => Inner.PointerDelta;
        public Vector2 ScrollDelta => Wheel;
    }

    [Fact]
    public void WheelScrollsTheListUnderThePointer()
    {
        using var s = new UiTestScene();
        var (scroll, content) = NewList(s, ScrollRect.MovementType.Clamped);
        var wheel = new WheelInput(s.Input);
        Input.Source = wheel;
        try
        {
            wheel.Inner.MovePointer(UiTestScene.Px(0, 0));
            s.Step();
            wheel.Wheel = new Vector2(0, -2); // towards the user: further down the list
            s.Step();
            wheel.Wheel = Vector2.Zero;
            Assert.Equal(2 * scroll.scrollSensitivity, content.anchoredPosition.Y, 2);
            // Ten up outweighs the two down, so the clamp ends the move at 0.
            wheel.Wheel = new Vector2(0, 10);
            s.Step();
            wheel.Wheel = Vector2.Zero;
            Assert.Equal(0f, content.anchoredPosition.Y, 2);
            // Outside the list the wheel does nothing.
            wheel.Inner.MovePointer(UiTestScene.Px(0, 900));
            s.Step();
            wheel.Wheel = new Vector2(0, -2);
            s.Step();
            Assert.Equal(0f, content.anchoredPosition.Y, 2);
        }
        finally
        {
            // Runs before the scene is disposed, because s goes out of scope only after this
            // block.
            Input.Source = s.Input;
        }
    }
}
