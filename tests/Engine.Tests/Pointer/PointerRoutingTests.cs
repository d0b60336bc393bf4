/*
 * Feeds pointer input to a headless world and checks which scene objects hear of it, and in what
 * order. Target builds a box shape with a sprite on a child object; Pointer, or a direct call on
 * the input, sets the pointer state, and the following Step routes the events to the receiver
 * components. The journals share the list m_lines, so a test compares one ordered log across
 * several objects. Sorting layers are static state: the constructor defines them before a target
 * names one, and Dispose clears them.
 */
using System.Numerics;

namespace Engine.Tests.Pointer;

/// <summary>Writes "{object} press|drag|release" lines, with the pointer's world x for drags.</summary>
public sealed class PointerJournal : Component, IPointerPressReceiver, IPointerDragReceiver, IPointerReleaseReceiver
{
    /// <summary>
    /// Replaced by the test's own list right after the component is added, so that lines from
    /// different objects keep their common order.
    /// </summary>
    public List<string> Lines = new();
    public bool LastOverUserInterface;

    public void OnPointerPressed(in PointerAction action) => Lines.Add($"{Name} press");

    public void OnPointerDragged(in PointerAction action)
        => Lines.Add($"{Name} drag {action.WorldPosition.X.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}");

    public void OnPointerReleased(in PointerAction action)
    {
        LastOverUserInterface = action.IsOverUserInterface;
        Lines.Add($"{Name} release{(action.IsOverUserInterface ? " over ui" : "")}{(action.IsWithinTapSlop ? "" : " after drag")}");
    }
}

/// <summary>
/// Implements the press interface alone, which lets a test show that drags and releases are not
/// forced on a component that did not ask for them.
/// </summary>
public sealed class PressOnly : Component, IPointerPressReceiver
{
    public int Presses;

    public void OnPointerPressed(in PointerAction action) => Presses++;
}

