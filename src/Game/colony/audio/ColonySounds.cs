using System.Numerics;
using Engine;

namespace Tav;

/// <summary>
/// The colony's sound event paths, snapshots, buses and parameters: what the game's objects name
/// when they play a sound, and what <see cref="ColonySoundBank"/> registers. The play calls go to
/// the scene's <see cref="AudioManager"/>; without one (tests of a bare colony) they do nothing.
/// </summary>
public static class ColonySounds
{
    /// <summary>Started by the audio manager once the banks have loaded; loops for the whole run.</summary>
    public const string Music = "event:/Music/Colony";

    /// <summary>The open-air bed under everything; started with the music.</summary>
    public const string Atmosphere = "event:/Ambience/Atmosphere";

    /// <summary>The main area's looping ambience while it is shown.</summary>
    public const string MainAreaAmbience = "event:/Ambience/Pond";

    /// <summary>The storage area's looping ambience while it is shown.</summary>
    public const string StorageAreaAmbience = "event:/Ambience/Storage";

    /// <summary>A duck's ordinary quack (tapped, picked up, dropped on a transport box).</summary>
    public const string Quack = "event:/Quacks/Quack";

    /// <summary>The quack of a duck dropped over the hole or onto unsafe ground.</summary>
    public const string QuackHole = "event:/Quacks/QuackHole";

    /// <summary>Loops while the player holds a duck.</summary>
    public const string DuckHold = "event:/SFX/Duck/Hold";

    /// <summary>A duck set down on safe ground.</summary>
    public const string DuckDropGround = "event:/SFX/Duck/DropGround";

    /// <summary>A duck let go over the hole.</summary>
    public const string DuckDropHole = "event:/SFX/Duck/DropHole";

    /// <summary>A duck flying back from where it may not stay (its flying animation).</summary>
    public const string DuckFlyBack = "event:/SFX/Duck/FlyBack";

    /// <summary>The laying animation dropping the egg into the nest.</summary>
    public const string EggLay = "event:/SFX/Egg/Lay";

    /// <summary>An egg that has finished incubating; on the timer bus.</summary>
    public const string EggReady = "event:/SFX/Egg/Ready";

    /// <summary>The shell cracking (hatch and tap animations).</summary>
    public const string EggCrack = "event:/SFX/Egg/Crack";

    /// <summary>The egg breaking open at the end of the hatch.</summary>
    public const string EggHatch = "event:/SFX/Egg/Hatch";

    /// <summary>The transport box's click when tapped.</summary>
    public const string StorageButton = "event:/UI/Buttons/StorageEnter01";

    /// <summary>A settings toggle switched on (a channel unmuted) and off (muted).</summary>
    public const string ToggleOn = "event:/UI/Buttons/ToggleOn02";
    public const string ToggleOff = "event:/UI/Buttons/ToggleOff02";

    /// <summary>The storage house taking a duck in (its "DuckDrop" animation).</summary>
    public const string StorageIn = "event:/SFX/Relocation/DuckDropStorageIn";

    /// <summary>A duck moved out of storage into the main area.</summary>
    public const string StorageOut = "event:/SFX/Relocation/DuckDropStorageOut";

    /// <summary>The storage house refusing a duck when full (its "DuckDropFull" animation).</summary>
    public const string StorageFull = "event:/SFX/Relocation/DuckDropStorageFull";

    /// <summary>The hole opening (its "Open" animation).</summary>
    public const string HoleOpen = "event:/SFX/Hole/Open";

    /// <summary>A duck lost into the hole (the feathers effect).</summary>
    public const string HoleSacrifice = "event:/SFX/Hole/Sacrifice";

    /// <summary>The hole spitting out a monster egg.</summary>
    public const string HoleSpitEgg = "event:/SFX/Hole/SpitEgg";

    /// <summary>The monster's entrance, hit, damage and defeat animations.</summary>
    public const string MonsterAppear = "event:/SFX/Monster/Appear";
    public const string MonsterHit = "event:/SFX/Monster/Hit";
    public const string MonsterDamage = "event:/SFX/Monster/Damage";
    public const string MonsterOutro = "event:/SFX/Monster/Outro";

    /// <summary>Silences the timer sounds while the reveal and share screens are up.</summary>
    public const string MuteTimersSnapshot = "snapshot:/MuteTimers";

    /// <summary>Sounds that tell of a running timer (an egg finishing its incubation).</summary>
    public const string TimersBus = "bus:/SFX/Timers";

    public const string QuackTypeParameter = "QuackType";
    public const string QuackPitchParameter = "QuackPitch";

    /// <summary>Every event path above, in the order the bank registers them.</summary>
    public static IReadOnlyList<string> Events { get; } = new[]
    {
        Music, Atmosphere, MainAreaAmbience, StorageAreaAmbience,
        Quack, QuackHole,
        DuckHold, DuckDropGround, DuckDropHole, DuckFlyBack,
        EggLay, EggReady, EggCrack, EggHatch,
        StorageButton, StorageIn, StorageOut, StorageFull, ToggleOn, ToggleOff,
        HoleOpen, HoleSacrifice, HoleSpitEgg,
        MonsterAppear, MonsterHit, MonsterDamage, MonsterOutro,
    };

    private static AudioManager? Manager
    {
        get
        {
            var manager = GameContext.Instance?.AudioManager;
            return EngineObject.Alive(manager) ? manager : null;
        }
    }

    public static void PlayOneShot(string path, Vector3 position) => Manager?.PlayOneShot(path, position);

    /// <summary>A started instance the caller keeps, stops and releases; null without an audio manager.</summary>
    public static SoundInstance? PlayLooping(string path, Vector3? position = null) => Manager?.PlayLooping(path, position);

    /// <summary>The duck's quack, shaped by its genome; a new quack of a kind cuts off the previous one of that kind.</summary>
    public static void PlayQuack(DuckDNA? dna, bool hole)
    {
        if (dna != null)
        {
            Manager?.PlayQuack(dna, hole);
        }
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
