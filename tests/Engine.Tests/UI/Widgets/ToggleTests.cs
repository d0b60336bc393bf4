/*
 * Checks that a click flips a toggle and shows or hides its tick through alpha, and that a group
 * keeps its toggles exclusive. MakeToggle places toggles 100 wide at a given x, and ClickAt
 * presses at the same x, so toggles 200 apart are hit one at a time. Their listeners share
 * m_lines, which records the order of events between toggles too.
 */
using System.Numerics;
namespace Engine.Tests.UI.Widgets;

using Engine.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly WidgetFixture m_fixture = new();
    private readonly List<string> m_lines = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// The state and the group are set before the listener is attached, so a new toggle's own setup
    /// adds no line.
    /// </summary>
    private Toggle MakeToggle(string name, float x, ToggleGroup? group = null, bool on = false)
    {
        var image = m_fixture.Add<Image>(name, size: new Vector2(100, 100), position: new Vector2(x, 0));
        var tick = m_fixture.Add<Image>(name + " tick", image.SceneObject, new Vector2(50, 50));
        // The tick covers the toggle's centre, where the clicks land, and must not take them
        // itself.
        tick.RaycastTarget = false;
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.Graphic = tick;
        toggle.IsOn = on;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(v => m_lines.Add($"{name} {(v ? "on" : "off")}"));
        return toggle;
    }

    private void ClickAt(float x) => m_fixture.Click(WidgetFixture.Centre + new Vector2(x, 0));

    [Fact]
    public void AClickFlipsTheToggleShowsItsTickAndReportsTheNewState()
    {
        var toggle = MakeToggle("mute", 0);
        m_fixture.Step();
        Assert.Equal(0f, toggle.Graphic!.CanvasRenderer.GetAlpha());

        ClickAt(0);
        Assert.True(toggle.IsOn);
        Assert.Equal(1f, toggle.Graphic.CanvasRenderer.GetAlpha());
        ClickAt(0);
        toggle.SetIsOnWithoutNotify(true);
        // The toggle is already on, so this raises nothing.
        toggle.IsOn = true;
        Assert.Equal(new[] { "mute on", "mute off" }, m_lines);

        toggle.Interactable = false;
        ClickAt(0);
        Assert.True(toggle.IsOn);
    }

    /// <summary>
    /// A group may start with none on, whatever the flag says; the flag decides whether a click can
    /// turn off the one that is on, as in "b b". The old toggle reports off before the new one
    /// reports on.
    /// </summary>
    public static TheoryData<bool, string, string, string> GroupCases => new()
    {
        // allow switch off, clicks (x of the toggle: a = -200, b = 0, c = 200), which are on after, events
        { false, "b", "b", "b on" },
        { false, "b c", "c", "b on|b off|c on" },
        { false, "b b", "b", "b on" },
        { true, "b b", "", "b on|b off" },
        { true, "a c a", "a", "a on|a off|c on|c off|a on" },
    };

    [Theory]
    [MemberData(nameof(GroupCases))]
    public void AGroupKeepsAtMostOneToggleOn(bool allowSwitchOff, string clicks, string expectedOn, string expectedEvents)
    {
        var group = m_fixture.Add<ToggleGroup>("group", size: new Vector2(600, 200));
        group.AllowSwitchOff = allowSwitchOff;
        var toggles = new Dictionary<string, Toggle>
        {
            ["a"] = MakeToggle("a", -200, group),
            ["b"] = MakeToggle("b", 0, group),
            ["c"] = MakeToggle("c", 200, group),
        };
        m_fixture.Step();

        foreach (var click in clicks.Split(' '))
        {
            ClickAt(click switch { "a" => -200, "b" => 0, _ => 200 });
        }

        Assert.Equal(expectedOn, string.Join(" ", toggles.Where(t => t.Value.IsOn).Select(t => t.Key)));
        Assert.Equal(expectedEvents, string.Join("|", m_lines));
    }

    [Fact]
    public void TurningAToggleOnByCodeTurnsTheOthersOfItsGroupOffAndAToggleThatJoinsOnDoesToo()
    {
        var group = m_fixture.Add<ToggleGroup>("group");
        var a = MakeToggle("a", -200, group, on: true);
        var b = MakeToggle("b", 0, group);
        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.Same(b, group.ActiveToggle());

        var c = MakeToggle("c", 200, on: true);
        // The toggle that joins wins over the one already on. It raises nothing itself, as its own
        // state does not change.
        c.Group = group;
        Assert.False(b.IsOn);
        Assert.Equal(new[] { "a off", "b on", "b off" }, m_lines);
    }
}
