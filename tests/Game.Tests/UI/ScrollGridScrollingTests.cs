/*
 * Checks which rows of a long ScrollGrid hold live cells, how those cells are reused, and where
 * jumps, tweens and the spring snap leave the view. Start populates the grid, ScrollTo, Step and
 * Advance move it on, and the tests then read live items, cell positions and the counters of cells
 * and provider calls. Jumps and tweens asked for before Start wait for the first population. Cards
 * are 100 high with a spacing of 10, so row r starts at 10 + 110r unless the spring snap shifts
 * it.
 */
using System.Numerics;
using Corvel.UI;
using Engine;

namespace Game.Tests.UI;

/// <summary>The window of live rows, reuse of cells, jumps, tweens and the spring snap of a grid of 1,000 cards in three columns.</summary>
public class ScrollGridScrollingTests
{
    private const int Items = 1000;

    /// <summary>Rows 110 apart in a view 990 high: at most nine fit, ten when both edges cut a row.</summary>
    private const int MaxRows = 10;

    [Theory]
    [InlineData(0f)]
    [InlineData(55f)]
    [InlineData(112f)]
    [InlineData(17_000f)]
    [InlineData(20_345.5f)]
    [InlineData(35_680f)]
    public void OnlyTheRowsThatMeetTheViewHoldCells(float units)
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Start();
        w.ScrollTo(units);

