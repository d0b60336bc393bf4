/*
 * Drives a component's update switch at different moments and reads the resulting order from the
 * journal the probes write. Three probes, A, B and C, sit between a component that updates before
 * them and one that updates after them, and either of those can run an action in the middle of a
 * pass. B is the one switched, so a frame reads "A B C" with it on and "A C" with it off. Other
 * tests cover the late update, waking, copying and destruction.
 */
namespace Engine.Tests;

/// <summary>A component's updates switched off and on: it leaves the update list and comes back in its place.</summary>
public sealed class UpdateSwitchTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// The journal is static and outlives a test, so lines from an earlier one are dropped first.
    /// </summary>
    public UpdateSwitchTests() => Journal.Clear();

    public void Dispose() => m_host.Dispose();

    [ExecutionOrder(-10)]
    private sealed class EarlySwitch : Component
    {
        public Action? Act;

        protected internal override void OnUpdate()
        {
            Act?.Invoke();
            // Cleared after its run, so the switch happens in one frame and the second frame shows
            // its lasting result.
            Act = null;
        }
    }

    [ExecutionOrder(10)]
    private sealed class LateSwitch : Component
    {
        public Action? Act;

        protected internal override void OnUpdate()
        {
            Act?.Invoke();
            Act = null;
        }
    }

    private sealed class OffFromWake : Probe
    {
        protected internal override void OnWake()
        {
            base.OnWake();
            // The switch goes off while the component is still waking, before it has had a first
            // update.
            UpdateEnabled = false;
        }
    }

    /// <summary>
    /// The probes are created in the order A, B, C, which is the order their updates are expected
    /// in. The closing step gives the components one normal frame, so a test switches something
    /// already running.
    /// </summary>
    private (PlainProbe B, EarlySwitch Early, LateSwitch Late) Three()
    {
        var early = new SceneObject("early").AddComponent<EarlySwitch>();
        new SceneObject("a").Probe<PlainProbe>("A");
        var b = new SceneObject("b").Probe<PlainProbe>("B");
        new SceneObject("c").Probe<PlainProbe>("C");
        var late = new SceneObject("late").AddComponent<LateSwitch>();
        m_host.Step();
        return (b, early, late);
    }

    /// <summary>
    /// Runs one frame and gives the tags that updated, in order: the lines "A.Update", "A.Late",
    /// "C.Update" become "A C". Clearing first keeps earlier frames out.
    /// </summary>
    private string Frame()
    {
        Journal.Clear();
        m_host.Step();
        return string.Join(" ", Journal.Lines.Where(l => l.EndsWith(".Update", StringComparison.Ordinal)).Select(l => l[..^".Update".Length]));
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        // case, the two frames' updates after the switching
        { "off between frames", "A C", "A C" },
        { "off and on again between frames", "A B C", "A B C" },
        { "off from an earlier update in the pass", "A C", "A C" },
        { "on from a later update in the pass", "A C", "A B C" },
        { "on from an earlier update in the pass", "A C", "A B C" },
        { "off while disabled, then enabled", "A C", "A C" },
        { "disabled while off, then enabled and on", "A B C", "A B C" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void UpdatesFollowTheSwitchInExecutionOrder(string name, string first, string second)
    {
        var (b, early, late) = Three();
        switch (name)
        {
            case "off between frames":
                b.UpdateEnabled = false;
                break;
            case "off and on again between frames":
                b.UpdateEnabled = false;
                // A whole frame passes with B off, so switching it on must put it back between A
                // and C, not at the end.
                Frame();
                b.UpdateEnabled = true;
                break;
            case "off from an earlier update in the pass":
                // This runs before B's turn in the same pass, so the first frame already lacks B.
                early.Act = () => b.UpdateEnabled = false;
                break;
            case "on from a later update in the pass":
                b.UpdateEnabled = false;
                Frame();
                // B's turn has passed when this runs, so the first frame reads "A C" and B returns
                // in the second.
                late.Act = () => b.UpdateEnabled = true;
                break;
            case "on from an earlier update in the pass":
                b.UpdateEnabled = false;
                Frame();
                early.Act = () => b.UpdateEnabled = true; // in at the end of the pass, not in its middle
                break;
            case "off while disabled, then enabled":
                b.Enabled = false;
                b.UpdateEnabled = false;
                // Enabling the component again must not undo the separate update switch.
                b.Enabled = true;
                break;
            case "disabled while off, then enabled and on":
                b.UpdateEnabled = false;
                Frame();
                b.Enabled = false;
                Frame();
                b.Enabled = true;
                b.UpdateEnabled = true;
                break;
        }
        Assert.Equal(first, Frame());
        Assert.Equal(second, Frame());
    }

    [Fact]
    public void SwitchedOffUpdatesLeaveTheOtherCallsAlone()
    {
        var (b, _, _) = Three();
        b.UpdateEnabled = false;
        Journal.Clear();
        m_host.Step();
        // The late call shows that B is still enabled and running, so the missing update comes
        // from the switch alone.
        Assert.Contains("B.Late", Journal.Lines);
        Assert.DoesNotContain("B.Update", Journal.Lines);
    }

    [Fact]
    public void OffFromItsOwnWakeItNeverUpdates()
    {
        new SceneObject("w").Probe<OffFromWake>("W");
        m_host.Step();
        Assert.Equal("", Frame());
    }

    [Fact]
    public void ACopyKeepsTheSwitch()
    {
        var template = new SceneObject("t").Probe<PlainProbe>("T");
        template.UpdateEnabled = false;
        var copy = Component.Instantiate(template);
        // The new tag tells the copy's lines from the template's, which would otherwise both read
        // "T".
        copy.Tag = "U";
        Frame();
        Assert.Equal("", Frame());

        copy.UpdateEnabled = true;
        // The template stays off, so the copy has a switch of its own and doesn't share one.
        Assert.Equal("U", Frame());
    }

    [Fact]
    public void DestroyedWhileOffOrSwitchedAfterItsDestroyNothingBreaks()
    {
        var (b, _, _) = Three();
        b.UpdateEnabled = false;
        EngineObject.Destroy(b.SceneObject);
        // The step lets the destruction be carried out, so the next line switches on a component
        // that is already gone and must not rejoin the updates.
        m_host.Step();
        b.UpdateEnabled = true;
        Assert.Equal("A C", Frame());
    }
}
