using Vanebow.Art;
using Vanebow.Battle;
using Vanebow.Engine.Animation;
using Vanebow.Engine.Rendering;
using Vanebow.Engine.UI;
using Vanebow.Profile;
using Vanebow.Screens;
using Vanebow.Tables;

namespace Vanebow.Scenes;

/// <summary>
/// Builds the battle scenes "main_game_1" and the tutorial "main_game_training": camera behind and above the
/// bowman looking down the field, light and ground, the bowman's mount, the path groups, the spawner with
/// its monster templates, the object pool and the HUD canvas.
/// </summary>
public static class BattleSceneBuilder
{
    /// <summary>Where the bowman stands: arrows fly 0.9 units above the ground from here.</summary>
    public static readonly Vector3 BowmanSpot = new(0f, 1f, 0f);

    /// <summary>The battle camera: behind and above the bowman, looking down the field.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 10f, -10f);

    public const float CameraPitch = 28f;

    /// <summary>Vertical field of view, degrees.</summary>
    public const float CameraFieldOfView = 44f;

    public static void Build(bool training)
    {
        if (UserData.I() == null)
        {
            // A battle started directly (tools, tests) still needs the profile and the tables.
            new GameObject("UserData").AddComponent<UserData>();
        }
        BattleLayers.Declare();
        BattleTemplates.RegisterResources();
        ResourceCon.I();

        FocusRing.sprite = Art.Ui.UiSprites.FocusRing;
        Screens.MotionSetting.ApplyToFocusRing();
        KeyBindings.Load();
        BuildWorld();
        var ch = new GameObject("Char");
        ch.transform.position = BowmanSpot;

        UIPlayUI ui = BattleHudBuilder.Build();

        var pool = new GameObject("ObjectPool");
        pool.AddComponent<ObjectPool>();

        var gmObject = new GameObject("GameManager");
        GameManager gm = gmObject.AddComponent<GameManager>();
        gm.t_Char = ch.transform;
        gm.g_Char_slow = BattleTemplates.Effect("g_Char_slow");
        gm.g_Char_hawkeye = BattleTemplates.Effect("g_Char_hawkeye");
        gm.g_Char_reapersign = BattleTemplates.Effect("g_Char_reapersign");
        gm.g_Char_polymorph = BattleTemplates.Effect("g_Char_polymorph");
        gm.g_Char_ignation = BattleTemplates.Effect("g_Char_ignation");
        gm.g_Hit_enemy_reapersign = BattleTemplates.Effect("g_Hit_enemy_reapersign");
        gm.g_Hit_enemy_polymorph = BattleTemplates.Effect("g_Hit_enemy_polymorph");
        gm.g_Hit_enemy_Ignation = BattleTemplates.Effect("g_Hit_enemy_Ignation");
        gm.g_Hit_enemy_Stop = BattleTemplates.Effect("g_Hit_enemy_Stop");

        Transform groups = BuildPathGroups();
        List<Enemy> monsters = BattleTemplates.Monsters();
        var spawnerObject = new GameObject(training ? "TutoCtrl" : "EnemyCtrl");
        if (training)
        {
            TutoCtrl tuto = spawnerObject.AddComponent<TutoCtrl>();
            tuto.PathGroup = groups;
            SetUpTutorial(tuto, monsters);
        }
        else
        {
            EnemyCtrl spawner = spawnerObject.AddComponent<EnemyCtrl>();
            spawner.PathGroup = groups;
            spawner.enemyList = monsters;
        }
        _ = ui;
    }

    // How far beyond its attack reach a lesson monster stands, so a player who is still reading is never hit.
    private const float TutorialReachMargin = 2f;

    // Five slots spread over the near field, each with a monster kind the lesson introduces.
    private static void SetUpTutorial(TutoCtrl tuto, List<Enemy> monsters)
    {
        int[] ids = { 1, 2, 3, 1, 7 };
        var slotPaths = new GameObject("TutorialPaths");
        tuto.enemyList = new List<Enemy>();
        tuto.pathList = new List<BezierPath>();
        tuto.tutoBirthTime = new float[ids.Length];
        tuto.tutoEnemyList = new Enemy?[ids.Length];
        tuto.MonsterInfoID = new int[ids.Length + 1];
        for (int i = 0; i < ids.Length; i++)
        {
            int id = ids[i];
            // Narrow and far enough that the portrait camera shows all five whole, above the lesson text.
            float x = -4.5f + 2.25f * i;
            float z = 15f + (i % 2) * 3f;
            // Tutorial monsters never walk (they stand at the start of their path), so standing out of reach
            // means they never strike or shoot.
            float reach = DataManager.I().mDMonsterInfo[id]?.attackEffectiveDistance ?? 0f;
            float d = MathF.Sqrt(x * x + z * z);
            if (d < reach + TutorialReachMargin)
            {
                float scale = (reach + TutorialReachMargin) / d;
                x *= scale;
                z *= scale;
            }
            BezierPath p = MakePath(slotPaths.transform, "Slot" + i,
                (new Vector3(x, 0f, z), Vector3.Zero), (new Vector3(x * 0.5f, 0f, z * 0.5f), Vector3.Zero));
            tuto.pathList.Add(p);
            Enemy? template = id - 1 < monsters.Count ? monsters[id - 1] : null;
            tuto.enemyList.Add(template!);
            tuto.MonsterInfoID[i] = id;
            tuto.tutoBirthTime[i] = 2f + i * 0.5f;
        }
        tuto.MonsterInfoID[ids.Length] = 1;
    }

