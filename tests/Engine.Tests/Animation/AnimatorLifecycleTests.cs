/*
 * Checks a SpriteAnimator through the life of its object: stepping by the frame, losing its graph,
 * being disabled, reactivated, copied or destroyed, and meeting names it cannot resolve. Tests of
 * states mostly use the egg graph, while tests of posing use KeyedDuck, whose walk clip keys the
 * sprite, position, scale, angle and alpha of child objects. Time advances either through the
 * host's frames or by calling Update directly, and the expected poses follow from the resting pose
 * combined with the clip's value at that time.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

public sealed class AnimatorLifecycleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheAnimatorAdvancesItselfEachFrameByTheScaledTime()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        m_host.FrameSeconds = 0.1f;
        // Three frames of 0.1 s bring the clip to 0.3 s.
        m_host.StepFrames(3);
        Assert.Equal(0.3f, animator.GetStateInfo().Time, 3);
        // A time scale of zero freezes the animator although frames go on.
        GameTime.TimeScale = 0f;
        m_host.StepFrames(3);
        Assert.Equal(0.3f, animator.GetStateInfo().Time, 3);
        animator.UseUnscaledTime = true;
        animator.Speed = 2f;
        // Still at time scale zero, one unscaled frame at double speed adds 0.1 × 2, from 0.3 to
        // 0.5.
        m_host.Step();
        Assert.Equal(0.5f, animator.GetStateInfo().Time, 3);
    }

    [Fact]
    public void RemovingTheGraphOfAPlayingAnimatorLeavesItIdle()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        // Makes the animator play first, so that the graph is taken from a running state and the
        // next frame has to cope without it.
        animator.Update(0.1f);
        animator.Graph = null;
        m_host.Step();
        Assert.Equal("", animator.CurrentStateName);
    }

    [Fact]
    public void ReEnablingStartsOverAtTheEntryStateKeepingParameters()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        animator.SetFlag("IsMonsterEgg", true);
        // This trigger is used up by the update below; the one fired later while disabled is a
        // second one.
        animator.FireTrigger("Ready");
        animator.Update(0.2f);
        Assert.Equal("Ready", animator.CurrentStateName);

        animator.Enabled = false;
        animator.Update(1f); // ignored while disabled
        animator.FireTrigger("Ready"); // kept while disabled
        Assert.Equal("Ready", animator.CurrentStateName);

        // Enabling alone enters the entry state, so the name and the time of zero are checked
        // before another update.
        animator.Enabled = true;
        Assert.Equal("Incubating", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetStateInfo().Time);
        Assert.True(animator.GetFlag("IsMonsterEgg"));
        // A step of zero length is enough to take a transition whose trigger is set.
        animator.Update(0f);
        Assert.Equal("Ready", animator.CurrentStateName); // the pending trigger moves it straight on
    }

    [Fact]
    public void AnObjectReactivatedFiresItsSkipTriggerFromItsOwnEnableHook()
    {
        var g = new AnimationGraph("Duck").Trigger("SkipBirth").Trigger("Walking");
        // Birth lasts 2 s and the object is switched off after one frame, so only SkipBirth can
        // explain leaving it early later on.
        var birth = g.AddState("Birth", new AnimClip("birth", 2f));
        var idle = g.AddState("Idle", new AnimClip("idle", 1f, loop: true));
        var walk = g.AddState("Walk", new AnimClip("walk", 0.5f, loop: true));
        birth.AddTransition(idle).AtClipEnd();
        birth.AddTransition(idle).WhenTriggered("SkipBirth");
        idle.AddTransition(walk).WhenTriggered("Walking");
        var obj = new SceneObject("duck");
        var duck = obj.AddComponent<ResumesWalking>();
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = g;
        m_host.Step();
        Assert.Equal("Birth", animator.CurrentStateName);

        obj.SetActive(false);
        animator.FireTrigger("Walking"); // harmless on an inactive object
        // Would run past the end of Birth if an inactive object were still stepped.
        animator.Update(3f);
        obj.SetActive(true);
        // One frame has to take two transitions, Birth to Idle and Idle to Walk, using both
        // triggers fired by the hook.
        m_host.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
        // Once when the object was first set up and once when it was reactivated.
        Assert.Equal(2, duck.Enables);
        Assert.Empty(m_host.Log!.Messages(LogSeverity.Warning));
    }

    private sealed class ResumesWalking : Component
    {
        public int Enables;

        protected internal override void OnEnabled()
        {
            // Skips the first enabling, when the duck should play its birth and the test has not
            // added the animator yet.
            if (++Enables > 1)
            {
                var animator = GetComponent<SpriteAnimator>()!;
                animator.FireTrigger("SkipBirth");
                animator.FireTrigger("Walking");
            }
        }
    }

    [Fact]
    public void UnknownParametersAndWrongKindsAreIgnoredWithOneWarningEach()
    {
        var (animator, _) = EggGraph.Spawn(EggGraph.Build());
        // Nope is used three times, twice as a trigger and once as a flag, and may warn only once
        // in all.
        animator.FireTrigger("Nope");
        animator.FireTrigger("Nope");
        // Ready is a trigger: setting it as a flag must neither fire it nor pass silently, and the
        // warning has to name its real kind.
        animator.SetFlag("Ready", true);
        Assert.False(animator.GetFlag("Nope"));
        Assert.False(animator.IsTriggerSet("Ready"));
        var warnings = m_host.Log!.Messages(LogSeverity.Warning).ToList();
        Assert.Single(warnings, w => w.Contains("'Nope'"));
        Assert.Single(warnings, w => w.Contains("'Ready'") && w.Contains("Trigger"));
    }

    /// <summary>
    /// Builds a duck whose resting values are deliberately not neutral: body height 1, body scale
    /// 2, legs alpha 0.8. A clip that overwrote them instead of adding its offset or multiplying
    /// its scale and alpha would therefore give different numbers.
    /// </summary>
    private static (SceneObject Root, SpriteAnimator Animator, SpriteRenderer Legs, Sprite A, Sprite B) KeyedDuck()
    {
        var image = new Image(4, 4);
        var a = Sprite.FromImage("legs-a", image);
        var b = Sprite.FromImage("legs-b", image);
        var root = new SceneObject("duck");
        root.Transform.LocalPosition = new Vector3(5, 5, 0);
        var body = new SceneObject("Body");
        body.SetParent(root);
        body.Transform.LocalPosition = new Vector3(0, 1, 0);
        body.Transform.LocalScale = new Vector3(2, 2, 1);
        var legsObj = new SceneObject("Legs");
        legsObj.SetParent(body);
        var legs = legsObj.AddComponent<SpriteRenderer>();
        legs.Sprite = a;
        legs.Color = new Color(1, 0, 0, 0.8f);

        // Sprite a shows for the first half second and b for the second. The body rises by 0.5
        // until the middle and sinks back, while scale, angle and alpha change evenly over the
        // whole second.
        var walk = new AnimClip("walk", 1f, loop: true)
            .Frames("Body/Legs", 0.5f, a, b)
            .Animate("Body", ClipChannel.OffsetY, (0f, 0f), (0.5f, 0.5f), (1f, 0f))
            .Animate("Body", ClipChannel.ScaleX, (0f, 1f), (1f, 2f))
            .Animate("Body", ClipChannel.Angle, (0f, 0f), (1f, 90f))
            .Animate("Body/Legs", ClipChannel.Alpha, (0f, 1f), (1f, 0f));
        var g = new AnimationGraph("Duck").Trigger("Walk");
        var idle = g.AddState("Idle", new AnimClip("idle", 1f, loop: true));
        var walking = g.AddState("Walking", walk);
        idle.AddTransition(walking).WhenTriggered("Walk");
        var animator = root.AddComponent<SpriteAnimator>();
        // Comes last, when the children exist and hold the values that count as their resting
        // pose.
        animator.Graph = g;
        return (root, animator, legs, a, b);
    }

    [Fact]
    public void ClipsKeySpritesAndTransformsRelativeToTheRestingPose()
    {
        var (root, animator, legs, a, b) = KeyedDuck();
        var body = root.Find("Body")!.Transform;
        animator.FireTrigger("Walk");
        // Only takes the transition; the next update then puts the walk at 0.5 s.
        animator.Update(0f);
        animator.Update(0.5f);
        Assert.Same(b, legs.Sprite);
        Assert.Equal(1.5f, body.LocalPosition.Y, 4);
        Assert.Equal(3f, body.LocalScale.X, 4); // rest 2 × 1.5
        Assert.Equal(2f, body.LocalScale.Y, 4); // not keyed
        Assert.Equal(45f, body.LocalAngle, 3);
        Assert.Equal(0.4f, legs.Color.A, 4); // rest 0.8 × 0.5
        Assert.Equal(1f, legs.Color.R); // colour kept

        // No track keys the root's position, so the animator must leave this value alone.
        root.Transform.LocalPosition = new Vector3(9, 9, 0); // game code moves the root freely
        animator.Update(0.6f); // 1.1 s into the loop: 0.1 s of the next pass
        Assert.Same(a, legs.Sprite);
        // At 0.1 s the offset is 0.1, added to the rest of 1 and not to the height of the last
        // pose.
        Assert.Equal(1.1f, body.LocalPosition.Y, 4);
        Assert.Equal(new Vector3(9, 9, 0), root.Transform.LocalPosition);
    }

    [Fact]
    public void DisablingPutsTargetsBackAtRestAndACopyBindsToItsOwnChildren()
    {
        var (root, animator, legs, a, _) = KeyedDuck();
        var body = root.Find("Body")!.Transform;
        animator.FireTrigger("Walk");
        animator.Update(0.75f);
        // Copied in the middle of the walk, when the original is posed away from rest.
        var copy = SceneObject.Instantiate(root);

        // Switching off has to undo sprite, position, scale and alpha without a further update.
        animator.Enabled = false;
        Assert.Same(a, legs.Sprite);
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), body.LocalScale);
        Assert.Equal(0.8f, legs.Color.A, 4);

        // The copy rests where the original rested, has its own parameters and moves only its own children.
        var copyAnimator = copy.GetComponent<SpriteAnimator>()!;
        var copyBody = copy.Find("Body")!.Transform;
        Assert.Equal("Idle", copyAnimator.CurrentStateName);
        Assert.Equal(new Vector3(0, 1, 0), copyBody.LocalPosition);
        copyAnimator.FireTrigger("Walk");
        copyAnimator.Update(0.5f);
        Assert.Equal(1.5f, copyBody.LocalPosition.Y, 4);
        // The copy is posed now, so a binding to the original's children would show here.
        Assert.Equal(new Vector3(0, 1, 0), body.LocalPosition);
        Assert.Equal(0.75f, animator.GetStateInfo().Time, 4); // the disabled original is untouched
    }

    [Fact]
    public void ADestroyedTargetKeepsItsPoseAndTheObjectMadeAfterItIsNotAnimated()
    {
        var (root, animator, _, _, _) = KeyedDuck();
        var bodyObject = root.Find("Body")!;
        animator.FireTrigger("Walk");
        animator.Update(0.5f);
        // Held from before the destruction, since the object can no longer be asked for it later.
        var body = bodyObject.Transform;
        var posed = body.LocalPosition;

        EngineObject.DestroyImmediate(bodyObject);
        Assert.Equal(posed, body.LocalPosition); // still readable after its object is gone
        // Created right after the destruction, so that a stale binding writing into reused
        // transform storage would move it.
        var newcomer = new SceneObject("Newcomer");
        newcomer.Transform.LocalPosition = new Vector3(7, 7, 0);
        // The walk goes on with its body gone; neither this step nor the return to rest may touch
        // the old transform or the newcomer.
        animator.Update(0.25f);
        animator.Enabled = false; // puts its (remaining) targets back at rest
        Assert.Equal(new Vector3(7, 7, 0), newcomer.Transform.LocalPosition);
        Assert.Equal(posed, body.LocalPosition);
        body.LocalPosition = Vector3.One; // a destroyed object's transform still takes values
        Assert.Equal(Vector3.One, body.LocalPosition);
        Assert.Equal(new Vector3(7, 7, 0), newcomer.Transform.LocalPosition);
    }

    [Fact]
    public void AnimatorsMadeDestroyedAndReboundPoseOnlyTheirOwnTargets()
    {
        // Three walking ducks; the middle one goes, a newcomer comes, the last one changes graph and back.
        var ducks = Enumerable.Range(0, 3).Select(_ => KeyedDuck()).ToList();
        foreach (var d in ducks)
        {
            d.Animator.FireTrigger("Walk");
        }
        // The ducks stand at different times, so a pose written to the wrong duck gives a wrong
        // number.
        ducks[0].Animator.Update(0.25f);
        ducks[2].Animator.Update(0.5f);
        // Leaves a gap between two living animators, which the newcomer may or may not fill.
        EngineObject.DestroyImmediate(ducks[1].Root);
        var newcomer = KeyedDuck();
        newcomer.Animator.FireTrigger("Walk");
        newcomer.Animator.Update(0.125f);
        var graph = ducks[2].Animator.Graph;
        // Changing the graph must put the duck back at rest. If its pose at 0.5 s were taken as
        // the new rest, the body would end at 2 instead of 1.5.
        ducks[2].Animator.Graph = new AnimationGraph("Still");
        ducks[2].Animator.Graph = graph;
        ducks[2].Animator.FireTrigger("Walk");
        // The walk starts over after the graph returns, so this is 0.5 s again and not the end of
        // the clip.
        ducks[2].Animator.Update(0.5f);

        // Each row: the duck, its body's height (rest 1 plus the clip's offset), its legs' alpha (rest 0.8 times the clip's).
        var expected = new (SceneObject Root, SpriteRenderer Legs, float BodyY, float LegsAlpha)[]
        {
            (ducks[0].Root, ducks[0].Legs, 1.25f, 0.6f),
            (newcomer.Root, newcomer.Legs, 1.125f, 0.7f),
            (ducks[2].Root, ducks[2].Legs, 1.5f, 0.4f),
        };
        // Compared only after all the updates, so a later animator that disturbed an earlier duck
        // is caught. For the first duck at 0.25 s the alpha is 0.8 × 0.75 = 0.6.
        foreach (var (root, legs, bodyY, legsAlpha) in expected)
        {
            Assert.Equal(bodyY, root.Find("Body")!.Transform.LocalPosition.Y, 4);
            Assert.Equal(legsAlpha, legs.Color.A, 4);
        }
    }

    [Fact]
    public void MissingTargetsAreReportedAndSkipped()
    {
        var g = new AnimationGraph("G");
        // The first track names a child that does not exist; the second keys alpha on an object
        // without a sprite renderer. Both must warn and let the update finish.
        g.AddState("S", new AnimClip("c", 1f).Animate("Nowhere", ClipChannel.OffsetX, (0f, 0f), (1f, 1f)).Animate("", ClipChannel.Alpha, (0f, 1f)));
        var obj = new SceneObject("plain");
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = g;
        animator.Update(0.5f);
        var warnings = m_host.Log!.Messages(LogSeverity.Warning).ToList();
        Assert.Contains(warnings, w => w.Contains("'Nowhere'"));
        Assert.Contains(warnings, w => w.Contains("no sprite renderer"));
    }

    [Fact]
    public void ParameterCallsWithoutAGraphAreHarmless()
    {
        var obj = new SceneObject("bare");
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.FireTrigger("Ready");
        animator.Update(1f);
        Assert.Equal(string.Empty, animator.CurrentStateName);
        // The trigger and the update together leave a single warning.
        Assert.Single(m_host.Log!.Messages(LogSeverity.Warning));
    }
}
