using Vanebow.Engine;
using Vanebow.Engine.Prefs;
using Vanebow.Engine.Rendering;
using Vanebow.Screens;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>The bowman's hit points on the HUD, and the edge flash and shake of a hit (off with reduced motion).</summary>
public sealed class HurtFeedbackTest
{
    [Fact]
    public void The_hud_shows_the_hit_points_left_against_the_most_seen()
    {
        using var world = new BattleWorld(spawner: false);
        world.SetCostumeChances(0f, 0f);
        HitPointBar bar = EngineObject.FindObjectOfType<HitPointBar>()!;
        world.Step();
        Assert.Equal("10", bar.count!.text);
        Assert.Equal(1f, bar.fill!.fillAmount);

        world.Gm.Damage(3);
        world.Step();
        Assert.Equal("7", bar.count.text);
        Assert.Equal(0.7f, bar.fill.fillAmount, 3);

        // Below zero the bar reads empty, not negative.
        world.Gm.Damage(20);
        world.Step();
        Assert.Equal("0", bar.count.text);
        Assert.Equal(0f, bar.fill.fillAmount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_flashes_the_edge_and_shakes_the_picture_unless_motion_is_reduced(bool reduced)
    {
        using var world = new BattleWorld(spawner: false, beforeBattle: () => MotionSetting.Reduced = reduced);
        world.SetCostumeChances(0f, 0f);
        HurtFeedback feedback = EngineObject.FindObjectOfType<HurtFeedback>()!;
        Camera cam = Camera.main!;
        world.Step();
        Assert.False(feedback.Flashing);

        world.Gm.Damage(1);
        world.Step(2);
        Assert.Equal(!reduced, feedback.Flashing);
        Assert.Equal(!reduced, cam.imageShift != Vector2.Zero);

        // Short: a second later the picture is back in place and the edge clear.
        world.StepSeconds(1f);
        Assert.False(feedback.Flashing);
        Assert.Equal(Vector2.Zero, cam.imageShift);
        Assert.Equal(reduced ? 1 : 0, PlayerPrefs.GetInt(MotionSetting.Key, 0));
    }
}
