/*
 * Compares world-space rectangles to check that the tutorial's hint box lies within each listed
 * battle window, across and up, so that no edge of it shows beside the window.
 */
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Scenes;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Screens;

/// <summary>The tutorial's hint box lies under the battle windows; each of them must hide it whole.</summary>
public sealed class HintBoxLayoutTest
{
    [Theory]
    [InlineData(GameScenes.Training, "g_PauseWin")]
    [InlineData(GameScenes.Training, "ResultWin")]
    [InlineData(GameScenes.Training, "OKWin")]
    [InlineData(GameScenes.Battle, "GameoverWin")]
    public void The_tutorial_hint_box_is_covered_side_to_side_by_every_battle_window(string scene, string window)
    {
        using var w = new BattleWorld(scene, spawner: false);
        RectTransform hint = (RectTransform)w.Ui.t_TutorialText!.transform.parent!;
        // Passing true includes inactive objects, so the window need not be opened first; First
        // throws if no live one has the name.
        RectTransform win = EngineObject.FindObjectsOfType<RectTransform>(true).First(r => r.name == window && r.IsAlive);
        (float hx0, float hy0, float hx1, float hy1) = Corners(hint);
        (float wx0, float wy0, float wx1, float wy1) = Corners(win);
        Assert.True(hx0 >= wx0 && hx1 <= wx1, $"hint {hx0}..{hx1} sticks out of {window} {wx0}..{wx1}");
        Assert.True(hy0 >= wy0 && hy1 <= wy1, $"hint {hy0}..{hy1} sticks out of {window} {wy0}..{wy1}");
    }

    private static (float, float, float, float) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        // Corners 0 and 2 are the lower left and upper right, giving min x, min y, max x, max y.
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
