/*
 * Checks how the AudioManager plays quacks from a genome: which event and parameters it picks, how
 * pitch alters playback, and which earlier quack a new one cuts off. Ordinary and hole quacks are
 * separate events, and a new quack replaces only the previous one of its own kind.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class AudioQuackTests
{
    [Theory]
    [InlineData(false, ColonySounds.Quack, "quack")]
    [InlineData(true, ColonySounds.QuackHole, "hole-quack")]
    public void AQuackTakesTheGenomesTypeAndPitchOnTheQuackBus(bool hole, string path, string clip)
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.PlayQuack(AudioTestWorld.Genome(quackType: 2, quackPitch: 3), hole);

        var quack = Assert.Single(world.Playing(path));
        Assert.Equal(2f, quack.GetParameter(ColonySounds.QuackTypeParameter));
        Assert.Equal(3f, quack.GetParameter(ColonySounds.QuackPitchParameter));
        Assert.Equal(AudioManager.QUACK_BUS_PATH, quack.Sound!.BusPath);
        // The type parameter selects the clip, so type 2 plays "quack2" or "hole-quack2".
        Assert.Equal(clip + "2", quack.Clip!.Name);
        Assert.Empty(world.Host.Log!.Messages(LogSeverity.Warning));
    }

    /// <summary>
    /// Each pitch step is two semitones away from the centre value 2. Pitch 4 gives +4 semitones, a
    /// rate of 2^(4/12), about 1.26; pitch 0 gives about 0.79.
    /// </summary>
    [Theory]
    // pitch value → playback rate relative to the centre value's
    [InlineData(0, -4f)]
    [InlineData(1, -2f)]
    [InlineData(2, 0f)]
    [InlineData(4, 4f)]
    public void TheQuackPitchBendsTheVoiceAroundItsOwnPitch(int pitch, float semitones)
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.PlayQuack(AudioTestWorld.Genome(quackType: 0, quackPitch: pitch), hole: false);
        Assert.Equal(MathF.Pow(2f, semitones / 12f), world.Output.Last("quack0").Pitch, 4);
    }

    [Fact]
    public void AQuickSecondQuackCutsTheFirstOffButLeavesAHoleQuackPlaying()
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.PlayQuack(AudioTestWorld.Genome(1, 1), hole: true);
        var holeQuack = Assert.Single(world.Playing(ColonySounds.QuackHole));

        world.Manager.PlayQuack(AudioTestWorld.Genome(0, 2), hole: false);
        var first = Assert.Single(world.Playing(ColonySounds.Quack));
        // Lets the first quack reach the output, so that its being stopped there can be checked
        // below.
        world.Host.Step();
        world.Manager.PlayQuack(AudioTestWorld.Genome(3, 2), hole: false);

        Assert.Equal(SoundPlayState.Stopped, first.State);
        Assert.False(first.IsValid);
        Assert.True(world.Output.Last("quack0").Stopped);
        var second = Assert.Single(world.Playing(ColonySounds.Quack));
        Assert.NotSame(first, second);
        // The hole quack started before both ordinary ones and must outlast the cut between them.
        Assert.Equal(SoundPlayState.Playing, holeQuack.State);
        Assert.False(world.Output.Last("hole-quack1").Stopped);

        // The same rule the other way round: a new hole quack ends the old one and leaves the
        // ordinary quack playing.
        world.Manager.PlayQuack(AudioTestWorld.Genome(1, 1), hole: true);
        Assert.False(holeQuack.IsValid);
        Assert.Single(world.Playing(ColonySounds.QuackHole));
        Assert.Same(second, Assert.Single(world.Playing(ColonySounds.Quack)));
    }

    [Fact]
    public void AQuackWithoutAGenomeIsRefused()
    {
        using var world = new AudioTestWorld().Start();
        // The null genome is refused before any instance is started.
        Assert.Throws<ArgumentNullException>(() => world.Manager.PlayQuack(null!, hole: false));
        Assert.Empty(world.Playing(ColonySounds.Quack));
    }
}
