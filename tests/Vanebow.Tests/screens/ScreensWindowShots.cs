/*
 * Takes one picture per entry of the Shots table in Korean and in English, for a person to look
 * at. Screens_for_review picks the entries and calls Render, which starts the engine afresh,
 * prepares preferences and profile, loads a scene and runs 90 frames. Before each frame the
 * entry's action gets the frame number and brings the screen into the wanted state, by clicking
 * buttons or by setting game state directly. The last frame is the one saved.
 */
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Audio;
using Vanebow.Engine.Hosting;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Raylib;
using Vanebow.Profile;
using Vanebow.Scenes;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Tests.Screens;

/// <summary>
/// Renders the screens in a real window and saves PNGs into the folder named by VANEBOW_SCREENS_DIR (run under
/// a virtual display). Without that variable it does nothing: it is for looking at the screens, not a check.
/// </summary>
public sealed class ScreensWindowShots
{
    /// <summary>
    /// Each entry holds the picture's name, whether it needs a battle scene, and an action called
    /// before each frame with f from 0 to 89. The name does more than label the file: "title", a
    /// "tutorial" start, "ui150" and "options-pc" each choose a setup further down, so renaming an
    /// entry can change what it shows.
    /// </summary>
    private static readonly (string name, bool battle, Action<int>? act)[] Shots =
    [
        ("title", false, null),
        ("home", false, null),
        ("quit", false, f => { if (f == 20) UIManager.I()?.BackKey(); }),
        ("options", false, f => { if (f == 20) UIManager.I()?.BtnSetting?.onClick.Invoke(); }),
        ("jumpstart", false, f => { if (f == 20) UIManager.I()?.mAdStartWin?.Birth(); }),
        ("weapon", false, f =>
        {
            // One ability the gold covers and two it does not, one of them at a step that changes no figure.
            if (f == 1) { UserData u = UserData.I()!; u.gold = 100; u.weaponExLv = 5; u.weaponPrLv = 2; }
            // The profile is filled at frame 1 and the window opened at frame 20, so it opens on
            // these figures. That leaves 69 frames for its pop-in before the picture at frame 89.
            if (f == 20) EngineObject.FindObjectOfType<Vanebow.Progression.HomePanel>()?.BtnUpgradeWeapon?.onClick.Invoke();
        }),
        ("skill", false, f =>
        {
            if (f == 1) { UserData u = UserData.I()!; u.gold = 1500; u.weaponCrLv = 6; u.weaponExLv = 5; u.weaponPrLv = 3; }
            if (f == 20) EngineObject.FindObjectOfType<Vanebow.Progression.HomePanel>()?.BtnSkillChange?.onClick.Invoke();
        }),
        ("focus-menu", false, FocusMenu),
        ("options-pc", false, f =>
        {
            if (f == 20) UIManager.I()?.BtnSetting?.onClick.Invoke();
            // The window is opened ten frames before its second page is asked for.
            if (f == 30) UIManager.I()?.mOptionWin?.btn_pcOptions?.onClick.Invoke();
        }),
        ("adgold", false, f => { if (f == 20) UIManager.I()?.mLackGoldWin?.Birth(true); }),
        ("shop", false, f => { if (f == 20) UIManager.I()?.mShopWin?.Birth(); }),
        ("hud", true, f =>
        {
            if (f == 70) { GameManager.I()!.mSTATE = GameManager.STATE._PLAY; GameManager.I()!.SkillUse(); }
        }),
        ("hud-skill-cooldown", true, f =>
        {
            // The state is forced to _PLAY first, so that the skill is used in a running battle.
            if (f == 70) { GameManager.I()!.mSTATE = GameManager.STATE._PLAY; GameManager.I()!.SkillUse(); }
            // Partway through the recharge, so the wedge and the count show at once.
            if (f == 72) GameManager.I()!.skillCoolCount = DataManager.I().mDEnvironment["skillCoolTime"] * 0.4f;
        }),
        ("tutorial-hint", true, f => { if (f == 10) UIPlayUI.I()?.BtnGuidePanelClose?.onClick.Invoke(); }),
        ("tutorial-result", true, f =>
        {
            // The guide panel is closed well ahead of frame 40, so it does not lie over the window
            // this shot is about.
            if (f == 10) UIPlayUI.I()?.BtnGuidePanelClose?.onClick.Invoke();
            if (f != 40) return;
            GameManager gm = GameManager.I()!;
            gm.score = 420;
            gm.mSTATE = GameManager.STATE._RESULT;
            BattleScreens.I()?.mResultWin?.Init();
        }),
        ("tutorial-pause", true, f =>
        {
            if (f == 10) UIPlayUI.I()?.BtnGuidePanelClose?.onClick.Invoke();
            if (f == 40) UIPlayUI.I()?.Pause();
        }),
        ("adcard", true, f =>
        {
            if (f != 20) return;
            Vanebow.Platform.Desktop.DesktopAdPresenter ads = Vanebow.Platform.Desktop.DesktopAdPresenter.I();
            ads.AutoWatch = false;
            // Shown at frame 20 and left up, so the card is still there when the picture is taken.
            ads.ShowCard(new Vanebow.Platform.AdCard { Kind = Vanebow.Platform.AdCardKind.RewardedVideo, Provider = "Belvin", Sponsor = "Belvin Arcade", Seconds = 5f });
        }),
        ("purchase", false, f =>
        {
            if (f != 20) return;
            var product = new Vanebow.Platform.StoreProduct(new Vanebow.Platform.ProductDefinition("vanebow.gold.1000", Vanebow.Platform.ProductType.Consumable),
                "vanebow.gold.1000", true, new Vanebow.Platform.ProductMetadata { localizedTitle = Util.StringTable("STR_Shop_3_Name"), localizedPriceString = "$0.99" });
            // The answer is ignored, because only the dialog itself is wanted in the picture.
            Vanebow.Platform.Desktop.DesktopPurchaseDialog.I().Confirm(product, _ => { });
        }),
        ("pause", true, f => { if (f == 40) UIPlayUI.I()?.Pause(); }),
        ("battle-ui150", true, f =>
        {
            if (f == 50) GameManager.I()!.mSTATE = GameManager.STATE._PLAY;
            // Two monsters charge, so their warnings show with the shape plates.
            if (f == 75)
            {
                Vector3 a = GameManager.I()!.ArrowStart;
                // Places are measured from the arrow's start: one monster comes from 9 ahead on
                // the left, the other from 12 ahead on the right, both ending 2 ahead. Frame 75
                // leaves 14 frames before the picture, so they are caught on the way.
                ShotMonster(1, new Vector3(a.X - 2.5f, 0f, a.Z + 9f), new Vector3(a.X - 1f, 0f, a.Z + 2f)).Dash();
                ShotMonster(2, new Vector3(a.X + 2.5f, 0f, a.Z + 12f), new Vector3(a.X + 1f, 0f, a.Z + 2f)).SameTeamAttack(a);
            }
        }),
        ("gameover", true, f => { if (f == 40) { GameManager.I()!.mSTATE = GameManager.STATE._RESULT; BattleScreens.I()?.mGameoverWin?.Init(); } }),
        ("result", true, f =>
        {
            if (f != 40) return;
            GameManager gm = GameManager.I()!;
            gm.score = 12840;
            gm.maxCombo = 37;
            gm.getGold = 1234;
            gm.mSTATE = GameManager.STATE._RESULT;
            // Init comes after the score, combo, gold and state are set, so the window opens with
            // them in place.
            BattleScreens.I()?.mResultWin?.Init();
        }),
    ];

