/*
 * Checks how layout groups, the size fitter and LayoutElement settings place and size children.
 * Each test builds a small tree under a new canvas, calls Canvas.ForceUpdateCanvases to run the
 * layout, and only then reads rects. Row supplies children with preferred sizes, and Edges turns a
 * child's rect into its parent's space so that it can be compared with padding, spacing and
 * alignment sums.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class LayoutGroupTest
{
    /// <summary>
    /// Rows start at 10 x 10, so one the layout never touched stands out from the expected sizes.
    /// Passing -1 states no preference on that axis; the tests that check it expect the group to
    /// stretch the row there.
    /// </summary>
    private static RectTransform Row(Transform parent, string name, float prefHeight, float prefWidth = -1f)
    {
        var rt = UiTestScene.NewRect(name, parent, Vector2.Zero, new Vector2(10, 10));
        var le = rt.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = prefHeight;
        le.preferredWidth = prefWidth;
        return rt;
    }

    /// <summary>Top and bottom of a child in its parent's local space.</summary>
    private static (float top, float bottom, float left, float right) Edges(RectTransform rt)
    {
        var r = rt.rect;
        // The rect is measured from the child's own pivot, so adding the local position moves it
        // into the parent's space. Rotation and scale are not applied, so this holds only for
        // children without them.
        var p = rt.localPosition;
        return (p.Y + r.yMax, p.Y + r.yMin, p.X + r.xMin, p.X + r.xMax);
    }

    [Fact]
    public void VerticalListWithFitterStacksRowsAndSizesTheContent()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var content = UiTestScene.NewRect("content", c.transform, Vector2.Zero, new Vector2(400, 10));
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 30);
        group.spacing = 5;
        group.childForceExpandHeight = false;
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Row(content, "a", 100);
        var b = Row(content, "b", 50);
        var hidden = Row(content, "hidden", 70);
        // The inactive row sits between b and d, so both its 70 units and its spacing must drop
        // out: d starts at 20 + 100 + 5 + 50 + 5 = 180 below the top.
        hidden.gameObject.SetActive(false);
        var d = Row(content, "d", 60);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(20 + 100 + 5 + 50 + 5 + 60 + 30, content.rect.height, 2);
        // Read after the pass, because the fitter has by then changed the content's height from 10
        // to 270.
        float top = content.rect.yMax;
        var ea = Edges(a);
        Assert.Equal(top - 20, ea.top, 2);
        Assert.Equal(top - 120, ea.bottom, 2);
        Assert.Equal(-200 + 10, ea.left, 2);
        Assert.Equal(200 - 10, ea.right, 2);
        Assert.Equal(top - 125, Edges(b).top, 2);
        Assert.Equal(top - 180, Edges(d).top, 2);
        // Rows added later join at the next pass.
        Row(content, "e", 40);
        // An ordinary step has to pick up the new row here, with no forced update: 270 + 5 + 40 =
        // 315.
        s.Step();
        Assert.Equal(20 + 100 + 5 + 50 + 5 + 60 + 5 + 40 + 30, content.rect.height, 2);
    }

    [Fact]
    public void HorizontalRowShareSpareRoomByFlexibleWeight()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var bar = UiTestScene.NewRect("bar", c.transform, Vector2.Zero, new Vector2(600, 100));
        var group = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With forced expansion off, only the flexible weights share the spare room. The three
        // rows prefer 300 of 600 units; the other 300 split 0 : 1 : 2, giving widths of 100, 200
        // and 300.
        group.childForceExpandWidth = false;
        var a = Row(bar, "a", -1, 100);
        var b = Row(bar, "b", -1, 100);
        b.GetComponent<LayoutElement>()!.flexibleWidth = 1;
        var d = Row(bar, "d", -1, 100);
        d.GetComponent<LayoutElement>()!.flexibleWidth = 2;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(100, a.rect.width, 2);
        Assert.Equal(200, b.rect.width, 2);
        Assert.Equal(300, d.rect.width, 2);
        // Cross axis: expanded to the full height.
        Assert.Equal(100, a.rect.height, 2);
    }

    /// <summary>
    /// Two 100-unit rows leave 400 of the 600 units spare. The block starts at -300 plus none, half
    /// or all of that: -300, -100 or 100.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -300f)]
    [InlineData(TextAnchor.UpperCenter, -100f)]
    [InlineData(TextAnchor.UpperRight, 100f)]
    public void UnexpandedRowSitsAtTheAlignment(TextAnchor alignment, float firstLeft)
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var bar = UiTestScene.NewRect("bar", c.transform, Vector2.Zero, new Vector2(600, 100));
        var group = bar.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childForceExpandWidth = false;
        group.childAlignment = alignment;
        var a = Row(bar, "a", -1, 100);
        Row(bar, "b", -1, 100);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(firstLeft, Edges(a).left, 2);
    }

    [Fact]
    public void GridFillsRowsWithFixedCells()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var grid = UiTestScene.NewRect("grid", c.transform, Vector2.Zero, new Vector2(350, 10));
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 20);
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(UiTestScene.NewRect("c" + i, grid, Vector2.Zero, new Vector2(5, 5)));
        Canvas.ForceUpdateCanvases();
        // 350 wide fits three 100-unit cells with 10 between: rows of 3, 3, 1.
        Assert.Equal(3 * 80 + 2 * 20, grid.rect.height, 2);
        Assert.Equal(100, cells[0].rect.width, 2);
        // Columns advance by cell plus gap, 100 + 10, and rows by 80 + 20. Cell 3 therefore opens
        // the second row and cell 6 the third.
        Assert.Equal(Edges(cells[0]).left + 110, Edges(cells[1]).left, 2);
        Assert.Equal(Edges(cells[0]).top - 100, Edges(cells[3]).top, 2);
        Assert.Equal(Edges(cells[0]).left, Edges(cells[6]).left, 2);
    }

    [Fact]
    public void FitterSizesAWrappedTextToItsLines()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("t", c.transform, Vector2.Zero, new Vector2(200, 10));
        var t = rt.gameObject.AddComponent<Text>();
        t.fontSize = 20;
        t.text = "one two three four five six seven";
        rt.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();
        var layout = t.layout;
        // Guards the height check below: it should cover wrapped text, not a single line.
        Assert.True(layout.LineCount > 1);
        Assert.Equal(layout.ContentHeight, rt.rect.height, 2);
    }

    [Fact]
    public void IgnoredChildKeepsItsOwnPlace()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var col = UiTestScene.NewRect("col", c.transform, Vector2.Zero, new Vector2(300, 300));
        col.gameObject.AddComponent<VerticalLayoutGroup>();
        var badge = UiTestScene.NewRect("badge", col, new Vector2(77, 33), new Vector2(20, 20));
        badge.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        // Gives the group a child to arrange. The badge comes before it, so if the badge took part
        // in the layout it would be moved to the first slot.
        Row(col, "a", 50);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(77, 33), badge.anchoredPosition);
    }
}
