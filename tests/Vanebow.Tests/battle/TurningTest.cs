/*
 * Runs two turning components in a battle world without a spawner: one turns by itself at a speed
 * in degrees per second, the other turns only as the pointer is dragged. Each test steps the world
 * and then reads the Y Euler angle.
 */
using Vanebow.Battle;
using Vanebow.Engine;

namespace Vanebow.Tests.Battle;

public sealed class TurningTest
{
    [Fact]
    public void A_simple_rotator_spins_about_the_world_up_axis()
    {
        using var w = new BattleWorld(spawner: false);
        var g = new GameObject("spinner");
        g.AddComponent<SimpleRotator>().speed = 30f;
        w.StepSeconds(1f);
        Assert.Equal(30f, g.transform.eulerAngles.Y, 0);
    }

    [Fact]
    public void A_turn_object_follows_horizontal_drags()
    {
        using var w = new BattleWorld(spawner: false);
        var g = new GameObject("model");
        TurnObject turn = g.AddComponent<TurnObject>();
        turn.speed = 50f;
        w.Input.MovePointer(new Vector2(300f, 500f));
        w.Input.Press();
        // The press gets its own frame at x = 300, so the drag below is measured from there.
        w.Step();
        // 40 pixels to the left at speed 50: 20 degrees.
        w.Input.MovePointer(new Vector2(260f, 500f));
        w.Step();
        Assert.Equal(20f, g.transform.localEulerAngles.Y, 1);
        Assert.Equal(260f, turn.startX);
        w.Input.Release();
        w.Input.MovePointer(new Vector2(100f, 500f));
        // With the pointer released, a jump of 160 pixels must leave the angle at 20.
        w.Step(3);
        Assert.Equal(20f, g.transform.localEulerAngles.Y, 1);
    }
}
