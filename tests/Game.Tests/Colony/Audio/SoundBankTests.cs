/*
 * Checks the colony's sound bank as data and in play: events, buses, looping, quack variants and
 * the timer snapshot. Most tests build a fresh bank and look events up by path, and those that
 * need a clip play it through an audio system. The quack test also reads the gene ranges from the
 * real colony content, so a change to either side can break it.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class SoundBankTests
{
    public static TheoryData<string> EventPaths() => new(ColonySounds.Events);

    [Theory]
    [MemberData(nameof(EventPaths))]
    public void EveryColonySoundIsInTheBankWithAnAudibleClip(string path)
    {
        var bank = ColonySoundBank.Build();
        var sound = Assert.Single(bank.Events, e => e.Path == path);
        Assert.True(sound.VariantCount > 0);
        var (audio, instance) = AudibleClips.Play(bank, path, maxSeconds: 20f);
        Assert.True(audio.VolumeOf(instance) > 0f);
    }

    [Theory]
    [InlineData(ColonySounds.Music, "bus:/Music", true)]
    [InlineData(ColonySounds.Atmosphere, "bus:/SFX", true)]
    [InlineData(ColonySounds.MainAreaAmbience, "bus:/SFX", true)]
    [InlineData(ColonySounds.StorageAreaAmbience, "bus:/SFX", true)]
    [InlineData(ColonySounds.DuckHold, "bus:/SFX", true)]
    [InlineData(ColonySounds.Quack, "bus:/Quacks", false)]
    [InlineData(ColonySounds.QuackHole, "bus:/Quacks", false)]
    [InlineData(ColonySounds.EggReady, "bus:/SFX/Timers", false)]
    [InlineData(ColonySounds.StorageOut, "bus:/SFX", false)]
    [InlineData(ColonySounds.StorageButton, "bus:/SFX", false)]
    public void SoundsSitOnTheirBusAndOnlyTheLongRunningOnesLoop(string path, string bus, bool loops)
    {
        // Single throws when the path is missing or listed twice, so both mistakes fail here too.
        var sound = ColonySoundBank.Build().Events.Single(e => e.Path == path);
        Assert.Equal(bus, sound.BusPath);
        Assert.Equal(loops, sound.Loop);
    }

    [Fact]
    public void ALoopEndsWhereItStartsSoItRepeatsWithoutAClick()
    {
        foreach (var sound in ColonySoundBank.Build().Events.Where(e => e.Loop))
        {
            // Each loop plays from a bank and audio system of its own, so no other event takes
            // part.
            var audio = new AudioSystem();
            var bank = new SoundBank("one");
            bank.Events.Add(sound);
            audio.LoadBank(bank);
            var instance = audio.CreateInstance(sound.Path);
            instance.Start();
            var s = instance.Clip!.Samples;
            // When a loop wraps, the first sample follows the last. Ends of 0.02 and -0.01 differ
            // by 0.03 and pass; 0.04 and -0.02 differ by 0.06 and fail.
            Assert.True(MathF.Abs(s[^1] - s[0]) < 0.05f, $"{sound.Path} jumps by {s[^1] - s[0]} at its seam");
        }
    }

    [Fact]
    public void EveryQuackTheGenesCanBreedHasAVoiceAndAModestPitch()
    {
        var content = ColonyContent.Load();
        var bank = ColonySoundBank.Build();
        foreach (var path in new[] { ColonySounds.Quack, ColonySounds.QuackHole })
        {
            var quack = bank.Events.Single(e => e.Path == path);
            Assert.Equal(ColonySounds.QuackTypeParameter, quack.VariantParameter);
            Assert.Equal(ColonySounds.QuackPitchParameter, quack.PitchParameter);
            Assert.Equal(0f, content.QuackTypeGene.Min);
            // Variants are counted from 0, so the highest gene must be strictly below the count:
            // three voices allow types 0 to 2.
            Assert.True(content.QuackTypeGene.Max < quack.VariantCount);
            foreach (var pitch in new[] { content.QuackPitchGene.Min, content.QuackPitchGene.Max })
            {
                // Twelve semitones double the rate. From a base pitch of 1, five semitones up give
                // about 1.33 and pass, while six give about 1.41 and fail. The rate moves one way
                // with the gene, so testing its two ends covers the values between.
                float rate = quack.Pitch * MathF.Pow(2f, pitch * quack.SemitonesPerUnit / 12f);
                Assert.InRange(rate, 0.7f, 1.4f);
            }
        }
    }

    [Fact]
    public void TheTimerMuteSnapshotSilencesTheTimerBusAlone()
    {
        var snapshot = Assert.Single(ColonySoundBank.Build().Snapshots);
        Assert.Equal(ColonySounds.MuteTimersSnapshot, snapshot.Path);
        Assert.Equal(new[] { (ColonySounds.TimersBus, 0f) }, snapshot.Changes);
    }

    [Fact]
    public void LoadingTheBankTwiceLoadsItOnce()
    {
        using var host = new HeadlessHost();
        var audio = host.World.Audio;
        ColonySoundBank.EnsureLoaded(audio);
        ColonySoundBank.EnsureLoaded(audio);
        host.Step();
        // The first two calls come before any step and this one after, so a repeat is tried both
        // early and once the bank has loaded.
        ColonySoundBank.EnsureLoaded(audio);
        Assert.True(audio.IsBankLoaded(ColonySoundBank.Name));
        Assert.Empty(host.Log!.Messages(LogSeverity.Warning));
    }
}
