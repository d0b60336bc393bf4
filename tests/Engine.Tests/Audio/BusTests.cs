/*
 * Checks how volumes and mutes on a tree of buses reach the sounds playing through them. Most
 * tests load TestBank, which gives an AudioSystem and an output that records the volume of each
 * voice, then change buses and call Tick to pass the result on. A bus's EffectiveVolume shows a
 * change at once, while the recorded voice volume shows what is heard, and several tests compare
 * the two. The log sink is shared by the process, so each test puts in its own and restores the
 * former one afterwards.
 */
namespace Engine.Tests.Audio;

public sealed class BusTests : IDisposable
{
    private readonly CapturingLogSink m_log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the sink that was in place
    /// before the test's own replaces it.
    /// </summary>
    private readonly ILogSink m_previous = EngineLog.Sink;

    public BusTests() => EngineLog.Sink = m_log;

    public void Dispose() => EngineLog.Sink = m_previous;

    /// <summary>
    /// The result is the product down the chain, so 0.5 × 0.4 × 0.5 gives 0.1, and one muted bus
    /// anywhere above makes it 0.
    /// </summary>
    [Theory]
    // master volume, master mute, group volume, group mute, child volume → what "bus:/SFX/Timers" plays at
    [InlineData(1f, false, 1f, false, 1f, 1f)]
    [InlineData(0.5f, false, 0.4f, false, 1f, 0.2f)]
    [InlineData(0.5f, false, 0.4f, false, 0.5f, 0.1f)]
    [InlineData(1f, true, 1f, false, 1f, 0f)]
    [InlineData(1f, false, 0.3f, true, 1f, 0f)]
    [InlineData(0f, false, 1f, false, 1f, 0f)]
    [InlineData(-2f, false, 1f, false, 1f, 0f)]          // negative volumes are taken as 0
    [InlineData(float.NaN, false, 1f, false, 1f, 0f)]
    [InlineData(1f, false, 2f, false, 0.25f, 0.5f)]      // a bus above 1 still multiplies
    public void ASoundPlaysAtTheProductOfItsBusChainUnlessOneIsMuted(float master, bool masterMute, float group, bool groupMute, float child, float expected)
    {
        var (audio, _) = TestBank.Loaded();
        audio.MasterBus.Volume = master;
        audio.MasterBus.Muted = masterMute;
        audio.GetBus("bus:/SFX")!.Volume = group;
        audio.GetBus("bus:/SFX")!.Muted = groupMute;
        var timers = audio.GetBus("bus:/SFX/Timers")!;
        timers.Volume = child;
        // The parent is the very object GetBus returns, which is why volumes set through GetBus
        // count for the child.
        Assert.Same(audio.GetBus("bus:/SFX"), timers.Parent);
        Assert.Equal(expected, timers.EffectiveVolume, 5);
    }

    [Fact]
    public void MutingTheMasterSilencesEverythingAndUnmutingRestoresTheSetVolumes()
    {
        var (audio, output) = TestBank.Loaded();
        var music = audio.CreateInstance("event:/Music/Theme");
        music.Start();
        // This silences through the volume, not through Muted. The music volume set while the
        // master is at 0 must be kept and be heard once the master is back.
        audio.MasterBus.Volume = 0f; // a temporary mute of everything
        audio.GetBus(AudioSystem.MusicBusPath)!.Volume = 0.3f;
        audio.Tick(0.1f);
        Assert.Equal(0f, output.Last.Volume);
        audio.MasterBus.Volume = 1f;
        audio.Tick(0.1f);
        Assert.Equal(0.3f, output.Last.Volume, 5);
    }

    public static TheoryData<string, bool> MuteSwitches => new()
    {
        // the bus switched, muted (true) or unmuted (false) while the music plays
        { AudioSystem.MusicBusPath, true },
        { AudioSystem.MusicBusPath, false },
        { AudioSystem.MasterBusPath, true },
        { AudioSystem.MasterBusPath, false },
    };

