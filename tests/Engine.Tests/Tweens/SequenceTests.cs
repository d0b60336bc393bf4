/*
 * Checks sequences, which place tweens, pauses and callbacks on one shared time line. Time moves
 * only when the headless host steps, by 0.25 s a frame, so every expected value can be worked out
 * by hand. Setters write to two fields and callbacks add to a journal; the tests compare these
 * after a number of frames. They cover placement, order, loops, killing, completion and which
 * tweens a sequence accepts.
 */
namespace Engine.Tests;

public sealed class SequenceTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so frame ends land precisely on the
    /// times used below.
    /// </summary>
    private readonly HeadlessHost m_host = new() { FrameSeconds = 0.25f };
    private readonly List<string> m_journal = new();
    private float m_a;
    private float m_b;

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Sets the linear ease explicitly because the default one is curved, which would spoil the
    /// simple fractions.
    /// </summary>
    private Tween Linear(float from, float to, float duration, Action<float> setter) =>
        Tweens.FromTo(from, to, duration, setter).SetEase(Ease.Linear);

    /// <summary>
    /// Records both fields after each frame as "a/b", so one string list shows how two overlapping
    /// tweens progress.
    /// </summary>
    private List<string> Run(int frames)
    {
        var states = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            m_host.Step();
            states.Add($"{m_a:0.##}/{m_b:0.##}");
        }
        return states;
    }

    [Fact]
    public void AppendJoinInsertAndIntervalPlaceTweensOnOneTimeLine()
    {
        var sequence = Tweens.Sequence()
            .Append(Linear(0, 1, 0.5f, v => m_a = v))      // 0.0 - 0.5
            .Join(Linear(0, 2, 0.25f, v => m_b = v))       // 0.0 - 0.25
            .AppendInterval(0.5f)                           // 0.5 - 1.0
            .Append(Linear(1, 0, 0.5f, v => m_a = v))      // 1.0 - 1.5
            .Insert(0.75f, Linear(2, 4, 0.5f, v => m_b = v)); // 0.75 - 1.25
        Assert.Equal(1.5f, sequence.Duration);
        // The insert starts at 0.75 and so still shows 2 in the third frame, then 3 at 1.0 and 4
        // at 1.25. It ends before 1.5, so it does not lengthen the sequence. The seventh frame
        // shows that nothing moves after the end.
        Assert.Equal(new[] { "0.5/2", "1/2", "1/2", "1/3", "0.5/4", "0/4", "0/4" }, Run(7));
        Assert.False(sequence.IsPlaying);
    }

    [Fact]
    public void CallbacksRunInTimeOrderWhenTheTimeLinePassesThem()
    {
        Tweens.Sequence()
            .AppendCallback(() => m_journal.Add($"start@{GameTime.FrameCount}"))
            .Append(Linear(0, 1, 0.5f, v => m_a = v).OnComplete(() => m_journal.Add($"fade done@{GameTime.FrameCount}")))
            .AppendCallback(() => m_journal.Add($"after fade@{GameTime.FrameCount}"))
            .InsertCallback(0.25f, () => m_journal.Add($"quarter@{GameTime.FrameCount}"))
            .AppendInterval(0.5f)
            .OnComplete(() => m_journal.Add($"complete@{GameTime.FrameCount}"));
        m_host.StepFrames(6);
        // The callback inserted at 0.25 runs before the fade ends, although it was added later. At
        // 0.5 the tween's own completion comes before the callback appended behind it. The
        // sequence ends at 1.0, in frame 4, and the two extra frames add nothing.
        Assert.Equal(new[] { "start@1", "quarter@1", "fade done@2", "after fade@2", "complete@4" }, m_journal);
    }

    [Fact]
    public void ALongFrameRunsEveryCallbackItJumpsOver()
    {
        Tweens.Sequence()
            .AppendInterval(0.1f).AppendCallback(() => m_journal.Add("a"))
            .AppendInterval(0.1f).AppendCallback(() => m_journal.Add("b"))
            .SetLoops(2);
        m_host.Step(); // 0.25 s: past both loops' ends (0.2 s a loop), and into the second loop
        // One pass lasts 0.2 s, with "a" at 0.1 and "b" at 0.2. The first frame ends at 0.25, only
        // 0.05 into the second pass; the next ends at 0.5, beyond the remaining callbacks at 0.3
        // and 0.4.
        Assert.Equal(new[] { "a", "b" }, m_journal);
        m_host.Step();
        Assert.Equal(new[] { "a", "b", "a", "b" }, m_journal);
    }

    [Fact]
    public void YoyoSequencePlaysItsTweensBackwards()
    {
        Tweens.Sequence()
            .Append(Linear(0, 1, 0.5f, v => m_a = v))
            .Append(Linear(0, 1, 0.5f, v => m_b = v))
            .SetLoops(2, LoopType.Yoyo);
        // The second pass mirrors the whole time line: the b tween runs back first, from 1 to 0,
        // and only then the a tween.
        Assert.Equal(new[] { "0.5/0", "1/0", "1/0.5", "1/1", "1/0.5", "1/0", "0.5/0", "0/0" }, Run(8));
    }

    [Fact]
    public void KillStopsTheSequenceAndItsTweensWhereTheyAre()
    {
        int completions = 0;
        var inner = Linear(0, 1, 1f, v => m_a = v);
        var sequence = Tweens.Sequence().Append(inner).AppendCallback(() => m_journal.Add("end")).OnComplete(() => completions++);
        m_host.Step();
        // Once appended, a tween is controlled by its sequence. Killing it directly only logs a
        // warning, and the sequence has to be killed instead.
        inner.Kill(); // belongs to the sequence: refused
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "kill its sequence"));
        sequence.Kill();
        m_host.StepFrames(5);
        Assert.Equal(0.25f, m_a);
        Assert.Empty(m_journal);
        Assert.Equal(0, completions);
        Assert.False(inner.IsPlaying);
    }

    [Fact]
    public void KillWithCompletingRunsTheRestOfTheTimeLineAtOnce()
    {
        int completions = 0;
        var sequence = Tweens.Sequence()
            .Append(Linear(0, 1, 1f, v => m_a = v))
            .AppendCallback(() => m_journal.Add("end"))
            .Append(Linear(5, 6, 1f, v => m_b = v))
            .OnComplete(() => completions++);
        m_host.Step();
        // Only 0.25 s of 2 s has passed. The first tween jumps to 1, the callback between them
        // runs, and the second tween, not yet begun, still ends at 6.
        sequence.Kill(complete: true);
        Assert.Equal("1/6", $"{m_a:0.##}/{m_b:0.##}");
        Assert.Equal(new[] { "end" }, m_journal);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void CompletingAnEndlessSequenceEndsItsCurrentPassWithoutStartingAnother()
    {
        var sequence = Tweens.Sequence()
            .AppendCallback(() => m_journal.Add("pass start"))
            .Append(Linear(0, 1, 1f, v => m_a = v))
            .SetLoops(-1);
        m_host.StepFrames(6); // 1.5 s: into the second pass
        // The second pass began at 1.0 s. Completing finishes that pass, which brings the value to
        // 1, and a third "pass start" would mean another had been opened.
        sequence.Kill(complete: true);
        Assert.Equal(1f, m_a);
        Assert.Equal(new[] { "pass start", "pass start" }, m_journal);
    }

    [Fact]
    public void PulseFadesUpHoldsAndFadesDownThenClears()
    {
        // A tutorial pulse: opacity 0.003 -> 1 over 0.5 s, hold 0.5 s, back to 0.003 over 0.5 s, then 0.
        m_a = 0.003f;
        var pulse = Tweens.Sequence()
            .Append(Tweens.To(() => m_a, v => m_a = v, 1f, 0.5f))
            .Append(Tweens.To(() => m_a, v => m_a = v, 0.003f, 0.5f).SetDelay(0.5f))
            .OnComplete(() => m_a = 0f);
        // A delay on an appended tween counts towards the length: 0.5 + (0.5 + 0.5) = 1.5.
        Assert.Equal(1.5f, pulse.Duration);
        var values = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            m_host.Step();
            values.Add(MathF.Round(m_a, 3));
        }
        // No ease is set, so the default applies, which stands at 0.75 halfway: 0.003 + 0.997 *
        // 0.75 rounds to 0.751, and 1 - 0.997 * 0.75 to 0.252. The second tween reads its start
        // when it begins, so it fades from 1. The last value is 0 because the completion callback
        // runs after the final write.
        Assert.Equal(new[] { 0.751f, 1f, 1f, 1f, 0.252f, 0f }, values);
    }

    [Fact]
    public void OnlyFreshFiniteTweensJoinAndABegunSequenceIsClosed()
    {
        var running = Linear(0, 1, 1f, v => m_a = v);
        // This frame starts the first tween, so it is no longer fresh when it is offered to the
        // sequence.
        m_host.Step();
        var endless = Linear(0, 1, 0.5f, v => m_b = v).SetLoops(-1);
        var sequence = Tweens.Sequence().Append(running).Append(endless);
        Assert.Equal(0.5f, sequence.Duration); // the running tween was refused, the endless one runs once
        Assert.True(running.IsPlaying);
        // The sequence begins in this frame, and from then on its time line is closed, so the
        // added interval leaves the duration at 0.5.
        m_host.Step();
        sequence.AppendInterval(1f);
        Assert.Equal(0.5f, sequence.Duration);
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "Only a fresh tween"));
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "endless loops"));
        Assert.True(m_host.Log!.Contains(LogSeverity.Warning, "has begun"));
    }

    [Fact]
    public async Task SequenceCompletionCanBeAwaitedAndAsTweenHandleKilled()
    {
        Tween current = Tweens.Sequence().Append(Linear(0, 1, 0.5f, v => m_a = v));
        var awaited = Wait(current);
        m_host.StepFrames(2);
        // Checked before the await, because nothing steps the host any more: a wait still open
        // here would never end.
        Assert.True(awaited.IsCompletedSuccessfully);
        await awaited;

        current = Tweens.Sequence().AppendInterval(5f);
        current.Kill();
        Assert.False(current.IsPlaying);

        static async Task Wait(Tween t) => await t.AwaitCompletion();
    }
}
