/*
 * Drives one button through simulated pointer input and checks its selection state, the tint on
 * its graphic and the events it raises. The constructor builds the button and hooks both events to
 * m_lines, so the contents of that list show which events came and in what order. Tests move the
 * pointer through the widget fixture, which feeds the input to the canvas, and then read the state
 * or the list.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

using Engine.UI;

public sealed class ButtonTests : IDisposable
{
    /// <summary>
    /// The normal, highlighted, pressed and disabled colours all differ, so a tint identifies its
    /// state. The zero fade lets the tint reach its target at once instead of partway.
    /// </summary>
    private static readonly ColorBlock s_colors = ColorBlock.Default with
    {
        NormalColor = new Color(1, 1, 1),
        HighlightedColor = new Color(0.9f, 0.9f, 0.9f),
        PressedColor = new Color(0.5f, 0.5f, 0.5f),
        DisabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f),
        FadeDuration = 0f,
    };

    private readonly WidgetFixture m_fixture = new();
    private readonly Button m_button;
    private readonly Image m_image;
    private readonly List<string> m_lines = new();

    public ButtonTests()
    {
        m_image = m_fixture.Add<Image>("button", size: new Vector2(200, 100));
        m_button = m_image.SceneObject.AddComponent<Button>();
        m_button.Colors = s_colors;
        m_button.OnPointerPress.AddListener(() => m_lines.Add("press"));
        m_button.OnClick.AddListener(() => m_lines.Add("click"));
        // Lets the canvas take in the new button before the first pointer input arrives.
        m_fixture.Step();
    }

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// Read from the renderer, where the state's tint is kept apart from the image's own Color.
    /// </summary>
    private Color Tint => m_image.CanvasRenderer.GetColor();

    /// <summary>
    /// Steps run from left to right. A held press outranks the pointer's position, so leaving keeps
    /// Pressed until the release, which then gives Normal outside or Highlighted inside. Disabling
    /// hides a press without ending it: enabling again while still held returns to Pressed.
    /// </summary>
    public static TheoryData<string, SelectionState> StateCases => new()
    {
        { "", SelectionState.Normal },
        { "hover", SelectionState.Highlighted },
        { "hover press", SelectionState.Pressed },
        { "hover press release", SelectionState.Highlighted },
        { "hover press leave", SelectionState.Pressed },
        { "hover press leave release", SelectionState.Normal },
        { "hover leave", SelectionState.Normal },
        { "hover disable", SelectionState.Disabled },
        { "hover press disable enable", SelectionState.Pressed },
    };

    [Theory]
    [MemberData(nameof(StateCases))]
    public void TheTargetGraphicIsTintedByState(string steps, SelectionState expected)
    {
        var inside = WidgetFixture.Centre;
        // The button is 200 wide, so 400 to the side is well clear of it.
        var outside = inside + new Vector2(400, 0);
        var position = outside;
        bool held = false;
        m_fixture.Pointer(outside, held: false);
        // The empty case yields no steps and checks the state after the first outside pointer
        // alone.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "hover": position = inside; break;
                case "leave": position = outside; break;
                case "press": held = true; break;
                case "release": held = false; break;
                case "disable": m_button.Interactable = false; break;
                case "enable": m_button.Interactable = true; break;
            }
            // Sent after disable and enable too, with position and held unchanged, so that the
            // button's change is seen with the same pointer.
            m_fixture.Pointer(position, held);
        }

        Assert.Equal(expected, m_button.CurrentSelectionState);
        Assert.Equal(s_colors.For(expected), Tint);
    }

    [Fact]
    public void TheTintFadesInUnscaledTimeAndLeavesTheGraphicsOwnColourAlone()
    {
        m_button.Colors = s_colors with { FadeDuration = 0.1f };
        m_image.Color = new Color(1f, 0.8235294f, 0.4509804f);
        // Game time stands still, so the fade can advance only on unscaled time.
        m_fixture.World.TimeState.TimeScale = 0f;
        m_fixture.Input.SetPointer(WidgetFixture.Centre, held: true); // the press starts the fade
        m_fixture.Step(0.05f);
        // Halfway through 0.1 seconds, from 1 to 0.5, the red channel is 0.75.
        Assert.Equal(0.75f, Tint.R, 2);
        m_fixture.Step(0.05f);
        Assert.Equal(s_colors.PressedColor, Tint);
        Assert.Equal(new Color(1f, 0.8235294f, 0.4509804f), m_image.Color);
    }

    [Fact]
    public void AClickRaisesPressThenClickButADragThatTakesThePressRaisesNoClick()
    {
        m_fixture.Click(WidgetFixture.Centre);
        Assert.Equal(new[] { "press", "click" }, m_lines);

        // Inside a scroll view the drag goes to the view and takes the press from the button.
        m_lines.Clear();
        var view = m_fixture.Add<ScrollRect>("view", size: new Vector2(400, 400));
        m_image.SceneObject.SetParent(view.SceneObject);
        m_fixture.Step();
        // The press is raised as the pointer goes down, before the movement counts as a drag, so
        // it stays in the list. The drag ends 40 above the centre, within the button's half height
        // of 50, which is why the state is Highlighted.
        m_fixture.Drag(WidgetFixture.Centre, WidgetFixture.Centre + new Vector2(0, 40));
        Assert.Equal(new[] { "press" }, m_lines);
        Assert.Equal(SelectionState.Highlighted, m_button.CurrentSelectionState);
    }

    /// <summary>
    /// Covers both ways to switch a button off, its own flag and a group above it. The list is
    /// checked once at the end, so it must stay empty through both clicks.
    /// </summary>
    [Fact]
    public void AButtonThatIsNotInteractableOrUnderAGroupThatIsNotRaisesNothing()
    {
        m_button.Interactable = false;
        m_fixture.Click(WidgetFixture.Centre);
        Assert.Equal(s_colors.DisabledColor, Tint);

        m_button.Interactable = true;
        var group = m_image.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        m_fixture.Step();
        m_fixture.Click(WidgetFixture.Centre);
        Assert.Empty(m_lines);
        Assert.Equal(SelectionState.Disabled, m_button.CurrentSelectionState);
    }

    [Fact]
    public void AListenerThatThrowsIsLoggedAndTheOthersStillRun()
    {
        // Drops the constructor's click listener, so the thrower runs first and "second" proves
        // that the call went on past it. The press listener stays, hence Contains and not an exact
        // list.
        m_button.OnClick.RemoveAllListeners();
        m_button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        m_button.OnClick.AddListener(() => m_lines.Add("second"));
        m_fixture.Click(WidgetFixture.Centre);
        Assert.Contains("second", m_lines);
        Assert.Contains(m_fixture.Canvas.Host.Log!.Lines, e => e.Message.Contains("boom"));
    }
}
