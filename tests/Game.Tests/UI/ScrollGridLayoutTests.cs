/*
 * Checks the geometry a ScrollGrid computes from its columns, templates, paddings and spacing. The
 * grid tests configure the grid, hand it templates through the provider and call Start, then read
 * ColumnWidths, GridRows and the placed cells; InContent gives a cell's box relative to the
 * content. Several expected values rest on ScrollGridWorld's defaults, which show in the numbers
 * as a view 600 wide, 10 between cells and 10 before the first row.
 */
using Corvel.UI;
using Engine;
using static Corvel.UI.ScrollGrid;

namespace Game.Tests.UI;

/// <summary>Columns, column profiles, rows with spans, cell placement by anchors and the content's extent.</summary>
public class ScrollGridLayoutTests
{
    [Fact]
    public void FixedAndProportionalColumnsShareTheWidthLeftByPaddingsAndSpacing()
    {
        using var w = new ScrollGridWorld(viewWidth: 1000);
        w.Grid.PaddingLeft = 10;
        w.Grid.PaddingRight = 10;
        w.Grid.CellSpacing = new System.Numerics.Vector2(20, 10);
        w.WithCards(6);
        w.Grid.SetColumnPreferences(new[] { new ColumnPreference(100, true), new ColumnPreference(1, false), new ColumnPreference(2, false) });
        w.Start();

        // Paddings of 20 in all and two gaps of 20 leave 940 of 1000. The fixed column takes 100,
        // and the remaining 840 is split 1 to 2 into 280 and 560. Positions add the gap: 10 + 100
        // + 20 = 130, then 130 + 280 + 20 = 430.
        Assert.Equal(new[] { 100f, 280f, 560f }, w.Grid.ColumnWidths);
        Assert.Equal(new[] { 10f, 130f, 430f }, w.Grid.ColumnPositions);
        // A cell starts at its column's position, from the content's left edge.
        Assert.Equal(430f, w.InContent(w.Grid.GetVisibleObjectAtIndex(5)!).Left, 3);
    }

    /// <summary>
    /// Width 1000 passes both 600 and 900, and the later profile wins; 500 passes neither and falls
    /// back to the first. The order of the profiles therefore matters.
    /// </summary>
    [Theory]
    [InlineData(500f, 1)]
    [InlineData(700f, 2)]
    [InlineData(1000f, 3)]
    public void TheLastProfileWhoseThresholdTheWidthPassesIsChosenAndTheFirstIsTheFallback(float width, int columns)
    {
        using var w = new ScrollGridWorld(viewWidth: width);
        w.Grid.ColumnProfiles = new[]
        {
            new ColumnProfile(5000f, WithColumns(1)), // the first profile's threshold is never read
            new ColumnProfile(600f, WithColumns(2)),
            new ColumnProfile(900f, WithColumns(3)),
        };
        w.Provider.Templates.AddRange(Enumerable.Repeat(ScrollGridWorld.Template("Card", 100, 100), 10));
        w.Grid.SetProvider(w.Provider);
        w.Start();

        Assert.Equal(columns, w.Grid.ColumnWidths.Count);
        // The integer division rounds up: ten cards in three columns need (10 + 2) / 3 = 4 rows.
        Assert.Equal((10 + columns - 1) / columns, w.Grid.GridRows.Count);
    }

    private static ColumnPreference[] WithColumns(int n) => ScrollGridWorld.Equal(n);

    /// <summary>
    /// The pairs are a row's first and last item, both inclusive. Items keep their order and a gap
    /// is not filled later: spans 1, 2, 1, 1 in two columns leave half of row 0 empty, because item
    /// 1 needs two columns and starts row 1.
    /// </summary>
    public static TheoryData<string, int[], int, (int First, int Last)[]> SpanCases => new()
    {
        { "a two-column item after a full row gets a row of its own", new[] { 1, 1, 2, 1 }, 2, new[] { (0, 1), (2, 2), (3, 3) } },
        { "an item that does not fit in what is left starts the next row", new[] { 1, 2, 1, 1 }, 2, new[] { (0, 0), (1, 1), (2, 3) } },
        { "span 0 fills a row of its own", new[] { 1, 0, 1, 1 }, 3, new[] { (0, 0), (1, 1), (2, 3) } },
        { "a span wider than the grid still gets a row", new[] { 5, 1 }, 3, new[] { (0, 0), (1, 1) } },
    };