    private static void BuildWorld()
    {
        var camObject = new GameObject("Main Camera");
        camObject.tag = Camera.MainCameraTag;
        Camera cam = camObject.AddComponent<Camera>();
        // Framed for the portrait window: the path starts just inside its sides under the top bar, the bowman
        // above the banner, and a narrow lens so the far end of the field is not a strip of specks.
        cam.fieldOfView = CameraFieldOfView;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 200f;
        cam.backgroundColor = new Color(0.55f, 0.72f, 0.9f);
        camObject.transform.position = CameraPosition;
        camObject.transform.localEulerAngles = new Vector3(CameraPitch, 0f, 0f);

        var lightObject = new GameObject("Directional Light");
        Light light = lightObject.AddComponent<Light>();
        light.intensity = 1.05f;
        lightObject.transform.localEulerAngles = new Vector3(50f, -30f, 0f);

        // The ground, the props along the field and the sky and fog of the battle.
        BattleScenery.Build(new GameObject("World").transform);
    }

    /// <summary>Every path group of the table's vocabulary, several curved paths each, converging on the bowman.</summary>
    private static Transform BuildPathGroups()
    {
        var root = new GameObject("PathGroup");
        foreach (string name in PathGroups.Names)
        {
            var group = new GameObject(name, root.transform);
            switch (name)
            {
                case PathGroups.A:
                    for (int i = 0; i < 5; i++)
                    {
                        // Starts are spread over x = -8 to 8 and squeezed to end = -0.4 to 0.4.
                        // The middle point is pushed 2 units right on even paths and left on odd
                        // ones, so path 0 passes x = -2.8 and path 1 x = -4.4.
                        float x = -8f + 4f * i;
                        float end = (i - 2) * 0.2f;
                        MakePath(group.transform, "Path" + i,
                            (new Vector3(x, 0f, 38f), new Vector3(-x * 0.15f, 0f, -6f)),
                            (new Vector3(x * 0.6f + (i % 2 == 0 ? 2f : -2f), 0f, 20f), new Vector3(0f, 0f, -6f)),
                            (new Vector3(end, 0f, 0.45f), new Vector3(0f, 0f, -2f)));
                    }
                    break;
                case PathGroups.B:
                    for (int i = 0; i < 4; i++)
                    {
                        float side = i % 2 == 0 ? -1f : 1f;
                        // Integer division pairs the paths: 0 and 1 start at z = 34 on the left
                        // and right, 2 and 3 at z = 38. Each stays on its own side all the way in.
                        float z = 34f + (i / 2) * 4f;
                        MakePath(group.transform, "Path" + i,
                            (new Vector3(side * 9.5f, 0f, z), new Vector3(0f, 0f, -5f)),
                            (new Vector3(side * 5.5f, 0f, 14f), new Vector3(-side * 1f, 0f, -5f)),
                            (new Vector3(side * 0.3f, 0f, 0.45f), new Vector3(-side * 2f, 0f, -1f)));
                    }
                    break;
                // Takes every name other than A and B, so a name added to PathGroups.Names gets
                // these paths without a change here.
                default:
                    for (int i = 0; i < 4; i++)
                    {
                        float side = i % 2 == 0 ? -1f : 1f;
                        // Starts at x = -3, 4, -5, 6, wider with each path. The sign of x then
                        // flips at every point, so the path weaves: path 0 goes -3, 7, -4.5, 0.3.
                        float x0 = side * (3f + i);
                        MakePath(group.transform, "Path" + i,
                            (new Vector3(x0, 0f, 40f), new Vector3(side * 4f, 0f, -4f)),
                            (new Vector3(-side * 7f, 0f, 24f), new Vector3(0f, 0f, -5f)),
                            (new Vector3(side * 4.5f, 0f, 10f), new Vector3(0f, 0f, -4f)),
                            (new Vector3(-side * 0.3f, 0f, 0.45f), new Vector3(-side * 1.5f, 0f, -1.5f)));
                    }
                    break;
            }
        }
        return root.transform;
    }

    /// <summary>
    /// Points are stored in the order given, which for the callers here is from the far end of the
    /// field towards the bowman.
    /// </summary>
    private static BezierPath MakePath(Transform parent, string name, params (Vector3 p, Vector3 h)[] points)
    {
        var g = new GameObject(name, parent);
        BezierPath path = g.AddComponent<BezierPath>();
        for (int i = 0; i < points.Length; i++)
        {
            path.points.Add(new BezierPath.PathPoint(points[i].p, points[i].h));
        }
        // Has to come after the loop, so that the complete list of points is measured.
        path.Measure();
        return path;
    }
}
