/*
 * Checks the sizes and positions that layout groups, size fitters and the layout utility give to
 * rectangles. Most tests build a small tree through the canvas fixture, step it so that the
 * pending layout runs, and then read the rectangles back. Group and fitter cases are data: a
 * static table holds a build action and the expected result, and one theory runs each of them
 * against its own fixture. Group results are converted by InParent to a top-left origin with y
 * down, then compared by AssertRect within a small tolerance.
 */
using System.Numerics;
namespace Engine.Tests.UI;

using Engine.UI;

/// <summary>Layout groups, fitters and the layout utility, driven through the canvas rebuild.</summary>
public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// objects.
    /// </summary>
    private readonly CanvasFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>A layout case: builds the group under a parent rectangle and lists the children's expected rectangles (x from the left, y down from the top).</summary>
    public sealed record GroupCase(string Name, Vector2 ParentSize, Action<CanvasFixture, SceneObject> Build, Rect[] Expected)
    {
        /// <summary>
        /// Names the case in test output by its description instead of the record's list of
        /// members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Adds a child whose LayoutElement answers only for the sizes given. The default of -1 means
    /// no answer, so the group falls back to other components or to the defaults.
    /// </summary>
    private static LayoutElement Element(CanvasFixture f, SceneObject parent, string name, float prefW = -1, float prefH = -1, float minW = -1, float minH = -1, float flexW = -1, float flexH = -1, Vector2? size = null)
    {
        var e = f.Add<LayoutElement>(name, parent, size);
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.MinWidth = minW;
        e.MinHeight = minH;
        e.FlexibleWidth = flexW;
        e.FlexibleHeight = flexH;
        return e;
    }

    /// <summary>
    /// The table is static and can't reach a test's fixture, so each build action receives the
    /// fixture and the group's object as arguments. Expected rectangles follow the order of the
    /// children, including those the group skips.
    /// </summary>
    public static readonly TheoryData<GroupCase> Groups = new()
    {
        new GroupCase("horizontal, controlled and expanded", new Vector2(300, 100), (f, p) =>
        {
            // Padding and spacing leave 300 - 20 - 20 = 260 for two children that prefer 50 each.
            // Forced expansion splits the remaining 160 evenly, so each gets 130, and B starts at
            // 10 + 130 + 20 = 160.
            var g = p.AddComponent<HorizontalLayoutGroup>();
            g.Padding = new RectOffset(10, 10, 10, 10);
            g.Spacing = 20;
            Element(f, p, "A", prefW: 50);
            Element(f, p, "B", prefW: 50);
        }, new[] { new Rect(10, 10, 130, 80), new Rect(160, 10, 130, 80) }),

        new GroupCase("horizontal, preferred sizes centred, an ignored child kept", new Vector2(300, 100), (f, p) =>
        {
            // The children take 120 of the 280 inside the padding, so centring starts them at 10 +
            // 160 / 2 = 90. Each is centred in height by itself: A at 10 + (80 - 30) / 2 = 35, B
            // at 30. The ignored child takes no room and keeps its own centred place.
            var g = p.AddComponent<HorizontalLayoutGroup>();
            g.Padding = new RectOffset(10, 10, 10, 10);
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            Element(f, p, "A", prefW: 50, prefH: 30);
            Element(f, p, "B", prefW: 70, prefH: 40);
            Element(f, p, "Ignored", size: new Vector2(100, 100)).IgnoreLayout = true;
        }, new[] { new Rect(90, 35, 50, 30), new Rect(140, 30, 70, 40), new Rect(100, 0, 100, 100) }),

        new GroupCase("horizontal, squeezed between min and preferred", new Vector2(100, 100), (f, p) =>
        {
            // The room of 100 lies between the total min of 40 and the total preferred of 120, at
            // (100 - 40) / (120 - 40) = 0.75 of the way. Each child gets 20 + 0.75 * 40 = 50.
            var g = p.AddComponent<HorizontalLayoutGroup>();
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            Element(f, p, "A", minW: 20, prefW: 60, prefH: 10);
            Element(f, p, "B", minW: 20, prefW: 60, prefH: 10);
        }, new[] { new Rect(0, 0, 50, 10), new Rect(50, 0, 50, 10) }),

        new GroupCase("horizontal, below the min sizes", new Vector2(30, 100), (f, p) =>
        {
            // With only 30 for a total min of 40, children are not shrunk below their min. B then
            // ends at 40, past the parent's right edge.
            var g = p.AddComponent<HorizontalLayoutGroup>();
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            Element(f, p, "A", minW: 20, prefW: 60, prefH: 10);
            Element(f, p, "B", minW: 20, prefW: 60, prefH: 10);
        }, new[] { new Rect(0, 0, 20, 10), new Rect(20, 0, 20, 10) }),

        new GroupCase("vertical, flexible sizes share the room", new Vector2(100, 300), (f, p) =>
        {
            // Preferred heights use 100 of 300. The other 200 is shared 1 to 3 by flexible height,
            // giving 50 + 50 = 100 and 50 + 150 = 200.
            var g = p.AddComponent<VerticalLayoutGroup>();
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            Element(f, p, "A", prefW: 40, prefH: 50, flexH: 1);
            Element(f, p, "B", prefW: 40, prefH: 50, flexH: 3);
        }, new[] { new Rect(0, 0, 40, 100), new Rect(0, 100, 40, 200) }),

        new GroupCase("vertical, own sizes kept, upper right", new Vector2(100, 300), (f, p) =>
        {
            // Without control the group only moves the children. Each is pushed to the right edge
            // by its own width, 100 - 40 = 60 and 100 - 60 = 40, and B starts below A and the
            // spacing at 20 + 5 = 25.
            var g = p.AddComponent<VerticalLayoutGroup>();
            g.ChildControlWidth = false;
            g.ChildControlHeight = false;
            g.ChildForceExpandWidth = false;
            g.ChildForceExpandHeight = false;
            g.Spacing = 5;
            g.ChildAlignment = TextAnchor.UpperRight;
            f.Rect("A", p, new Vector2(40, 20));
            f.Rect("B", p, new Vector2(60, 30));
        }, new[] { new Rect(60, 0, 40, 20), new Rect(40, 25, 60, 30) }),

        new GroupCase("vertical, an inactive child left out", new Vector2(100, 100), (f, p) =>
        {
            // The two active children share the height as 50 each, as if the hidden one were
            // absent. The hidden one stays in the child list, so its untouched centred rectangle,
            // (100 - 10) / 2 = 45, is expected too.
            var g = p.AddComponent<VerticalLayoutGroup>();
            Element(f, p, "A");
            Element(f, p, "Hidden", size: new Vector2(10, 10)).SceneObject.SetActive(false);
            Element(f, p, "B");
        }, new[] { new Rect(0, 0, 100, 50), new Rect(45, 45, 10, 10), new Rect(0, 50, 100, 50) }),

        new GroupCase("grid, as many columns as fit", new Vector2(250, 300), (f, p) =>
        {
            // Two columns need 100 + 10 + 100 = 210 and a third would need 320, so 250 holds two.
            // The fifth cell opens a third row at 2 * (50 + 10) = 120.
            var g = p.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100, 50);
            g.Spacing = new Vector2(10, 10);
            for (int i = 0; i < 5; i++)
            {
                f.Rect("Cell " + i, p);
            }
        }, new[] { new Rect(0, 0, 100, 50), new Rect(110, 0, 100, 50), new Rect(0, 60, 100, 50), new Rect(110, 60, 100, 50), new Rect(0, 120, 100, 50) }),

        new GroupCase("grid, three columns from the lower right, centred", new Vector2(300, 200), (f, p) =>
        {
            // Four cells in three columns make a block of 150 by 100, centred at (75, 50). Filling
            // from the lower right puts the first cell at (175, 100) and runs left; the fourth
            // starts the row above at (175, 50).
            var g = p.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(50, 50);
            g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
            g.ConstraintCount = 3;
            g.StartCorner = GridLayoutGroup.Corner.LowerRight;
            g.ChildAlignment = TextAnchor.MiddleCenter;
            for (int i = 0; i < 4; i++)
            {
                f.Rect("Cell " + i, p);
            }
        }, new[] { new Rect(175, 100, 50, 50), new Rect(125, 100, 50, 50), new Rect(75, 100, 50, 50), new Rect(175, 50, 50, 50) }),

        new GroupCase("grid, columns first with two rows and padding", new Vector2(300, 300), (f, p) =>
        {
            // The vertical start axis fills a column before moving right. With two rows the third
            // cell opens the second column at x = 5 + 40 = 45, back at the top padding of 7.
            var g = p.AddComponent<GridLayoutGroup>();
            g.Padding = new RectOffset(5, 0, 7, 0);
            g.CellSize = new Vector2(40, 30);
            g.StartAxis = GridLayoutGroup.Axis.Vertical;
            g.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
            g.ConstraintCount = 2;
            for (int i = 0; i < 3; i++)
            {
                f.Rect("Cell " + i, p);
            }
        }, new[] { new Rect(5, 7, 40, 30), new Rect(5, 37, 40, 30), new Rect(45, 7, 40, 30) }),
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void AGroupPlacesItsChildren(GroupCase c)
    {
        // The group's rectangle gets its size before the build action runs, and the single step
        // afterwards does the layout.
        var parent = m_fixture.Rect("Group", size: c.ParentSize);
        c.Build(m_fixture, parent.SceneObject);
        m_fixture.Step();
        var children = parent.SceneObject.Children;
        // Comparing the counts first keeps the loop inside the expected array and catches a child
        // that no rectangle was written for.
        Assert.Equal(c.Expected.Length, children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            var actual = InParent(children[i].GetComponent<RectTransform>()!, parent);
            AssertRect(c.Expected[i], actual, children[i].Name);
        }
    }

    public static readonly TheoryData<string> GroupKinds = new() { "horizontal", "vertical", "grid" };

    [Theory]
    [MemberData(nameof(GroupKinds))]
    public void AGroupWithoutChildrenOrRoomLaysOutNothingAndStaysFinite(string kind)
    {
        var empty = m_fixture.Rect("Empty", size: Vector2.Zero);
        AddGroup(empty.SceneObject, kind);
        // A fitter on an empty group must turn a preferred size of nothing into a rectangle of
        // exactly zero.
        var fitter = empty.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var squeezed = m_fixture.Rect("Squeezed", size: Vector2.Zero);
        var group = AddGroup(squeezed.SceneObject, kind);
        // Padding of 10 on each side of a zero-sized parent leaves -20 of room, which must not
        // turn into negative or non-finite child sizes.
        group.Padding = new RectOffset(10, 10, 10, 10);
        for (int i = 0; i < 3; i++)
        {
            Element(m_fixture, squeezed.SceneObject, "Child " + i, prefW: 50, prefH: 50);
        }
        m_fixture.Step(2);

        Assert.Equal(0, empty.Rect.Width);
        Assert.Equal(0, empty.Rect.Height);
        foreach (var child in squeezed.SceneObject.Children)
        {
            var rt = child.GetComponent<RectTransform>()!;
            var p = rt.Transform.LocalPosition;
            // Finiteness is checked separately for a message that names the kind and child. The
            // comparison with zero below would reject NaN but let positive infinity through.
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(rt.Rect.Width) && float.IsFinite(rt.Rect.Height), $"{kind}: {child.Name} at {p} size {rt.Rect}");
            Assert.True(rt.Rect.Width >= 0 && rt.Rect.Height >= 0);
        }
    }

    /// <summary>
    /// Returns the common base type so that callers can set the padding for each kind. A name other
    /// than the first two gives a grid.
    /// </summary>
    private static LayoutGroup AddGroup(SceneObject obj, string kind) => kind switch
    {
        "horizontal" => obj.AddComponent<HorizontalLayoutGroup>(),
        "vertical" => obj.AddComponent<VerticalLayoutGroup>(),
        _ => obj.AddComponent<GridLayoutGroup>(),
    };

    public sealed record FitterCase(string Name, Action<CanvasFixture, SceneObject> Build, Vector2 ParentSize, Vector2 Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The build action works on the fitted object itself, not on a parent. Expected is only its
    /// size, as fitters are not checked for position here.
    /// </summary>
    public static readonly TheoryData<FitterCase> Fitters = new()
    {
        new FitterCase("content size: a vertical group's preferred size", (f, o) =>
        {
            // The width is the larger child's 80. The height adds padding, children and spacing: 5
            // + 30 + 10 + 40 + 5 = 90.
            var g = o.AddComponent<VerticalLayoutGroup>();
            g.Padding = new RectOffset(0, 0, 5, 5);
            g.Spacing = 10;
            Element(f, o, "A", prefW: 60, prefH: 30);
            Element(f, o, "B", prefW: 80, prefH: 40);
            var fitter = o.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
            fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }, new Vector2(500, 500), new Vector2(80, 90)),

        new FitterCase("content size: min sizes, the highest priority answering", (f, o) =>
        {
            // For the width the higher priority answers 25, although the other asks for 90. It
            // gives no min height, so the lower one's 90 is used there. The preferred width of 100
            // plays no part in a min fit.
            var low = o.AddComponent<LayoutElement>();
            low.MinWidth = 90;
            low.MinHeight = 90;
            var high = o.AddComponent<LayoutElement>();
            high.LayoutPriority = 2;
            high.MinWidth = 25;
            high.PreferredWidth = 100;
            var fitter = o.AddComponent<ContentSizeFitter>();
            fitter.HorizontalFit = ContentSizeFitter.FitMode.MinSize;
            fitter.VerticalFit = ContentSizeFitter.FitMode.MinSize;
        }, new Vector2(500, 500), new Vector2(25, 90)),

        new FitterCase("content size: one axis left alone", (f, o) =>
        {
            // The horizontal fit is left unset, so the width stays at the rectangle's starting 100
            // despite the preferred width of 40.
            var e = o.AddComponent<LayoutElement>();
            e.PreferredWidth = 40;
            e.PreferredHeight = 70;
            o.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        }, new Vector2(500, 500), new Vector2(100, 70)),

        new FitterCase("aspect: width controls height", (f, o) =>
        {
            // The ratio is width over height, so a width of 200 at ratio 2 gives a height of 100
            // and the starting 10 is replaced.
            o.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 10);
            var a = o.AddComponent<AspectRatioFitter>();
            a.AspectRatio = 2;
            a.Mode = AspectRatioFitter.AspectMode.WidthControlsHeight;
        }, new Vector2(500, 500), new Vector2(200, 100)),

        new FitterCase("aspect: height controls width", (f, o) =>
        {
            // The same ratio read the other way: a height of 50 at 0.5 gives a width of 25.
            o.GetComponent<RectTransform>()!.SizeDelta = new Vector2(10, 50);
            var a = o.AddComponent<AspectRatioFitter>();
            a.AspectRatio = 0.5f;
            a.Mode = AspectRatioFitter.AspectMode.HeightControlsWidth;
        }, new Vector2(500, 500), new Vector2(25, 50)),

        new FitterCase("aspect: fit in a wide parent", (f, o) =>
        {
            // At the default ratio of 1, the largest square inside 400 by 200 is limited by the
            // height.
            var a = o.AddComponent<AspectRatioFitter>();
            a.Mode = AspectRatioFitter.AspectMode.FitInParent;
        }, new Vector2(400, 200), new Vector2(200, 200)),

        new FitterCase("aspect: envelope a wide parent", (f, o) =>
        {
            // The smallest square that covers 400 by 200 is set by the width, so it stands out
            // above and below the parent.
            var a = o.AddComponent<AspectRatioFitter>();
            a.Mode = AspectRatioFitter.AspectMode.EnvelopeParent;
        }, new Vector2(400, 200), new Vector2(400, 400)),

        new FitterCase("aspect: fit in a parent without size, a ratio of infinity ignored", (f, o) =>
        {
            // Both inputs are degenerate: an infinite ratio and a parent of zero size. The result
            // must be a plain zero size and not NaN.
            var a = o.AddComponent<AspectRatioFitter>();
            a.AspectRatio = float.PositiveInfinity;
            a.Mode = AspectRatioFitter.AspectMode.FitInParent;
        }, Vector2.Zero, Vector2.Zero),
    };

    [Theory]
    [MemberData(nameof(Fitters))]
    public void AFitterSizesItsRectangle(FitterCase c)
    {
        var parent = m_fixture.Rect("Parent", size: c.ParentSize);
        var rect = m_fixture.Rect("Fitted", parent.SceneObject);
        c.Build(m_fixture, rect.SceneObject);
        m_fixture.Step();
        // Compared to three decimal places, which leaves room for float rounding in the divisions.
        Assert.Equal(c.Expected.X, rect.Rect.Width, 3);
        Assert.Equal(c.Expected.Y, rect.Rect.Height, 3);
    }

    [Fact]
    public void TheLayoutUtilityPicksTheHighestPriorityAnswerThenTheLargest()
    {
        // No step is needed in this test, as the utility reads the components directly when it is
        // called.
        var rect = m_fixture.Rect("Element");
        var a = rect.SceneObject.AddComponent<LayoutElement>();
        a.PreferredWidth = 50;
        a.FlexibleWidth = 2;
        var b = rect.SceneObject.AddComponent<LayoutElement>();
        b.PreferredWidth = 80;
        Assert.Equal(80, LayoutUtility.GetPreferredWidth(rect));
        // Priority 0 puts b below a's default, so a's 50 wins even though 80 is larger. At equal
        // priority, before this line, the larger value won.
        b.LayoutPriority = 0;
        Assert.Equal(50, LayoutUtility.GetPreferredWidth(rect));
        Assert.Equal(2, LayoutUtility.GetFlexibleWidth(rect));
        // Nobody answers: the defaults; preferred is never below min.
        Assert.Equal(0, LayoutUtility.GetFlexibleHeight(rect));
        // Only the min height is set, so the preferred height is raised from its default to 30.
        a.MinHeight = 30;
        Assert.Equal(30, LayoutUtility.GetPreferredHeight(rect));
        // A disabled component gives no answer, so the lower-priority b is asked again.
        a.Enabled = false;
        Assert.Equal(80, LayoutUtility.GetPreferredWidth(rect));
        a.Enabled = true;
        // NaN is turned into -1, the value for no answer, when it is set. Otherwise it would
        // spread through the size sums.
        a.PreferredWidth = float.NaN;
        Assert.Equal(-1, a.PreferredWidth);
    }

    [Fact]
    public void AnImmediateRebuildLaysOutNowAndAChangeIsLaidOutAtTheNextRebuild()
    {
        var parent = m_fixture.Rect("Group", size: new Vector2(100, 100));
        var group = parent.SceneObject.AddComponent<VerticalLayoutGroup>();
        var a = Element(m_fixture, parent.SceneObject, "A");
        Element(m_fixture, parent.SceneObject, "B");
        // Runs the layout in this call, without a canvas step, so the height of 100 / 2 = 50 can
        // be read at once.
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        Assert.Equal(50, a.RectTransform.Rect.Height);

        // Settles what the setup left pending, so that the padding is the only change in the next
        // step.
        m_fixture.Step();
        group.Padding = new RectOffset(0, 0, 20, 0);
        // Setting the padding only queues a rebuild; the old height stays until the step. After
        // it, 100 - 20 = 80 is shared as 40 each.
        Assert.Equal(50, a.RectTransform.Rect.Height);
        m_fixture.Step();
        Assert.Equal(40, a.RectTransform.Rect.Height);
        AssertRect(new Rect(0, 20, 100, 40), InParent(a.RectTransform, parent), "A");

        // Turning the group off leaves the children where they are, and back on lays them out again.
        group.Enabled = false;
        // The size set by hand shows that the disabled group no longer writes to its children: it
        // must survive a step.
        a.RectTransform.SizeDelta = new Vector2(10, 10);
        m_fixture.Step();
        Assert.Equal(10, a.RectTransform.Rect.Height);
        group.Enabled = true;
        m_fixture.Step();
        Assert.Equal(40, a.RectTransform.Rect.Height);
    }

    [Fact]
    public void ANestedGroupReportsItsContentToTheOuterOne()
    {
        var outer = m_fixture.Rect("Outer", size: new Vector2(300, 300));
        var column = outer.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Without forced expansion the row gets just its preferred height, so the outer group
        // shows what the inner one reported.
        column.ChildForceExpandHeight = false;
        var row = m_fixture.Rect("Row", outer.SceneObject);
        var rowGroup = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        rowGroup.Padding = new RectOffset(0, 0, 4, 6);
        rowGroup.ChildForceExpandHeight = false;
        Element(m_fixture, row.SceneObject, "Cell", prefH: 30);
        m_fixture.Step();
        // The row reports its top padding, cell and bottom padding: 4 + 30 + 6 = 40. Its width is
        // expanded to the outer group's full 300.
        Assert.Equal(40, row.Rect.Height);
        Assert.Equal(300, row.Rect.Width);
    }

    /// <summary>A child's rectangle relative to the parent's top-left corner, y down.</summary>
    private static Rect InParent(RectTransform child, RectTransform parent)
    {
        // The position is the child's pivot in the parent's space with y up, and each Rect is
        // relative to its own pivot. A centred 10 by 10 child of a 100 by 100 parent gives x = 0 -
        // 5 + 50 = 45 and top = 50 - 5 = 45. Rotation and scale are not taken into account.
        var p = child.Transform.LocalPosition;
        float x = p.X + child.Rect.X - parent.Rect.X;
        float top = parent.Rect.YMax - (p.Y + child.Rect.YMax);
        return new Rect(x, top, child.Rect.Width, child.Rect.Height);
    }

    private static void AssertRect(Rect expected, Rect actual, string name)
    {
        // A NaN in a rectangle makes its comparison false, so it fails the check instead of
        // slipping past.
        bool close = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f;
        Assert.True(close, $"{name}: expected {expected}, got {actual}");
    }
}
