using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The colony's sounds and the event paths it plays.
/// <para>SEAM TO CONNECT AT MERGE: the game's <c>AudioManager</c> is being built beside this code. Each
/// method below is meant to be the matching <c>AudioManager</c> call through <c>GameContext</c>
/// (<c>PlayOneShot(path, position)</c>, <c>PlayLooping(path, position?)</c>, <c>PlayQuack(dna, hole)</c>);
/// until then they go straight to the engine's sound middleware with the same behaviour.</para>
/// </summary>
public static class ColonySounds
{
    /// <summary>A duck leaves the storage for the main area.</summary>
    public const string DuckDropStorageOut = "event:/SFX/Relocation/DuckDropStorageOut";

    /// <summary>The transport box's click.</summary>
    public const string StorageEnter = "event:/UI/Buttons/StorageEnter01";

    /// <summary>The looping flap while a duck is held.</summary>
    public const string DuckHold = "event:/SFX/Duck/Hold";

    public const string DuckDropGround = "event:/SFX/Duck/DropGround";

    public const string DuckDropHole = "event:/SFX/Duck/DropHole";

    public const string EggReady = "event:/SFX/Egg/Ready";

    public const string MainAmbience = "event:/Ambience/Meadow";

    public const string StorageAmbience = "event:/Ambience/Storage";

    /// <summary>Quack events until the audio manager holds its own; both take "QuackType" and "QuackPitch".</summary>
    public const string QuackMain = "event:/SFX/Duck/Quack";

    public const string QuackHole = "event:/SFX/Duck/QuackHole";

    private static SoundInstance? s_quackMain;
    private static SoundInstance? s_quackHole;

    public static void PlayOneShot(string path, Vector3 position)
    {
        if (!string.IsNullOrEmpty(path) && World.Current is { } world)
        {
            world.Audio.PlayOneShot(path, position);
        }
    }

    /// <summary>A started instance the caller keeps, stops and releases; null without a running world.</summary>
    public static SoundInstance? PlayLooping(string path, Vector3? position = null)
    {
        if (string.IsNullOrEmpty(path) || World.Current is not { } world)
        {
            return null;
        }
        var instance = world.Audio.CreateInstance(path);
        if (position is { } p)
        {
            instance.Position = p;
        }
        instance.Start();
        return instance;
    }

    /// <summary>The duck's quack, shaped by its genome; a new quack of a kind cuts off the previous one of that kind.</summary>
    public static void PlayQuack(DuckDNA? dna, bool hole)
    {
        if (dna == null || World.Current is not { } world)
        {
            return;
        }
        ref var held = ref hole ? ref s_quackHole : ref s_quackMain;
        if (held != null)
        {
            held.Stop(SoundStop.Immediate);
            held.Release();
        }
        held = world.Audio.CreateInstance(hole ? QuackHole : QuackMain);
        held.SetParameter("QuackType", dna.QuackType);
        held.SetParameter("QuackPitch", dna.QuackPitch);
        held.Start();
    }

    /// <summary>Stops a held instance (letting it fade out when asked) and releases it.</summary>
    public static void Stop(SoundInstance? instance, bool fadeOut)
    {
        if (instance == null)
        {
            return;
        }
        instance.Stop(fadeOut ? SoundStop.FadeOut : SoundStop.Immediate);
        instance.Release();
    }
}
