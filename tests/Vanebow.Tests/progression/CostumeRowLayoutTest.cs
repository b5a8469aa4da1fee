/*
 * Opens the costume panel from the home scene as a player would, by its button, and checks where
 * the scroll row comes to rest. BattleWorld.Step advances the frames that the layout and the
 * settling movement need, so positions are read only after stepping. Both tests measure the row
 * with AssertWhole, which compares the world edges of the entries with those of the view.
 */
using Vanebow.Engine;
using Vanebow.Engine.UI;
using Vanebow.Progression;
using Vanebow.Scenes;
using Vanebow.Tests.Battle;

namespace Vanebow.Tests.Progression;

/// <summary>The costume row shows whole entries only, at rest and after a scroll that stopped between two.</summary>
public sealed class CostumeRowLayoutTest
{
    [Fact]
    public void Every_entry_in_sight_is_whole_and_a_scroll_left_between_entries_settles_on_whole_ones()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        HomePanel home = EngineObject.FindObjectsOfType<HomePanel>(true).First(h => h.IsAlive);
        home.BtnUpgradeCostume!.onClick.Invoke();
        w.Step(2);
        Costume costume = EngineObject.FindObjectsOfType<Costume>(true).First(c => c.IsAlive);
        ScrollRect scroll = costume.mScrollRect!;
        Assert.True(costume.VisibleEntries >= 2, "the portrait row shows at least two entries");
        AssertWhole(costume, scroll, expectedInSight: costume.VisibleEntries);

        // Let go a third of the way to the next entry: the row settles back on whole entries.
        RectTransform content = scroll.content!;
        // Content moves left as the row advances, so offsets are negative. At 1.35 steps the
        // nearest whole position is 1 step, which is where the row must settle.
        content.anchoredPosition = new Vector2(-Costume.EntryStep * 1.35f, content.anchoredPosition.Y);
        scroll.StopMovement();
        w.Step(90);
        Assert.Equal(-Costume.EntryStep, content.anchoredPosition.X, 1);
        AssertWhole(costume, scroll, expectedInSight: costume.VisibleEntries);
    }

    [Fact]
    public void The_arrows_page_the_row_by_one_entry_and_show_only_while_there_is_more_that_way()
    {
        using var w = new BattleWorld(GameScenes.Home, spawner: false);
        HomePanel home = EngineObject.FindObjectsOfType<HomePanel>(true).First(h => h.IsAlive);
        home.BtnUpgradeCostume!.onClick.Invoke();
        w.Step(2);
        Costume costume = EngineObject.FindObjectsOfType<Costume>(true).First(c => c.IsAlive);
        RectTransform content = costume.mScrollRect!.content!;
        // The furthest offset in entries: with 6 costumes and 3 in sight, for example, the row can
        // advance 3 times.
        int last = costume.itemList!.Count - costume.VisibleEntries;
        Assert.True(last > 0, "the shipped costumes are more than the row shows");
        Assert.False(costume.BtnPrev!.gameObject.activeSelf);
        Assert.True(costume.BtnNext!.gameObject.activeSelf);

        costume.BtnNext.onClick.Invoke();
        w.Step(90);
        Assert.Equal(-Costume.EntryStep, content.anchoredPosition.X, 1);
        Assert.True(costume.BtnPrev.gameObject.activeSelf);
        AssertWhole(costume, costume.mScrollRect!, expectedInSight: costume.VisibleEntries);

        // One step is already done, so these clicks ask for more than remain. The row must stop at
        // the last whole position and hide the next arrow.
        for (int i = 0; i < last + 2; i++) costume.BtnNext.onClick.Invoke();
        w.Step(120);
        Assert.Equal(-Costume.EntryStep * last, content.anchoredPosition.X, 1);
        Assert.False(costume.BtnNext.gameObject.activeSelf);
        costume.BtnPrev.onClick.Invoke();
        w.Step(90);
        Assert.Equal(-Costume.EntryStep * (last - 1), content.anchoredPosition.X, 1);
    }

    /// <summary>
    /// Entries wholly outside the view, or just touching its edge, are skipped, and the rest must
    /// lie inside it within half a unit. In a view of 0 to 300, an entry at 250 to 350 is in sight
    /// but cut, and fails. The final count catches a row that is whole but too empty.
    /// </summary>
    private static void AssertWhole(Costume costume, ScrollRect scroll, int expectedInSight)
    {
        (float vx0, _, float vx1, _) = Corners(scroll.viewRect);
        int inSight = 0;
        foreach (CostumeItem item in costume.itemList!)
        {
            (float x0, _, float x1, _) = Corners((RectTransform)item.transform);
            if (x1 <= vx0 || x0 >= vx1) continue;
            Assert.True(x0 >= vx0 - 0.5f && x1 <= vx1 + 0.5f, $"{item.name} {x0}..{x1} is cut by the row {vx0}..{vx1}");
            inSight++;
        }
        Assert.Equal(expectedInSight, inSight);
    }

    /// <summary>
    /// Corner 0 is the bottom left and corner 2 the top right, so these two give both the
    /// horizontal and the vertical extent.
    /// </summary>
    private static (float, float, float, float) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}
