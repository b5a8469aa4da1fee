/*
 * Follows a shot from finger to arrow: the drag's direction sets the bow's angle, its length sets
 * the stick's pull, and the time it is held sets the range. The first test calls the angle
 * calculation directly; the rest run a battle without the wave spawner. Those that use scripted
 * input press, step a frame, and then move the pointer, so that the game sees the press at the
 * start point before the drag.
 */
using Vanebow.Battle;
using Vanebow.Engine;

namespace Vanebow.Tests.Battle;

public sealed class AimingTest
{
    // Drag = pointer minus where the finger went down (screen pixels, y up). The bow shoots the other way.
    public static TheoryData<float, float, float, float> Drags => new()
    {
        { 0f, -100f, 0f, 1f },      // finger pulled down: away from the camera
        { 0f, 100f, 0f, -1f },      // pulled up: towards the camera
        { -100f, 0f, 1f, 0f },      // pulled left: to the right
        { 100f, 0f, -1f, 0f },      // pulled right: to the left
        { -60f, -60f, 0.7071f, 0.7071f },
        { 80f, -80f, -0.7071f, 0.7071f },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_bow_points_opposite_to_the_drag(float dx, float dy, float expectX, float expectZ)
    {
        var start = new Vector3(300f, 400f, 0f);
        var pointer = new Vector3(300f + dx, 400f + dy, 0f);
        float angle = GameManager.AimAngle(start, pointer);

        // The angle turns the right axis, and the shot leaves along the opposite side, so the
        // result is negated before comparing. A straight pull down must give (0, 0, 1).
        Vector3 right = Vector3.Transform(Vec.Right, Quat.Euler(0f, angle, 0f));
        Vector3 aim = -right;

        Assert.Equal(expectX, aim.X, 3);
        Assert.Equal(0f, aim.Y, 3);
        Assert.Equal(expectZ, aim.Z, 3);
    }

    /// <summary>
    /// Pull is the distance past the dead zone over the span left to the limit: 87 pixels give (87
    /// - 24) / (150 - 24) = 0.5. The knob follows the finger even inside the dead zone and stops at
    /// 150.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10f)]
    [InlineData(24f, 0f, 24f)]
    [InlineData(87f, 0.5f, 87f)]
    [InlineData(400f, 1f, 150f)]
    public void The_stick_pulls_from_its_dead_zone_to_its_limit(float distance, float pull, float knobTravel)
    {
        using var w = new BattleWorld(spawner: false);
        JoyStick stick = w.Ui.JoyStick!;
        Assert.Equal((24f, 150f), (stick.hold, stick.limit));
        var centre = new Vector3(200f, 300f, 0f);
        float s = stick.Drag(centre + new Vector3(0f, distance, 0f), centre);

        Assert.Equal(pull, s, 3);
        Assert.True(stick.gameObject.activeSelf);
        Assert.Equal(centre.X, stick.transform.position.X, 2);
        Assert.Equal(centre.Y, stick.transform.position.Y, 2);
        Assert.Equal(knobTravel, stick.stick!.position.Y - centre.Y, 2);
        stick.DragEnd();
        Assert.False(stick.gameObject.activeSelf);
    }

    [Fact]
    public void A_drag_inside_the_dead_zone_looses_nothing()
    {
        using var w = new BattleWorld(spawner: false);
        var start = new Vector2(270f, 400f);
        w.Input.MovePointer(start);
        w.Input.Press();
        w.Step();
        // Four pixels short of the dead zone's edge, 20 with a hold of 24, so twenty frames of
        // holding must not start a draw.
        w.Input.MovePointer(start + new Vector2(0f, -(w.Ui.JoyStick!.hold - 4f)));
        w.Step(20);
        Assert.Equal(GameManager.ATTACKSTATE._READY, w.Gm.mATTACKSTATE);
        w.Input.Release();
        w.Step(2);

        Assert.Null(w.Gm.mArrow);
        Assert.Equal(0, w.Gm.arrowsLoosed);
        Assert.False(w.Ui.JoyStick!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(6, 2f)]       // a tenth of a second: 2 units
    [InlineData(30, 10f)]     // half a second: 10 units
    [InlineData(90, 30f)]
    public void The_range_grows_with_the_draw_time(int heldFrames, float expectedRange)
    {
        using var w = new BattleWorld(spawner: false);
        var start = new Vector2(270f, 400f);
        w.Input.MovePointer(start);
        w.Input.Press();
        w.Step();
        w.Input.MovePointer(start + new Vector2(0f, -150f));
        w.Step();
        Assert.Equal(GameManager.ATTACKSTATE._FIREOK, w.Gm.mATTACKSTATE);
        Assert.True(w.Gm.mLineRenderer2!.enabled || heldFrames > 0);
        // The step that reached _FIREOK was the first held frame, hence the minus one. Range grows
        // by 20 units a second: 6 frames at 1/60 s are 0.1 s, or 2 units.
        w.Step(heldFrames - 1);
        Assert.True(w.Gm.mLineRenderer2!.enabled);
        w.Input.Release();
        w.Step();

        Arrow arrow = w.Gm.mArrow!;
        Assert.Equal(expectedRange, arrow.Range, 1);
        Assert.Equal(0f, arrow.dir.X, 3);
        Assert.Equal(1f, arrow.dir.Z, 3);
        Assert.Equal(GameManager.ATTACKSTATE._FIREAFTER, w.Gm.mATTACKSTATE);
        Assert.False(w.Gm.mLineRenderer2!.enabled);
    }

    [Fact]
    public void A_new_draw_waits_for_the_release_clip()
    {
        using var w = new BattleWorld(spawner: false);
        var start = new Vector2(270f, 400f);
        void Shoot()
        {
            w.Input.MovePointer(start);
            w.Input.Press();
            w.Step();
            w.Input.MovePointer(start + new Vector2(0f, -150f));
            w.Step(10);
            w.Input.Release();
            w.Step();
        }
        Shoot();
        Assert.Equal(1, w.Gm.arrowsLoosed);
        // At once again: the release clip still plays, so this release looses nothing.
        Shoot();
        Assert.Equal(1, w.Gm.arrowsLoosed);
        // A second of frame time lets the release clip run out; the same gesture then looses the
        // second arrow.
        w.StepSeconds(1f);
        Shoot();
        Assert.Equal(2, w.Gm.arrowsLoosed);
    }
}
