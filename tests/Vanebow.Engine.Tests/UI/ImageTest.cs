/*
 * Checks the geometry an Image builds for its fill, sliced, tiled and aspect settings by measuring
 * the mesh, not rendered pixels. A typical test opens a UiTestScene, takes an image from NewImage,
 * sets its properties, then reads img.mesh and compares area, triangle count, positions or texture
 * coordinates. Settings go before the read, and a later change needs a fresh read of img.mesh. The
 * test of out-of-range sprite rects works on Sprite alone and opens no scene.
 */
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class ImageTest
{
    /// <summary>
    /// The image sits centred on a new canvas, so vertex positions run from minus half to plus half
    /// the size. The sliced and tiled tests rely on that: a 400-wide image starts at x = -200.
    /// </summary>
    private static Image NewImage(UiTestScene s, Vector2 size)
    {
        var c = UiTestScene.NewCanvas();
        return UiTestScene.NewImage("img", c.transform, Vector2.Zero, size);
    }

    /// <summary>
    /// Linear fills may use any amount, such as 0.3 of 200 = 60 units. Radial amounts must land on
    /// 45-degree steps of their own sweep: 0.625 of 360 is 225, 0.5 of 180 is 90, 0.5 of 90 is 45.
    /// </summary>
    public static TheoryData<Image.FillMethod, int, bool, float> Fills => new()
    {
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, true, 0.3f },
        { Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, true, 0.7f },
        { Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, true, 0.25f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Top, true, 0.125f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Bottom, false, 0.625f },
        { Image.FillMethod.Radial360, (int)Image.Origin360.Left, true, 0.875f },
        { Image.FillMethod.Radial180, (int)Image.Origin180.Bottom, true, 0.5f },
        { Image.FillMethod.Radial90, (int)Image.Origin90.BottomLeft, false, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void FilledAreaIsTheFillShareOfASquare(Image.FillMethod method, int origin, bool clockwise, float amount)
    {
        using var s = new UiTestScene();
        var img = NewImage(s, new Vector2(200, 200));
        img.type = Image.Type.Filled;
        img.fillMethod = method;
        // The origin is a plain int read against the fill method, so a table row has to cast from
        // the Origin enum that matches its method.
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = amount;
        // On a square, equal angles from the centre (or an edge midpoint / corner) sweep equal areas only at
        // multiples of 45 degrees, which these amounts are.
        Assert.Equal(200 * 200 * amount, img.mesh.Area(), 0);
    }

    [Theory]
    [InlineData((int)Image.Origin360.Top, true, 1f, 0f)]   // clockwise from the top: the right half
    [InlineData((int)Image.Origin360.Top, false, -1f, 0f)] // counter-clockwise: the left half
    [InlineData((int)Image.Origin360.Bottom, true, -1f, 0f)]
    [InlineData((int)Image.Origin360.Right, true, 0f, -1f)]
    public void RadialHalfFillCoversTheExpectedSide(int origin, bool clockwise, float sideX, float sideY)
    {
        using var s = new UiTestScene();
        var img = NewImage(s, new Vector2(200, 200));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillOrigin = origin;
        img.fillClockwise = clockwise;
        img.fillAmount = 0.5f;
        var m = img.mesh;
        // This is the mean of the vertices, not the true area centroid, so only its side is
        // tested, with a margin of 10 units. An empty mesh gives NaN, which fails the comparison
        // too.
        var centroid = Vector2.Zero;
        for (int i = 0; i < m.Count; i++) centroid += m.Vertices[i].position;
        centroid /= m.Count;
        Assert.True(Vector2.Dot(centroid, new Vector2(sideX, sideY)) > 10f, $"centroid {centroid}");
    }

    /// <summary>
    /// NaN counts as empty, like zero and negatives. Amounts of 1 and above give the plain
    /// two-triangle quad.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f, 2)]
    [InlineData(3f, 2)]
    public void FillAmountIsClampedAndEmptyDrawsNothing(float amount, int triangles)
    {
        using var s = new UiTestScene();
        var img = NewImage(s, new Vector2(200, 200));
        img.type = Image.Type.Filled;
        img.fillMethod = Image.FillMethod.Radial360;
        img.fillAmount = amount;
        Assert.Equal(triangles, img.mesh.TriangleCount);
    }

    [Fact]
    public void SlicedKeepsBordersUnscaledAndShrinksThemInSmallRects()
    {
        using var s = new UiTestScene();
        var tex = new Texture2D(64, 64);
        var sprite = Sprite.Create(tex, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), new Vector4(16, 16, 16, 16));
        var img = NewImage(s, new Vector2(400, 100));
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        var m = img.mesh;
        // Three by three patches of two triangles make 18. Switching the centre off below removes
        // one patch, leaving 16.
        Assert.Equal(18, m.TriangleCount);
        // Left column: 16 units wide, texture u from 0 to 16/64.
        bool found = false;
        for (int i = 0; i < m.Count; i++)
        {
            if (MathF.Abs(m.Vertices[i].position.X - (-200 + 16)) < 0.01f)
            {
                Assert.Equal(0.25f, m.Vertices[i].uv.X, 4);
                found = true;
            }
        }
        // Without this check the loop would pass even if no vertex lay on the border line at x =
        // -184.
        Assert.True(found);
        Assert.Equal(400 * 100, m.Area(), 1);
        img.fillCenter = false;
        Assert.Equal(16, img.mesh.TriangleCount);
        img.fillCenter = true;
        // Two 16-unit borders need 32 units and only 20 exist, so they must shrink for the area to
        // stay 400.
        img.rectTransform.sizeDelta = new Vector2(20, 20);
        Assert.Equal(20 * 20, img.mesh.Area(), 1);
    }

    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRect()
    {
        using var s = new UiTestScene();
        var tex = new Texture2D(100, 50);
        var img = NewImage(s, new Vector2(400, 400));
        img.sprite = Sprite.Create(tex);
        img.preserveAspect = true;
        var m = img.mesh;
        // The 100 x 50 sprite can grow by 4 in width and 8 in height; the smaller factor wins,
        // giving 400 x 200.
        Assert.Equal(400 * 200, m.Area(), 1);
    }

    [Fact]
    public void SpriteRegionMapsToTextureCoordinates()
    {
        using var s = new UiTestScene();
        var tex = new Texture2D(256, 128);
        var img = NewImage(s, new Vector2(100, 100));
        img.sprite = Sprite.Create(tex, new Rect(64, 32, 64, 64), new Vector2(0.5f, 0.5f));
        var m = img.mesh;
        // Minimums start at 1 and maximums at 0 so that vertices within the 0 to 1 range replace
        // them. The expected u is 64/256 to 128/256 and v is 32/128 to 96/128, fractions a float
        // holds exactly, hence the exact comparison.
        float umin = 1, umax = 0, vmin = 1, vmax = 0;
        for (int i = 0; i < m.Count; i++)
        {
            umin = Math.Min(umin, m.Vertices[i].uv.X); umax = Math.Max(umax, m.Vertices[i].uv.X);
            vmin = Math.Min(vmin, m.Vertices[i].uv.Y); vmax = Math.Max(vmax, m.Vertices[i].uv.Y);
        }
        Assert.Equal((0.25f, 0.5f, 0.25f, 0.75f), (umin, umax, vmin, vmax));
    }

    [Fact]
    public void MeshIsCachedUntilSomethingChanges()
    {
        using var s = new UiTestScene();
        var img = NewImage(s, new Vector2(100, 100));
        var first = img.mesh;
        var v0 = first.Vertices[0];
        Assert.Same(first, img.mesh);
        // Widening from 100 to 300 moves the side edges from 50 to 150 units off centre, so any
        // corner serves as vertex 0.
        img.rectTransform.sizeDelta = new Vector2(300, 100);
        Assert.NotEqual(v0.position, img.mesh.Vertices[0].position);
    }

    [Fact]
    public void SpriteRectOutsideTheTextureFallsBackToTheWholeTexture()
    {
        var tex = new Texture2D(32, 32);
        var sp = Sprite.Create(tex, new Rect(100, 100, 10, 10), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Rect(0, 0, 32, 32), sp.rect);
        // Side borders of 30 + 30 exceed the 32-wide sprite and must be cut until they fit
        // together.
        var bordered = Sprite.Create(tex, new Rect(0, 0, 32, 32), Vector2.Zero, new Vector4(30, 0, 30, 0));
        Assert.True(bordered.border.X + bordered.border.Z <= 32f);
    }

    [Fact]
    public void TiledRepeatsTheSpriteAndCutsTheEdgeTiles()
    {
        using var s = new UiTestScene();
        var tex = new Texture2D(32, 32);
        var img = NewImage(s, new Vector2(80, 40));
        img.sprite = Sprite.Create(tex);
        img.type = Image.Type.Tiled;
        var m = img.mesh;
        // 32-unit tiles over 80 x 40: three columns (the last 16 wide) by two rows (the last 8 high).
        Assert.Equal(3 * 2 * 2, m.TriangleCount);
        Assert.Equal(80 * 40, m.Area(), 1);
        float maxU = 0f;
        for (int i = 0; i < m.Count; i++)
        {
            // Picks only the right edge at x = 40. The last column is 16 of 32 units wide, so its
            // u stops at 0.5.
            if (m.Vertices[i].position.X > 39.9f) maxU = Math.Max(maxU, m.Vertices[i].uv.X);
        }
        Assert.Equal(0.5f, maxU, 3);
    }
}
