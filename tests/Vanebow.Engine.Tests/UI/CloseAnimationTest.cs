/*
 * Checks CloseAnimation: when an object is deactivated, its last drawn graphics stay in UiDrawList
 * as ghosts while the clip plays, though the object itself is already inactive and no longer takes
 * the pointer. Scene builds one fixed layout, and its constructor steps frames so that there is a
 * drawn picture to replay. A typical test closes objects, steps by Dt, calls UiDrawList.Build and
 * looks graphics up by index. Indexes hold only for the list as last built, so they are looked up
 * again after each rebuild.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class CloseAnimationTest
{
    // Exact in binary, so frame counts against the clip length do not hang on rounding.
    private const float Dt = 1f / 16f;
    /// <summary>
    /// Four steps of Dt: a ghost is still playing after three and gone after the fourth.
    /// </summary>
    private const float Length = 0.25f;

    /// <summary>A button under a dimming layer that holds a window; both dim and window close with a clip.</summary>
    private sealed class Scene : IDisposable
    {
        public readonly UiTestScene Ui = new();
        public readonly Canvas Canvas;
        public readonly Button Below;
        public readonly GameObject Dim;
        public readonly Image DimImage;
        public readonly RectTransform Window;
        public readonly Image Panel;
        public readonly Button WinButton;
        public readonly Text Caption;
        public readonly CloseAnimation DimClose;
        public readonly CloseAnimation WinClose;
        public int BelowClicks;

        public Scene()
        {
            Canvas = UiTestScene.NewCanvas();
            Below = UiTestScene.NewButton("Below", Canvas.transform, Vector2.Zero, new Vector2(300, 300));
            Below.onClick.AddListener(() => BelowClicks++);
            // As large as the canvas and added after Below, so while it is live it covers that
            // button and takes its presses.
            DimImage = UiTestScene.NewImage("Dim", Canvas.transform, Vector2.Zero, new Vector2(1080, 1920));
            Dim = DimImage.gameObject;
            DimClose = Dim.AddComponent<CloseAnimation>();
            DimClose.clip = new AnimationClipBuilder("DimOut", Length)
                .Color("", Interpolation.Linear, (0f, Color.White), (Length, Color.White with { a = 0f }))
                .Build();
            // The window is a child of the dim, so hiding the dim also makes the window inactive
            // in the hierarchy.
            Panel = UiTestScene.NewImage("Window", Dim.transform, new Vector2(100, 0), new Vector2(600, 400));
            Window = Panel.rectTransform;
            WinButton = UiTestScene.NewButton("WinButton", Window, Vector2.Zero, new Vector2(200, 100));
            Caption = UiTestScene.NewRect("Caption", Window, new Vector2(0, 150), new Vector2(400, 60)).gameObject.AddComponent<Text>();
            Caption.text = "notice";
            WinClose = Window.gameObject.AddComponent<CloseAnimation>();
            // Shrinks to half size in x and y while fading out; the scale carries the children
            // along with the window.
            WinClose.clip = new AnimationClipBuilder("WinClose", Length)
                .Scale("", Interpolation.Linear, (0f, Vector3.One), (Length, new Vector3(0.5f, 0.5f, 1f)))
                .Color("", Interpolation.Linear, (0f, Color.White), (Length, Color.White with { a = 0f }))
                .Build();
            // A close replays what was last drawn, so frames must run before any test hides
            // something.
            Ui.Host.Step(2, Dt);
        }

        public void Step(int frames = 1) => Ui.Host.Step(frames, Dt);

        /// <summary>
        /// Hides the parent first, so the window is already inactive in the hierarchy when its own
        /// flag is cleared. Both close animations have to play all the same.
        /// </summary>
        public void CloseBoth()
        {
            Dim.SetActive(false);
            Window.gameObject.SetActive(false);
        }

        /// <summary>
        /// Finds the first entry for a graphic by reference in the list as last built, or -1 when
        /// it is not there.
        /// </summary>
        public static int IndexOf(Graphic g)
        {
            for (int i = 0; i < UiDrawList.Count; i++)
            {
                if (ReferenceEquals(UiDrawList.GraphicAt(i), g)) return i;
            }
            return -1;
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void Closing_hides_the_object_at_once_and_replays_its_last_drawn_subtree_in_its_place()
    {
        using var s = new Scene();
        UiDrawList.Build();
        // Counted before closing, so that the comparison below shows the ghosts replacing the live
        // graphics one for one.
        int live = UiDrawList.Count;

        s.CloseBoth();
        Assert.False(s.Window.gameObject.activeSelf);
        Assert.False(s.Window.gameObject.activeInHierarchy);
        Assert.False(s.WinButton.gameObject.activeInHierarchy);
        Assert.True(s.WinClose.isPlaying);
        Assert.True(s.DimClose.isPlaying);
        Assert.Equal(2, CloseAnimation.playingCount);

        UiDrawList.Build();
        Assert.Equal(live, UiDrawList.Count);
        Assert.False(UiDrawList.IsGhostAt(Scene.IndexOf(s.Below.targetGraphic!)));
        Graphic[] ghosts = { s.DimImage, s.Panel, s.WinButton.targetGraphic!, s.Caption };
        // Starts at the button under the dim. Each ghost must then have a higher index than the
        // one before it, which proves the order dim, panel, button, caption.
        int last = Scene.IndexOf(s.Below.targetGraphic!);
        foreach (Graphic g in ghosts)
        {
            Assert.Equal(1, UiDrawList.CountOf(g));
            int at = Scene.IndexOf(g);
            Assert.True(UiDrawList.IsGhostAt(at));
            Assert.True(at > last, $"{g.name} keeps its place in the draw order");
            last = at;
        }
    }

    /// <summary>
    /// The expected times are the same at scale 0, so a paused game still finishes its closing
    /// windows.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_ghost_lasts_the_clip_length_on_unscaled_time(float timeScale)
    {
        using var s = new Scene();
        Time.timeScale = timeScale;
        s.CloseBoth();
        s.Step(3);
        Assert.True(s.WinClose.isPlaying);
        // Three steps are 3/16 = 0.1875 s, short of the 0.25 s clip.
        Assert.Equal(3 * Dt, s.WinClose.time, 4);
        Assert.True(UiDrawList.IsGhostAt(Scene.IndexOf(s.Panel)));

        // The fourth step brings the time to 0.25 s, the clip's length, and both ghosts end.
        s.Step();
        Assert.False(s.WinClose.isPlaying);
        Assert.False(s.DimClose.isPlaying);
        Assert.Equal(0, CloseAnimation.playingCount);
        UiDrawList.Build();
        Assert.Equal(0, UiDrawList.CountOf(s.Panel));
        Assert.Equal(0, UiDrawList.CountOf(s.DimImage));
        // Just the graphic of the button below is left.
        Assert.Equal(1, UiDrawList.Count);
    }

    [Fact]
    public void The_ghost_shrinks_about_the_objects_pivot_and_fades()
    {
        using var s = new Scene();
        UiDrawList.Build();
        // Bounds taken while the window is open are the reference for the half-way sizes and
        // centres.
        Rect open = UiDrawList.WindowBoundsAt(Scene.IndexOf(s.Panel));
        Rect button = UiDrawList.WindowBoundsAt(Scene.IndexOf(s.WinButton.targetGraphic!));

        s.CloseBoth();
        // Two steps are 0.125 s, half of the clip.
        s.Step(2);
        UiDrawList.Build();
        // Half-way: scale 0.75, alpha 0.5.
        Rect mid = UiDrawList.WindowBoundsAt(Scene.IndexOf(s.Panel));
        Assert.Equal(open.width * 0.75f, mid.width, 2);
        Assert.Equal(open.height * 0.75f, mid.height, 2);
        Assert.Equal(open.center.X, mid.center.X, 2);
        Assert.Equal(open.center.Y, mid.center.Y, 2);
        // The panel is a child of the dim and both are half faded, yet its alpha is 0.5 and not
        // 0.5 * 0.5 = 0.25. The dim's colour track does not carry down to its children.
        Assert.Equal(0.5f, UiDrawList.AlphaAt(Scene.IndexOf(s.Panel)), 3);
        Assert.Equal(0.5f, UiDrawList.AlphaAt(Scene.IndexOf(s.DimImage)), 3);
        // Children move with the window: the button, off the window's centre, comes closer to it.
        Rect b = UiDrawList.WindowBoundsAt(Scene.IndexOf(s.WinButton.targetGraphic!));
        Assert.Equal(open.center.X + (button.center.X - open.center.X) * 0.75f, b.center.X, 2);
        Assert.Equal(button.width * 0.75f, b.width, 2);
    }

    [Fact]
    public void Presses_during_the_ghost_reach_what_lies_under_it()
    {
        using var s = new Scene();
        int winClicks = 0;
        s.WinButton.onClick.AddListener(() => winClicks++);
        // The window's button sits over the button below.
        Vector2 at = UiTestScene.Px(100, 0);
        Assert.Same(s.WinButton.gameObject, EventSystem.current.RaycastTopmost(at));

        s.CloseBoth();
        // The pointer passes both ghosts at once, before any frame has run.
        Assert.Same(s.Below.gameObject, EventSystem.current.RaycastTopmost(at));
        s.Ui.Input.MovePointer(at);
        s.Step();
        s.Ui.Input.Press();
        s.Step();
        s.Ui.Input.Release();
        s.Step();
        // Move, press and release took three of the clip's four steps, so the whole click happened
        // while the ghost was on screen.
        Assert.True(s.WinClose.isPlaying);
        Assert.Equal(1, s.BelowClicks);
        Assert.Equal(0, winClicks);
    }

    [Fact]
    public void Showing_the_object_again_during_its_ghost_shows_one_object()
    {
        using var s = new Scene();
        s.CloseBoth();
        s.Step();
        s.Dim.SetActive(true);
        s.Window.gameObject.SetActive(true);
        // Showing the objects ends their ghosts straight away; no step is needed in between.
        Assert.False(s.WinClose.isPlaying);
        Assert.False(s.DimClose.isPlaying);
        UiDrawList.Build();
        foreach (Graphic g in new Graphic[] { s.DimImage, s.Panel, s.Caption })
        {
            // A count of 2 would mean that the ghost was drawn along with the live graphic.
            Assert.Equal(1, UiDrawList.CountOf(g));
            Assert.False(UiDrawList.IsGhostAt(Scene.IndexOf(g)));
        }
        // The live window takes the pointer again, which its ghost did not.
        Assert.Same(s.WinButton.gameObject, EventSystem.current.RaycastTopmost(UiTestScene.Px(100, 0)));
    }

    [Fact]
    public void Only_the_window_closing_leaves_the_dim_live_and_the_window_as_a_ghost()
    {
        // Here only the child is closed, so a live parent and a ghost child have to share the draw
        // list.
        using var s = new Scene();
        s.Window.gameObject.SetActive(false);
        Assert.False(s.DimClose.isPlaying);
        UiDrawList.Build();
        Assert.False(UiDrawList.IsGhostAt(Scene.IndexOf(s.DimImage)));
        Assert.True(UiDrawList.IsGhostAt(Scene.IndexOf(s.Panel)));
        // The live dim still takes the press the ghost lets through.
        Assert.Same(s.Dim, EventSystem.current.RaycastTopmost(UiTestScene.Px(100, 0)));
    }

    [Fact]
    public void A_scene_load_and_a_destroy_end_the_ghost()
    {
        using var s = new Scene();
        s.Window.gameObject.SetActive(false);
        Assert.True(s.WinClose.isPlaying);
        // Destroyed while its ghost plays. One step is only a quarter of the clip, so the ghost
        // ends because of the destroy and not because its time ran out.
        EngineObject.Destroy(s.Window.gameObject);
        s.Step();
        Assert.False(s.WinClose.isPlaying);
        UiDrawList.Build();
        Assert.Equal(0, UiDrawList.CountOf(s.Panel));

        // A surviving object's ghost ends with the scene it closed in as well.
        EngineObject.DontDestroyOnLoad(s.Canvas.gameObject);
        s.Step();
        s.Dim.SetActive(false);
        Assert.True(s.DimClose.isPlaying);
        SceneManager.Register("next", static () => { });
        SceneManager.LoadScene("next");
        // The load is requested above and has happened by the end of this step. Again one step is
        // too short for the clip to finish, so it is the scene change that stops it.
        s.Step();
        // Shows that the canvas outlived the load, so the ghost did not end merely because its
        // object was destroyed.
        Assert.True(s.Canvas.IsAlive);
        Assert.False(s.DimClose.isPlaying);
        Assert.Equal(0, CloseAnimation.playingCount);
    }

    [Fact]
    public void An_object_closed_before_it_was_drawn_again_closes_plainly()
    {
        using var s = new Scene();
        s.CloseBoth();
        // Five steps outlast the four-step clip, so the first ghost is over and cannot be mistaken
        // for a new one below.
        s.Step(5);
        // Shown and hidden again between two frames: nothing of this showing was drawn, so there is nothing to replay.
        s.Window.gameObject.SetActive(true);
        s.Window.gameObject.SetActive(false);
        Assert.False(s.WinClose.isPlaying);
        UiDrawList.Build();
        Assert.Equal(0, UiDrawList.CountOf(s.Panel));
    }

    [Fact]
    public void Switching_the_component_off_is_no_close()
    {
        using var s = new Scene();
        // Disabling the component leaves its object active, so the panel must stay in the list
        // once, as a live graphic.
        s.WinClose.enabled = false;
        Assert.False(s.WinClose.isPlaying);
        UiDrawList.Build();
        Assert.Equal(1, UiDrawList.CountOf(s.Panel));
        Assert.False(UiDrawList.IsGhostAt(Scene.IndexOf(s.Panel)));
    }

    [Fact]
    public void A_clone_starts_with_no_snapshot_of_its_own_and_closes_with_its_own_ghost()
    {
        using var s = new Scene();
        var copy = EngineObject.Instantiate(s.Window.gameObject, s.Canvas.transform);
        // The clone has to be drawn once itself before it has anything to replay.
        s.Step();
        CloseAnimation cc = copy.GetComponent<CloseAnimation>()!;
        Assert.NotSame(s.WinClose, cc);
        copy.SetActive(false);
        Assert.True(cc.isPlaying);
        // Closing the clone must not start the source's animation or turn the source's panel into
        // a ghost.
        Assert.False(s.WinClose.isPlaying);
        UiDrawList.Build();
        Assert.Equal(1, UiDrawList.CountOf(s.Panel));
        Assert.False(UiDrawList.IsGhostAt(Scene.IndexOf(s.Panel)));
        Assert.Equal(1, UiDrawList.CountOf(copy.GetComponent<Image>()!));
    }

    [Fact]
    public void Recording_and_replaying_allocate_nothing_per_frame()
    {
        using var s = new Scene();
        // The first call measures passes with the window live, the second, after closing, passes
        // that replay the ghosts.
        Assert.Contains(0L, Windows());
        s.CloseBoth();
        // Time does not move between these passes, so the ghost stays on screen throughout.
        Assert.Contains(0L, Windows());
        Assert.True(s.WinClose.isPlaying);

        // Measures six runs of 20 UI passes and returns the bytes each allocated. One clean run is
        // enough, so a single stray allocation does not fail the test, while one made on every
        // pass would show in all six.
        static List<long> Windows()
        {
            var windows = new List<long>();
            for (int w = 0; w < 6; w++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int f = 0; f < 20; f++) EventSystem.current.Process();
                // The difference is computed before Add runs, so growth of this list falls outside
                // the measurement.
                windows.Add(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return windows;
        }
    }
}