    [Theory]
    [MemberData(nameof(SpanCases))]
    public void ItemsFillRowsByTheirColumnSpans(string name, int[] spans, int columns, (int First, int Last)[] rows)
    {
        using var w = new ScrollGridWorld();
        foreach (int span in spans)
        {
            w.Provider.Templates.Add(ScrollGridWorld.Template("Span " + span, 100, 100, span));
        }
        w.Grid.SetColumnPreferences(ScrollGridWorld.Equal(columns));
        w.Grid.SetProvider(w.Provider);
        w.Start();

        Assert.True(rows.SequenceEqual(w.Grid.GridRows.Select(r => (r.FirstIdx, r.LastIdx))), name);
        Assert.Equal(spans.Length, w.LiveItems().Count);
    }

    [Fact]
    public void ARowIsAsTallAsItsTallestTemplateAndTheContentSpansRowsSpacingAndPaddings()
    {
        using var w = new ScrollGridWorld();
        w.Grid.PaddingBottom = 30;
        var small = ScrollGridWorld.Template("Small", 100, 40);
        var tall = ScrollGridWorld.Template("Tall", 100, 150);
        w.Provider.Templates.AddRange(new[] { small, tall, small, small });
        w.Grid.SetColumnPreferences(ScrollGridWorld.Equal(2));
        w.Grid.SetProvider(w.Provider);
        w.Start();

        Assert.Equal(new[] { (150f, 10f), (40f, 170f) }, w.Grid.GridRows.Select(r => (r.Height, r.YPos)));
        Assert.Equal(10 + 150 + 10 + 40 + 30, w.Content.Rect.Height, 3);
    }

