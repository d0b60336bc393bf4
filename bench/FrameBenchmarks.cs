using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>One frame of a world with 1,000 components that each have an update.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost m_host = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        for (int i = 0; i < 1000; i++)
        {
            new SceneObject("o" + i).AddComponent<Spinner>();
        }
        m_host.StepFrames(3); // past starts and first-frame work: measure steady frames
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void SteadyFrameWith1000Updates() => m_host.Step();

    public sealed class Spinner : Component
    {
        public float Angle;

        protected override void OnUpdate() => Angle += GameTime.DeltaTime;
    }
}
