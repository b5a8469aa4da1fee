/*
 * Checks the line drawn behind a flying arrow and the brief growth of a monster's look when it is
 * hit. Both tests run a BattleWorld with its spawner off, measure in the first frame, then step
 * about half a second on and measure again. The world must be stepped before each look, since the
 * visuals change as frames pass.
 */
using Vanebow.Art;
using Vanebow.Battle;
using Vanebow.Engine;
using Vanebow.Engine.Physics;
using Vanebow.Engine.Rendering;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Art;

/// <summary>The streak behind the bowman's arrow, and the swell of a struck monster.</summary>
public sealed class ArrowStreakTest
{
    [Fact]
    public void The_streak_grows_from_the_release_to_its_length_behind_the_tip()
    {
        using var world = new BattleWorld(spawner: false);
        Arrow arrow = world.Fire(new Vector3(0f, 0f, 1f));
        ArrowStreak streak = arrow.GetComponentInChildren<ArrowStreak>()!;
        LineRenderer line = streak.GetComponent<LineRenderer>()!;
        Vector3 start = world.Gm.ArrowStart;

        world.Step();
        Assert.True(line.enabled, "the streak shows from the first frame of the flight");
        Assert.True(line.minPixelWidth >= 4f, "a few window pixels wide at any distance");
        // Position 0 is the end at the tip and position 1 the tail. This first length is kept to
        // show growth later.
        float first = Vector3.Distance(line.GetPosition(0), line.GetPosition(1));
        // It never reaches back behind the bow.
        Assert.True(line.GetPosition(1).Z >= start.Z - 0.01f, $"tail at {line.GetPosition(1)}, released at {start}");

        world.StepSeconds(0.5f);
        float later = Vector3.Distance(line.GetPosition(0), line.GetPosition(1));
        Assert.True(later > first, $"{later} after half a second, {first} at the start");
        // By now the streak has reached its full length, compared to three decimals.
        Assert.Equal(streak.length, later, 3);
        // The tip lies 0.45 ahead of the arrow's position: an arrow at z = 10 facing along +Z has
        // its tip at z = 10.45.
        Vector3 tip = arrow.transform.position + arrow.transform.forward * 0.45f;
        Assert.True(Vector3.Distance(tip, line.GetPosition(0)) < 0.01f, "the streak leads from the arrow's tip");
    }

    [Fact]
    public void A_struck_monster_swells_for_a_moment_and_its_hit_box_does_not()
    {
        using var world = new BattleWorld(spawner: false);
        Enemy monster = world.Spawn(7, new Vector3(0f, 0f, 20f), new Vector3(0f, 0f, 10f));
        LookScale look = monster.GetComponent<LookScale>()!;
        Transform body = monster.transform.Find(Rig.LookName)!;
        Vector3 box = monster.GetComponent<BoxCollider>()!.size;
        world.Step();
        // The scale at rest is the look's own factor on all axes, not 1, so the swell is measured
        // against it: with a factor of 2 the hit must push X above 2.1.
        Assert.Equal(new Vector3(look.factor), body.localScale);

        monster.Damage(1);
        world.Step(2);
        Assert.True(body.localScale.X > look.factor * 1.05f, $"look {body.localScale} after a hit");
        // The collider must keep its exact size, or a struck monster would become easier to hit
        // while it swells.
        Assert.Equal(box, monster.GetComponent<BoxCollider>()!.size);

        world.StepSeconds(0.5f);
        Assert.Equal(new Vector3(look.factor), body.localScale);
    }
}
