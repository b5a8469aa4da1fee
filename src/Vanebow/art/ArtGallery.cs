/*
 * Turns a page string into a staged scene: Build sets the render settings and sun, lays scenery or
 * a flat ground, then a switch picks the group methods to run. Those methods instantiate templates
 * from the model and effect factories at positions offset from an origin, so the default page can
 * combine three groups by shifting their origins. Camera setup comes last through Frame, except on
 * the field pages, where Field makes its own. Objects are only added, never removed, so build once
 * per scene.
 */
using Vanebow.Engine.Animation;
using Vanebow.Engine.Particles;
using Vanebow.Engine.Rendering;

namespace Vanebow.Art;

/// <summary>
/// A scene that lays every model out in a grid under the battle's light and sky, for looking at the art:
/// the bowman in every costume (each with a different bow), the bows and arrows of every level, every
/// monster kind and the effects. <see cref="Build()"/> shows everything; a page name shows one group
/// close up ("bowmen", "monsters", "weapons", "effects").
/// </summary>
public static class ArtGallery
{
    /// <summary>
    /// The plain page names. Build also accepts "field", "fieldclose" and "fx", and "all" has no
    /// case of its own: it reaches the switch's default, as any unknown name does.
    /// </summary>
    public static readonly string[] Pages = { "all", "bowmen", "monsters", "weapons", "effects" };

    public static void Build() => Build("all");

    /// <summary>
    /// Accepts "page" or "page:suffix". The suffix is an animation clip for bowmen, monsters and
    /// the field pages, an effect name for "fx", and ignored elsewhere; "monsters:attack01" shows
    /// the monsters attacking.
    /// </summary>
    public static void Build(string page)
    {
        BattleScenery.ApplyRenderSettings();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.intensity = 1.0f;
        sun.transform.eulerAngles = new Vector3(48f, -35f, 0f);
        // Tested before the suffix is cut off, so a prefix match is needed for "field:rush01" and
        // "fieldclose" to get the scenery too.
        if (page.StartsWith("field", StringComparison.Ordinal))
        {
            BattleScenery.Build(new GameObject("Scenery").transform);
        }
        else
        {
            var ground = new GameObject("Gallery Ground");
            // The box is 0.1 thick and centred at -0.05, which puts its top at y = 0, where the
            // models stand.
            ModelFactory.Skin(ground, ModelFactory.CachedMesh("gallery.ground", b =>
                b.AddBox(new Vector3(0, -0.05f, 0), new Vector3(40, 0.1f, 40), Palette.Grass)));
        }

        string clip = "walk01";
        int colon = page.IndexOf(':');
        // A colon at index 0 doesn't count, so ":walk01" stays whole and ends in the default case.
        if (colon > 0)
        {
            clip = page[(colon + 1)..];
            page = page[..colon];
        }
        switch (page)
        {
            // Without a suffix the clip is passed as null rather than "walk01", which lets Bowmen
            // alternate its own idle and attack poses.
            case "bowmen": Bowmen(new Vector3(0, 0, 0), colon > 0 ? clip : null); Frame(new Vector3(0, 1.0f, -5.2f), new Vector3(0, 0.9f, 0), 40f); break;
            case "monsters": Monsters(new Vector3(0, 0, 0), clip); Frame(new Vector3(0, 2.8f, -6.2f), new Vector3(0, 0.9f, 1.3f), 48f); break;
            case "weapons": Weapons(new Vector3(0, 0, 0)); Frame(new Vector3(0, 1.3f, -4.2f), new Vector3(0, 1.0f, 0), 40f); break;
            case "effects": Effects(new Vector3(0, 0, 0)); Frame(new Vector3(0, 9f, -9f), new Vector3(0, 0.5f, 3.5f), 55f); break;
            case "field": Field(clip, false); break;
            case "fieldclose": Field(clip, true); break;
            case "fx":
                EngineObject.Instantiate(EffectFactory.Build(clip)).transform.position = Vector3.Zero;
                Frame(new Vector3(0, 2.6f, -4.5f), new Vector3(0, 0.9f, 0), 50f);
                break;
            default:
                Bowmen(new Vector3(0, 0, -3f));
                Weapons(new Vector3(0, 0, -4.6f));
                Monsters(new Vector3(0, 0, 1.5f));
                Frame(new Vector3(0, 5.2f, -10.5f), new Vector3(0, 0.9f, -0.6f), 44f);
                break;
        }
    }

