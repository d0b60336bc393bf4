/*
 * Checks single tweens: how a value moves over time, and how handles, callbacks and bad input
 * behave. A tween is created and configured first, then the host is stepped in frames of 0.25 s,
 * and the tests read what the setter wrote. Tween handles are light values over pooled state, so a
 * handle can outlive its tween and must then do nothing. Other tests cover time scale, killing,
 * endless loops, failing setters and waiting for completion.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost m_host = new() { FrameSeconds = 0.25f };
    /// <summary>
    /// Starts at -1, which lies outside the ranges tweened here, so a setter that was never called
    /// can be told from one that wrote the start value.
    /// </summary>
    private float m_value = -1f;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Steps one frame at a time and notes the value after each; rounding to 4 decimals hides float
    /// noise.
    /// </summary>
    private List<float> Sample(int frames)
    {
        var values = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step();
            values.Add(MathF.Round(m_value, 4));
        }
        return values;
    }

    /// <summary>
    /// Repeated last values show that the tween holds its end. With the delay, the first frame
    /// leaves -1 untouched and the second, at 0.5 s, writes the start value 0. The quadratic row is
    /// 10 * t * t, so 0.25 gives 0.625.
    /// </summary>
    public static TheoryData<string, float[]> Timelines => new()
    {
        // 0 to 10 over 1 s, linear, sampled at the end of each 0.25 s frame
        { "plain", new[] { 2.5f, 5f, 7.5f, 10f, 10f } },
        { "delay 0.5", new[] { -1f, 0f, 2.5f, 5f, 7.5f, 10f } },
        { "restart x2", new[] { 2.5f, 5f, 7.5f, 10f, 2.5f, 5f, 7.5f, 10f, 10f } },
        { "yoyo x2", new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 0f } },
        { "yoyo x3", new[] { 2.5f, 5f, 7.5f, 10f, 7.5f, 5f, 2.5f, 0f, 2.5f, 5f, 7.5f, 10f, 10f } },
        { "in quad", new[] { 0.625f, 2.5f, 5.625f, 10f } },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void ValueFollowsDelayLoopsAndEase(string setup, float[] expected)
    {
        var tween = Tweens.FromTo(0f, 10f, 1f, v => m_value = v).SetEase(Ease.Linear);
        // Options are set before the first frame, while the tween has not begun. "plain" matches
        // no case and keeps the linear tween as made.
        switch (setup)
        {
            case "delay 0.5": tween.SetDelay(0.5f); break;
            case "restart x2": tween.SetLoops(2); break;
            case "yoyo x2": tween.SetLoops(2, LoopType.Yoyo); break;
            case "yoyo x3": tween.SetLoops(3, LoopType.Yoyo); break;
            case "in quad": tween.SetEase(Ease.InQuad); break;
        }
        Assert.Equal(expected, Sample(expected.Length));
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void ItMovesFromTheFrameAfterItWasMadeAndCompletesOnce()
    {
        int completions = 0;
        var tween = Tweens.FromTo(0f, 1f, 0.5f, v => m_value = v).SetEase(Ease.Linear).OnComplete(() => completions++);
        Assert.Equal(-1f, m_value); // nothing written at creation
        Assert.True(tween.IsPlaying);
        m_host.Step();
        Assert.Equal(0.5f, m_value);
        m_host.StepFrames(3);
        Assert.Equal(1f, m_value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsPlaying);
        // Finishing also takes the tween off the world's running list, so ended tweens do not pile
        // up.
        Assert.Equal(0, m_host.World.Tweens.RunningCount);
    }

    [Fact]
    public void ToReadsItsStartWhenItBeginsAfterTheDelay()
    {
        m_value = 4f;
        Tweens.To(() => m_value, v => m_value = v, 0f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        m_host.Step();
        m_value = 8f; // changed during the delay: the tween starts from here
        // The second frame reaches the end of the delay and reads 8 as the start; the 0.5 s run
        // down to 0 then passes 4. Reading the start at creation would have given 4 and 2 instead.
        Assert.Equal(new[] { 8f, 4f, 0f }, Sample(3));
    }

    public static TheoryData<bool, float, float> Clocks => new()
    {
        // unscaled, time scale, value after one 0.25 s frame of a 1 s linear tween 0..1
        { false, 1f, 0.25f },
        { false, 0.5f, 0.125f },
        { false, 0f, 0f }, // begun, held at its start
        { true, 0f, 0.25f },
        { true, 0.5f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void ScaledTweensFollowTheTimeScaleAndUnscaledOnesDoNot(bool unscaled, float timeScale, float expected)
    {
        GameTime.TimeScale = timeScale;
        // The scaled clock moves by 0.25 * timeScale a frame, so a scale of 0.5 gives 0.125, while
        // the unscaled one moves by 0.25 whatever the scale.
        Tweens.FromTo(0f, 1f, 1f, v => m_value = v).SetEase(Ease.Linear).SetUnscaledTime(unscaled);
        m_host.Step();
        Assert.Equal(expected, m_value, 4);
    }

    [Fact]
    public void VectorAndColourTweensMoveEveryChannel()
    {
        var position = Vector3.Zero;
        var colour = Color.Clear;
        var v2 = Vector2.Zero;
        Tweens.FromTo(Vector3.Zero, new Vector3(4, 8, -4), 1f, v => position = v).SetEase(Ease.Linear);
        Tweens.To(() => colour, c => colour = c, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(2, -2), 1f).SetEase(Ease.Linear);
        // Two frames are half of the 1 s run, so each channel, alpha included, must stand midway
        // between its start and target.
        m_host.StepFrames(2);
        Assert.Equal(new Vector3(2, 4, -2), position);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
        Assert.Equal(new Vector2(1, -1), v2);
    }

    [Fact]
    public void KillWithoutCompletingKeepsTheValueAndSkipsTheCallback()
    {
        int completions = 0;
        var tween = Tweens.FromTo(0f, 1f, 1f, v => m_value = v).SetEase(Ease.Linear).OnComplete(() => completions++);
        m_host.Step();
        tween.Kill();
        m_host.StepFrames(4);
        // The value stays where the single frame left it, a quarter of the way, in spite of four
        // more frames.
        Assert.Equal(0.25f, m_value);
        Assert.Equal(0, completions);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void KillWithCompletingJumpsToTheEndOnce()
    {
        int completions = 0;
        var tween = Tweens.FromTo(0f, 1f, 1f, v => m_value = v).SetLoops(3, LoopType.Yoyo).OnComplete(() => completions++);
        m_host.Step();
        tween.Kill(complete: true);
        // The second call meets a tween that has already ended, so the completion callback must
        // not run again.
        tween.Kill(complete: true);
        Assert.Equal(1f, m_value); // three yoyo loops end at the end value
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnOldHandleDoesNotReachTheTweenThatReusedItsState()
    {
        var first = Tweens.FromTo(0f, 1f, 0.25f, _ => { });
        m_host.Step(); // completes; its state goes back to the pool
        var second = Tweens.FromTo(0f, 10f, 1f, v => m_value = v).SetEase(Ease.Linear);
        // The old handle now points at state in use by the second tween. If these calls got
        // through, the kill would stop it or the delay would hold it back, and the value would not
        // reach 2.5 in the next frame.
        first.Kill();
        first.SetDelay(5f);
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        m_host.Step();
        Assert.Equal(2.5f, m_value);
    }

    [Fact]
    public void EndlessLoopsRunUntilKilled()
    {
        var tween = Tweens.FromTo(0f, 1f, 0.5f, v => m_value = v).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        // 41 frames are 10.25 s, or 20 full passes of 0.5 s and half of the next. That pass runs
        // upwards, so the value is 0.5, and completing it ends at 1.
        m_host.StepFrames(41);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.5f, m_value);
        tween.Kill(complete: true);
        Assert.Equal(1f, m_value);
        Assert.False(tween.IsPlaying);
    }

    public static TheoryData<string> BadInputs => new()
    {
        "duration NaN", "duration infinite", "target NaN", "target infinite", "vector target NaN", "colour target infinite",
    };

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void NonFiniteTargetsAndDurationsAreRefusedWithAWarning(string input)
    {
        // The discard arm handles "colour target infinite". A single bad component of a vector or
        // colour is enough for refusal.
        var tween = input switch
        {
            "duration NaN" => Tweens.FromTo(0f, 1f, float.NaN, v => m_value = v),
            "duration infinite" => Tweens.FromTo(0f, 1f, float.PositiveInfinity, v => m_value = v),
            "target NaN" => Tweens.To(() => 0f, v => m_value = v, float.NaN, 1f),
            "target infinite" => Tweens.FromTo(0f, float.NegativeInfinity, 1f, v => m_value = v),
            "vector target NaN" => Tweens.FromTo(Vector3.Zero, new Vector3(0, float.NaN, 0), 1f, v => m_value = v.Y),
            _ => Tweens.FromTo(Color.White, new Color(1, 1, float.PositiveInfinity), 1f, c => m_value = c.B),
        };
        Assert.False(tween.IsPlaying);
        // A refused tween yields the default handle, so callers can keep and chain it without a
        // null check.
        Assert.Equal(default, tween);
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "Tween refused"));
        m_host.StepFrames(5);
        Assert.Equal(-1f, m_value);
        tween.SetEase(Ease.InBack).Kill(); // a refused handle takes calls and does nothing
    }

    [Fact]
    public void StartValueThatIsNotANumberStopsTheTweenWithAWarning()
    {
        // The getter is read only when the tween begins, so this fault cannot be caught at
        // creation as a bad target is. It surfaces in the first frame, before anything is written.
        var tween = Tweens.To(() => float.NaN, v => m_value = v, 1f, 1f);
        m_host.Step();
        Assert.False(tween.IsPlaying);
        Assert.Equal(-1f, m_value);
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "start value"));
    }

    [Fact]
    public void NegativeDurationEndsAtOnceAndBadDelayIsIgnored()
    {
        // A negative duration is accepted as an immediate end, so the first frame writes the
        // target. The NaN delay is dropped, since otherwise the tween might never begin.
        var tween = Tweens.FromTo(0f, 3f, -1f, v => m_value = v).SetDelay(float.NaN);
        m_host.Step();
        Assert.Equal(3f, m_value);
        Assert.False(tween.IsPlaying);
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "negative"));
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "delay refused"));
    }

    [Fact]
    public void AFailingSetterIsLoggedAndStopsItsTweenOnly()
    {
        // Made before the good tween, so that an exception escaping from one setter would be
        // likely to disturb the other.
        var bad = Tweens.FromTo(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        var good = Tweens.FromTo(0f, 1f, 1f, v => m_value = v).SetEase(Ease.Linear);
        m_host.StepFrames(2);
        Assert.False(bad.IsPlaying);
        Assert.True(good.IsPlaying);
        Assert.Equal(0.5f, m_value);
        // Two frames ran but one exception was logged, so the failing setter was not called again.
        Assert.Single(m_host.Log!.Messages(LogSeverity.Exception));
    }

    [Fact]
    public void CompletionCanBeAwaitedAndWaitedForFromARoutine()
    {
        var journal = new List<string>();
        var tween = Tweens.FromTo(0f, 1f, 0.5f, v => m_value = v);

        async Task Awaiting()
        {
            await tween.AwaitCompletion();
            journal.Add($"awaited@{GameTime.FrameCount} value {m_value}");
        }

        IEnumerator Waiting()
        {
            yield return tween.WaitForCompletion();
            journal.Add($"routine@{GameTime.FrameCount}");
        }

        // Runs up to its await and returns at once. The test cannot await the task here, because
        // only the steps below move the tween.
        var task = Awaiting();
        new SceneObject("owner").AddComponent<RoutineOwner>().StartRoutine(Waiting());
        m_host.StepFrames(3);
        Assert.True(task.IsCompletedSuccessfully);
        // The tween ends in frame 2, and both waiters resume in that same frame. The awaited entry
        // reads 1, so the final value is written before waiters continue.
        Assert.Equal(new[] { "awaited@2 value 1", "routine@2" }, journal);
    }

    [Fact]
    public async Task AwaitingAKilledOrRefusedTweenDoesNotHang()
    {
        var killed = Tweens.FromTo(0f, 1f, 5f, _ => { });
        var waiting = AwaitIt(killed);
        killed.Kill();
        // The kill comes first and one frame is then stepped, by which time the waiter must have
        // been released, though the tween had 5 s to run.
        m_host.Step();
        Assert.True(waiting.IsCompleted);
        await AwaitIt(default); // completes synchronously

        static async Task AwaitIt(Tween t) => await t.AwaitCompletion();
    }

    /// <summary>
    /// Has no behaviour of its own; it gives the test a component on which to start a routine.
    /// </summary>
    private sealed class RoutineOwner : Component
    {
    }
}