public sealed class PointerRoutingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_lines = new();
    private readonly Sprite m_sprite = Sprite.FromImage("dot", new Image(2, 2));

    public PointerRoutingTests()
    {
        SortingLayers.Define("Back", "Front");
        new SceneObject("camera").AddComponent<Camera>(); // 96 pixels per unit, world origin at the screen's centre
    }

    public void Dispose()
    {
        SortingLayers.Define();
        m_host.Dispose();
    }

    /// <summary>
    /// Turns world units into screen pixels for the camera built in the constructor: (270, 480) is
    /// the world origin, so world x 2 becomes 270 + 192 = 462.
    /// </summary>
    private static Vector2 ScreenOf(float x, float y) => new(270f + (x * 96f), 480f + (y * 96f));

    /// <summary>
    /// One call is one frame. The step compares the new state with the one before: a change of held
    /// gives a press or a release, and a move while held gives a drag.
    /// </summary>
    private void Pointer(float x, float y, bool held)
    {
        m_host.World.Input.SetPointer(ScreenOf(x, y), held);
        m_host.Step();
    }

    /// <summary>
    /// The shape sits on the object but the sprite on its child, so the rank of a shape has to be
    /// found from a renderer further down. The box is 2 wide and covers x - 1 to x + 1, which tells
    /// whether two targets overlap.
    /// </summary>
    private SceneObject Target(string name, float x, string layer, int order, bool receiver = true, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null)
        {
            obj.SetParent(parent);
        }
        obj.Transform.Position = new Vector3(x, 0, 0);
        obj.AddComponent<BoxShape2D>().Size = new Vector2(2, 2);
        var art = new SceneObject(name + "-art");
        art.SetParent(obj);
        var renderer = art.AddComponent<SpriteRenderer>();
        renderer.Sprite = m_sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        if (receiver)
        {
            obj.AddComponent<PointerJournal>().Lines = m_lines;
        }
        return obj;
    }

    /// <summary>
    /// Box a covers -1 to 1 and b covers -0.5 to 1.5, so the pointer at 0.25 is inside both and
    /// rank alone decides. The layer counts before the order: Front 0 beats Back 9.
    /// </summary>
    [Theory]
    [InlineData("Back", 5, "Back", 1, "a")]
    [InlineData("Back", 1, "Back", 5, "b")]
    [InlineData("Front", 0, "Back", 9, "a")]
    [InlineData("Back", 3, "Back", 3, "b")] // same rank: the one drawn later
    public void APressGoesToTheTopmostShapeUnderThePointer(string layerA, int orderA, string layerB, int orderB, string expected)
    {
        Target("a", 0, layerA, orderA);
        Target("b", 0.5f, layerB, orderB);
        Pointer(0.25f, 0, held: true);
        Assert.Equal(new[] { expected + " press" }, m_lines);
    }

    [Fact]
    public void ShapesWithoutReceiversOrTurnedAwayFromThePointerDoNotTakeThePress()
    {
        Target("below", 0, "Back", 0);
        Target("cover", 0, "Front", 0, receiver: false);
        var glass = Target("glass", 0, "Front", 5);
        // Glass ranks highest and has a receiver, so this switch is what lets the press through.
        // Cover ranks above "below" too, but is passed over because neither it nor a parent has a
        // receiver.
        glass.GetComponent<BoxShape2D>()!.TakesPointer = false;
        Pointer(0, 0, held: true);
        Assert.Equal(new[] { "below press" }, m_lines);
    }

    [Fact]
    public void APressOnAChildWithoutReceiversGoesToTheNearestParentThatHasThem()
    {
        var parent = new SceneObject("duck");
        parent.AddComponent<PointerJournal>().Lines = m_lines;
        // The duck has no shape of its own. The press hits the wing, which covers 2 to 4, and
        // climbs from there to the parent's journal.
        Target("wing", 3, "Back", 0, receiver: false, parent: parent);
        Pointer(3, 0, held: true);
        Assert.Equal(new[] { "duck press" }, m_lines);
    }

    [Fact]
    public void DragsAndTheReleaseGoToThePressedObjectWhereverThePointerGoes()
    {
        Target("duck", 0, "Back", 0);
        Target("other", 4, "Back", 0);
        Pointer(0, 0, held: true);
        Pointer(0, 0, held: true); // not moved: no drag
        Pointer(2, 0, held: true);
        // The pointer is now over "other", yet the drag still goes to the duck, since the press
        // fixed the target.
        Pointer(4, 0, held: true);
        Pointer(4, 0, held: false);
        Assert.Equal(new[] { "duck press", "duck drag 2", "duck drag 4", "duck release after drag" }, m_lines);
    }

    /// <summary>Events queued between two frames, as "d x" (down at world x) or "u x"; all reach the objects in order.</summary>
    public static TheoryData<string, string[]> EventsInsideOneFrame => new()
    {
        { "d 0,u 0", new[] { "egg press", "egg release" } },
        { "d 0,u 0,d 0,u 0", new[] { "egg press", "egg release", "egg press", "egg release" } },
        { "d 0,u 0,d 4,u 4", new[] { "egg press", "egg release", "duck press", "duck release" } },
        { "d 4,u 4,d 0", new[] { "duck press", "duck release", "egg press" } },
        { "u 0,d 0,d 4,u 4", new[] { "egg press", "egg release after drag" } }, // a release while up and a second press while down are ignored
    };

    [Theory]
    [MemberData(nameof(EventsInsideOneFrame))]
    public void EveryPressAndReleaseBetweenTwoFramesReachesTheObjectsInOrder(string queued, string[] expected)
    {
        Target("egg", 0, "Back", 0);
        Target("duck", 4, "Back", 0);
        var input = m_host.World.Input;
        // An item is a letter, a space and a number, so item[2..] is the world x: "d 4" queues a
        // press at screen x 654.
        foreach (var item in queued.Split(','))
        {
            var position = ScreenOf(float.Parse(item[2..], System.Globalization.CultureInfo.InvariantCulture), 0);
            if (item[0] == 'd')
            {
                input.QueuePointerDown(position);
            }
            else
            {
                input.QueuePointerUp(position);
            }
        }
        // A single step has to work through the whole queue. In the last row the release comes at
        // x 4, which is 384 pixels from the press, so it reads "after drag" even though no drag
        // line was written.
        m_host.Step();
        Assert.Equal(expected, m_lines);
        Assert.Empty(input.PointerEvents); // the frame consumed them
    }

    /// <summary>
    /// With the pointer up, a tap needs both flags. A press flag without its release gives no line
    /// at all, not a press left hanging.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true)] // down and up since the last frame, up now: a quick click
    [InlineData(false, true, false, false)]
    [InlineData(false, false, false, false)]
    public void SampledStateKeepsAQuickClickTheHeldStateAloneMisses(bool held, bool pressed, bool released, bool expectTap)
    {
        Target("egg", 0, "Back", 0);
        m_host.World.Input.SetPointer(ScreenOf(0, 0), held, pressed, released);
        m_host.Step();
        Assert.Equal(expectTap ? new[] { "egg press", "egg release" } : Array.Empty<string>(), m_lines);
    }

    [Fact]
    public void SamplingTheHeldStateTwiceInOneFrameIsATap()
    {
        Target("egg", 0, "Back", 0);
        var input = m_host.World.Input;
        input.SetPointer(ScreenOf(0, 0), true);
        // No frame runs between the two calls, so the input must keep the change from held to up
        // itself; the last state alone would show a pointer that was never down.
        input.SetPointer(ScreenOf(0, 0), false);
        m_host.Step();
        Assert.Equal(new[] { "egg press", "egg release" }, m_lines);
    }

    [Fact]
    public void APressOverTheUserInterfaceReachesNoShapeAndReleasesReportIt()
    {
        Target("egg", 0, "Back", 0);
        bool overUi = true;
        // The lambda reads the captured variable when it is called, so setting overUi later
        // changes the answer without installing a new test.
        m_host.World.Pointer.UserInterfaceTest = _ => overUi;
        Pointer(0, 0, held: true);
        Pointer(0, 0, held: false);
        // The release is silent too: the press over the interface chose no target, so there is
        // nobody to send it to.
        Assert.Empty(m_lines);

        overUi = false;
        Pointer(0, 0, held: true);
        overUi = true;
        // Read without a step after overUi changed, so the property has to ask the test afresh and
        // not repeat the answer from the last press.
        Assert.True(Engine.Pointer.IsOverUserInterface);
        Pointer(0, 0, held: false);
        Assert.Equal(new[] { "egg press", "egg release over ui" }, m_lines);
    }

    [Fact]
    public void AReleaseAfterThePressedObjectIsGoneIsDropped()
    {
        var egg = Target("egg", 0, "Back", 0);
        Pointer(0, 0, held: true);
        Assert.Same(egg, m_host.World.Pointer.PressTarget);
        EngineObject.Destroy(egg);
        // Moves and then releases with the target gone, so both the drag and the release path meet
        // the destroyed object. Neither may log an exception, and the target must be empty
        // afterwards.
        Pointer(1, 0, held: true);
        Pointer(1, 0, held: false);
        Assert.Equal(new[] { "egg press" }, m_lines);
        Assert.Null(m_host.World.Pointer.PressTarget);
        Assert.Empty(m_host.Log!.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void AReleaseStillReachesAnObjectWhoseShapeWasSwitchedOffAfterThePress()
    {
        var duck = Target("duck", 0, "Back", 0);
        Pointer(0, 0, held: true);
        // The release goes to the remembered target and does not look for a shape under the
        // pointer again, so switching the shape off changes nothing.
        duck.GetComponent<BoxShape2D>()!.Enabled = false;
        Pointer(0, 0, held: false);
        Assert.Equal(new[] { "duck press", "duck release" }, m_lines);
    }

    [Fact]
    public void PressOnlyReceiversHearOnlyThePress()
    {
        var box = Target("box", 0, "Back", 0, receiver: false);
        var press = box.AddComponent<PressOnly>();
        Pointer(0, 0, held: true);
        Pointer(1, 0, held: true);
        Pointer(1, 0, held: false);
        Assert.Equal(1, press.Presses);
        // The box is 2 by 2 around the origin and no other shape exists, so the query must return
        // this very component.
        Assert.Same(box.GetComponent<BoxShape2D>(), Engine.Physics2D.TopmostAt(Vector2.Zero));
    }
}