    private static void Frame(Vector3 eye, Vector3 target, float fov)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 200f;
        cam.clearFlags = CameraClearFlags.Skybox;
        go.transform.position = eye;
        go.transform.LookAt(target);
        GalleryFit fit = go.AddComponent<GalleryFit>();
        fit.eye = eye;
        fit.target = target;
    }

    private static GameObject Place(GameObject template, Vector3 position, float yaw, string? clip)
    {
        GameObject go = EngineObject.Instantiate(template);
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(0, yaw, 0);
        // A null clip, or a model without an AnimationPlayer, is left in the state it was
        // instantiated in.
        if (clip is not null) go.GetComponent<AnimationPlayer>()?.Play(clip);
        return go;
    }

    private static void Bowmen(Vector3 origin, string? clip = null)
    {
        int n = CharacterParts.Count;
        for (int i = 0; i < n; i++)
        {
            // Subtracting half of n - 1 centres the row on the origin for any count: six bowmen
            // would stand at x from -3 to 3. Ids start at 1, hence i + 1.
            GameObject b = Place(BowmanModels.Build(i + 1, withBows: true), origin + new Vector3((i - (n - 1) * 0.5f) * 1.2f, BowmanModels.OriginHeight, 0), 180f + 25f,
                clip ?? (i % 2 == 0 ? "idle01" : "attack01"));
            ShowBow(b, i + 1);
        }
    }

    /// <summary>Shows bow level lv under the bowman's "w_lefthand01" and hides the others.</summary>
    public static void ShowBow(GameObject bowman, int lv)
    {
        Transform? bone = bowman.transform.FindDeep(BowmanModels.BowBoneName);
        if (bone is null) return;
        // Child order is the bow level order, so level 3 is child 2. A level outside the range
        // hides all of them.
        for (int k = 0; k < bone.childCount; k++) bone.GetChild(k).gameObject.SetActive(k == lv - 1);
    }

    private static void Weapons(Vector3 origin)
    {
        var holder = new GameObject("Bows");
        holder.transform.position = origin;
        for (int lv = 1; lv <= BowModels.LevelCount; lv++)
        {
            var slot = new GameObject("BowSlot" + lv, holder.transform);
            // Levels count from 1, so 3.5 is the middle of six: level 1 sits at x = -2 and level 6
            // at 2.
            slot.transform.localPosition = new Vector3((lv - 3.5f) * 0.8f, 1.0f, 0);
            BowModels.Build(slot.transform, lv);
            GameObject arrow = EngineObject.Instantiate(ArrowModels.PlayerArrow(lv, lv));
            // The arrow has no parent, unlike the bow slot, so the origin is added by hand; 0.32
            // sets it beside its bow.
            arrow.transform.position = origin + new Vector3((lv - 3.5f) * 0.8f + 0.32f, 1.0f, 0);
            // Arrows are modelled along +Z, so this pitch stands them upright with the tip up.
            arrow.transform.eulerAngles = new Vector3(-90, 0, 0);
        }
    }

    private static void Monsters(Vector3 origin, string clip = "walk01")
    {
        int n = MonsterModels.Count;
        for (int i = 0; i < n; i++)
        {
            // Five to a row, with later rows further back: i = 7 gives row 1, column 2, so x = 0
            // and z = 2.6. The yaw runs from 164 to 196 degrees across the columns, turning the
            // outer monsters towards the middle.
            int row = i / 5, col = i % 5;
            var pos = origin + new Vector3((col - 2) * 1.7f, 0, row * 2.6f);
            Place(MonsterModels.Build(i + 1), pos, 180f + (col - 2) * 8f, clip);
        }
    }

    /// <summary>The battle as the player sees it: scenery, the bowman drawing on his ring, monsters of every kind coming in.</summary>
    private static void Field(string clip, bool close)
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var c = cam.AddComponent<Camera>();
        c.fieldOfView = 60f;
        c.farClipPlane = 200f;
        c.clearFlags = CameraClearFlags.Skybox;
        cam.transform.position = close ? new Vector3(1.2f, 3.2f, -3.2f) : new Vector3(0f, 11f, -7f);
        if (close) cam.transform.LookAt(new Vector3(0f, 1f, 1.2f));
        else cam.transform.localEulerAngles = new Vector3(34f, 0f, 0f);

        GameObject bowman = Place(BowmanModels.Build(1, withBows: true), new Vector3(0, BowmanModels.OriginHeight, 0), 90f, "attack01");
        ShowBow(bowman, 3);
        // One spot per monster kind, indexed directly by the loop below, so this list must be at
        // least as long as MonsterModels.Count.
        var spots = new[]
        {
            new Vector3(-1.2f, 0, 3.2f), new Vector3(1.8f, 0, 5f), new Vector3(-3f, 0, 7.5f), new Vector3(0.6f, 0, 9f),
            new Vector3(3.5f, 0, 11f), new Vector3(-1.5f, 0, 12.5f), new Vector3(2f, 0, 15f), new Vector3(-4f, 0, 17f),
            new Vector3(0f, 0, 20f), new Vector3(4.5f, 0, 22f),
        };
        for (int i = 0; i < MonsterModels.Count; i++)
        {
            // The first monster attacks, those at indices 1, 5 and 9 rush, and the rest play the
            // requested clip.
            Place(MonsterModels.Build(i + 1), spots[i], 180f + (i % 3 - 1) * 12f, i == 0 ? "attack01" : i % 4 == 1 ? "rush01" : clip);
        }
        GameObject arrow = EngineObject.Instantiate(ArrowModels.PlayerArrow(1, 3));
        arrow.transform.position = new Vector3(-0.2f, 0.9f, 2.2f);
        GameObject hit = EngineObject.Instantiate(EffectFactory.Build("g_critical_hit01"));
        hit.transform.position = spots[1];
        GameObject boom = EngineObject.Instantiate(EffectFactory.Build("fx_die_bomb"));
        boom.transform.position = new Vector3(-2.5f, 0, 10f);
        GameObject coin = EngineObject.Instantiate(EffectFactory.GoldCoin());
        // Runs after the monsters are placed, since it looks one up by name. If none is found the
        // coin stays unparented.
        coin.transform.SetParent(GameObject.Find("Monster_5")?.transform, false);
        // Held a moment into their bursts, so a screenshot shows them whatever the frame timing.
        Freeze(hit, 0.1f);
        Freeze(boom, 0.16f);
    }

    private static void Freeze(GameObject effect, float at)
    {
        // Includes inactive children. Restarting first makes the time count from the start of the
        // burst, and pausing last holds the particles there.
        foreach (ParticleSystem p in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            p.Restart(false);
            p.Simulate(at, false);
            p.Pause(false);
        }
    }

    private static void Effects(Vector3 origin)
    {
        string[] names = EffectFactory.Names;
        int cols = 6;
        for (int i = 0; i < names.Length; i++)
        {
            // Six columns centred on the origin, rows going back: i = 7 lands at x = -4.8, z =
            // 3.4.
            var pos = origin + new Vector3((i % cols - (cols - 1) * 0.5f) * 3.2f, 0, (i / cols) * 3.4f);
            GameObject fx = EngineObject.Instantiate(EffectFactory.Build(names[i]));
            fx.transform.position = pos;
        }
        GameObject coin = EngineObject.Instantiate(EffectFactory.GoldCoin());
        coin.transform.position = origin + new Vector3(-6f, 0, -1.5f);
    }
}