    /// <summary>
    /// Puts one monster on a path of its own from one point to the other and returns it, ready for
    /// the caller to start an attack. It needs a battle scene that is already running.
    /// </summary>
    private static Enemy ShotMonster(int id, Vector3 from, Vector3 to)
    {
        var path = new GameObject("ShotPath" + id).AddComponent<BezierPath>();
        path.points.Add(new BezierPath.PathPoint(from, Vector3.Zero));
        path.points.Add(new BezierPath.PathPoint(to, Vector3.Zero));
        // Measured only after both points are in, since the length depends on them.
        path.Measure();
        // Ids count from 1 and the template list from 0, so id 2 takes Monsters()[1]; an id of 0
        // or past the end of the list would throw.
        GameObject g = ObjectPool.I().PoolOn(EnemyCtrl.KeyOf(id), BattleTemplates.Monsters()[id - 1].gameObject, -1f);
        Enemy e = g.GetComponent<Enemy>()!;
        // The wave record is made by hand, so the monster does not depend on a spawner or on the
        // wave tables.
        e.birth(id, new DWaveInfo.data
        {
            playTime = 10f, level = 1, pathGroupName = PathGroups.A, monsterCount = new[] { 1 },
            monsterSpeed = 0.2f, monsterDashSpeed = 0.4f, monsterProjectileAttackSpeed = 2f,
        }, path);
        return e;
    }

    /// <summary>
    /// Shared between the calls for one picture, and made anew at frame 0 so that no key carries
    /// over from the Korean run to the English one.
    /// </summary>
    private static ScriptedInput? s_keys;

