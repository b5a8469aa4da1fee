using Vanebow.Art;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Physics;
using Vanebow.Engine.Rendering;
using Vanebow.Scenes;
using Vanebow.Engine.UI;
using Vanebow.Tables;
using Vanebow.Tests.Battle;
using Vanebow.Tests.Tables;

namespace Vanebow.Tests.Scenes;

/// <summary>
/// The battle camera in the portrait window (540×960): every monster kind, as drawn, stands a readable height at
/// the start of every path and halfway along it, and those points lie inside the window under the top bar.
/// </summary>
public sealed class BattleFramingTest : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    // The HUD's top bar covers about this many pixels of a 960-pixel window.
    private const float TopBar = 90f;

    private readonly BattleWorld _world;

    public BattleFramingTest()
    {
        Screen.SetSize(Width, Height, 96f);
        _world = new BattleWorld(spawner: false);
    }

    public void Dispose() => _world.Dispose();

    public static TheoryData<int> MonsterIds()
    {
        var data = new TheoryData<int>();
        foreach (int id in System.Text.RegularExpressions.Regex.Matches(
                     File.ReadAllText(Path.Combine(TableTestWorld.ShippedJsonFolder, "DMonsterInfo.json")), "\"ID\":\\s*(\\d+)")
                     .Select(m => int.Parse(m.Groups[1].Value)))
        {
            data.Add(id);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(MonsterIds))]
    public void Every_kind_is_at_least_32_px_tall_at_a_path_start_and_48_px_halfway(int id)
    {
        Camera cam = Camera.main!;
        Enemy monster = _world.Spawn(id, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 1f));
        float tall = DrawnHeight(monster.gameObject);
        var failures = new List<string>();
        int paths = 0;
        foreach (BezierPath path in GameObject.Find("PathGroup")!.GetComponentsInChildren<BezierPath>(true))
        {
            paths++;
            string name = path.transform.parent!.name + "/" + path.name;
            Check(cam, path.GetPositionByDistance(0f), tall, 32f, name + " start", failures);
            Check(cam, path.GetPositionByDistance(path.TotalDistance * 0.5f), tall, 48f, name + " halfway", failures);
        }
        Assert.True(paths >= 3, "the battle scene has its path groups");
        Assert.True(failures.Count == 0, "monster " + id + " (" + tall.ToString("0.00") + " units drawn): " + string.Join("; ", failures));
    }

    [Fact]
    public void Monsters_are_drawn_a_size_up_but_keep_the_hit_box_of_their_true_size()
    {
        foreach (int id in new[] { 1, 9 })
        {
            Enemy template = BattleTemplates.Monsters()[id - 1];
            float trueHeight = BattleTemplates.MeshBounds(template.gameObject).max.Y;
            Enemy monster = _world.Spawn(id, new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 1f));
            Assert.True(DrawnHeight(monster.gameObject) > trueHeight * 1.3f, "monster " + id + " is drawn larger than its model");
            BoxCollider box = monster.GetComponent<BoxCollider>()!;
            Assert.Equal(template.GetComponent<BoxCollider>()!.size, box.size);
            Assert.Equal(Vector3.One, monster.transform.lossyScale);
        }
    }

    [Fact]
    public void The_combo_counter_stands_off_the_far_and_middle_field()
    {
        Camera cam = Camera.main!;
        RectTransform combo = _world.Ui.t_Combo!.transform.parent!.GetComponent<RectTransform>()!;
        combo.gameObject.SetActive(true);
        var c = new Vector3[4];
        combo.GetWorldCorners(c);
        var failures = new List<string>();
        foreach (BezierPath path in GameObject.Find("PathGroup")!.GetComponentsInChildren<BezierPath>(true))
        {
            // The paths sweep in beside the bowman at their ends, so only their first four fifths, where
            // monsters are still small, must stay clear.
            for (int step = 0; step <= 16; step++)
            {
                Vector3 feet = path.GetPositionByDistance(path.TotalDistance * step / 20f);
                // A goblin's body, feet to head and half its width to each side.
                Vector3 bottom = cam.WorldToScreenPoint(feet);
                Vector3 top = cam.WorldToScreenPoint(feet + new Vector3(0f, 1.5f, 0f));
                bool apart = bottom.X + 20f < c[0].X || bottom.X - 20f > c[2].X || top.Y < c[0].Y || bottom.Y > c[1].Y;
                if (!apart) failures.Add($"{path.transform.parent!.name}/{path.name} at {step * 5}% ({bottom.X:0}, {bottom.Y:0})");
            }
        }
        Assert.True(failures.Count == 0, "the combo counter covers monsters: " + string.Join("; ", failures));
    }

    private static void Check(Camera cam, Vector3 feet, float tall, float least, string where, List<string> failures)
    {
        Vector3 bottom = cam.WorldToScreenPoint(feet);
        Vector3 top = cam.WorldToScreenPoint(feet + new Vector3(0f, tall, 0f));
        float px = top.Y - bottom.Y;
        if (px < least) failures.Add($"{where} {px:0.0} px");
        // The feet stand in the window, below the top bar.
        if (bottom.X < 0f || bottom.X > Width || bottom.Y > Height - TopBar || bottom.Y < 0f) failures.Add($"{where} outside the window ({bottom.X:0}, {bottom.Y:0})");
    }

    /// <summary>Top of every mesh of the monster as placed, above its feet.</summary>
    private static float DrawnHeight(GameObject monster)
    {
        float top = float.MinValue;
        foreach (MeshRenderer r in monster.GetComponentsInChildren<MeshRenderer>(false))
        {
            if (r.mesh == null) continue;
            top = MathF.Max(top, r.mesh.bounds.Transformed(r.transform.localToWorldMatrix).max.Y);
        }
        return top - monster.transform.position.Y;
    }
}
