/*
 * Draws canvases through UiRenderer in a real window and checks the result by reading pixels back
 * from screenshots. A typical test builds a FontAtlas, hands a renderer to the host, creates the
 * scene objects, runs a few frames and then measures colours, ink counts or draw statistics.
 * Several tests shoot the same scene twice with one renderer switch changed, so a difference
 * between the shots comes from that switch. The atlas is disposed in a finally block, before the
 * window world goes at the end of the method.
 */
using Vanebow.Engine.Raylib.Tests.Rendering;
using Vanebow.Engine.Raylib.UI;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Image = Vanebow.Engine.UI.Image;

namespace Vanebow.Engine.Raylib.Tests.UI;

/// <summary>
/// Points to measure are worked out from canvas units. The 1080 x 1920 canvas is drawn at half size
/// in a 540 x 960 window, with canvas y going up and window y going down, so a point (cx, cy) from
/// the canvas middle lands on (270 + cx / 2, 480 - cy / 2). The panel of the sample screen, 900 x
/// 1100 at (0, 150), thus spans x 45..495 and y 130..680.
/// </summary>
public class UiRendererTest
{
    private const string Korean = "안녕하세요, 궁수님! 웨이브 12";
    private const string English = "Vanebow archery defense: hold the gate against every wave.";

    /// <summary>A rounded panel texture: white inside, a darker 6-texel rim, transparent corners.</summary>
    private static Sprite PanelSprite()
    {
        var tex = new Texture2D(48, 48);
        for (int y = 0; y < 48; y++)
        {
            for (int x = 0; x < 48; x++)
            {
                // Distance to the inner square 12..35, zero inside it. Only near a corner are both
                // parts above zero, which is what makes the corners round.
                float dx = Math.Max(0, Math.Max(12 - x, x - 35)), dy = Math.Max(0, Math.Max(12 - y, y - 35));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha falls from 1 to 0 between distances 11.5 and 12.5. The corner texel (0, 0)
                // is about 17 away and gets 0, while the middle of an edge is 12 away and gets
                // 0.5.
                float a = Math.Clamp(12.5f - d, 0f, 1f);
                // On a straight edge texel 5 is 7 away and dark, texel 6 is 6 away and white, so
                // the rim is texels 0 to 5.
                float shade = d > 6f ? 0.75f : 1f;
                tex.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        }
        tex.Apply();
        // The border of 16 is wider than the corner radius of 12, so slicing stretches only
        // straight edge and plain middle, never the rounding.
        return Sprite.Create(tex, new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), new Vector4(16, 16, 16, 16));
    }

    private static Text NewText(Transform parent, string s, Vector2 pos, Vector2 size, int fontSize)
    {
        var go = new GameObject("text", parent);
        var t = go.AddComponent<Text>();
        // The anchors are left as created, so pos is the offset from the parent's middle and
        // nested texts move with their panel. Both pos and size are in canvas units, two to a
        // window pixel.
        t.rectTransform.sizeDelta = size;
        t.rectTransform.anchoredPosition = pos;
        t.text = s;
        t.fontSize = fontSize;
        return t;
    }