    /// <summary>The weapon menu played with the keys: the arrows took the focus from the tabs to an upgrade.</summary>
    private static void FocusMenu(int f)
    {
        if (f == 0)
        {
            s_keys = new ScriptedInput();
            // Replaced from inside the action because Render has set up the engine's input by
            // then; doing it earlier would be undone.
            Engine.Input.Source = s_keys;
        }
        if (f == 1) { UserData u = UserData.I()!; u.gold = 100; u.weaponExLv = 5; u.weaponPrLv = 2; }
        if (f == 20) EngineObject.FindObjectOfType<Vanebow.Progression.HomePanel>()?.BtnUpgradeWeapon?.onClick.Invoke();
        // Down and Right are four frames apart, so the focus has settled from the first move
        // before the second is made.
        if (f == 60) s_keys!.PressKey(KeyCode.DownArrow);
        if (f == 64) s_keys!.PressKey(KeyCode.RightArrow);
        // The window's own input is not stepped here, so the keys' frames start by hand.
        s_keys!.BeginFrame();
    }

    [Fact]
    public void Screens_for_review()
    {
        string? dir = Environment.GetEnvironmentVariable("VANEBOW_SCREENS_DIR");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        string? only = Environment.GetEnvironmentVariable("VANEBOW_SCREENS_ONLY");
        foreach (string lang in new[] { "ko", "en" })
        {
            foreach (var shot in Shots)
            {
                // Names are compared whole, separated by commas without spaces: "hud,result" takes
                // those two and leaves out hud-skill-cooldown.
                if (!string.IsNullOrEmpty(only) && !only.Split(',').Contains(shot.name)) continue;
                // Gives names such as "shop_ko.png", so the two languages lie side by side.
                Render(Path.Combine(dir, $"{shot.name}_{lang}.png"), lang, shot.name == "title", shot.battle, shot.act,
                    shot.name.StartsWith("tutorial", StringComparison.Ordinal) ? GameScenes.Training : GameScenes.Battle);
            }
        }
    }

    /// <summary>
    /// Makes one picture from a clean start. Engine, tables and profile are static, so they are
    /// dropped first, and preferences are kept in memory so that no picture depends on stored
    /// settings or on the one before. Settings must be written after that and before the scene
    /// loads, because scenes read them as they start.
    /// </summary>
    private static void Render(string file, string lang, bool title, bool battle, Action<int>? act, string battleScene)
    {
        GameHost.ResetEngine();
        DataManager.ForgetInstance();
        UserData.ForgetInstance();
        Preferences.UseMemory();
        AudioSystem.Device = new HeadlessAudioDevice();
        // Chosen before the scene loads, so its texts are built in this language.
        Application.systemLanguage = lang == "ko" ? SystemLanguage.Korean : SystemLanguage.English;
        EngineSystems.RegisterDefaults();
        using var host = new RaylibHost(new RaylibHostOptions { Audio = false });
        GameScenes.RegisterAll();
        if (battle)
        {
            // A profile with three timed parts, so the HUD shows its skill slots.
            UserData u = new GameObject("UserData").AddComponent<UserData>();
            // Emptied first, so the list holds exactly these four whatever a new profile starts
            // with. A battle gets this hand-made profile before its scene loads, while the home
            // scene brings its own.
            u.getSkill.Clear();
            u.getSkill.AddRange(new[] { 1, 3, 4, 5 });
        }
        if (file.Contains("ui150", StringComparison.Ordinal))
        {
            PlayerPrefs.SetInt(UiScaleSetting.Key, 150);
            TelegraphSetting.Shapes = true;
        }
        if (file.Contains("options-pc", StringComparison.Ordinal))
        {
            PlayerPrefs.SetInt(Vanebow.Audio.SoundManager.VolumeKey, 80);
        }
        SceneManager.LoadSceneImmediate(battle ? battleScene : GameScenes.Home);
        if (!battle)
        {
            // Before the first frame, so the screens start from this profile.
            UserData u = UserData.I()!;
            // Only the title shot keeps this on; the others go straight to the home screen.
            u.b_start = title;
            u.b_tuto = false;
            u.maxWave = 12;
            u.bestScore = 48210;
            u.gold = 15300;
        }
        // Leaves room after the latest action, at frame 75. With the pause below, a picture takes
        // at least 90 * 16 ms, about 1.4 seconds.
        const int frames = 90;
        for (int f = 0; f < frames; f++)
        {
            act?.Invoke(f);
            // Asked for before the step, so the picture is of the frame that step draws.
            if (f == frames - 1) host.RequestScreenshot(file);
            host.StepFrame();
            // Real-time animations (window pop-ins, dims) need real time to pass under a fast virtual display.
            Thread.Sleep(16);
        }
        // The quit notice goes out while the host is still alive; it is disposed as the method
        // returns.
        host.NotifyQuit();
    }
}
