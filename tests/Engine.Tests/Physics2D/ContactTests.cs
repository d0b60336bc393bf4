/*
 * Checks when contact events come, in what order and to whom, with small scenes of box zones and
 * circular ducks on one line. Zone and Duck build the shapes and give both a ContactJournal that
 * writes into the shared m_lines, so one list shows the order across objects. Zones are triggers
 * and ducks are not. Contacts change during a step of the host, so a test moves or switches a
 * shape, steps, and then reads the lines or the counts that CountingZone keeps on ZoneMarks.
 */
using System.Numerics;

namespace Engine.Tests.Physics2D;

/// <summary>Writes "{object} +{other}" on contact begin and "{object} -{other}" on end into a shared list.</summary>
public sealed class ContactJournal : Component, IContactHandler2D
{
    /// <summary>
    /// Replaced by the test's shared list after the component is added.
    /// </summary>
    public List<string> Lines = new();

    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other) => Lines.Add($"{Name} +{other.Name}");

    /// <summary>
    /// The other shape may be destroyed by the time the end is reported; the suffix makes that
    /// visible to the test.
    /// </summary>
    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other) => Lines.Add($"{Name} -{other.Name}{(other.IsAlive ? "" : " (gone)")}");
}

/// <summary>The mark a zone keeps on the ducks inside it (the duck's own count of zones it is in).</summary>
public sealed class ZoneMarks : Component
{
    public int Inside;
}