        float start = w.ViewStart;
        float end = start + w.ViewExtent;
        var rows = w.Grid.GridRows;
        // Works the window out from row geometry alone. The comparisons are strict, so a row that
        // merely touches an edge is out. At 112 the view covers 112 to 1102: row 0 ends at 110 and
        // row 10 starts at 1110, which leaves rows 1 to 9.
        var expected = Enumerable.Range(0, rows.Count)
            .Where(r => rows[r].YPos + rows[r].Height > start && rows[r].YPos < end)
            .SelectMany(r => Enumerable.Range(rows[r].FirstIdx, rows[r].LastIdx - rows[r].FirstIdx + 1))
            .ToList();
        Assert.Equal(expected, w.LiveItems());
        Assert.Equal(expected[0], w.Grid.FirstVisibleIndex);
        Assert.Equal(expected[^1], w.Grid.LastVisibleIndex);
        foreach (int item in expected)
        {
            var (top, bottom) = w.OnView(w.Grid.GetVisibleObjectAtIndex(item)!);
            Assert.True(bottom > 0f && top < w.ViewExtent, $"item {item} at {top}..{bottom}");
            // A reused cell must also have been given its new content: the provider's record for
            // the cell has to name this item.
            Assert.Equal(item, w.Provider.Shows[w.Grid.GetVisibleObjectAtIndex(item)!]);
        }
    }

    [Fact]
    public void ScrollingReusesTheCellsOfRowsThatLeftAndTellsTheProviderOnlyOfCellsLeftOver()
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Start();
        Assert.Equal(27, w.CellsMade); // rows 0 to 8
        Assert.Equal(0f, w.Grid.NormalisedScrollPosition);

        w.ScrollTo(55); // rows 0 to 9: one more row
        Assert.Equal(30, w.CellsMade);

        w.ScrollTo(112); // rows 1 to 9: row 0 has no successor
        // Row 0's three cells leave and no row enters, so the provider hears that they are hidden,
        // yet they are kept for reuse and CellsMade stays at 30.
        Assert.Equal(3, w.Provider.HiddenCalls);
        Assert.Equal(30, w.CellsMade);

        w.ScrollTo(170); // rows 1 to 10: the kept cells fill row 10
        Assert.Equal(30, w.CellsMade);
        var row1 = new[] { 3, 4, 5 }.Select(i => w.Grid.GetVisibleObjectAtIndex(i)!).ToList();

        // The view now covers 240 to 1230. Row 1 ends at 220 and row 11 starts at 1220, so one
        // leaves as the other enters and the provider hears of no further hiding. The set
        // comparison allows the cells to change columns.
        w.ScrollTo(240); // rows 2 to 11: row 1 leaves and its cells show row 11 in the same pass
        Assert.Equal(3, w.Provider.HiddenCalls);
        Assert.Equal(30, w.CellsMade);
        Assert.True(new[] { 33, 34, 35 }.Select(i => w.Grid.GetVisibleObjectAtIndex(i)).ToHashSet().SetEquals(row1));
        Assert.All(new[] { 3, 4, 5 }, i => Assert.Null(w.Grid.GetVisibleObjectAtIndex(i)));
    }

    [Fact]
    public void ScrollingTheWholeGridOneRowPerFrameNeverMakesMoreCellsThanFitPlusOneRow()
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Start();
        float hidden = w.ContentExtent - w.ViewExtent;
        for (float units = 0; units <= hidden; units += ScrollGridWorld.Pitch)
        {
            // The extra 37 takes the view off the row starts, so both edges cut a row: from 110k +
            // 37 it meets rows k to k + 9, the ten that MaxRows allows.
            w.ScrollTo(units + 37f);
            Assert.True(w.LiveItems().Count <= MaxRows * 3);
        }
        Assert.Equal(Items - 1, w.Grid.LastVisibleIndex);
        Assert.True(w.CellsMade <= MaxRows * 3, $"{w.CellsMade} cells");
        // Every cell that was handed out more than once went through the kept lists, none through the provider's hands twice.
        Assert.Equal(w.LiveItems().Count, w.Provider.Shows.Count);
    }

    [Theory]
    [InlineData(0f, "leading")]
    [InlineData(0.5f, "middle")]
    [InlineData(1f, "trailing")]
    public void AJumpPutsTheItemAtTheAlignment(float alignment, string where)
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Start();

        w.Grid.MoveToIndex(500, alignment);
        w.Step();

        AssertAligned(w, 500, alignment, where);
    }

    [Fact]
    public void AJumpAskedForBeforeTheFirstPopulationAppliesInIt()
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        bool initialised = false;
        // Item 600 is looked up inside the handler because the jump must already be applied when
        // the event is raised; a look after Start would not show that order.
        w.Grid.ScrollGridInitialised += g => initialised = g.GetVisibleObjectAtIndex(600) != null;
        w.Grid.MoveToIndex(600, 0.5f);
        w.Start();

        Assert.True(initialised);
        AssertAligned(w, 600, 0.5f, "middle");
    }

    [Fact]
    public void ATweenAskedForBeforeTheFirstPopulationStartsAtItsFromItemAndEndsAtItsItem()
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Grid.TweenScrollToIndex(900, 0.5f, 1f, Ease.Linear, fromIndex: 100);
        w.Start();

        Assert.True(w.Grid.IsInitialised);
        AssertAligned(w, 100, 0.5f, "middle, before the tween");
        Assert.True(w.Grid.CurrentTween.IsPlaying);

        // Slightly longer than the tween's one second, so that it has ended whichever frame
        // finishes it.
        w.Ui.Host.Advance(1.05f);

        Assert.False(w.Grid.CurrentTween.IsPlaying);
        AssertAligned(w, 900, 0.5f, "middle, after the tween");
    }

    [Fact]
    public void ATweenMovesOnTheClockAndADragStopsIt()
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Start();
        float target = w.Grid.GetScrollPositionForIndex(700, 0.5f);

        w.Grid.TweenScrollToIndex(700, 0.5f, 0.5f, Ease.Linear);
        w.Ui.Host.Advance(0.25f);

        // The target is a normalised position and the start is 0, so a linear tween stands at half
        // the target after half of its 0.5 seconds.
        Assert.Equal(target / 2f, w.Grid.NormalisedScrollPosition, 2);

        w.Listener.OnBeginDrag(new Engine.UI.PointerEventData());
        float stopped = w.Grid.NormalisedScrollPosition;
        w.Step(10);

        Assert.False(w.Grid.CurrentTween.IsPlaying);
        Assert.Equal(stopped, w.Grid.NormalisedScrollPosition);
    }

    [Fact]
    public void ASpringSnapWaitsForTheViewToSlowDownAndCentresTheRowAtTheMiddle()
    {
        using var w = new ScrollGridWorld();
        // Set before the rows are laid out, since it changes where they start: 990 / 2 - 50 = 445
        // instead of 10, which lets even the first and last rows reach the middle.
        w.Grid.SpringSnap = true;
        w.WithCards(Items);
        w.Start();
        var rows = w.Grid.GridRows;
        // The first row starts centred, and the content ends half a view after the last row's centre.
        Assert.Equal((w.ViewExtent / 2f) - 50f, rows[0].YPos);
        Assert.Equal(rows[^1].YPos + 50f + (w.ViewExtent / 2f), w.ContentExtent, 2);

        w.ScrollTo(5_000f);
        w.Listener.OnBeginDrag(new Engine.UI.PointerEventData());
        w.View.Velocity = new Vector2(0f, 800f); // coasting down the list, faster than the snap waits for
        w.Listener.OnEndDrag(new Engine.UI.PointerEventData());
        w.Step();

        Assert.True(w.Grid.IsSpringSnapPending);
        Assert.False(w.Grid.CurrentTween.IsPlaying);

        // The speed starts at 800 and has to fall below 500 before the snap begins, so the pending
        // flag and the tween are checked before and after that point. The wait is limited to 120
        // frames.
        Assert.True(w.Ui.Host.StepUntil(() => !w.Grid.IsSpringSnapPending, 120));
        Assert.True(MathF.Abs(w.View.Velocity.Y) < 500f);
        Assert.True(w.Grid.CurrentTween.IsPlaying);
        w.Ui.Host.Advance(0.4f);

        Assert.False(w.Grid.CurrentTween.IsPlaying);
        // The cards of a row share their top and bottom, so the first live item across the middle
        // line stands for its whole row.
        int middle = w.LiveItems().First(i =>
        {
            var (top, bottom) = w.OnView(w.Grid.GetVisibleObjectAtIndex(i)!);
            return top <= w.ViewExtent / 2f && bottom >= w.ViewExtent / 2f;
        });
        AssertAligned(w, middle, 0.5f, "middle after the snap");
    }

    [Fact]
    public void ASpringSnapPendingOrRunningGivesWayToANewDrag()
    {
        using var w = new ScrollGridWorld();
        w.Grid.SpringSnap = true;
        w.WithCards(Items);
        w.Start();
        w.View.Velocity = new Vector2(0f, 2000f);
        w.Grid.OnEndDrag();
        w.Step();

        w.Grid.OnBeginDrag();
        // With the view at rest, a snap still pending would have the slow speed it waits for and
        // could start, so thirty quiet frames show that the drag cancelled it.
        w.View.StopMovement();
        w.Step(30);

        Assert.False(w.Grid.IsSpringSnapPending);
        Assert.False(w.Grid.CurrentTween.IsPlaying);
    }

    /// <summary>
    /// Five cards make two rows. Twenty-seven make nine, and 10 + 9 x 110 - 10 = 990 equals the
    /// view, so nothing is left to scroll and a plain division by the hidden length would divide by
    /// zero.
    /// </summary>
    public static TheoryData<string, int, int> ShortContent => new()
    {
        { "two rows in a view of nine", 5, 4 },
        { "exactly as long as the view", 27, 26 },
    };

    [Theory]
    [MemberData(nameof(ShortContent))]
    public void ContentNoLongerThanTheViewScrollsEveryItemToPositionZero(string name, int items, int last)
    {
        using var w = new ScrollGridWorld().WithCards(items);
        w.Start();
        Assert.True(w.ContentExtent <= w.ViewExtent, name);
        var before = w.Content.AnchoredPosition;

        foreach (float alignment in new[] { 0f, 0.5f, 1f })
        {
            Assert.Equal(0f, w.Grid.GetScrollPositionForIndex(last, alignment));
        }
        w.Grid.MoveToIndex(last, 1f);
        w.Grid.TweenScrollToIndex(last, 0.5f, 0.3f, Ease.OutCubic);
        w.Ui.Host.Advance(0.5f);

        Assert.Equal(before, w.Content.AnchoredPosition);
        Assert.True(float.IsFinite(w.Grid.NormalisedScrollPosition));
        Assert.DoesNotContain(w.Ui.Log.Lines, l => l.Message.Contains("refused", StringComparison.Ordinal));
        Assert.Equal(items, w.LiveItems().Count);
    }

    [Fact]
    public void AnIndexOutsideTheItemsIsRefusedWithAClearError()
    {
        using var w = new ScrollGridWorld().WithCards(10);
        w.Start();

        Assert.Throws<ArgumentOutOfRangeException>(() => w.Grid.MoveToIndex(10, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Grid.GetScrollPositionForIndex(-1, 0f));
    }

    [Theory]
    [InlineData(false, false, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(true, false, new[] { 3, 4, 5, 0, 1, 2 })]
    [InlineData(false, true, new[] { 2, 1, 0, 5, 4, 3 })]
    [InlineData(true, true, new[] { 5, 4, 3, 2, 1, 0 })]
    public void DrawOrderFollowsRowsAndItemsInTheAskedDirections(bool reverseRows, bool reverseWithin, int[] order)
    {
        // A view of 200 meets the rows at 10 and 120 but not the one at 230, so six cells are
        // live, as many as each expected order lists.
        using var w = new ScrollGridWorld(viewHeight: 200);
        w.Grid.MaintainZOrder = true;
        w.Grid.ReverseZOrderOfRows = reverseRows;
        w.Grid.ReverseZOrderWithinRows = reverseWithin;
        w.WithCards(30);
        w.Start();

        var shown = order.Select(i => w.Grid.GetVisibleObjectAtIndex(i)!.SceneObject).ToList();
        Assert.Equal(shown, w.Content.SceneObject.Children.Take(6));
    }

    [Fact]
    public void ADestroyedGridGivesItsCellsBackToThePool()
    {
        using var w = new ScrollGridWorld().WithCards(Items);
        w.Start();
        w.ScrollTo(55);
        w.ScrollTo(112); // 27 shown and 3 kept
        // The list is copied before the grid is destroyed, because the cells then move from the
        // content to the pool. CellsMade is back at 0 afterwards, so it is not a running total: it
        // goes down as cells are handed back.
        var cells = w.Content.SceneObject.Children.ToList();
        Assert.Equal(30, cells.Count);

        EngineObject.Destroy(w.Grid);
        w.Step();

        Assert.Equal(0, w.CellsMade);
        Assert.All(cells, c => Assert.True(c.Parent == w.Pool.SceneObject && !c.ActiveSelf && c.IsAlive));
    }

    /// <summary>Alignment 0 puts the item one spacing inside the view's top, 1 one spacing inside its bottom, 0.5 in the middle.</summary>
    private static void AssertAligned(ScrollGridWorld w, int item, float alignment, string where)
    {
        var cell = w.Grid.GetVisibleObjectAtIndex(item);
        Assert.NotNull(cell);
        var (top, bottom) = w.OnView(cell!);
        // In a view of 990 the expected tops are 10 for alignment 0, 880 for 1 and 445 for the
        // middle, which also stands in for other alignments. The half-unit tolerance absorbs float
        // rounding over long content.
        float expected = alignment switch
        {
            0f => 10f,
            1f => w.ViewExtent - 10f - 100f,
            _ => (w.ViewExtent / 2f) - 50f,
        };
        Assert.True(MathF.Abs(top - expected) < 0.5f, $"{where}: item {item} at {top}..{bottom}, expected its top at {expected}");
    }
}