    /// <summary>Builds the sample screen; returns the button.</summary>
    private static Button BuildScreen()
    {
        // Later siblings are drawn over earlier ones, so the background has to be created first
        // and the texts of a panel become its children. Moving or resizing an item here also moves
        // the pixels that the tests measure.
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var bg = new GameObject("bg", canvas.transform).AddComponent<Image>();
        bg.rectTransform.StretchToParent();
        bg.color = new Color(0.12f, 0.16f, 0.24f);

        var panel = new GameObject("panel", canvas.transform).AddComponent<Image>();
        panel.sprite = PanelSprite();
        panel.type = Image.Type.Sliced;
        panel.color = new Color(0.95f, 0.88f, 0.7f);
        panel.rectTransform.sizeDelta = new Vector2(900, 1100);
        panel.rectTransform.anchoredPosition = new Vector2(0, 150);

        var title = NewText(panel.transform, "VANEBOW", new Vector2(0, 430), new Vector2(800, 140), 110);
        title.alignment = TextAnchor.MiddleCenter;
        title.fontStyle = FontStyle.Bold;
        title.color = new Color(1f, 0.85f, 0.3f);
        title.outlineColor = new Color(0.25f, 0.12f, 0.05f);
        title.outlineDistance = new Vector2(4, -4);

        var ko = NewText(panel.transform, Korean, new Vector2(0, 270), new Vector2(800, 120), 56);
        ko.alignment = TextAnchor.MiddleCenter;
        ko.color = new Color(0.2f, 0.15f, 0.1f);

        var en = NewText(panel.transform, English, new Vector2(0, 100), new Vector2(760, 200), 44);
        en.alignment = TextAnchor.UpperLeft;
        en.color = new Color(0.25f, 0.2f, 0.15f);
        en.shadowColor = new Color(0, 0, 0, 0.35f);

        // 은, 글 and 씨 are in none of the texts the tests hand to FontAtlas.Build, so with a real
        // font this line shows only if the atlas is rebuilt while running. Its box covers window y
        // 425..445.
        var small = NewText(panel.transform, "작은 글씨 small print 0123456789 (28)", new Vector2(0, -60), new Vector2(800, 40), 28);
        small.alignment = TextAnchor.MiddleCenter;
        small.color = new Color(0.3f, 0.25f, 0.2f);
        small.fontStyle = FontStyle.Italic;

        // The box is centred on window (385, 610) and measures 180 x 54 pixels after the scale of
        // 1.2, before the turn. It covers text that is turned, scaled and faded by a group at the
        // same time.
        var tilted = NewText(panel.transform, "+1,250", new Vector2(230, -410), new Vector2(300, 90), 64);
        tilted.alignment = TextAnchor.MiddleCenter;
        tilted.fontStyle = FontStyle.Bold;
        tilted.color = new Color(1f, 0.8f, 0.2f);
        tilted.outlineColor = Color.Black;
        tilted.transform.localEulerAngles = new Vector3(0, 0, 15);
        tilted.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        var faded = tilted.gameObject.AddComponent<CanvasGroup>();
        faded.alpha = 0.8f;

        // Window square x 95..225, y 465..595 around (160, 530). A fill of 0.7 sweeps 252 of 360
        // degrees clockwise from the top, which leaves the upper left open to the panel behind.
        var ring = new GameObject("cooldown", panel.transform).AddComponent<Image>();
        ring.rectTransform.sizeDelta = new Vector2(260, 260);
        ring.rectTransform.anchoredPosition = new Vector2(-220, -250);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillAmount = 0.7f;
        ring.color = new Color(0.2f, 0.6f, 0.95f);

        var bar = new GameObject("bar", panel.transform).AddComponent<Image>();
        bar.rectTransform.sizeDelta = new Vector2(300, 60);
        bar.rectTransform.anchoredPosition = new Vector2(180, -250);
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.fillAmount = 0.4f;
        bar.color = new Color(0.9f, 0.25f, 0.2f);

        var btnImg = new GameObject("play", canvas.transform).AddComponent<Image>();
        btnImg.sprite = panel.sprite;
        btnImg.type = Image.Type.Sliced;
        btnImg.color = new Color(0.3f, 0.75f, 0.35f);
        // Both anchors sit at the middle of the canvas's bottom edge, so the y of 260 counts up
        // from there and puts the button's centre at window y 960 - 130 = 830.
        btnImg.rectTransform.anchorMin = btnImg.rectTransform.anchorMax = new Vector2(0.5f, 0);
        btnImg.rectTransform.sizeDelta = new Vector2(520, 170);
        btnImg.rectTransform.anchoredPosition = new Vector2(0, 260);
        var button = btnImg.gameObject.AddComponent<Button>();
        var label = NewText(btnImg.transform, "시작 PLAY", Vector2.Zero, new Vector2(500, 160), 72);
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.White;
        label.outlineColor = new Color(0.1f, 0.3f, 0.1f);
        // The label lies over nearly the whole button, so it is left out of pointer hits to keep
        // it from taking them.
        label.raycastTarget = false;

        // A clipped list: the masked text must not spill outside its viewport.
        var view = new GameObject("view", canvas.transform).AddComponent<Image>();
        view.color = new Color(0, 0, 0, 0.3f);
        view.rectTransform.anchorMin = view.rectTransform.anchorMax = new Vector2(0.5f, 1);
        view.rectTransform.sizeDelta = new Vector2(600, 90);
        view.rectTransform.anchoredPosition = new Vector2(0, -70);
        view.gameObject.AddComponent<RectMask2D>();
        // The text box runs over window x 70..770 while the viewport covers only 120..420, so text
        // is cut at the left end as well as at the right.
        var clipped = NewText(view.transform, "잘린 텍스트 clipped text that runs far past the viewport edge", new Vector2(300, 0), new Vector2(1400, 90), 48);
        clipped.horizontalOverflow = HorizontalWrapMode.Overflow;
        clipped.alignment = TextAnchor.MiddleLeft;
        return button;
    }

