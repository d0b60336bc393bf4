/*
 * Drives the event system with a simulated pointer and checks which objects are hit and which
 * handlers run, in what order. The journal components append a line per event, and tests hand
 * several of them one shared list so that the order across objects can be compared. Hit tests ask
 * the event system directly through HitsAt, while press and drag tests go through Pointer, which
 * sets the input and runs a frame. The last class checks the default drag threshold for different
 * screen densities.
 */
using System.Numerics;
using Engine.Tests.Pointer;
namespace Engine.Tests.UI;

// Inside the namespace, so the canvas Image wins over the engine's pixel Image.
using Engine.UI;

/// <summary>Writes "{object} {event}" lines for every pointer handler.</summary>
public sealed class HandlerJournal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Replaceable, so a test can point several journals at one list and see their events
    /// interleaved.
    /// </summary>
    public List<string> Lines = new();

    public void OnPointerDown(PointerEventData eventData) => Lines.Add(Name + " down");

    public void OnPointerUp(PointerEventData eventData) => Lines.Add(Name + " up");

    public void OnPointerClick(PointerEventData eventData) => Lines.Add(Name + " click");

    public void OnPointerEnter(PointerEventData eventData) => Lines.Add(Name + " enter");

    public void OnPointerExit(PointerEventData eventData) => Lines.Add(Name + " exit");
}

public sealed class DragJournal : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Lines = new();

    public void OnBeginDrag(PointerEventData eventData) => Lines.Add(Name + " begin drag");

    public void OnDrag(PointerEventData eventData) => Lines.Add(Name + " drag");

    public void OnEndDrag(PointerEventData eventData) => Lines.Add(Name + " end drag");
}

