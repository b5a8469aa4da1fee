/*
 * Checks how Text breaks, aligns, truncates, sizes and caches its layout. NewText puts a Text of a
 * given size on a fresh canvas, and the tests read the result through its layout property, which
 * reflects property changes made since the last read. Tests that depend on exact widths install
 * MonoMetrics in the static TextMetrics.Current and restore the headless metrics in a finally
 * block, so later tests don't measure with the wrong font.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class TextLayoutTest
{
    /// <summary>Every glyph 0.5 wide, space 0.5, line height 1: at size 20 a glyph is 10 units.</summary>
    private sealed class MonoMetrics : IFontMetrics
    {
        public float LineHeight => 1f;
        public float GetAdvance(int codepoint, bool bold) => 0.5f;
    }

    private static Text NewText(string s, Vector2 size, int fontSize = 20)
    {
        var c = UiTestScene.NewCanvas();
        var rt = UiTestScene.NewRect("t", c.transform, Vector2.Zero, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = s;
        t.fontSize = fontSize;
        return t;
    }

    private static string[] Lines(TextLayout l)
    {
        var r = new string[l.LineCount];
        for (int i = 0; i < r.Length; i++) r[i] = l.LineText(i);
        return r;
    }

    /// <summary>
    /// At 10 units a glyph, "aaa bbb" is 70 wide and fits 75, while adding " ccc" would need 110. A
    /// word wider than the rect is cut: 45 holds four glyphs. In the Korean row the first two words
    /// need 60 against 55, so each word gets its own line. Empty text still has one empty line.
    /// </summary>
    public static TheoryData<string, float, string[]> Wraps => new()
    {
        { "aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" } },
        { "aaa bbb ccc", 1000f, new[] { "aaa bbb ccc" } },
        { "abcdefghij", 45f, new[] { "abcd", "efgh", "ij" } },
        { "aa\nbb", 1000f, new[] { "aa", "bb" } },
        { "aa\r\nbb", 1000f, new[] { "aa", "bb" } },
        { "안녕 하세요 여러분", 55f, new[] { "안녕", "하세요", "여러분" } },
        { "", 100f, new[] { "" } },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void WrapsAtSpacesAndBreaksLongWords(string text, float width, string[] expected)
    {
        using var s = new UiTestScene();
        TextMetrics.Current = new MonoMetrics();
        try
        {
            // The height of 1000 leaves room for three lines of 20, so truncation can't hide a
            // wrapping error.
            var t = NewText(text, new Vector2(width, 1000));
            Assert.Equal(expected, Lines(t.layout));
        }
        finally { TextMetrics.Current = HeadlessFontMetrics.Instance; }
    }

    /// <summary>
    /// "abc" is 30 by 20 in a 100 by 100 rect, which leaves 70 and 80 spare: centring takes half of
    /// each, lower right takes it all. The line's y therefore counts downwards from the top.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 35f, 40f)]
    [InlineData(TextAnchor.LowerRight, 70f, 80f)]
    public void AlignmentPlacesTheBlock(TextAnchor anchor, float x, float y)
    {
        using var s = new UiTestScene();
        TextMetrics.Current = new MonoMetrics();
        try
        {
            var t = NewText("abc", new Vector2(100, 100));
            t.alignment = anchor;
            var l = t.layout;
            Assert.Equal(x, l.Lines[0].x, 3);
            Assert.Equal(y, l.Lines[0].y, 3);
        }
        finally { TextMetrics.Current = HeadlessFontMetrics.Instance; }
    }

    [Fact]
    public void TruncateDropsLinesBelowTheRectButKeepsTheFirst()
    {
        using var s = new UiTestScene();
        TextMetrics.Current = new MonoMetrics();
        try
        {
            // Two lines take 40 of the 45 units and a third would need 60.
            var t = NewText("a\nb\nc\nd", new Vector2(100, 45));
            Assert.Equal(2, t.layout.LineCount);
            // Less than one line high, yet the first line has to stay.
            t.rectTransform.sizeDelta = new Vector2(100, 5);
            Assert.Equal(1, t.layout.LineCount);
            t.verticalOverflow = VerticalWrapMode.Overflow;
            Assert.Equal(4, t.layout.LineCount);
        }
        finally { TextMetrics.Current = HeadlessFontMetrics.Instance; }
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        using var s = new UiTestScene();
        TextMetrics.Current = new MonoMetrics();
        try
        {
            var t = NewText("abcdefghij", new Vector2(100, 30), 60);
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 8;
            // The height of 30 alone would allow size 30, so the width is the limit here even
            // though horizontal overflow is on.
            t.resizeTextMaxSize = 60;
            // Ten glyphs of size/2 must fit 100 units: size 20.
            Assert.Equal(20f, t.layout.FontSize);
        }
        finally { TextMetrics.Current = HeadlessFontMetrics.Instance; }
    }

    [Fact]
    public void LayoutRebuildsOnlyWhenSomethingChanged()
    {
        using var s = new UiTestScene();
        var t = NewText("score 10", new Vector2(300, 100));
        int v = t.layout.Version;
        Assert.Equal(v, t.layout.Version);
        // Builds a new string with equal contents, so the setter has to compare by value to leave
        // the version alone.
        t.text = "score " + 10;
        Assert.Equal(v, t.layout.Version);
        t.text = "score 11";
        Assert.Equal(v + 1, t.layout.Version);
        t.fontSize = 30;
        Assert.Equal(v + 2, t.layout.Version);
    }

    [Fact]
    public void NullTextReadsAsEmpty()
    {
        using var s = new UiTestScene();
        var t = NewText("x", new Vector2(100, 100));
        t.text = null!;
        Assert.Equal("", t.text);
        Assert.Equal(0, t.layout.CodepointCount);
    }
}
