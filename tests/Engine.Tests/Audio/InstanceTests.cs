/*
 * Runs sound instances end to end: each test loads a bank into an AudioSystem, starts instances or
 * one-shots, moves time on, and checks the instance's state and what a RecordingOutput was told.
 * No sound device takes part, so time passes just by the seconds given to Tick, or by the frames
 * of a HeadlessHost in the test that checks a world ticking its audio. The constructor swaps the
 * global log sink for a capturing one and Dispose puts the earlier sink back, so warnings and
 * errors can be asserted without leaking into other tests.
 */
namespace Engine.Tests.Audio;

public sealed class InstanceTests : IDisposable
{
    private readonly CapturingLogSink m_log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this still reads the sink that was in
    /// place before the swap.
    /// </summary>
    private readonly ILogSink m_previous = EngineLog.Sink;

    public InstanceTests() => EngineLog.Sink = m_log;

    public void Dispose() => EngineLog.Sink = m_previous;

    [Fact]
    public void AnInstancePlaysThroughItsClipAndStops()
    {
        var (audio, output) = TestBank.Loaded();
        var pop = audio.CreateInstance("event:/SFX/Pop");
        Assert.True(pop.IsValid);
        Assert.Equal(SoundPlayState.Stopped, pop.State);
        pop.Start();
        Assert.Equal(SoundPlayState.Playing, pop.State);
        // The Pop clip lasts 1 s: after 0.6 s it is still playing, and the second tick brings the
        // total to 1.2 s, past its end.
        audio.Tick(0.6f);
        Assert.Equal(SoundPlayState.Playing, pop.State);
        audio.Tick(0.6f);
        Assert.Equal(SoundPlayState.Stopped, pop.State);
        Assert.True(output.Last.Stopped);
        Assert.True(pop.IsValid); // not released: can start again
        pop.Start();
        Assert.Equal(SoundPlayState.Playing, pop.State);
    }

    [Fact]
    public void AFadingStopRampsTheVolumeDownThenStops()
    {
        var (audio, output) = TestBank.Loaded();
        var hold = audio.CreateInstance("event:/SFX/Hold");
        hold.Start();
        Assert.Equal(0.5f, output.Last.Volume);
        hold.Stop(SoundStop.FadeOut);
        hold.Release();
        Assert.True(hold.IsValid); // valid until it has actually stopped
        // The fade takes 0.5 s from a volume of 0.5. After 0.25 s half of it is left, so the voice
        // is at 0.5 × 0.5 = 0.25, and the next tick completes it.
        audio.Tick(0.25f);
        Assert.Equal(SoundPlayState.Stopping, hold.State);
        Assert.Equal(0.25f, output.Last.Volume, 4);
        audio.Tick(0.25f);
        Assert.Equal(SoundPlayState.Stopped, hold.State);
        // Release came while the sound was still fading, so it takes effect when the fade ends:
        // the handle turns invalid and the instance leaves the active list.
        Assert.False(hold.IsValid);
        Assert.Empty(audio.ActiveInstances);
    }

    [Fact]
    public void AnImmediateStopEndsAtOnceAndAReleasedStoppedInstanceIsNoLongerValid()
    {
        var (audio, output) = TestBank.Loaded();
        var music = audio.CreateInstance("event:/Music/Theme");
        music.Start();
        audio.Tick(5f); // a loop never ends by itself
        Assert.Equal(SoundPlayState.Playing, music.State);
        music.Stop();
        Assert.Equal(SoundPlayState.Stopped, music.State);
        Assert.True(output.Last.Stopped);
        music.Release();
        Assert.False(music.IsValid);
        music.Start(); // ignored
        Assert.Equal(SoundPlayState.Stopped, music.State);
    }