/// <summary>Refuses the left half of its rectangle.</summary>
public sealed class RightHalfOnly : Component, ICanvasRaycastFilter
{
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        // Needs a RectTransform on the same object; without one the conversion below has nothing
        // to work on.
        var rt = GetComponent<RectTransform>()!;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, eventCamera, out var local);
        // The local point is measured from the pivot, so with a centred pivot zero is the middle
        // line, which is accepted.
        return local.X >= 0;
    }
}

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// The middle of the default 1080 x 1920 screen, where fixture rectangles are centred unless
    /// given a position.
    /// </summary>
    private static readonly Vector2 s_centre = new(540, 960);
    private readonly CanvasFixture m_fixture = new();
    private readonly List<string> m_lines = new();
    private readonly EventSystem m_events;

    public EventSystemTests()
    {
        // Graphics are hit through a raycaster on their own canvas, so the root canvas needs one
        // for every test here.
        m_fixture.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        m_events = new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// Runs no frame, so new objects must have been stepped first, while changes to flags and
    /// filters show in the next call.
    /// </summary>
    private List<string> HitsAt(Vector2 point)
    {
        var results = new List<RaycastResult>();
        m_events.RaycastAll(new PointerEventData { Position = point }, results);
        return results.Select(r => r.SceneObject!.Name).ToList();
    }

    /// <summary>
    /// One call is one frame of input. A press or release comes from the held state differing from
    /// the previous call, so a click needs at least two calls.
    /// </summary>
    private void Pointer(Vector2 position, bool held)
    {
        m_fixture.World.Input.SetPointer(position, held);
        m_fixture.Step();
    }

    [Fact]
    public void RaycastsAnswerTopMostFirstAndRespectTargetsFiltersGroupsAndClips()
    {
        m_fixture.Add<Image>("back", size: new Vector2(400, 400));
        var group = m_fixture.Add<CanvasGroup>("group");
        var front = m_fixture.Add<Image>("front", group.SceneObject, new Vector2(100, 100));
        // The clip covers x 125 to 175 right of the centre, while the image inside it is 200 wide
        // and reaches from 50 to 250. The point at 100 is therefore inside the image but clipped
        // away.
        var clip = m_fixture.Rect("clip", size: new Vector2(50, 50), position: new Vector2(150, 0));
        clip.SceneObject.AddComponent<RectMask2D>();
        m_fixture.Add<Image>("clipped", clip.SceneObject, new Vector2(200, 50));
        m_fixture.Step();

        Assert.Equal(new[] { "front", "back" }, HitsAt(s_centre));
        Assert.Equal(new[] { "back" }, HitsAt(s_centre + new Vector2(100, 0)));
        Assert.Equal(new[] { "clipped", "back" }, HitsAt(s_centre + new Vector2(150, 0)));

        front.SceneObject.AddComponent<RightHalfOnly>();
        // The filter refuses the front image left of its middle, and the hit falls through to the
        // one behind.
        Assert.Equal(new[] { "back" }, HitsAt(s_centre + new Vector2(-20, 0)));
        Assert.Equal(new[] { "front", "back" }, HitsAt(s_centre + new Vector2(20, 0)));

        group.BlocksRaycasts = false;
        Assert.Equal(new[] { "back" }, HitsAt(s_centre + new Vector2(20, 0)));
        // The group is switched back on first, so the next miss can only come from the image's own
        // flag.
        group.BlocksRaycasts = true;
        front.RaycastTarget = false;
        Assert.Equal(new[] { "back" }, HitsAt(s_centre + new Vector2(20, 0)));
    }

    [Fact]
    public void ACanvasWithAHigherSortingOrderIsHitFirst()
    {
        m_fixture.Add<Image>("low");
        var high = new SceneObject("high canvas").AddComponent<Canvas>();
        // Both images cover the centre, so the sorting order decides which is listed first.
        high.SortingOrder = 10;
        high.SceneObject.AddComponent<GraphicRaycaster>();
        var top = new SceneObject("high");
        top.AddComponent<RectTransform>();
        top.SetParent(high.SceneObject);
        top.AddComponent<Image>();
        m_fixture.Step();

        Assert.Equal(new[] { "high", "low" }, HitsAt(s_centre));
    }

    [Fact]
    public void ANestedCanvasIsHitThroughItsOwnRaycasterOnly()
    {
        m_fixture.Add<Image>("root image");
        var nested = m_fixture.Add<Canvas>("nested", size: new Vector2(300, 300));
        m_fixture.Add<Image>("nested image", nested.SceneObject, new Vector2(50, 50));
        m_fixture.Step();
        // The nested image lies over the point too, but the root's raycaster does not answer for
        // graphics of a nested canvas.
        Assert.Equal(new[] { "root image" }, HitsAt(s_centre));

        nested.SceneObject.AddComponent<GraphicRaycaster>();
        Assert.Equal(new[] { "nested image", "root image" }, HitsAt(s_centre));
    }

    [Fact]
    public void APressAndReleaseOnTheSameObjectClicksAndHandlersBubbleToTheNearestAncestor()
    {
        var button = m_fixture.Add<Image>("button", size: new Vector2(200, 100));
        button.SceneObject.AddComponent<HandlerJournal>().Lines = m_lines;
        // The label covers the press point and has no handlers, so each event has to climb to the
        // button.
        m_fixture.Add<Image>("label", button.SceneObject, new Vector2(50, 20));
        m_fixture.Step();

        Pointer(s_centre, held: true);
        Pointer(s_centre + new Vector2(5, 0), held: true);
        Pointer(s_centre + new Vector2(5, 0), held: false);
        // The second frame moves the pointer by 5 while held and adds no line, since it stays over
        // the same button.
        Assert.Equal(new[] { "button down", "button enter", "button up", "button click" }, m_lines);

        m_lines.Clear();
        Pointer(s_centre, held: true);
        // 300 to the right is outside the button, which reaches only 100 from the centre. The
        // button still gets its up, but no click. There is no second enter after the clear because
        // the pointer never left in between.
        Pointer(s_centre + new Vector2(300, 0), held: false);
        Assert.Equal(new[] { "button down", "button exit", "button up" }, m_lines);
    }

    [Fact]
    public void ADragBeginsPastThePixelThresholdAndTakesThePressFromAnotherObject()
    {
        var list = m_fixture.Add<Image>("list", size: new Vector2(400, 400));
        list.SceneObject.AddComponent<DragJournal>().Lines = m_lines;
        var row = m_fixture.Add<Image>("row", list.SceneObject, new Vector2(400, 50));
        row.SceneObject.AddComponent<HandlerJournal>().Lines = m_lines;
        // Set explicitly so the distances below do not depend on the screen density: 6 stays under
        // it, 12 passes it.
        m_events.PixelDragThreshold = 10;
        m_fixture.Step();

        // The press lands on the row, which handles presses but not drags; the list behind it
        // handles drags only.
        Pointer(s_centre, held: true);
        Pointer(s_centre + new Vector2(0, 6), held: true);
        Assert.DoesNotContain("list begin drag", m_lines);
        Pointer(s_centre + new Vector2(0, 12), held: true);
        Pointer(s_centre + new Vector2(0, 14), held: false);

        // "row up" arrives as soon as the list begins its drag, not at the release. No click
        // follows, although the pointer is still over the row when let go: it moved 14, and the
        // row reaches 25 from the centre.
        Assert.Equal(new[] { "row down", "row enter", "list begin drag", "row up", "list drag", "list drag", "list end drag" }, m_lines);
        Assert.DoesNotContain("row click", m_lines);
    }

    [Fact]
    public void APressOnACanvasGraphicNeverReachesAColliderBelowButAPressBesideItDoes()
    {
        // The collider is in the world, so a camera is needed to relate it to screen points.
        new SceneObject("camera").AddComponent<Camera>();
        var egg = new SceneObject("egg");
        // Large enough in world units to lie under both press points, the centre and 300 pixels
        // beside it, while the dialog reaches only 100 pixels from the centre.
        egg.AddComponent<BoxShape2D>().Size = new Vector2(20, 20);
        var journal = egg.AddComponent<PointerJournal>();
        var dialog = m_fixture.Add<Image>("dialog", size: new Vector2(200, 200));
        dialog.SceneObject.AddComponent<HandlerJournal>().Lines = m_lines;
        m_fixture.Step();

        Pointer(s_centre, held: true);
        Pointer(s_centre, held: false);
        // The dialog took both the press and the release, so neither reached the egg behind it.
        Assert.Empty(journal.Lines);
        Assert.Contains("dialog click", m_lines);

        Pointer(s_centre + new Vector2(300, 0), held: true);
        Pointer(s_centre + new Vector2(300, 0), held: false);
        Assert.Equal(new[] { "egg press", "egg release" }, journal.Lines);
    }

    [Fact]
    public void ASelectableIsNotInteractableUnderAGroupThatIsNot()
    {
        var group = m_fixture.Add<CanvasGroup>("group");
        var control = m_fixture.Rect("control", group.SceneObject).SceneObject.AddComponent<TestSelectable>();
        Assert.True(control.IsInteractable());
        // No frame is run between the change and the question, so the answer has to follow the
        // group at once.
        group.Interactable = false;
        Assert.False(control.IsInteractable());
        group.Interactable = true;
        // The group allows it again here, so the refusal comes from the control's own flag.
        control.Interactable = false;
        Assert.False(control.IsInteractable());
    }

    /// <summary>
    /// Adds nothing, so the test exercises the behaviour of Selectable alone.
    /// </summary>
    public sealed class TestSelectable : Selectable
    {
    }
}

public sealed class DragThresholdTests
{
    /// <summary>
    /// A density of 320 gives 320 / 16 = 20 pixels. Zero, negative, NaN and infinite densities fall
    /// back to 10, the result for 160.
    /// </summary>
    [Theory]
    [InlineData(160f, 10)]
    [InlineData(320f, 20)]
    [InlineData(96f, 6)]
    [InlineData(0f, 10)]
    [InlineData(-40f, 10)]
    [InlineData(float.NaN, 10)]
    [InlineData(float.PositiveInfinity, 10)]
    public void TheDefaultThresholdIsASixteenthOfAnInchAtTheScreensDensity(float dpi, int expected)
    {
        using var fixture = new CanvasFixture();
        fixture.World.Screen.Dpi = dpi;
        var events = new Engine.SceneObject("Events").AddComponent<Engine.UI.EventSystem>();
        Assert.Equal(expected, events.PixelDragThreshold);
        // An assigned value replaces the one derived from the density, and a negative one is
        // raised to zero.
        events.PixelDragThreshold = 25;
        Assert.Equal(25, events.PixelDragThreshold);
        events.PixelDragThreshold = -3;
        Assert.Equal(0, events.PixelDragThreshold);
    }
}
