/*
 * Checks the flat list that UiLayout.Build makes from the live canvases: its order, and the alpha
 * and clip worked out for each graphic. Plain rects, groups and masks add no entry of their own
 * but change the values of the graphics below them. UiLayout is static, so a test builds its scene
 * first, then calls Build and reads Items up to Count. The last test measures the same work
 * through EventSystem.Process for allocations.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class DrawListTest
{
    /// <summary>
    /// Rebuilds the list and returns the graphics' names in draw order, from back to front.
    /// </summary>
    private static List<string> Order()
    {
        UiLayout.Build();
        var names = new List<string>();
        for (int i = 0; i < UiLayout.Count; i++) names.Add(UiLayout.Items[i].graphic.name);
        return names;
    }

    [Fact]
    public void CanvasesBySortingOrderThenHierarchy()
    {
        using var s = new UiTestScene();
        var hud = UiTestScene.NewCanvas("hud", 1);
        var back = UiTestScene.NewCanvas("back", 0);
        var panel = UiTestScene.NewImage("panel", hud.transform, Vector2.Zero, new Vector2(100, 100));
        UiTestScene.NewImage("icon", panel.transform, Vector2.Zero, new Vector2(10, 10));
        UiTestScene.NewImage("label", hud.transform, Vector2.Zero, new Vector2(10, 10));
        UiTestScene.NewImage("bg", back.transform, Vector2.Zero, new Vector2(10, 10));
        // The back canvas comes first by its lower order though it was created second. Within hud
        // a parent comes before its child, and the child before the parent's next sibling.
        Assert.Equal(new[] { "bg", "panel", "icon", "label" }, Order());
    }

    [Fact]
    public void CanvasGroupsMultiplyAlphaUnlessIgnoringParents()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var outer = UiTestScene.NewRect("outer", c.transform, Vector2.Zero, new Vector2(100, 100));
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UiTestScene.NewImage("inner", outer, Vector2.Zero, new Vector2(10, 10));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var own = UiTestScene.NewImage("own", outer, Vector2.Zero, new Vector2(10, 10));
        var g = own.gameObject.AddComponent<CanvasGroup>();
        g.alpha = 0.8f;
        g.ignoreParentGroups = true;
        UiLayout.Build();
        // The outer rect has no graphic, so item 0 is inner with 0.5 * 0.5 = 0.25. Item 1 ignores
        // the outer group and keeps 0.8 instead of 0.4.
        Assert.Equal(0.25f, UiLayout.Items[0].alpha, 4);
        Assert.Equal(0.8f, UiLayout.Items[1].alpha, 4);
    }

    [Fact]
    public void MaskClipIsTheIntersectionOfNestedMasks()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var a = UiTestScene.NewRect("a", c.transform, new Vector2(-100, 0), new Vector2(400, 400));
        a.gameObject.AddComponent<RectMask2D>();
        // Placed relative to a, so its centre is at -100 + 200 = 100.
        var b = UiTestScene.NewRect("b", a, new Vector2(200, 0), new Vector2(400, 400));
        b.gameObject.AddComponent<RectMask2D>();
        // Larger than both masks, so the clip edges can come only from them.
        UiTestScene.NewImage("img", b, Vector2.Zero, new Vector2(1000, 1000));
        UiLayout.Build();
        var item = UiLayout.Items[0];
        Assert.True(item.clipped);
        // a spans layout x -300..100, b spans -100..300: the overlap -100..100 is window 220..320.
        Assert.Equal(220f, item.clip.xMin, 2);
        Assert.Equal(320f, item.clip.xMax, 2);
    }

    [Fact]
    public void RebuildingTheListAllocatesNothing()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        for (int i = 0; i < 50; i++)
        {
            var img = UiTestScene.NewImage("i" + i, c.transform, new Vector2(i, i), new Vector2(10, 10));
            var t = UiTestScene.NewRect("t" + i, img.transform, Vector2.Zero, new Vector2(100, 30)).gameObject.AddComponent<Text>();
            t.text = "label " + i;
        }
        UiTestScene.NewButton("b", c.transform, Vector2.Zero, new Vector2(100, 100));
        // Lets first-time work such as building the text layouts happen before measuring.
        s.Step(3);
        // Fetched once here, so that the search and its array stay out of the measured loop.
        var texts = c.GetComponentsInChildren<Text>();
        // Only the UI's share of a frame (other tests may have registered more engine systems). The runtime may
        // allocate once while it re-compiles hot code, so a window of 20 frames must come out clean, not all of them.
        var windows = new List<long>();
        for (int w = 0; w < 6; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < 20; f++)
            {
                EventSystem.current.Process();
                // Reading layout makes each text supply its laid-out form, as drawing it would.
                for (int i = 0; i < texts.Length; i++) _ = texts[i].layout;
            }
            windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Contains(0L, windows);
    }
}
