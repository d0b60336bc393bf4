/*
 * Measures a frame whose load is either 1,000 running tweens or 1,000 async loops, chosen by Work.
 * Setup starts the load and steps three frames, so that starting costs stay out of the timed Step.
 * Neither load ends by itself, so each measured frame carries the same work.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>Steady frames of a world whose only work is running tweens, or async methods awaiting the next update.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private HeadlessHost m_host = null!;
    private readonly float[] m_values = new float[1000];
    private readonly Vector3[] m_positions = new Vector3[100];
    private CancellationTokenSource m_stop = null!;

    [Params("tweens", "awaits")]
    public string Work { get; set; } = "tweens";

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        m_stop = new CancellationTokenSource();
        if (Work == "tweens")
        {
            for (int i = 0; i < 900; i++)
            {
                // A copy per pass: the lambda would otherwise capture the shared loop variable and
                // write to the index it ends on.
                int index = i;
                // Durations run from 0.5 to 1.1 seconds and eases cycle through 31 values, so the
                // tweens do not all turn in the same frame; -1 loops without end.
                Tweens.FromTo(0f, 1f, 0.5f + (i % 7 * 0.1f), v => m_values[index] = v)
                    .SetEase((Ease)(i % 31)).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Restart);
            }
            for (int i = 0; i < 100; i++)
            {
                int index = i;
                Tweens.FromTo(Vector3.Zero, Vector3.One, 1f, v => m_positions[index] = v).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime();
            }
        }
        else
        {
            for (int i = 0; i < 1000; i++)
            {
                // Runs up to its first await and returns; the task is dropped because the loop
                // ends only through the token.
                _ = AwaitEveryFrame(m_stop.Token);
            }
        }
        m_host.StepFrames(3);
    }

    private static async Task AwaitEveryFrame(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            await FrameTask.NextUpdate();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The token is checked only when a loop resumes, so cancelling ends no waiting loop at
        // once.
        m_stop.Cancel();
        m_host.Dispose();
    }

    /// <summary>1,000 tweens or 1,000 awaiting methods, each moved once per frame.</summary>
    [Benchmark]
    public void SteadyFrameWith1000() => m_host.Step();
}
