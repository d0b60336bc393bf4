/*
 * Checks the AudioManager's start-up and the lifetime of the sounds it plays. The manager
 * registers itself in the context as soon as the world is built, but music and atmosphere wait
 * until the middleware has loaded its banks, which takes some host steps. After that the manager
 * holds those two instances itself, one-shots end and vanish on their own, and looping sounds have
 * to be stopped and released by whoever asked for them.
 */
using System.Numerics;
using Engine;
using Tav;

namespace Game.Tests.Colony.Audio;

public sealed class AudioStartTests
{
    [Fact]
    public void TheManagerRegistersWhenItWakesAndStartsMusicAndAtmosphereOnlyOnceTheBanksHaveLoaded()
    {
        using var world = new AudioTestWorld();
        Assert.Same(world.Manager, world.Context.AudioManager);
        Assert.False(world.Middleware.BanksLoaded);

        int frames = 0;
        // Steps at most ten frames, so a manager that never starts its music fails the checks
        // below instead of hanging the test. Until the music exists, no instance may be active.
        while (world.Manager.Music == null && frames++ < 10)
        {
            Assert.Empty(world.Middleware.ActiveInstances);
            world.Host.Step();
        }
        Assert.True(world.Middleware.BanksLoaded);

        var music = world.Manager.Music!;
        var atmosphere = world.Manager.Atmosphere!;
        Assert.Equal(ColonySounds.Music, music.Path);
        Assert.Equal(ColonySounds.Atmosphere, atmosphere.Path);
        Assert.Equal(SoundPlayState.Playing, music.State);
        Assert.Equal(SoundPlayState.Playing, atmosphere.State);
        Assert.Equal(AudioManager.MUSIC_BUS_PATH, music.Sound!.BusPath);
        Assert.True(music.Sound.Loop);
        Assert.True(atmosphere.Sound!.Loop);

        // They run on: a minute later both still play, once each.
        world.Host.Advance(60f);
        Assert.Single(world.Playing(ColonySounds.Music));
        Assert.Single(world.Playing(ColonySounds.Atmosphere));
    }

    [Fact]
    public void AFirstRunKeepsTheDefaultsAndLeavesTheBusesAtTheMiddlewaresOwn()
    {
        using var world = new AudioTestWorld().Start();
        var manager = world.Manager;
        Assert.Equal((1f, 1f, 1f), (manager.MusicVolume, manager.SFXVolume, manager.QuackVolume));
        Assert.Equal((false, false, false), (manager.MusicMute, manager.SFXMute, manager.QuackMute));
        // Without a Load the buses, the master included, must still show full volume and no mute.
        foreach (var bus in new[] { "bus:/", AudioManager.MUSIC_BUS_PATH, AudioManager.SFX_BUS_PATH, AudioManager.QUACK_BUS_PATH })
        {
            Assert.Equal(1f, world.Bus(bus).Volume);
            Assert.False(world.Bus(bus).Muted);
        }
    }

    [Fact]
    public void StartingTheMusicAgainRestartsTheHeldInstanceAndDoesNothingBeforeTheBanksHaveLoaded()
    {
        using var world = new AudioTestWorld();
        // Before the banks have loaded, both calls must return without creating an instance or
        // throwing.
        world.Manager.StartMusic();
        world.Manager.StartAtmosphere();
        Assert.Empty(world.Middleware.ActiveInstances);

        world.Start();
        var music = world.Manager.Music!;
        // Stopped but not released, so the manager's instance stays usable and StartMusic can
        // restart it instead of creating a second one.
        music.Stop();
        Assert.Equal(SoundPlayState.Stopped, music.State);
        world.Manager.StartMusic();
        Assert.Same(music, world.Manager.Music);
        Assert.Equal(SoundPlayState.Playing, music.State);
        Assert.Single(world.Playing(ColonySounds.Music));
    }

    [Fact]
    public void OneShotsAreHeldByNobodyAndLoopingSoundsBelongToTheirCaller()
    {
        using var world = new AudioTestWorld().Start();
        world.Manager.PlayOneShot(ColonySounds.StorageOut, Vector3.Zero);
        var shot = Assert.Single(world.Playing(ColonySounds.StorageOut));
        Assert.Equal(Vector3.Zero, shot.Position);
        // Three seconds outlast the clip, after which the instance is gone without anyone
        // releasing it.
        world.Host.Advance(3f);
        Assert.Empty(world.Playing(ColonySounds.StorageOut));
        Assert.False(shot.IsValid);

        var hold = world.Manager.PlayLooping(ColonySounds.DuckHold);
        var ambience = world.Manager.PlayLooping(ColonySounds.MainAreaAmbience, new Vector3(1f, 2f, 0f));
        // Without a position argument a looping sound is placed at the origin.
        Assert.Equal(Vector3.Zero, hold.Position);
        Assert.Equal(new Vector3(1f, 2f, 0f), ambience.Position);
        world.Host.Advance(30f);
        Assert.Equal(SoundPlayState.Playing, hold.State);

        hold.Stop(SoundStop.FadeOut);
        // Releasing during the fade does not cut the sound off: it is still Stopping right
        // afterwards and becomes invalid once the fade has run out.
        hold.Release();
        Assert.Equal(SoundPlayState.Stopping, hold.State);
        world.Host.Advance(1f);
        Assert.False(hold.IsValid);
        // Ending one looping sound leaves the other caller's sound playing.
        Assert.Equal(SoundPlayState.Playing, ambience.State);
    }
}
