/*
 * Checks Toggle alone and in a ToggleGroup by clicking through UiTestScene and reading isOn, the
 * check mark's tint and the change events. NewToggle builds a clickable background with a check
 * mark as its child, and a new toggle starts switched on.
 */
using Vanebow.Engine.UI;

namespace Vanebow.Engine.Tests.UI;

public class ToggleTest
{
    private static Toggle NewToggle(Transform parent, string name, Vector2 pos, out Image check)
    {
        var bg = UiTestScene.NewImage(name, parent, pos, new Vector2(100, 100));
        check = UiTestScene.NewImage(name + "Check", bg.transform, Vector2.Zero, new Vector2(60, 60));
        // The mark covers the middle of the background, where the tests click, so it must let the
        // pointer through to the toggle.
        check.raycastTarget = false;
        var t = bg.gameObject.AddComponent<Toggle>();
        t.graphic = check;
        return t;
    }

    [Fact]
    public void ClickFlipsTheValueAndShowsTheCheckMark()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var t = NewToggle(c.transform, "sound", Vector2.Zero, out var check);
        var seen = new List<bool>();
        t.onValueChanged.AddListener(seen.Add);
        s.Step();
        Assert.True(t.isOn);
        Assert.Equal(1f, check.tint.a);
        s.Click(UiTestScene.Px(0, 0));
        Assert.False(t.isOn);
        Assert.Equal(0f, check.tint.a);
        t.SetIsOnWithoutNotify(true);
        // The click is the one recorded change; the silent set must add no second entry.
        Assert.Equal(new[] { false }, seen);
    }

    [Fact]
    public void GroupKeepsOneOnUnlessSwitchOffIsAllowed()
    {
        using var s = new UiTestScene();
        var c = UiTestScene.NewCanvas();
        var group = c.gameObject.AddComponent<ToggleGroup>();
        var a = NewToggle(c.transform, "a", new Vector2(-200, 0), out _);
        var b = NewToggle(c.transform, "b", new Vector2(200, 0), out _);
        // Switched off before joining, so the group starts with a alone on.
        b.isOn = false;
        a.group = group;
        b.group = group;
        s.Click(UiTestScene.Px(200, 0));
        Assert.Equal((false, true), (a.isOn, b.isOn));
        s.Click(UiTestScene.Px(200, 0));
        Assert.True(b.isOn, "the only toggle on stays on");
        group.allowSwitchOff = true;
        s.Click(UiTestScene.Px(200, 0));
        Assert.False(group.AnyTogglesOn());
    }
}
