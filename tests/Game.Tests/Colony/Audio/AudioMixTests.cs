/*
 * Checks how the AudioManager's volume and mute settings reach the mixer buses and the final
 * output. The Group helpers let one theory body run against music, effects and quacks by choosing
 * the matching setter, getter and bus path. Tests look at three levels: the setting kept by the
 * manager, the state of the bus, and the volume at the output, which is read after a host step.
 */
using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class AudioMixTests
{
    public enum Group
    {
        Music,
        Sfx,
        Quacks,
    }

    /// <summary>
    /// The last arm takes the remaining group, Quacks, here and in the helpers below; a new Group
    /// value would fall into it unnoticed.
    /// </summary>
    private static string BusOf(Group group) => group switch
    {
        Group.Music => "bus:/Music",
        Group.Sfx => "bus:/SFX",
        _ => "bus:/Quacks",
    };

    private static void SetVolume(AudioManager m, Group group, float v)
    {
        switch (group)
        {
            case Group.Music: m.SetMusicVolume(v); break;
            case Group.Sfx: m.SetSFXVolume(v); break;
            default: m.SetQuackVolume(v); break;
        }
    }

    private static float VolumeOf(AudioManager m, Group group)
        => group switch { Group.Music => m.MusicVolume, Group.Sfx => m.SFXVolume, _ => m.QuackVolume };

    private static void SetMute(AudioManager m, Group group, bool mute)
    {
        switch (group)
        {
            case Group.Music: m.SetMusicMute(mute); break;
            case Group.Sfx: m.SetSFXMute(mute); break;
            default: m.SetQuackMute(mute); break;
        }
    }

    private static bool MuteOf(AudioManager m, Group group)
        => group switch { Group.Music => m.MusicMute, Group.Sfx => m.SFXMute, _ => m.QuackMute };

    /// <summary>
    /// Rows cover values inside the range, the lower edge and both sides beyond it: 1.3 becomes 1,
    /// -0.2 becomes 0 and positive infinity becomes 1.
    /// </summary>
    [Theory]
    [InlineData(Group.Music, 0.3f, 0.3f)]
    [InlineData(Group.Music, 1.3f, 1f)]
    [InlineData(Group.Sfx, -0.2f, 0f)]
    [InlineData(Group.Sfx, 0.75f, 0.75f)]
    [InlineData(Group.Quacks, 0f, 0f)]
    [InlineData(Group.Quacks, float.PositiveInfinity, 1f)]
    public void AVolumeIsClampedToZeroToOneThenKeptAndSetOnItsBusAlone(Group group, float requested, float expected)
    {
        using var world = new AudioTestWorld().Start();
        SetVolume(world.Manager, group, requested);
        Assert.Equal(expected, VolumeOf(world.Manager, group));
        foreach (var other in Enum.GetValues<Group>())
        {
            // The other groups must stay at their initial 1, which shows that a setter touches no
            // bus but its own.
            Assert.Equal(other == group ? expected : 1f, world.Bus(BusOf(other)).Volume);
        }
        Assert.Equal(1f, world.Bus("bus:/").Volume);
    }

    [Theory]
    [InlineData(Group.Music)]
    [InlineData(Group.Sfx)]
    [InlineData(Group.Quacks)]
    public void AVolumeThatIsNotANumberIsRefusedAndTheOldOneStays(Group group)
    {
        using var world = new AudioTestWorld().Start();
        SetVolume(world.Manager, group, 0.4f);
        // NaN has no place in an ordering, so clamping cannot bring it into range; the setter
        // throws before it changes the setting or the bus.
        Assert.Throws<ArgumentOutOfRangeException>(() => SetVolume(world.Manager, group, float.NaN));
        Assert.Equal(0.4f, VolumeOf(world.Manager, group));
        Assert.Equal(0.4f, world.Bus(BusOf(group)).Volume);
    }

    [Theory]
    [InlineData(Group.Music)]
    [InlineData(Group.Sfx)]
    [InlineData(Group.Quacks)]
    public void AMuteIsKeptAndMutesItsBusAloneUntilUnmuted(Group group)
    {
        using var world = new AudioTestWorld().Start();
        SetMute(world.Manager, group, true);
        Assert.True(MuteOf(world.Manager, group));
        foreach (var other in Enum.GetValues<Group>())
        {
            // Only the chosen group's bus may report muted; the comparison expects false for the
            // other two.
            Assert.Equal(other == group, world.Bus(BusOf(other)).Muted);
        }
        SetMute(world.Manager, group, false);
        Assert.False(MuteOf(world.Manager, group));
        Assert.False(world.Bus(BusOf(group)).Muted);
    }

    [Fact]
    public void MutingEverythingForAMomentKeepsTheSettingsAndTheMusicComesBackAtItsNewVolume()
    {
        using var world = new AudioTestWorld().Start();
        var music = world.Manager.Music!;
        world.Manager.TempMuteAll(true);
        // Changed while everything is silenced, to show that the new volume is kept and takes
        // effect once the temporary mute ends.
        world.Manager.SetMusicVolume(0.3f);
        world.Host.Step();
        Assert.Equal(0f, world.Middleware.VolumeOf(music));
        Assert.Equal(0f, world.Output.Last("music").Volume);
        Assert.Equal(0.3f, world.Manager.MusicVolume);
        // The temporary mute leaves the player's own mute setting alone, so ending it cannot
        // unmute or mute a group by mistake.
        Assert.False(world.Manager.MusicMute);

        world.Manager.TempMuteAll(false);
        world.Host.Step();
        Assert.Equal(1f, world.Bus("bus:/").Volume);
        Assert.Equal(0.3f, world.Bus(AudioManager.MUSIC_BUS_PATH).EffectiveVolume, 5);
        // The output multiplies the bus volume by the sound's own volume, hence 0.3 times that
        // value; five decimals allow for float rounding.
        Assert.Equal(0.3f * music.Sound!.Volume, world.Output.Last("music").Volume, 5);
    }

    [Fact]
    public void UpdatingTheAudioStateAppliesTheKeptMutesAndVolumesToTheBuses()
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.SetMusicVolume(0.2f);
        world.Manager.SetQuackMute(true);
        // Something else touched the buses meanwhile.
        world.Bus(AudioManager.MUSIC_BUS_PATH).Volume = 1f;
        world.Bus(AudioManager.QUACK_BUS_PATH).Muted = false;
        // The manager holds no mute for effects, so this also checks that UpdateAudioState clears
        // a stray mute and does not only set missing ones.
        world.Bus(AudioManager.SFX_BUS_PATH).Muted = true;

        world.Manager.UpdateAudioState();
        Assert.Equal(0.2f, world.Bus(AudioManager.MUSIC_BUS_PATH).Volume);
        Assert.True(world.Bus(AudioManager.QUACK_BUS_PATH).Muted);
        Assert.False(world.Bus(AudioManager.SFX_BUS_PATH).Muted);
    }

    [Fact]
    public void MutingTheTimersSilencesOnlyTheTimerSoundsUntilUnmuted()
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.MuteTimers(true);
        // The timer mute works as a playing snapshot instance, not as a flag on the bus, so it can
        // be found among the playing sounds.
        var snapshot = Assert.Single(world.Playing(ColonySounds.MuteTimersSnapshot));
        Assert.True(snapshot.IsSnapshot);
        // The egg-ready sound runs through the timers bus and the laying sound does not, so only
        // the first may fall silent.
        world.Manager.PlayOneShot(ColonySounds.EggReady, default);
        world.Manager.PlayOneShot(ColonySounds.EggLay, default);
        world.Host.Step();
        Assert.Equal(0f, world.Output.Last("egg-ready").Volume);
        Assert.True(world.Output.Last("lay").Volume > 0f);
        Assert.Equal(0f, world.Bus(ColonySounds.TimersBus).EffectiveVolume);

        world.Manager.MuteTimers(false);
        // Unmuting must release the snapshot as well as stop it, or the instance would stay
        // behind.
        Assert.False(snapshot.IsValid);
        Assert.Empty(world.Playing(ColonySounds.MuteTimersSnapshot));
        Assert.Equal(1f, world.Bus(ColonySounds.TimersBus).EffectiveVolume);
        world.Host.Step();
        // The muted sound went on playing at volume 0, so it is heard again after one more step
        // without being restarted.
        Assert.True(world.Output.Last("egg-ready").Volume > 0f);
    }

    [Fact]
    public void ASecondTimerMuteKeepsTheOneSnapshotSoTheNextUnmuteEndsIt()
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.MuteTimers(true);
        world.Manager.MuteTimers(true);
        // If the second call started another snapshot, the single unmute below would end one and
        // leave the timers silent.
        Assert.Single(world.Playing(ColonySounds.MuteTimersSnapshot));

        world.Manager.MuteTimers(false);
        Assert.Empty(world.Playing(ColonySounds.MuteTimersSnapshot));
        Assert.Equal(1f, world.Bus(ColonySounds.TimersBus).EffectiveVolume);
        world.Manager.MuteTimers(false); // an unmatched unmute changes nothing
        Assert.Equal(1f, world.Bus(ColonySounds.TimersBus).EffectiveVolume);
    }
}