    [Fact]
    public void AOneShotIsFreedWhenItEnds()
    {
        var (audio, output) = TestBank.Loaded();
        audio.PlayOneShot("event:/SFX/Pop", new System.Numerics.Vector3(1, 2, 0));
        Assert.Single(audio.ActiveInstances);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 0), audio.ActiveInstances[0].Position);
        audio.Tick(1.1f);
        Assert.Empty(audio.ActiveInstances);
        // The recorder keeps stopped voices, so one entry shows that the one-shot used a single
        // voice although nothing is active any more.
        Assert.Single(output.Voices);
    }

    [Theory]
    [InlineData(0f, 0f, "short", 1f)]
    [InlineData(1f, 12f, "other", 2f)]
    [InlineData(5f, -12f, "other", 0.5f)]  // the type is clamped to the last variant; an octave down
    [InlineData(-3f, 0f, "short", 1f)]
    public void ParametersPickTheVariantAndBendThePitch(float type, float pitch, string clip, float rate)
    {
        var (audio, output) = TestBank.Loaded();
        var quack = audio.CreateInstance("event:/Quack");
        Assert.True(quack.SetParameter("QuackType", type));
        // The event bends by up to 12 semitones, so the parameter is a fraction of that range: 12
        // semitones are sent as 1 and double the rate, -12 as -1 and halve it.
        Assert.True(quack.SetParameter("QuackPitch", pitch / 12f));
        quack.Start();
        Assert.Equal(clip, output.Last.Clip.Name);
        Assert.Equal(rate, output.Last.Pitch, 4);
        // The value reads back as it was set, even 5 or -3: clamping affects the choice of
        // variant, not the stored parameter.
        Assert.Equal(type, quack.GetParameter("QuackType"));
    }

    [Fact]
    public void APitchChangeWhilePlayingReachesTheVoice()
    {
        var (audio, output) = TestBank.Loaded();
        var quack = audio.CreateInstance("event:/Quack");
        quack.Start();
        quack.SetParameter("QuackPitch", 1f);
        // The voice started at its normal rate before the change. A tick comes before the check,
        // so the test does not demand that the new pitch arrives inside SetParameter itself.
        audio.Tick(0.01f);
        Assert.Equal(2f, output.Last.Pitch, 4);
    }

    [Fact]
    public void UnknownEventsAndParametersAreIgnoredWithAWarning()
    {
        var (audio, output) = TestBank.Loaded();
        var missing = audio.CreateInstance("event:/Nope");
        // An unknown path gives an instance that is not valid, not null, so callers can go on
        // calling it without a check of their own.
        Assert.False(missing.IsValid);
        missing.Start();
        missing.Stop(SoundStop.FadeOut);
        missing.Release();
        audio.PlayOneShot("event:/Nope");
        Assert.Empty(output.Voices);
        // Both CreateInstance and PlayOneShot named the missing event, yet one warning is
        // expected, so a repeated request must not fill the log.
        Assert.Single(m_log.Messages(LogSeverity.Warning), w => w.Contains("event:/Nope"));

        var pop = audio.CreateInstance("event:/SFX/Pop");
        Assert.False(pop.SetParameter("Loudness", 1f));
        Assert.Contains(m_log.Messages(LogSeverity.Warning), w => w.Contains("Loudness"));
    }

    [Fact]
    public void BanksReportLoadedAfterTheNextTickAndWorldsTickThemEachFrame()
    {
        using var host = new HeadlessHost();
        var audio = host.World.Audio;
        bool made = false;
        var bank = new SoundBank("Lazy");
        bank.AddEvent("event:/SFX/Late").AddVariant(() =>
        {
            made = true;
            return TestBank.Short;
        });
        Assert.False(audio.BanksLoaded);
        Engine.Audio.LoadBank(bank);
        Assert.False(audio.BanksLoaded);
        // The event is known as soon as its bank is handed over, while BanksLoaded stays false
        // until the next tick.
        Assert.True(audio.HasEvent("event:/SFX/Late"));
        host.Step();
        Assert.True(made);
        Assert.True(Engine.Audio.BanksLoaded);
        Assert.True(audio.IsBankLoaded("Lazy"));

        Engine.Audio.PlayOneShot("event:/SFX/Late");
        Assert.Single(audio.ActiveInstances);
        host.FrameSeconds = 0.25f;
        // Five frames of 0.25 s make 1.25 s, enough to outlast the 1 s clip.
        host.StepFrames(5);
        Assert.Empty(audio.ActiveInstances); // real time passes even with the game clock stopped
    }

    [Fact]
    public void AFailingClipFactoryIsReportedAndTheEventPlaysNothing()
    {
        var audio = new AudioSystem();
        var output = new RecordingOutput();
        audio.Output = output;
        var bank = new SoundBank("Broken");
        bank.AddEvent("event:/Broken").AddVariant(() => throw new IOException("missing file"));
        audio.LoadBank(bank);
        audio.Tick(0f);
        // A bank whose clip failed still counts as loaded, so code that waits for BanksLoaded does
        // not wait for ever.
        Assert.True(audio.BanksLoaded);
        audio.PlayOneShot("event:/Broken");
        Assert.Empty(output.Voices);
        Assert.Single(m_log.Messages(LogSeverity.Error), e => e.Contains("missing file"));
    }
}
