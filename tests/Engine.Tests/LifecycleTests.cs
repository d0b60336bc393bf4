/*
 * Pins down the life of components and objects: when each hook runs, in what order, and what is
 * left after destroying or copying. Probes write a line with their tag to the static Journal from
 * each hook, and tests step a HeadlessHost and compare the lines. Many tests clear the Journal
 * between steps, so each list covers just what happened since. The copying tests use templates and
 * the Holder component instead, and check which references in a copy point to the copy's own
 * parts.
 */
namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public LifecycleTests()
    {
        // The journal and the scene registry are static and outlive a test, so each test starts by
        // emptying both.
        Journal.Clear();
        Scenes.ClearRegistry();
    }

    public void Dispose()
    {
        Scenes.ClearRegistry();
        m_host.Dispose();
    }

    private static void RegisterOrderedScene()
    {
        // Added in the reverse of their execution order, so only the order can sort them.
        Scenes.Register("Ordered", _ =>
        {
            new SceneObject("a").Probe<PlainProbe>("P0");
            new SceneObject("b").Probe<SecondProbe>("P31998");
            new SceneObject("c").Probe<FirstProbe>("P32000");
        });
    }

    [Fact]
    public void SceneLoadRunsWakeEnableThenStartThenUpdatesInExecutionOrder()
    {
        RegisterOrderedScene();
        m_host.Boot("Ordered");
        // Wake and Enable run as a pair for one component before the next one wakes, unlike the
        // phases of a frame below.
        Assert.Equal(new[]
        {
            "P32000.Wake", "P32000.Enable",
            "P31998.Wake", "P31998.Enable",
            "P0.Wake", "P0.Enable",
        }, Journal.Lines);

        Journal.Clear();
        m_host.Step();
        // Here a phase finishes for all components before the next begins, so each Start has run
        // before the first Update.
        Assert.Equal(new[]
        {
            "P32000.Start", "P31998.Start", "P0.Start",
            "P32000.Update", "P31998.Update", "P0.Update",
            "P32000.Late", "P31998.Late", "P0.Late",
        }, Journal.Lines);
    }

    [Fact]
    public void AddingToActiveObjectWakesInsideTheCallAndStartsBeforeFirstUpdate()
    {
        var obj = new SceneObject("x");
        var p = obj.Probe<PlainProbe>("P");
        // Wake ran inside AddComponent, before the tag was set: it wrote ".Wake" with an empty tag.
        Assert.Equal(new[] { ".Wake", ".Enable" }, Journal.Lines);
        Journal.Clear();
        m_host.Step();
        Assert.Equal(new[] { "P.Start", "P.Update", "P.Late" }, Journal.Lines);
        Assert.True(p.IsActiveAndEnabled);
    }

    [Fact]
    public void InactiveObjectDefersWakeAndStartUntilActivated()
    {
        var obj = new SceneObject("x");
        // Switched off before the probe is added; otherwise the probe would wake inside that call.
        obj.SetActive(false);
        obj.Probe<PlainProbe>("P");
        m_host.StepFrames(2);
        Assert.Empty(Journal.Lines);

        obj.SetActive(true);
        // Waking happens inside SetActive, while Start waits for the next step.
        Assert.Equal(new[] { "P.Wake", "P.Enable" }, Journal.Lines);
        Journal.Clear();
        m_host.Step();
        Assert.Equal(new[] { "P.Start", "P.Update", "P.Late" }, Journal.Lines);
    }

    [Fact]
    public void DeactivationCascadesToChildrenAndSkipsTheirUpdates()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        parent.Probe<PlainProbe>("A");
        child.Probe<PlainProbe>("B");
        m_host.Step();
        Journal.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "A.Disable", "B.Disable" }, Journal.Lines);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag is untouched; it is merely inactive through its parent, which is
        // why it comes back when the parent does.
        Assert.True(child.ActiveSelf);
        Journal.Clear();
        m_host.Step();
        Assert.Empty(Journal.Lines);

        parent.SetActive(true);
        // Neither Wake nor Start appears again: they run once in a component's life, Enable on
        // each return.
        Assert.Equal(new[] { "A.Enable", "B.Enable" }, Journal.Lines);
    }

    [Fact]
    public void DisablingAComponentStopsItsUpdatesButNotOthers()
    {
        var obj = new SceneObject("x");
        var a = obj.Probe<PlainProbe>("A");
        obj.Probe<PlainProbe>("B");
        m_host.Step();
        Journal.Clear();
        a.Enabled = false;
        m_host.Step();
        // A.Disable comes first because the hook runs inside the setter, before the step.
        Assert.Equal(new[] { "A.Disable", "B.Update", "B.Late" }, Journal.Lines);
    }

    [Fact]
    public void LateUpdateCanBeSwitchedOffAtRunTime()
    {
        var p = new SceneObject("x").Probe<PlainProbe>("P");
        m_host.Step();
        Journal.Clear();
        p.LateUpdateEnabled = false;
        m_host.Step();
        // Just the late hook is left out. The component itself stays enabled, so there is no
        // Disable line.
        Assert.Equal(new[] { "P.Update" }, Journal.Lines);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfThePhaseAndTheObjectThenTestsAbsent()
    {
        // The killer runs first, so the victim's own update in the same phase shows the deferral.
        var killer = new SceneObject("killer").AddComponent<DestroyOnUpdate>();
        var victim = new SceneObject("victim");
        victim.Probe<PlainProbe>("V");
        killer.Target = victim;
        m_host.Step();

        Assert.Contains("V.Update", Journal.Lines);
        // The last line of the frame: the victim still had its Update after Destroy was called on
        // it.
        Assert.Equal("V.Destroy", Journal.Lines[^1]);
        Assert.False(EngineObject.Alive(victim));
        Assert.True(victim.IsDestroyed);
        Assert.Empty(m_host.World.FindAll<PlainProbe>());
    }

    [Fact]
    public void DestroyImmediateRunsDisableAndDestroyAtOnce()
    {
        var obj = new SceneObject("x");
        var p = obj.Probe<PlainProbe>("P");
        Journal.Clear();
        EngineObject.DestroyImmediate(obj);
        // No step is run here, so both hooks must have run inside the call, Disable before
        // Destroy.
        Assert.Equal(new[] { "P.Disable", "P.Destroy" }, Journal.Lines);
        Assert.False(EngineObject.Alive(p));
    }

    /// <summary>
    /// The first and last words of the text steer Doomed: what is destroyed, and whether at once.
    /// Destroying the object takes its child's probe C along, while destroying the component alone
    /// leaves C to hear the quit.
    /// </summary>
    [Theory]
    [InlineData("object, at the end of the phase", "P32000 P0")]
    [InlineData("object, at once", "P32000 P0")]
    [InlineData("component, at the end of the phase", "P32000 P0 C")]
    [InlineData("component, at once", "P32000 P0 C")]
    public void TheWorldKeepsNothingOfADestroyedObjectAndTheRestStillHearBroadcastsInOrder(string how, string stillHearing)
    {
        new SceneObject("a").Probe<PlainProbe>("P0");
        var gone = Doomed(how);
        new SceneObject("b").Probe<FirstProbe>("P32000");
        // A deferred Destroy was asked for outside a frame, so this step is what carries it out.
        m_host.Step();

        // The second collection frees objects that were kept until their finalizers had run. A
        // weak reference that is still alive after it means something holds on to a destroyed
        // object.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.All(gone, r => Assert.False(r.IsAlive));
        Journal.Clear();
        m_host.Quit();
        // C comes after P0 because the two probes are of the same type and C was made later.
        Assert.Equal(stillHearing.Split(' ').Select(tag => tag + ".Quit"), Journal.Lines);
    }

    // Built and destroyed in a call of its own, so no local of the test keeps it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference[] Doomed(string how)
    {
        var obj = new SceneObject("doomed");
        var probe = obj.Probe<PlainProbe>("D");
        var child = new SceneObject("child");
        child.SetParent(obj);
        var inner = child.Probe<PlainProbe>("C");
        // Lets the doomed probes start and update first, so they are in full use by the world
        // before they are destroyed.
        m_host.Step();
        EngineObject target = how.StartsWith("object", StringComparison.Ordinal) ? obj : probe;
        if (how.EndsWith("at once", StringComparison.Ordinal))
        {
            EngineObject.DestroyImmediate(target);
        }
        else
        {
            EngineObject.Destroy(target);
        }
        // When just the component is destroyed, its object and the child live on, so the probe
        // alone is expected to be collected.
        return target == obj
            ? new[] { new WeakReference(obj), new WeakReference(probe), new WeakReference(child), new WeakReference(inner) }
            : new[] { new WeakReference(probe) };
    }

    [Fact]
    public void ExceptionsInHooksAreLoggedAndTheLoopGoesOn()
    {
        new SceneObject("bad").AddComponent<ThrowsOnUpdate>();
        new SceneObject("good").Probe<PlainProbe>("G");
        m_host.StepFrames(2);
        Assert.Equal(2, Journal.Lines.Count(l => l == "G.Update"));
        // One exception for each of the two frames: a component that throws is not switched off
        // and is called again.
        Assert.Equal(2, m_host.Log!.Messages(LogSeverity.Exception).Count());
    }

    [Fact]
    public void PauseFocusAndQuitReachEveryWokenComponentInOrder()
    {
        new SceneObject("a").Probe<PlainProbe>("P0");
        new SceneObject("b").Probe<FirstProbe>("P32000");
        // This probe never wakes, so no Z line may appear in the journal.
        var asleep = new SceneObject("asleep");
        asleep.SetActive(false);
        asleep.Probe<PlainProbe>("Z");
        Journal.Clear();
        m_host.Pause(true);
        m_host.Quit();
        // Pausing takes the focus away first and then reports the pause; each message reaches all
        // probes before the next is sent.
        Assert.Equal(new[]
        {
            "P32000.Focus(False)", "P0.Focus(False)",
            "P32000.Pause(True)", "P0.Pause(True)",
            "P32000.Quit", "P0.Quit",
        }, Journal.Lines);
    }

    [Fact]
    public void CopyOfInactiveTemplateStaysUnwokenUntilActivated()
    {
        var template = SceneObject.CreateTemplate("duck");
        template.SetActive(false);
        template.Probe<PlainProbe>("T");
        var child = SceneObject.CreateTemplate("shadow");
        child.SetParent(template);
        Assert.Empty(Journal.Lines); // templates never wake

        var copy = SceneObject.Instantiate(template);
        Assert.Empty(Journal.Lines);
        Assert.False(copy.ActiveSelf);
        Assert.True(copy.InstanceId < 0);
        Assert.Single(copy.Children);
        // The tag is copied as a field value, so it is already set when the copy wakes and the
        // line below reads "T.Wake".
        Assert.Equal("T", copy.GetComponent<PlainProbe>()!.Tag);

        copy.SetActive(true);
        Assert.Equal(new[] { "T.Wake", "T.Enable" }, Journal.Lines);
    }

    [Fact]
    public void CopyRedirectsInternalReferencesAndCopiesLists()
    {
        var template = SceneObject.CreateTemplate("holder");
        var holder = template.AddComponent<Holder>();
        var inner = SceneObject.CreateTemplate("inner");
        inner.SetParent(template);
        holder.Inner = inner;
        holder.Numbers.Add(1);
        var outside = new SceneObject("outside");
        holder.Outside = outside;

        // Instantiating a component copies its whole object, children included, and returns the
        // matching component of the copy.
        var copy = Component.Instantiate(holder);
        Assert.NotSame(holder, copy);
        // Inner lies inside the copied tree, so the copy refers to its own child. Outside is not
        // part of that tree and stays shared.
        Assert.Same(copy.SceneObject.GetChild(0), copy.Inner);
        Assert.Same(outside, copy.Outside);
        copy.Numbers.Add(2);
        // The number added to the copy's list must not show up here, which proves that the list is
        // not shared.
        Assert.Single(holder.Numbers);
    }

    [Fact]
    public void CopyHasArraysOfItsOwnWithTheSameValuesAndRedirectedObjects()
    {
        var template = SceneObject.CreateTemplate("holder");
        var holder = template.AddComponent<Holder>();
        var inner = SceneObject.CreateTemplate("inner");
        inner.SetParent(template);
        var outside = new SceneObject("outside");
        holder.Values = new[] { 1f, 2f };
        holder.Objects = new[] { inner, outside };

        var copy = Component.Instantiate(holder);
        // Writing to the copy's array shows that it is separate: the original keeps 1 where the
        // copy now has 9.
        copy.Values![0] = 9f;
        Assert.Equal(new[] { 1f, 2f }, holder.Values);
        Assert.Equal(new[] { 9f, 2f }, copy.Values);
        // An array that was null stays null and does not turn into an empty one.
        Assert.Null(copy.Pairs);
        // Each element is treated by itself: the inner object becomes the copy's child and the
        // outside one is kept.
        Assert.Equal(new[] { copy.SceneObject.GetChild(0), outside }, copy.Objects!);
        Assert.Same(inner, holder.Objects[0]);
    }

    [Fact]
    public void CopyRedirectsTheObjectsNamedInARecordOfPartsAndLeavesTheOriginalsRecordAlone()
    {
        var template = SceneObject.CreateTemplate("holder");
        var holder = template.AddComponent<Holder>();
        var inner = SceneObject.CreateTemplate("inner");
        inner.SetParent(template);
        var outside = new SceneObject("outside");
        // The references sit at two depths, in the record itself and in rows inside its array, and
        // both must be redirected.
        var parts = new HolderParts(inner, outside, new[] { new PartRow(inner), new PartRow(outside) }, "label");
        holder.Parts = parts;

        var copy = Component.Instantiate(holder);
        var copied = copy.Parts!;
        var copiedInner = copy.SceneObject.GetChild(0);
        // Records compare by value, so identity is checked to prove that the copy has a record of
        // its own.
        Assert.NotSame(parts, copied);
        Assert.Same(copiedInner, copied.Inner);
        Assert.Same(outside, copied.Outside);
        Assert.Equal(new[] { copiedInner, outside }, copied.Rows.Select(r => r.Item));
        Assert.NotSame(parts.Rows, copied.Rows);
        Assert.Equal("label", copied.Name);
        // The template keeps naming its own objects.
        Assert.Same(inner, holder.Parts!.Inner);
        Assert.Same(inner, holder.Parts.Rows[0].Item);
    }

    [Fact]
    public void FindReturnsActiveComponentsInStableOrder()
    {
        new SceneObject("one").Probe<PlainProbe>("1");
        var hidden = new SceneObject("two");
        hidden.Probe<PlainProbe>("2");
        hidden.SetActive(false);
        new SceneObject("three").Probe<PlainProbe>("3");
        // The probe on the inactive object is left out, and the others keep the order in which
        // they were made.
        Assert.Equal(new[] { "1", "3" }, m_host.World.FindAll<PlainProbe>().Select(p => p.Tag));
        Assert.Equal("1", m_host.World.FindFirst<PlainProbe>()!.Tag);
    }

    private sealed class DestroyOnUpdate : Component
    {
        public SceneObject? Target;

        /// <summary>
        /// Destroying from within an update puts the request in the middle of the phase, where the
        /// deferral can be seen.
        /// </summary>
        protected internal override void OnUpdate() => EngineObject.Destroy(Target);
    }

    private sealed class ThrowsOnUpdate : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Holds one field for each kind of value the copying tests look at: objects inside and outside
    /// the tree, a list, arrays and a record. Pairs is left null on purpose to cover an array that
    /// was never set.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Inner;
        public SceneObject? Outside;
        public List<int> Numbers = new();
        public HolderParts? Parts;
        public float[]? Values;
        public (int, float)[]? Pairs = null;
        public SceneObject[]? Objects;
    }

    private sealed record PartRow(SceneObject Item);

    /// <summary>
    /// Mixes direct references, an array of rows and plain text, so a copy has to rebuild some
    /// members and carry the others over.
    /// </summary>
    private sealed record HolderParts(SceneObject Inner, SceneObject Outside, PartRow[] Rows, string Name);
}