    /// <summary>Pixels clearly darker or more saturated than the panel colour inside a window rectangle (y from the top).</summary>
    private static int InkIn(string png, int x0, int y0, int x1, int y1)
    {
        // The image lives in native memory that the garbage collector does not free, hence the
        // unload in the finally block.
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // (242, 224, 178) is the panel colour 0.95, 0.88, 0.7 in bytes. The three
                    // differences are added up: the small text's (77, 64, 51) gives 165 + 160 +
                    // 127 = 452 and counts, a slightly blended edge does not. The dark background
                    // would count as ink too, so the rectangle must stay inside the panel and
                    // clear of other items.
                    if (Math.Abs(c.R - 242) + Math.Abs(c.G - 224) + Math.Abs(c.B - 178) > 90) n++;
                }
            }
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [WindowFact]
    public void SampleScreenDrawsPanelsTextsFillsAndAButton()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { Korean, English, "시작 PLAY", "잘린 텍스트" });
        var ui = new UiRenderer(atlas);
        w.Host.AddPass(ui);
        var button = BuildScreen();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        string shot = w.TempFile("ui.png");
        // Several frames leave room for the unknown characters to be met, added by a rebuild and
        // then drawn.
        w.Host.Run(frames: 4, screenshotPath: shot);
        // VANEBOW_UI_SHOT=<file> keeps a copy to look at.
        string? keep = Environment.GetEnvironmentVariable("VANEBOW_UI_SHOT");
        // Copied before the checks, so a failing run leaves its picture behind too.
        if (!string.IsNullOrEmpty(keep)) File.Copy(shot, keep, true);
        try
        {
            Assert.True(w.Host.LastScreenshotSaved);
            var (width, height, colours) = WindowTestWorld.Survey(shot);
            // The pixel positions below hold only for this window size, so it is checked first.
            Assert.Equal((540, 960), (width, height));
            Assert.True(colours > 5, $"only {colours} colours: the UI did not draw");
            // The sample screen has 13 images and texts; the limit of 10 leaves some slack while
            // still failing if a whole group is lost.
            Assert.True(ui.DrawnCount >= 10, $"drew {ui.DrawnCount} graphics");
            // The background fills the window; the panel's middle is its warm colour.
            var bgPx = WindowTestWorld.Pixel(shot, 5, 480);
            Assert.True(bgPx.b > bgPx.r, $"background {bgPx}");
            // This point is inside the ring's square but in its open part: 60 left of and 30 above
            // the centre, about 297 degrees clockwise from the top and past the 252 that are
            // filled. It therefore shows the panel.
            var panelPx = WindowTestWorld.Pixel(shot, 100, 500);
            Assert.True(panelPx.r > 200 && panelPx.g > 180, $"panel {panelPx}");
            // The radial fill is blue at its right side (clockwise from the top), empty at the upper left.
            var ring = WindowTestWorld.Pixel(shot, 270 - 110 + 40, 480 - 75 + 125 - 20);
            Assert.True(ring.b > 180 && ring.r < 120, $"ring {ring}");
            // Outside the mask the clipped text leaves the background untouched.
            var past = WindowTestWorld.Pixel(shot, 470, 35);
            Assert.Equal(bgPx, past);
            if (atlas.IsSdf) Assert.NotNull(atlas.FontFile);
            // Texts added after the atlas was built (a rebuild) still draw: the small line and the tilted score.
            Assert.True(InkIn(shot, 170, 428, 375, 442) > 40, "small text missing");
            Assert.True(InkIn(shot, 335, 585, 440, 630) > 80, "tilted text missing");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void CodePointsMissingFromTheAtlasAreAddedByARebuild()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "abc" });
        try
        {
            w.Host.AddPass(new UiRenderer(atlas));
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var t = NewText(canvas.transform, "궁", Vector2.Zero, new Vector2(400, 200), 80);
            // Taken before the first frame, since the rebuild for 궁 happens while frames run. The
            // atlas starts with abc alone.
            int before = atlas.Version;
            w.Host.Run(frames: 3);
            if (!atlas.IsSdf) return; // the default font has no Hangul to add
            Assert.True(atlas.Version > before, "the atlas was rebuilt");
            Assert.NotEqual(atlas.Regular.fallbackGlyph, atlas.GlyphIndex(atlas.Regular, '궁'));
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void DrawingASteadyScreenAllocatesNothing()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { Korean, English, "시작 PLAY", "잘린 텍스트" });
        try
        {
            var ui = new UiRenderer(atlas);
            int allocatingFrames = 0;
            int measured = 0;
            // Wraps the renderer's draw so that the allocation counter is read right before and
            // after it. The counter belongs to the current thread, so work on other threads does
            // not disturb it.
            w.Host.AddPass(new DrawPass(() =>
            {
                long b = GC.GetAllocatedBytesForCurrentThread();
                ui.Draw();
                long a = GC.GetAllocatedBytesForCurrentThread();
                // The early frames are left out, as caches, buffers and the atlas may still grow
                // in them.
                if (w.Host.FrameCount >= 5)
                {
                    // Frames are counted and not bytes, so one large allocation and one small one
                    // weigh the same against the limit below.
                    if (a != b) allocatingFrames++;
                    measured++;
                }
            }, ui));
            BuildScreen();
            w.Host.Run(frames: 14);
            // Without this the test would pass with no frame measured at all.
            Assert.True(measured > 0);
            // The runtime may allocate once while it re-compiles hot code; a per-frame cost shows in every frame.
            Assert.True(allocatingFrames <= 1, $"{allocatingFrames} of {measured} frames allocated");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void WithoutAFontFileTheDefaultFontDrawsTheLatinTexts()
    {
        using var w = new WindowTestWorld();
        // The two nulls name no font file, so the atlas has to use the default font even on a
        // machine that has system fonts. Only the Latin text is passed in and checked.
        var atlas = FontAtlas.Build(new[] { English }, null, null);
        try
        {
            Assert.False(atlas.IsSdf);
            var ui = new UiRenderer(atlas);
            w.Host.AddPass(ui);
            BuildScreen();
            string shot = w.TempFile("ui-default-font.png");
            w.Host.Run(frames: 3, screenshotPath: shot);
            Assert.True(w.Host.LastScreenshotSaved);
            // The English text's box is window x 80..460, y 305..405, and the rectangle covers its
            // upper part, where the first lines of upper-left text fall.
            Assert.True(InkIn(shot, 80, 310, 430, 360) > 100, "English text missing");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void AnUnreadableFontFileFallsBackToTheDefaultFont()
    {
        using var w = new WindowTestWorld();
        string bogus = w.TempFile("not-a-font.ttf");
        File.WriteAllText(bogus, "this is not a font");
        var atlas = FontAtlas.Build(new[] { English }, bogus, null);
        try
        {
            Assert.False(atlas.IsSdf);
            // The fallback has to be usable and not just chosen: a width above zero means that
            // real glyphs were loaded.
            Assert.True(atlas.GetAdvance('A', false) > 0f);
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void AClosedWindowDrawsAsItsShrunkFadedGhostAndThenNotAtAll()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "x" });
        try
        {
            w.Host.AddPass(new UiRenderer(atlas));
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var bg = new GameObject("bg", canvas.transform).AddComponent<Image>();
            bg.rectTransform.StretchToParent();
            bg.color = new Color(0f, 0f, 1f);
            var win = new GameObject("win", canvas.transform).AddComponent<Image>();
            win.rectTransform.sizeDelta = new Vector2(800, 800);
            win.color = new Color(1f, 0f, 0f);
            // Held values and a long clip: the frames' real lengths under a virtual display do not matter.
            win.gameObject.AddComponent<CloseAnimation>().clip = new Vanebow.Engine.Animation.AnimationClipBuilder("close", 600f)
                .Scale("", Vanebow.Engine.Animation.Interpolation.Step, (0f, new Vector3(0.5f, 0.5f, 1f)))
                .Color("", Vanebow.Engine.Animation.Interpolation.Step, (0f, new Color(1f, 1f, 1f, 0.5f)))
                .Build();
            // The window is drawn open for a few frames, so there is something on screen before it
            // is closed.
            w.Host.Run(frames: 3);

            // Switching the object off is what starts the close animation. The renderer then draws
            // the ghost although the object itself is inactive.
            win.gameObject.SetActive(false);
            string ghost = w.TempFile("ghost.png");
            w.Host.RequestScreenshot(ghost);
            w.Host.StepFrame();
            Assert.True(w.Host.LastScreenshotSaved);
            // The window spans 200 px each way from the middle (540 x 960 window, scale 0.5); its ghost half that,
            // at half alpha over the blue.
            var middle = WindowTestWorld.Pixel(ghost, 270, 480);
            // Half red over full blue gives about 128 in both channels. The range rejects an
            // unfaded window (255 red) and a missing one (0 red), and leaves room for rounding.
            Assert.InRange(middle.r, 100, 160);
            Assert.InRange(middle.b, 100, 160);
            // x 420 lies inside the open window's 70..470 but outside the ghost's 170..370, so
            // zero red here proves the shrinking.
            var outside = WindowTestWorld.Pixel(ghost, 270 + 150, 480);
            Assert.Equal((byte)0, outside.r);

            // Ends the 600-second clip by hand. The next frame must then show plain blue, with
            // nothing left of the window.
            win.GetComponent<CloseAnimation>()!.Stop();
            string gone = w.TempFile("gone.png");
            w.Host.RequestScreenshot(gone);
            w.Host.StepFrame();
            Assert.Equal((0, 0, 255), ((int, int, int))WindowTestWorld.Pixel(gone, 270, 480));
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void AFramesDrawShowsItsOwnStateNotOneLeftPreparedByAnEarlierFrame()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "x" });
        try
        {
            var ui = new UiRenderer(atlas);
            w.Host.AddPass(ui);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var bg = new GameObject("bg", canvas.transform).AddComponent<Image>();
            bg.rectTransform.StretchToParent();
            bg.color = new Color(0f, 0f, 1f);
            w.Host.Run(frames: 2);

            // Prepared, then changed in the same frame: the draw issues what was prepared.
            ui.Prepare();
            bg.color = new Color(0f, 1f, 0f);
            // This draw happens outside the host's frame loop, so the test opens and closes the
            // frame itself. The screen is read before EndDrawing, which swaps the buffers.
            Raylib_cs.Raylib.BeginDrawing();
            ui.Draw();
            var sameFrame = Raylib_cs.Raylib.LoadImageFromScreen();
            Raylib_cs.Raylib.EndDrawing();
            using (var pixels = new ScenePixels(sameFrame))
            {
                var c = pixels.AtScreen(270, 480);
                Assert.True(c.B > 200 && c.G < 50, $"prepared blue, drawn {c}");
            }

            // Prepared and never drawn in its frame: the next frame lays its own state out.
            ui.Prepare();
            bg.color = new Color(1f, 0f, 0f);
            string next = w.TempFile("next.png");
            w.Host.RequestScreenshot(next);
            w.Host.StepFrame();
            Assert.Equal((255, 0, 0), ((int, int, int))WindowTestWorld.Pixel(next, 270, 480));
        }
        finally
        {
            atlas.Dispose();
        }
    }

    private static Image NewImage(Transform parent, Vector2 pos, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = new GameObject("image", parent).AddComponent<Image>();
        // Without a sprite the image is a plain colour fill; with one it goes through a texture.
        // Tests choose between them to mix both kinds in one scene.
        img.sprite = sprite;
        img.color = color;
        img.rectTransform.sizeDelta = size;
        img.rectTransform.anchoredPosition = pos;
        return img;
    }

    /// <summary>A plain white texture sprite (every texel opaque).</summary>
    private static Sprite WhiteSprite()
    {
        // White texels leave the image's tint unchanged, so a textured image looks just like a
        // fill of the same colour but needs its own texture bound.
        var tex = new Texture2D(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) tex.SetPixel(x, y, Color.White);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Largest channel difference between two shots and how many pixels differ by more than <paramref name="tolerance"/>.</summary>
    private static (int max, int over) Compare(string a, string b, int tolerance)
    {
        var ia = Raylib_cs.Raylib.LoadImage(a);
        var ib = Raylib_cs.Raylib.LoadImage(b);
        try
        {
            // The loops run over the first image's size and read both, so the sizes have to agree.
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            int max = 0, over = 0;
            for (int y = 0; y < ia.Height; y++)
            {
                for (int x = 0; x < ia.Width; x++)
                {
                    var p = Raylib_cs.Raylib.GetImageColor(ia, x, y);
                    var q = Raylib_cs.Raylib.GetImageColor(ib, x, y);
                    // The largest of the three channel differences, with alpha ignored. Pixels
                    // (200, 100, 50) and (203, 92, 50) give 8, which is over a tolerance of 6; a
                    // difference of exactly 6 would not be counted.
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    max = Math.Max(max, d);
                    if (d > tolerance) over++;
                }
            }
            return (max, over);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(ia);
            Raylib_cs.Raylib.UnloadImage(ib);
        }
    }

    /// <summary>Pixels of a shot inside a window rectangle (y from the top) that pass a test.</summary>
    private static int Count(string png, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            int n = 0;
            // The right and bottom bounds are not included, so (0, 0, 540, 960) covers the whole
            // window.
            for (int y = y0; y < y1; y++) for (int x = x0; x < x1; x++) if (test(Raylib_cs.Raylib.GetImageColor(image, x, y))) n++;
            return n;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Outlined, shadowed texts over a dark backdrop: upright, bold, italic and turned.</summary>
    private static void BuildOutlinedTexts(int fontSize, Color outline)
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        NewImage(canvas.transform, Vector2.Zero, new Vector2(1080, 1920), new Color(0.1f, 0.15f, 0.3f)).rectTransform.StretchToParent();
        var styles = new[] { FontStyle.Normal, FontStyle.Bold, FontStyle.Italic, FontStyle.Bold };
        for (int i = 0; i < styles.Length; i++)
        {
            // Window rows centred on y 180, 380, 580 and 780, with boxes 150 pixels high. The 50
            // pixels between them keep the upright lines apart.
            var t = NewText(canvas.transform, "Wg8 궁수 @1,250", new Vector2(0, 600 - i * 400), new Vector2(1000, 300), fontSize);
            t.alignment = TextAnchor.MiddleCenter;
            t.fontStyle = styles[i];
            // Only the last text has a see-through face. It is also the turned one, so what lies
            // under a face is tested at an angle.
            t.color = new Color(1f, 0.9f, 0.4f, i == 3 ? 0.7f : 1f);
            t.outlineColor = outline;
            t.outlineDistance = new Vector2(5, -4);
            t.shadowColor = new Color(0f, 0f, 0f, 0.45f);
            t.shadowDistance = new Vector2(3, -6);
            if (i == 3) t.transform.localEulerAngles = new Vector3(0, 0, 20);
        }
    }

    [WindowTheory]
    [InlineData(120, 0.95f)] // distance-field glyphs
    [InlineData(120, 0.5f)]
    [InlineData(44, 0.95f)] // small text: bitmap glyphs
    [InlineData(44, 0.5f)]
    public void AnOutlineInOneQuadLooksLikeItsFourOffsetCopies(int fontSize, float outlineAlpha)
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "Wg8 궁수 @1,250" });
        try
        {
            var ui = new UiRenderer(atlas) { OneQuadOutlines = true };
            w.Host.AddPass(ui);
            BuildOutlinedTexts(fontSize, new Color(0.9f, 0.1f, 0.1f, outlineAlpha));
            string one = w.TempFile("outline-one.png"), copies = w.TempFile("outline-copies.png");
            w.Host.Run(frames: 3, screenshotPath: one);
            // Nothing in the scene changes between the two runs, so the second shot is the
            // reference drawn the other way. The frames in between let the renderer lay the text
            // out again.
            ui.OneQuadOutlines = false;
            w.Host.Run(frames: 2, screenshotPath: copies);
            // The outline is there at all: red-dominant pixels around the yellow faces.
            int red = Count(one, 0, 0, 540, 960, c => c.R > 120 && c.G < 90 && c.B < 90);
            Assert.True(red > 300, $"only {red} outline pixels");
            var (max, over) = Compare(one, copies, 6);
            // Both limits are needed: the count catches many small changes, the largest difference
            // catches a few bad pixels. Identical output is not asked for, as the two methods
            // blend the outline differently.
            Assert.True(over < 40 && max < 40, $"{over} pixels differ by more than 6 (largest {max})");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowTheory]
    [InlineData(120, false)]
    [InlineData(64, false)]
    [InlineData(64, true)]
    public void GlyphQuadsCutToTheirInkDrawTheSamePixelsWithFewerOfThem(int fontSize, bool oneQuadOutlines)
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "Wg8 궁수 @1,250" });
        try
        {
            var ui = new UiRenderer(atlas) { OneQuadOutlines = oneQuadOutlines, TightGlyphs = false };
            w.Host.AddPass(ui);
            BuildOutlinedTexts(fontSize, new Color(0.9f, 0.1f, 0.1f, 0.9f));
            string full = w.TempFile("glyphs-full.png"), cut = w.TempFile("glyphs-cut.png");
            w.Host.Run(frames: 3, screenshotPath: full);
            // LastVertices describes the last frame drawn, so the area must be read before the
            // switch changes and more frames run.
            double fullArea = GlyphArea(ui);
            ui.TightGlyphs = true;
            w.Host.Run(frames: 2, screenshotPath: cut);
            double cutArea = GlyphArea(ui);
            // Two empty shots would match perfectly, so this first makes sure that the yellow
            // faces, (255, 230, 102), are there.
            Assert.True(Count(full, 0, 0, 540, 960, c => c.R > 200 && c.G > 180 && c.B < 140) > 1000, "no text drawn");
            // Only rounding: the same texels land on the pixels through a smaller quad.
            var (max, over) = Compare(full, cut, 6);
            Assert.True(over == 0, $"{over} pixels differ by more than 6 (largest {max})");
            // The saving has to be real: cut quads must cover less than three quarters of the
            // whole ones' area.
            Assert.True(cutArea < fullArea * 0.75, $"glyph quads cover {cutArea:F0} px cut against {fullArea:F0} px whole");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    /// <summary>Window pixels the last frame's distance-field glyph triangles cover (overlaps counted again).</summary>
    private static double GlyphArea(UiRenderer ui)
    {
        var v = ui.LastVertices;
        double area = 0;
        // The vertices are a plain triangle list, three in a row for each triangle; the bound
        // leaves out an incomplete last group.
        for (int i = 0; i + 2 < v.Length; i += 3)
        {
            // The mode is stored as a float in each vertex, hence the casts. The first vertex
            // decides for its triangle, and modes below Sdf as well as the bitmap outline are left
            // out.
            if (v[i].mode < (float)UiBatch.Mode.Sdf || v[i].mode == (float)UiBatch.Mode.BitmapOutline) continue;
            // Half the cross product of two sides, made positive so that the winding does not
            // matter. (0, 0), (10, 0), (0, 20) gives 10 * 20 * 0.5 = 100, and a 10 x 20 quad made
            // of two such triangles gives 200.
            area += Math.Abs((v[i + 1].x - v[i].x) * (v[i + 2].y - v[i].y) - (v[i + 2].x - v[i].x) * (v[i + 1].y - v[i].y)) * 0.5;
        }
        return area;
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGlyphsOutlineNeverCoversItsNeighboursFace(bool oneQuadOutlines)
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "MWMW" });
        try
        {
            var ui = new UiRenderer(atlas) { OneQuadOutlines = oneQuadOutlines };
            w.Host.AddPass(ui);
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var t = NewText(canvas.transform, "MWMWMW", Vector2.Zero, new Vector2(1000, 300), 140);
            t.alignment = TextAnchor.MiddleCenter;
            t.fontStyle = FontStyle.Bold;
            t.color = Color.White;
            string plain = w.TempFile("faces.png"), outlined = w.TempFile("faces-outlined.png");
            w.Host.Run(frames: 3, screenshotPath: plain);
            // A wide opaque outline reaches well into the neighbouring letters.
            t.outlineColor = Color.Black;
            // 12 canvas units are 6 window pixels on either axis, more than the gap between bold
            // letters of this size, so outlines and neighbouring faces compete for the same
            // pixels.
            t.outlineDistance = new Vector2(12, -12);
            w.Host.Run(frames: 2, screenshotPath: outlined);
            Func<Raylib_cs.Color, bool> face = c => c.R > 200 && c.G > 200 && c.B > 200;
            // The text box covers window y 405..555; the extra 75 pixels above and below take in
            // the outline as well.
            int before = Count(plain, 0, 330, 540, 630, face), after = Count(outlined, 0, 330, 540, 630, face);
            Assert.True(before > 2000, $"only {before} face pixels");
            // A loss of up to 3 percent is allowed, since soft edge pixels blended with black can
            // drop below the limit of 200. An outline drawn over a neighbour's face would cost far
            // more.
            Assert.True(after >= before * 0.97, $"outline covered faces: {before} -> {after} face pixels");
            // Guards against a pass where the faces are whole only because no outline was drawn.
            Assert.True(Count(outlined, 0, 330, 540, 630, c => c.R < 40 && c.G < 40 && c.B < 40) > 1000, "outline missing");
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)] // raylib's default shader, as when the UI shaders do not compile
    public void OverlappingItemsKeepTheirOrderAcrossTexturesFillsAndTexts(bool plainShaderOnly)
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "IIII" });
        try
        {
            var ui = new UiRenderer(atlas, null, plainShaderOnly);
            w.Host.AddPass(ui);
            var white = WhiteSprite();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            NewImage(canvas.transform, Vector2.Zero, new Vector2(1080, 1920), Color.Black).rectTransform.StretchToParent();
            // Window pixels: the canvas is drawn at half size, (0, 0) at the window's middle (270, 480).
            NewImage(canvas.transform, new Vector2(-100, 0), new Vector2(400, 400), Color.Red, white); // x 120..320, y 380..580
            NewImage(canvas.transform, new Vector2(100, 0), new Vector2(400, 400), Color.Green); // x 220..420, a fill
            var text = NewText(canvas.transform, "IIII", new Vector2(100, 0), new Vector2(400, 200), 150);
            text.alignment = TextAnchor.MiddleCenter;
            text.color = Color.White;
            text.outlineColor = new Color(1f, 0f, 1f);
            // Blue uses the same texture as red, so the two could share a draw if order did not
            // matter. The green fill and the text come between them and overlap blue, so it must
            // still be drawn last.
            NewImage(canvas.transform, new Vector2(300, 0), new Vector2(400, 400), Color.Blue, white); // x 320..520
            // A masked strip with an outlined text running past both its ends.
            var view = NewImage(canvas.transform, new Vector2(0, -600), new Vector2(400, 200), new Color(0.2f, 0.2f, 0.2f));
            view.gameObject.AddComponent<RectMask2D>();
            // The text box covers window x 20..520, which is 150 pixels past the strip at either
            // end.
            var clipped = NewText(view.transform, "IIIIIIIIIIIIIIII", Vector2.Zero, new Vector2(1000, 200), 150);
            clipped.alignment = TextAnchor.MiddleCenter;
            clipped.horizontalOverflow = HorizontalWrapMode.Overflow;
            clipped.color = Color.White;
            clipped.outlineColor = new Color(1f, 0f, 1f);
            string shot = w.TempFile("order.png");
            w.Host.Run(frames: 3, screenshotPath: shot);
            // Row 420 is above the text box (y 430..530), so only the squares count. At x 140
            // there is red alone, at 240 green covers red, and at 340 blue covers green.
            Assert.Equal((255, 0, 0), ((int, int, int))WindowTestWorld.Pixel(shot, 140, 420));
            Assert.Equal((0, 255, 0), ((int, int, int))WindowTestWorld.Pixel(shot, 240, 420));
            Assert.Equal((0, 0, 255), ((int, int, int))WindowTestWorld.Pixel(shot, 340, 420));
            // The text lies over the fill and under the blue square: white or magenta left of x 320, none right of it.
            Assert.True(Count(shot, 222, 440, 318, 520, c => c.R > 200 && c.B > 200) > 100, "text missing over the fill");
            // Blue has no red in it, so a single white or magenta pixel here would mean that the
            // text came out on top.
            Assert.Equal(0, Count(shot, 322, 440, 418, 520, c => c.R > 100));
            // The strip spans x 170..370, y 730..830; the clipped text and its outline stay inside.
            Assert.True(Count(shot, 172, 735, 368, 825, c => c.R > 200 && c.B > 200) > 500, "clipped text missing");
            // The area beside the strip is pure black backdrop, so even faint spill from a soft
            // glyph edge is caught. The two pixels left free next to the strip allow for its own
            // edge.
            Assert.Equal(0, Count(shot, 0, 700, 168, 860, c => c.R > 10 || c.G > 10 || c.B > 10));
            Assert.Equal(0, Count(shot, 372, 700, 540, 860, c => c.R > 10 || c.G > 10 || c.B > 10));
        }
        finally
        {
            atlas.Dispose();
        }
    }

    [WindowFact]
    public void ItemsThatOverlapNothingInBetweenShareADrawAndLookTheSame()
    {
        using var w = new WindowTestWorld();
        var atlas = FontAtlas.Build(new[] { "+12 골드" });
        try
        {
            var ui = new UiRenderer(atlas);
            w.Host.AddPass(ui);
            var coin = WhiteSprite();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            NewImage(canvas.transform, Vector2.Zero, new Vector2(1080, 1920), new Color(0.2f, 0.4f, 0.2f)).rectTransform.StretchToParent();
            // Rising pop-ups: a coin and an outlined amount each, apart from one another, then two that overlap.
            for (int i = 0; i < 8; i++)
            {
                // The first six stand in two columns, x -300 and 150, going down from y 700 to
                // -400 in steps of 220. The last two are at (0, -700) and (40, -670), only 20 and
                // 15 window pixels apart, so their order shows.
                var pos = i < 6 ? new Vector2(-300 + (i % 2) * 450, 700 - i * 220) : new Vector2((i - 6) * 40, -700 + (i - 6) * 30);
                NewImage(canvas.transform, pos - new Vector2(130, 0), new Vector2(64, 64), new Color(1f, 0.8f, 0.2f), coin);
                var t = NewText(canvas.transform, "+12 골드", pos + new Vector2(60, 0), new Vector2(300, 100), i % 2 == 0 ? 56 : 120);
                t.alignment = TextAnchor.MiddleLeft;
                t.color = new Color(1f, 0.9f, 0.3f);
                t.outlineColor = new Color(0.3f, 0.1f, 0f, 0.9f);
                t.shadowColor = new Color(0f, 0f, 0f, 0.4f);
            }
            string merged = w.TempFile("merged.png"), inOrder = w.TempFile("in-order.png");
            w.Host.Run(frames: 3, screenshotPath: merged);
            // DrawCalls describes the latest frame, so it is stored before the second run replaces
            // it.
            int mergedDraws = ui.DrawCalls;
            // The same scene is drawn again strictly in hierarchy order, as the reference for both
            // the picture and the number of draws.
            ui.Reorder = false;
            w.Host.Run(frames: 2, screenshotPath: inOrder);
            int orderedDraws = ui.DrawCalls;
            // Merging has to save at least 8 draws, one for each pop-up on average; a lower count
            // alone could be chance.
            Assert.True(mergedDraws + 8 <= orderedDraws, $"{mergedDraws} draws merged, {orderedDraws} in order");
            // The tolerance of 2 allows only rounding. If a merge moved an item past another one
            // it overlaps, the last two pop-ups would differ by much more.
            var (max, over) = Compare(merged, inOrder, 2);
            Assert.True(over == 0, $"{over} pixels differ (largest {max})");
        }
        finally
        {
            atlas.Dispose();
        }
    }
}
