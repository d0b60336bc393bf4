namespace Tav;

/// <summary>
/// The colony's sound event paths, snapshots, buses and parameters: what the game's objects name
/// when they play a sound, and what <see cref="ColonySoundBank"/> registers.
/// </summary>
public static class ColonySounds
{
    public const string Music = "event:/Music/Colony";
    public const string Atmosphere = "event:/Ambience/Atmosphere";
    public const string MainAreaAmbience = "event:/Ambience/Pond";
    public const string StorageAreaAmbience = "event:/Ambience/Storage";

    public const string Quack = "event:/Quacks/Quack";
    public const string QuackHole = "event:/Quacks/QuackHole";

    public const string DuckHold = "event:/SFX/Duck/Hold";
    public const string DuckDropGround = "event:/SFX/Duck/DropGround";
    public const string DuckDropHole = "event:/SFX/Duck/DropHole";
    public const string DuckFlyBack = "event:/SFX/Duck/FlyBack";

    public const string EggLay = "event:/SFX/Egg/Lay";
    public const string EggReady = "event:/SFX/Egg/Ready";
    public const string EggCrack = "event:/SFX/Egg/Crack";
    public const string EggHatch = "event:/SFX/Egg/Hatch";

    public const string StorageButton = "event:/UI/Buttons/StorageEnter01";
    public const string StorageIn = "event:/SFX/Relocation/DuckDropStorageIn";
    public const string StorageOut = "event:/SFX/Relocation/DuckDropStorageOut";
    public const string StorageFull = "event:/SFX/Relocation/DuckDropStorageFull";

    public const string HoleOpen = "event:/SFX/Hole/Open";
    public const string HoleSacrifice = "event:/SFX/Hole/Sacrifice";
    public const string HoleSpitEgg = "event:/SFX/Hole/SpitEgg";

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
        StorageButton, StorageIn, StorageOut, StorageFull,
        HoleOpen, HoleSacrifice, HoleSpitEgg,
        MonsterAppear, MonsterHit, MonsterDamage, MonsterOutro,
    };
}