    [Theory]
    [MemberData(nameof(MuteSwitches))]
    public void AMuteOrUnmuteFadesWhatPlaysOverAFewFramesInsteadOfJumping(string path, bool mute)
    {
        var (audio, output) = TestBank.Loaded();
        var bus = audio.GetBus(path)!;
        audio.GetBus(AudioSystem.MusicBusPath)!.Volume = 0.8f;
        // Start from the opposite state so that the later assignment is a real switch.
        bus.Muted = !mute;
        var music = audio.CreateInstance("event:/Music/Theme");
        music.Start();
        audio.Tick(1f); // settled in the old state
        // The music bus is at 0.8 in every row, so the fade runs between 0.8 and 0 whichever of
        // the two buses is switched.
        float from = mute ? 0.8f : 0f, to = mute ? 0f : 0.8f;
        Assert.Equal(from, output.Last.Volume, 5);

        bus.Muted = mute;
        // The switch is made at once; only what is heard takes a moment.
        Assert.Equal(to, audio.GetBus(AudioSystem.MusicBusPath)!.EffectiveVolume, 5);
        float frame = 1f / 60f;
        var heard = new List<float>();
        // The extra frame makes sure the ticks cover the whole ramp even if it is not a whole
        // number of frames.
        for (float t = 0f; t < MixBus.MuteRampSeconds + frame; t += frame)
        {
            audio.Tick(frame);
            heard.Add(output.Last.Volume);
        }
        // Each frame moves by at most a frame's share of the whole change, always the same way, and ends there.
        float previous = from;
        foreach (float v in heard)
        {
            // An even fade of 0.8 over MuteRampSeconds moves by 0.8 × frame / MuteRampSeconds in
            // each frame; the 1e-5 allows for rounding.
            Assert.True(MathF.Abs(v - previous) <= (0.8f * frame / MixBus.MuteRampSeconds) + 1e-5f, $"a step from {previous} to {v}");
            Assert.True(mute ? v <= previous : v >= previous);
            previous = v;
        }
        // The first frame must not be at the target yet, which rules out a jump.
        Assert.NotEqual(to, heard[0], 3);
        Assert.Equal(to, heard[^1], 5);
    }

    [Fact]
    public void ASoundStartedOnABusMutedWhileNothingPlayedIsSilentFromItsFirstFrame()
    {
        var (audio, output) = TestBank.Loaded();
        audio.GetBus(AudioSystem.MusicBusPath)!.Muted = true; // a saved mute applied at start-up
        var music = audio.CreateInstance("event:/Music/Theme");
        music.Start();
        // Read before any Tick: a fade that began when the sound started would let its first
        // moment be heard.
        Assert.Equal(0f, output.Last.Volume);
        audio.Tick(1f / 60f);
        Assert.Equal(0f, output.Last.Volume);
    }

    [Fact]
    public void ASnapshotScalesItsBusesOnlyWhileItPlays()
    {
        var (audio, output) = TestBank.Loaded();
        var tick = audio.CreateInstance("event:/SFX/Timer/Tick");
        var other = audio.CreateInstance("event:/SFX/Pop");
        tick.Start();
        other.Start();
        var mute = audio.CreateInstance("snapshot:/MuteTimers");
        Assert.True(mute.IsSnapshot);
        // Starting the snapshot changes EffectiveVolume at once, but the voices follow only at the
        // next Tick. Voice 1 is the tick on the Timers bus; voice 2, the pop, must stay at 1
        // throughout.
        mute.Start();
        Assert.Equal(0f, audio.GetBus("bus:/SFX/Timers")!.EffectiveVolume);
        audio.Tick(0.1f);
        Assert.Equal(0f, output.Voices[1].Volume);
        Assert.Equal(1f, output.Voices[2].Volume);

        mute.Stop();
        mute.Release();
        Assert.False(mute.IsValid);
        // Nobody sets the bus volume back. With the snapshot stopped, its scaling no longer
        // applies and the bus plays at its own volume again.
        audio.Tick(0.1f);
        Assert.Equal(1f, output.Voices[1].Volume);
    }

    [Fact]
    public void TheDefaultBusesExistAndUnknownOnesAreReportedOnce()
    {
        // No bank is loaded here, so these buses come from the AudioSystem itself.
        var audio = new AudioSystem();
        foreach (var path in new[] { "bus:/", "bus:/Music", "bus:/SFX", "bus:/Quacks" })
        {
            var bus = audio.GetBus(path);
            Assert.NotNull(bus);
            Assert.Equal(1f, bus!.Volume);
            Assert.False(bus.Muted);
        }
        Assert.Null(audio.GetBus("bus:/Voices"));
        Assert.Null(audio.GetBus("bus:/Voices"));
        // A single warning in the whole log shows both that the second lookup stayed quiet and
        // that the default buses caused none.
        Assert.Single(m_log.Messages(LogSeverity.Warning));
    }

    [Theory]
    [InlineData("bus:/SFX/")]
    [InlineData("SFX")]
    [InlineData("bus://SFX")]
    [InlineData("")]
    public void MalformedBusPathsAreRefused(string path)
    {
        // A malformed path throws when the sound event is defined, unlike a well-formed path to an
        // unknown bus, for which GetBus returns null and warns.
        Assert.Throws<ArgumentException>(() => new SoundEventDefinition("event:/X", path));
    }
}
