/*
 * Checks that a sprite renderer in a SortingOrderGroup takes the group's order plus its own
 * offset, and that setting its order directly ends the membership. Each test builds renderers
 * under one root, moves the group's Order and reads back the renderers' orders and the group's
 * count of departures.
 */
namespace Engine.Tests.Drawing;

public sealed class SortingOrderGroupTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static SpriteRenderer Renderer(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent);
        return obj.AddComponent<SpriteRenderer>();
    }

    [Fact]
    public void MembersFollowTheGroupUntilTheirOwnOrderIsSet()
    {
        var root = new SceneObject("root");
        var back = Renderer(root, "back");
        var front = Renderer(root, "front");
        var group = new SortingOrderGroup { Order = 40 };
        back.JoinSortingOrder(group, 0);
        front.JoinSortingOrder(group, 3);
        Assert.Equal((40, 43), (back.SortingOrder, front.SortingOrder));

        // The offsets 0 and 3 are kept and added to the new order, also below zero: -7 + 3 = -4.
        group.Order = -7;
        Assert.Equal((-7, -4), (back.SortingOrder, front.SortingOrder));
        Assert.Equal(0, group.Departures);

        front.SortingOrder = 100; // leaves the group and keeps its own order from now on
        group.Order = 5;
        Assert.Equal((5, 100), (back.SortingOrder, front.SortingOrder));
        Assert.Null(front.SortingOrderGroup);
        Assert.Same(group, back.SortingOrderGroup);
        Assert.Equal(1, group.Departures);

        front.SortingOrder = 101; // no longer a member: nothing more departs
        Assert.Equal(1, group.Departures);
    }

    [Fact]
    public void ACopyKeepsTheOrderItHadWithoutFollowingTheOriginalsGroup()
    {
        var root = new SceneObject("root");
        var part = Renderer(root, "part");
        var group = new SortingOrderGroup { Order = 12 };
        part.JoinSortingOrder(group, 2);

        var copy = SceneObject.Instantiate(root).Find("part")!.GetComponent<SpriteRenderer>()!;
        // The copy gets the sum 12 + 2 as a plain number, so later moves of the group pass it by.
        Assert.Equal(14, copy.SortingOrder);

        group.Order = 30;
        Assert.Equal((32, 14), (part.SortingOrder, copy.SortingOrder));
        // The copy was never a member, so setting its order must not count as a departure from the
        // original's group.
        copy.SortingOrder = 1;
        Assert.Equal(0, group.Departures);
    }
}
