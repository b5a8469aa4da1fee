/*
 * Checks how RectTransform turns anchors, pivot, offsets and size into local and window positions,
 * and how these survive resizing, reparenting, cloning and reactivation. The tests build rects
 * under a root canvas that is 1920 units tall, with its width following the window's aspect.
 * Expected values are therefore either in canvas units, measured from the parent's pivot, or in
 * window pixels, which are units times the canvas scale. World corners are read as window pixels,
 * with y growing upwards, and AssertNear absorbs float error in the point comparisons.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class RectTransformTest
{
    /// <summary>
    /// Compares by straight-line distance, so the error on both axes counts together. A NaN
    /// coordinate fails, since NaN is not less than eps.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float eps = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void RootCanvasIsReferenceHeightTallWithWidthFromAspect()
    {
        using var s = new UiTestScene(540, 960);
        var c = UiTestScene.NewCanvas();
        var r = c.rectTransform.rect;
        // The scale is 960 / 1920 = 0.5, so 540 pixels of width become 1080 units. The canvas
        // itself sits at the window's centre in pixels.
        Assert.Equal(1080f, r.width, 3);
        Assert.Equal(1920f, r.height, 3);
        Assert.Equal(0.5f, c.scaleFactor, 4);
        AssertNear(new Vector2(270, 480), new Vector2(c.transform.position.X, c.transform.position.Y));
    }

    [Fact]
    public void WindowResizeReachesStretchedChildren()
    {
        using var s = new UiTestScene(540, 960);
        var c = UiTestScene.NewCanvas();
        var panel = UiTestScene.NewRect("panel", c.transform, Vector2.Zero, Vector2.Zero);
        panel.anchorMin = new Vector2(0, 1);
        panel.anchorMax = new Vector2(1, 1);
        panel.pivot = new Vector2(0.5f, 1);
        panel.sizeDelta = new Vector2(0, 200);
        Screen.SetSize(1080, 1080, 96f);
        s.Step();
        // The new scale is 1080 / 1920 = 0.5625, which makes the canvas 1080 / 0.5625 = 1920 units
        // wide. The panel's anchors span that width and its sizeDelta.X is 0, so it matches
        // exactly.
        Assert.Equal(1920f, panel.rect.width, 3);
        var corners = new Vector3[4];
        panel.GetWorldCorners(corners);
        // Top bar: 200 of 1920 units at the window's top edge, full width.
        AssertNear(new Vector2(0, 1080 - 200 * 1080f / 1920f), new Vector2(corners[0].X, corners[0].Y), 0.05f);
        AssertNear(new Vector2(1080, 1080), new Vector2(corners[2].X, corners[2].Y), 0.05f);
    }

    /// <summary>
    /// The window is 540 x 960, so a canvas unit is half a pixel. In the second row the offset (10,
    /// 20) becomes (5, 10) pixels, and half of the 200 x 100 size adds (50, 25), giving (55, 35).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected window centre
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(200, 100), new(270, 480) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(200, 100), new(5 + 50, 10 + 25) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(200, 100), new(540 - 5 - 50, 960 - 10 - 25) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-100, -100), new(270, 480) },
        { new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(40, 0), new(100, 100), new(20 + 25, 480) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotAndOffsetsPlaceTheRect(Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Vector2 center)
    {
        using var s = new UiTestScene(540, 960);
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("r", c.transform, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = amin;
        rt.anchorMax = amax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are bottom-left and top-right, so their midpoint is the rect's centre
        // whatever the pivot.
        var mid = (new Vector2(corners[0].X, corners[0].Y) + new Vector2(corners[2].X, corners[2].Y)) * 0.5f;
        AssertNear(center, mid);
    }

    [Fact]
    public void StretchedRectSizeFollowsParentAndOffsetsRoundTrip()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("r", c.transform, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With stretched anchors, offsetMin is the inset from the bottom-left corner and offsetMax
        // from the top-right, where negative values point inwards. The width loses 10 + 30 and the
        // height 20 + 40.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(1080 - 40, rt.rect.width, 3);
        Assert.Equal(1920 - 60, rt.rect.height, 3);
        AssertNear(new Vector2(10, 20), rt.offsetMin);
        AssertNear(new Vector2(-30, -40), rt.offsetMax);
        // The anchors still span the parent, so a width of 500 has to come from a sizeDelta.X of
        // 500 - 1080 = -580.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, rt.rect.width, 3);
    }

    /// <summary>
    /// The canvas pivot is its centre, so its edges lie at 540 and 960 units either way. The rect's
    /// centre is the edge moved inwards by the inset plus half the size: -540 + 10 + 50 = -480 for
    /// Left. The other axis stays at 0.
    /// </summary>
    [Theory]
    [InlineData(RectTransform.Edge.Left, 10f, 100f, -540f + 10f + 50f, 0f)]
    [InlineData(RectTransform.Edge.Right, 10f, 100f, 540f - 10f - 50f, 0f)]
    [InlineData(RectTransform.Edge.Top, 20f, 100f, 0f, 960f - 20f - 50f)]
    [InlineData(RectTransform.Edge.Bottom, 20f, 100f, 0f, -960f + 20f + 50f)]
    public void InsetFromParentEdge(RectTransform.Edge edge, float inset, float size, float cx, float cy)
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("r", c.transform, Vector2.Zero, new Vector2(100, 100));
        rt.SetInsetAndSizeFromParentEdge(edge, inset, size);
        AssertNear(new Vector2(cx, cy), new Vector2(rt.localPosition.X, rt.localPosition.Y));
    }

    [Fact]
    public void AssigningLocalPositionMovesTheAnchoredPosition()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("r", c.transform, Vector2.Zero, new Vector2(100, 100));
        // The anchored position stays zero while the anchors move, so the local position jumps to
        // the corner.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        // Anchor reference is the parent's top-right corner: (540, 960) from the parent's centre pivot.
        AssertNear(new Vector2(540, 960), new Vector2(rt.localPosition.X, rt.localPosition.Y));
        // The anchored position is the local position minus the anchor point: 500 - 540 = -40 and
        // 900 - 960 = -60.
        rt.localPosition = new Vector3(500, 900, 0);
        AssertNear(new Vector2(-40, -60), rt.anchoredPosition);
    }

    [Fact]
    public void CloneUnderAnotherParentKeepsTheAnchoredPosition()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var small = UiTestScene.NewRect("small", c.transform, Vector2.Zero, new Vector2(200, 200));
        var big = UiTestScene.NewRect("big", c.transform, Vector2.Zero, new Vector2(800, 800));
        var item = UiTestScene.NewRect("item", small, Vector2.Zero, new Vector2(50, 50));
        item.anchorMin = item.anchorMax = new Vector2(0, 1);
        item.anchoredPosition = new Vector2(25, -25);
        // The item hangs from its parent's top-left corner, which is (-100, 100) in small but
        // (-400, 400) in big. The copy must keep its offset from the corner, so its local position
        // becomes (-375, 375), not the source's (-75, 75).
        var copy = (RectTransform)EngineObject.Instantiate(item.gameObject, big).transform;
        AssertNear(new Vector2(25, -25), copy.anchoredPosition);
        AssertNear(new Vector2(-400 + 25, 400 - 25), new Vector2(copy.localPosition.X, copy.localPosition.Y));
    }

    [Fact]
    public void TemplateBuiltRectsCloneIntoACanvas()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var template = GameObject.CreateTemplate("row");
        var rt = template.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-20, 100);
        rt.anchoredPosition = new Vector2(0, -10);
        var label = new GameObject("label", template.transform).AddComponent<Text>();
        // The template has no canvas above it, so real sizes only follow once the clone has a
        // parent: 1080 - 20 = 1060 for the row, and the same for the label stretched over it.
        label.rectTransform.StretchToParent();
        var row = EngineObject.Instantiate(template, c.transform);
        var rowRt = (RectTransform)row.transform;
        Assert.Equal(1060f, rowRt.rect.width, 3);
        AssertNear(new Vector2(0, 960 - 10), new Vector2(rowRt.localPosition.X, rowRt.localPosition.Y));
        var childRt = row.GetComponentInChildren<Text>()!.rectTransform;
        Assert.Equal(1060f, childRt.rect.width, 3);
        // The row's pivot is at its top and the label's at its centre, so the label sits half of
        // the 100-unit height below.
        AssertNear(new Vector2(0, -50), new Vector2(childRt.localPosition.X, childRt.localPosition.Y));
    }

    [Fact]
    public void SetParentWithoutWorldStaysKeepsAnchoredPosition()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var a = UiTestScene.NewRect("a", c.transform, new Vector2(-200, 0), new Vector2(200, 200));
        var b = UiTestScene.NewRect("b", c.transform, new Vector2(300, 0), new Vector2(400, 400));
        var item = UiTestScene.NewRect("item", a, Vector2.Zero, new Vector2(10, 10));
        item.anchorMin = item.anchorMax = Vector2.Zero;
        item.anchoredPosition = new Vector2(5, 5);
        // Passing false keeps the offset from the anchor instead of the place on screen. The
        // corner of b is at (-200, -200), so the item lands at -195; under a it was at -95.
        item.SetParent(b, false);
        AssertNear(new Vector2(5, 5), item.anchoredPosition);
        AssertNear(new Vector2(-200 + 5, -200 + 5), new Vector2(item.localPosition.X, item.localPosition.Y));
    }

    [Fact]
    public void AddingAGraphicGivesTheObjectARectAndKeepsItsChildren()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var go = new GameObject("plain", c.transform);
        var child = new GameObject("child", go.transform);
        var img = go.AddComponent<Image>();
        // Adding the graphic replaces the plain transform, so go.transform must be read again
        // afterwards. The links to child and parent have to point at the new one, and the rect
        // starts 100 units wide.
        Assert.IsType<RectTransform>(go.transform);
        Assert.Same(go.transform, child.transform.parent);
        Assert.Same(c.transform, go.transform.parent);
        Assert.Equal(100f, img.rectTransform.rect.width, 3);
    }

    [Fact]
    public void ScreenPointsConvertBothWaysThroughScaleAndRotation()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("r", c.transform, new Vector2(100, 50), new Vector2(200, 100));
        rt.localEulerAngles = new Vector3(0, 0, 90);
        rt.localScale = new Vector3(2, 2, 1);
        var screen = RectTransformUtility.LocalPointToScreenPoint(rt, new Vector2(10, 0));
        // Local +x turns to window +y; 10 units * 2 scale * 0.5 canvas scale = 10 pixels.
        AssertNear(UiTestScene.Px(100, 50) + new Vector2(0, 10), screen);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screen, out var back));
        AssertNear(new Vector2(10, 0), back);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rt, screen));
        // After the quarter turn the rect's 100-unit height lies along window x, reaching 50 * 2 *
        // 0.5 = 50 pixels from the centre, so 60 is outside. Without the turn the reach would be
        // 100 and the point would count as inside.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rt, UiTestScene.Px(100, 50) + new Vector2(60, 0)));
    }

    [Fact]
    public void ReactivatedPanelPicksUpAResizeMadeWhileHidden()
    {
        using var s = new UiTestScene(540, 960);
        var c = UiTestScene.NewCanvas();
        var panel = UiTestScene.NewRect("panel", c.transform, Vector2.Zero, Vector2.Zero);
        panel.StretchToParent();
        var corner = UiTestScene.NewRect("corner", panel, Vector2.Zero, new Vector2(10, 10));
        corner.anchorMin = corner.anchorMax = Vector2.One;
        panel.gameObject.SetActive(false);
        Screen.SetSize(1080, 960, 96f);
        s.Step();
        // No step follows, so reading the corners must itself yield up-to-date values. The corner
        // rect is centred on the panel's top-right anchor and should sit at (1080, 960); a stale
        // layout would leave it at x = 540.
        panel.gameObject.SetActive(true);
        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        var mid = (corners[0] + corners[2]) * 0.5f;
        AssertNear(new Vector2(1080, 960), new Vector2(mid.X, mid.Y), 0.05f);
    }
}