/// <summary>A zone that counts itself on the marks of every shape inside it, the way an unsafe zone does.</summary>
public sealed class CountingZone : Component, IContactHandler2D
{
    public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other)
    {
        // Shapes without marks are passed over, such as another zone that overlaps this one. The
        // count returns to zero only if each beginning is matched by one end.
        if (other.SceneObject.GetComponent<ZoneMarks>() is { } marks)
        {
            marks.Inside++;
        }
    }

    public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
    {
        if (other.SceneObject.GetComponent<ZoneMarks>() is { } marks)
        {
            marks.Inside--;
        }
    }
}

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_lines = new();

    public ContactTests()
    {
        // One fixed step per frame.
        m_host.FrameSeconds = 0.02f;
        GameTime.FixedDeltaTime = 0.02f;
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// A zone reaches half its width to either side: at x 0 with the default width it covers -1 to
    /// 1.
    /// </summary>
    private BoxShape2D Zone(string name, float x, float width = 2f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        var box = obj.AddComponent<BoxShape2D>();
        box.Size = new Vector2(width, 2f);
        box.IsTrigger = true;
        obj.AddComponent<ContactJournal>().Lines = m_lines;
        return box;
    }

    /// <summary>
    /// The radius of 0.25 decides the distances in the tests: a duck touches a zone while its
    /// centre is within 0.25 of the zone's edge.
    /// </summary>
    private CircleShape2D Duck(string name, float x)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        var circle = obj.AddComponent<CircleShape2D>();
        circle.Radius = 0.25f;
        obj.AddComponent<ContactJournal>().Lines = m_lines;
        return circle;
    }

    [Fact]
    public void ContactsBeginOnceAndEndOnceAndBothSidesHear()
    {
        Zone("zone", 0);
        var duck = Duck("duck", 5);
        m_host.Step();
        Assert.Empty(m_lines);

        duck.Transform.Position = new Vector3(0.5f, 0, 0);
        m_host.StepFrames(3);
        // Three frames in contact give one beginning. The zone hears first because it was enabled
        // first.
        Assert.Equal(new[] { "zone +duck", "duck +zone" }, m_lines);

        m_lines.Clear();
        duck.Transform.Position = new Vector3(1.2f, 0, 0); // the circle still reaches the box's edge at 1
        m_host.Step();
        Assert.Empty(m_lines);
        // The circle's near side is now at 1.3 - 0.25 = 1.05, past the edge at 1; at 1.2 it was at
        // 0.95.
        duck.Transform.Position = new Vector3(1.3f, 0, 0);
        m_host.Step();
        Assert.Equal(new[] { "zone -duck", "duck -zone" }, m_lines);
    }

    [Fact]
    public void WithinAStepEndsComeBeforeBeginningsInEnableOrder()
    {
        Zone("left", -3);
        Zone("right", 3);
        var duck = Duck("duck", -3);
        var other = Duck("other", 3);
        m_host.Step();
        m_lines.Clear();
        // The ducks swap zones between two steps, so one step has two ends and two beginnings to
        // report.
        duck.Transform.Position = new Vector3(3, 0, 0);
        other.Transform.Position = new Vector3(-3, 0, 0);
        m_host.Step();
        Assert.Equal(new[]
        {
            "left -duck", "duck -left", "right -other", "other -right",
            "left +other", "other +left", "right +duck", "duck +right",
        }, m_lines);
    }

    [Fact]
    public void ContactsAreWorkedOutOnFixedStepsOnly()
    {
        Zone("zone", 0);
        Duck("duck", 0);
        // Half a fixed step, so no contacts are worked out yet; the second half completes the 0.02
        // s, and both sides then write a line.
        m_host.Step(0.01f);
        Assert.Empty(m_lines);
        m_host.Step(0.01f);
        Assert.Equal(2, m_lines.Count);
    }

    [Theory]
    [InlineData("disable shape")]
    [InlineData("deactivate object")]
    public void SwitchingAShapeOffEndsItsContactsAndOnBeginsThemAgain(string how)
    {
        // Zone a covers -1 to 1 and b covers -0.5 to 1.5, so the duck at 0.25 is inside both.
        Zone("a", 0).SceneObject.AddComponent<CountingZone>();
        Zone("b", 0.5f).SceneObject.AddComponent<CountingZone>();
        var duck = Duck("duck", 0.25f);
        var marks = duck.SceneObject.AddComponent<ZoneMarks>();
        m_host.Step();
        Assert.Equal(2, marks.Inside);

        SetOn(duck, how, false);
        m_host.Step();
        Assert.Equal(0, marks.Inside);
        Assert.Contains("a -duck", m_lines);
        Assert.Contains("b -duck", m_lines);

        SetOn(duck, how, true);
        m_host.Step();
        Assert.Equal(2, marks.Inside);
        // The circle's right side is at -0.9 + 0.25 = -0.65, short of b's left edge at -0.5, while
        // its centre is still within a.
        duck.Transform.Position = new Vector3(-0.9f, 0, 0); // out of b, still in a
        m_host.Step();
        Assert.Equal(1, marks.Inside);
    }

    private static void SetOn(PhysicsShape2D shape, string how, bool on)
    {
        if (how == "disable shape")
        {
            shape.Enabled = on;
        }
        else
        {
            shape.SceneObject.SetActive(on);
        }
    }

    /// <summary>
    /// Contacts are compared from step to step, so a switch off and on between two steps leaves the
    /// same pair touching and gives no event.
    /// </summary>
    [Fact]
    public void AShapeSwitchedOffAndOnBetweenStepsReportsNothing()
    {
        Zone("zone", 0);
        var duck = Duck("duck", 0);
        m_host.Step();
        m_lines.Clear();
        duck.Enabled = false;
        duck.Enabled = true;
        m_host.Step();
        Assert.Empty(m_lines);
        // The zone was enabled first and so is Shapes[0]. The duck is named first here, though it
        // is the later of the two.
        Assert.True(m_host.World.Physics2D.InContact(duck, m_host.World.Physics2D.Shapes[0]));
    }

    [Fact]
    public void DestroyingAnObjectEndsItsContactsForTheOtherSide()
    {
        Zone("zone", 0);
        var duck = Duck("duck", 0);
        m_host.Step();
        m_lines.Clear();
        EngineObject.Destroy(duck.SceneObject);
        m_host.Step();
        // The duck's journal went with its object, so the zone's line is the only one.
        Assert.Equal(new[] { "zone -duck (gone)" }, m_lines);
    }

    [Fact]
    public void TwoShapesThatAreNotTriggersNeverReportContacts()
    {
        // The centres are 0.1 apart and the radii add up to 0.5, so the ducks do overlap; what is
        // missing is a trigger.
        Duck("duck", 0);
        Duck("other", 0.1f);
        m_host.Step();
        Assert.Empty(m_lines);
        Assert.Equal(0, m_host.World.Physics2D.ContactCount);
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillHear()
    {
        var zone = Zone("zone", 0);
        // Sits on the zone's object beside its journal, so the exception comes up while the same
        // contact is being reported. The duck, told after the zone, must still get its line.
        zone.SceneObject.AddComponent<Thrower>();
        Duck("duck", 0);
        m_host.Step();
        Assert.Equal(new[] { "zone +duck", "duck +zone" }, m_lines);
        Assert.Contains(m_host.Log!.Messages(LogSeverity.Exception), m => m.Contains("handler failed"));
    }

    private sealed class Thrower : Component, IContactHandler2D
    {
        public void OnContactBegan(PhysicsShape2D own, PhysicsShape2D other) => throw new InvalidOperationException("handler failed");

        public void OnContactEnded(PhysicsShape2D own, PhysicsShape2D other)
        {
        }
    }
}