    /// <summary>
    /// In the centred case the cell has 383.33 - 50 = 333.33 to spare across, so it starts at 10 +
    /// 166.67; within the row 150 - 40 leaves 110, so its top is 10 + 55 = 65. End alignment adds
    /// the whole spare length instead of half.
    /// </summary>
    public static TheoryData<ScrollGridObject.Anchor, ScrollGridObject.Anchor, (float Left, float Top, float Width, float Height)> AnchorCases => new()
    {
        // Three columns of 186.67 at 10, 206.67 and 403.33; the 50 x 40 cell spans the first two (far edge
        // 393.33) in a row made 150 high at 10 by its neighbour in the third.
        { ScrollGridObject.Anchor.AlignStart, ScrollGridObject.Anchor.AlignStart, (10f, 10f, 50f, 40f) },
        { ScrollGridObject.Anchor.AlignCenter, ScrollGridObject.Anchor.AlignCenter, (176.67f, 65f, 50f, 40f) },
        { ScrollGridObject.Anchor.AlignEnd, ScrollGridObject.Anchor.AlignEnd, (343.33f, 120f, 50f, 40f) },
        { ScrollGridObject.Anchor.ExpandSize, ScrollGridObject.Anchor.ExpandSize, (10f, 10f, 383.33f, 150f) },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPlaceACellAcrossItsColumnsAndWithinItsRow(ScrollGridObject.Anchor across, ScrollGridObject.Anchor along, (float Left, float Top, float Width, float Height) expected)
    {
        using var w = new ScrollGridWorld();
        w.Grid.PaddingLeft = 10;
        w.Grid.PaddingRight = 10;
        var cell = ScrollGridWorld.Template("Anchored", 50, 40, span: 2);
        cell.HorizontalAnchor = across;
        cell.VerticalAnchor = along;
        // The span of 2 leaves one column free, so the tall neighbour joins the same row. Without
        // it the row would be as low as the cell, and the vertical anchors would give the same
        // place.
        w.Provider.Templates.AddRange(new[] { cell, ScrollGridWorld.Template("Tall", 10, 150) });
        w.Grid.SetColumnPreferences(ScrollGridWorld.Equal(3));
        w.Grid.SetProvider(w.Provider);
        w.Start();

        Assert.Equal(expected, Round(w.InContent(w.Grid.GetVisibleObjectAtIndex(0)!)));
    }

    /// <summary>
    /// The two ref values hold the row's start and the cell's own length on entry and the placed
    /// result on return. With 80 of 100 to spare, centre adds 40 to 5 and end adds 80; expanding
    /// keeps the start and takes the full 100.
    /// </summary>
    [Theory]
    [InlineData(ScrollGridObject.Anchor.AlignStart, 5f, 20f)]
    [InlineData(ScrollGridObject.Anchor.AlignCenter, 45f, 20f)]
    [InlineData(ScrollGridObject.Anchor.AlignEnd, 85f, 20f)]
    [InlineData(ScrollGridObject.Anchor.ExpandSize, 5f, 100f)]
    public void TheSecondAnchorRulePlacesALengthWithinARow(ScrollGridObject.Anchor anchor, float pos, float length)
    {
        float p = 5f, l = 20f;
        ScrollGrid.PositionSecondAnchor(ref p, ref l, anchor, 100f);
        Assert.Equal((pos, length), (p, l));
    }

    /// <summary>
    /// Two decimals let widths made of thirds, such as 383.33, be compared as whole tuples.
    /// </summary>
    private static (float, float, float, float) Round((float A, float B, float C, float D) v) =>
        (MathF.Round(v.A, 2), MathF.Round(v.B, 2), MathF.Round(v.C, 2), MathF.Round(v.D, 2));

    [Fact]
    public void AHorizontalGridRunsRowsFromTheLeftAndColumnsFromTheTop()
    {
        using var w = new ScrollGridWorld(viewWidth: 990, viewHeight: 600, horizontal: true).WithCards(30, columns: 3);
        w.Start();

        Assert.Equal(0f, w.Grid.NormalisedScrollPosition);
        var cell = w.InContent(w.Grid.GetVisibleObjectAtIndex(7)!); // row 2, column 1
        Assert.Equal(10 + (2 * 110), cell.Left, 3);
        Assert.Equal(203.33f, cell.Top, 2); // columns of 193.33 at 0, 203.33 and 406.67
        Assert.Equal(10 + (10 * 110) - 10, w.Content.Rect.Width, 3);
    }

    [Fact]
    public void AWiderViewLaysTheColumnsOutAgainAndKeepsTheScrollPosition()
    {
        using var w = new ScrollGridWorld(viewWidth: 600).WithCards(300);
        w.Start();
        w.ScrollTo(1100);
        float before = w.Grid.NormalisedScrollPosition;
        Assert.Equal(193.33f, w.Grid.ColumnWidths[0], 2);

        w.View.RectTransform.SizeDelta = new System.Numerics.Vector2(900, 990);
        w.Step();

        // Row heights do not depend on the column width here, so the content keeps its length and
        // its normalised position. Columns become (900 - 20) / 3 = 293.33, and the third starts at
        // 2 x 303.33 = 606.67.
        Assert.Equal(293.33f, w.Grid.ColumnWidths[0], 2);
        Assert.Equal(before, w.Grid.NormalisedScrollPosition, 4);
        Assert.Equal(606.67f, w.InContent(w.Grid.GetVisibleObjectAtIndex(w.Grid.FirstVisibleIndex + 2)!).Left, 2);
    }

    [Fact]
    public void ATallerViewFillsTheRowsThatCameIntoIt()
    {
        using var w = new ScrollGridWorld(viewHeight: 990).WithCards(300);
        w.Start();
        Assert.Equal(26, w.Grid.LastVisibleIndex); // rows 0 to 8

        w.View.RectTransform.SizeDelta = new System.Numerics.Vector2(600, 1500);
        w.Step();

        // Rows start at 10 + 110r, so row 13 at 1440 meets a view 1500 high and row 14 at 1550
        // does not: 14 x 3 - 1 = 41.
        Assert.Equal(41, w.Grid.LastVisibleIndex); // rows 0 to 13
    }
}
