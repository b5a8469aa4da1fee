/*
 * Plays two sessions through SessionPlayer with a ShootingHost around the real window host, then
 * checks the results, the database and the pictures. SessionPlayer opens the host through a
 * callback and drives it; ShootingHost passes each step on and requests one screenshot per battle.
 * The database is opened only after the start-up is disposed and the shared engine state reset.
 */
using Vanebow.Autoplay;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Scenes;
using Vanebow.Tests.Autoplay;
using Vanebow.Tests.Battle;
using Vanebow.Tests.Platform;

namespace Vanebow.Tests;

/// <summary>
/// The autoplay sessions in the real window: the same session player as headless, with the battle's render
/// figures on each line and the saved gold adding up. Set VANEBOW_SHOTS to a folder to keep the battle shots.
/// </summary>
public sealed class WindowSessionHostTest : IDisposable
{
    // Short battles keep the test near half a minute under a software renderer.
    private const int Frames = 300;

    private readonly SessionRunWorld world = new("vanebow-window-sessions-");

    public void Dispose() => world.Dispose();

    [DisplayFact]
    public void TwoSessionsPlayInTheWindowWithRenderFiguresAndTheSavedGoldAddsUp()
    {
        string shots = GameWindow.ShotFolder(Path.Combine(world.DataDir, "shots"));
        LaunchOptions options = LaunchOptions.Parse(new[] { "--autoplay", "--window", "--sessions", "2", "--frames", Frames.ToString() });
        Assert.Null(options.Error);
        var lines = new List<string>();
        // Assigned inside the openHost callback, so it stays null if no window was ever opened;
        // the check after the run catches that.
        ShootingHost? host = null;
        List<SessionPlayer.SessionResult> run;
        using (var startup = new GameStartup(options, world.DataDir))
        {
            // With shop set to true the bot may spend gold between battles, which the goldSpent
            // check below relies on.
            run = SessionPlayer.Play(startup, options.Seed, options.Sessions, options.Frames, r => lines.Add(r.ToJson()), shop: true,
                openHost: input => host = new ShootingHost(WindowSessionHost.Open(input), shots));
        }
        SessionRunWorld.Reset();

        Assert.Equal(2, run.Count);
        Assert.Equal(GameScenes.Training, run[0].battle.scene);
        Assert.Equal(GameScenes.Battle, run[1].battle.scene);
        Assert.All(run, r =>
        {
            Assert.Equal(Frames, r.battle.frames);
            // The 50th, 95th and 99th percentiles must rise in that order, and a median above zero
            // shows that real times were recorded.
            Assert.True(r.battle.renderMsP50 > 0 && r.battle.renderMsP95 >= r.battle.renderMsP50 && r.battle.renderMsP99 >= r.battle.renderMsP95, "render times measured");
            Assert.True(r.battle.drawCalls > 1, "the battle was drawn");
            // Balanced means saved gold equals the gold before, plus earned, minus spent; the
            // message prints the terms for a failing session.
            Assert.True(r.GoldBalanced, $"session {r.session}: {r.profileGold} saved, {r.goldBefore} + {r.goldEarned} - {r.goldSpent}");
        });
        Assert.Equal(100, run[0].goldBefore);
        Assert.True(run[^1].goldSpent > 0, "the bot shopped in the window");
        Assert.Equal(0, SessionPlayer.ExitCode(run));
        using (var db = new SqlitePreferenceDatabase(world.DataDir))
        {
            // The last session's figure must match what a fresh connection reads from disk.
            Assert.Equal(run[^1].profileGold, db.Secure.GetInt("gold", -1));
        }
        Assert.All(lines, l => Assert.Contains("\"renderMsP95\":", l));
        Assert.Empty(world.BotWarnings);

        Assert.NotNull(host);
        Assert.Equal(2, host!.Shots.Count);
        Assert.All(host.Shots, png => GameWindow.AssertDrawn(png, minColours: 9));
    }

    /// <summary>The window host, saving one picture of each battle after its first couple of seconds.</summary>
    private sealed class ShootingHost : ISessionHost
    {
        /// <summary>
        /// Must stay below Frames: a battle of 300 steps passes 150 once, while a larger value
        /// would leave Shots empty.
        /// </summary>
        private const int ShotFrame = 150;

        private readonly WindowSessionHost inner;
        private readonly string folder;
        private string battleScene = "";
        private int battleFrames;

        public ShootingHost(WindowSessionHost inner, string folder)
        {
            this.inner = inner;
            this.folder = folder;
        }

        /// <summary>
        /// Paths are added when a shot is requested, so the files themselves are checked only after
        /// the run.
        /// </summary>
        public List<string> Shots { get; } = new();

        public double LastRenderMs => inner.LastRenderMs;
        public int LastDrawCalls => inner.LastDrawCalls;
        public bool Closed => inner.Closed;

        public void Step()
        {
            string scene = SceneManager.GetActiveScene().name;
            // A change of scene name is what starts a new count, so passing from one battle scene
            // to another, or through Home, allows another shot.
            if (scene != battleScene)
            {
                battleScene = scene;
                battleFrames = 0;
            }
            // The count advances only outside Home, and testing for equality gives a single shot
            // per count.
            if (scene != GameScenes.Home && ++battleFrames == ShotFrame)
            {
                string path = Path.Combine(folder, $"session-{Shots.Count + 1}-{scene}.png");
                // Requested before inner.Step, so the step that follows can deliver the picture.
                inner.Window.RequestScreenshot(path);
                Shots.Add(path);
            }
            inner.Step();
        }

        public void Dispose() => inner.Dispose();
    }
}
