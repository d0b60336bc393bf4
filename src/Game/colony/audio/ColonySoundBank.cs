/*
 * Builds the colony's sound bank by pairing the event paths in ColonySounds with clips from
 * SoundSynth and ColonySynth. EnsureLoaded hands Build to SynthBank, which runs it only when no
 * bank of this name is loaded or loading. Build then registers loops through Looping, voices
 * through Quacks and the rest through SynthBank.OneShot. Each clip is wrapped by SynthBank.Shared,
 * so building names the clips and their samples are made later, on first request.
 */
using Engine;

namespace Tav;

/// <summary>
/// The colony's sound bank: every path of <see cref="ColonySounds"/> with its synthesised clips,
/// bus, looping and volume, and the timer-mute snapshot. Clips are made once per process and
/// shared by every world that loads the bank.
/// </summary>
public static class ColonySoundBank
{
    /// <summary>
    /// Serves both as the key EnsureLoaded checks and as the name Build gives the bank; if the two
    /// differed, the check would miss the loaded bank.
    /// </summary>
    public const string Name = "Colony";

    /// <summary>The quack pitch value that plays a voice at its own pitch; each step away bends it.</summary>
    public const float QuackPitchCentre = 2f;

    /// <summary>
    /// Semitones per unit of "QuackPitch": with the centre at 2, a value of 3 plays two semitones
    /// above the voice's own pitch and 1 plays two below.
    /// </summary>
    public const float QuackSemitonesPerPitch = 2f;

    /// <summary>Loads the bank into the middleware unless it is loaded or loading already.</summary>
    public static void EnsureLoaded(AudioSystem audio) => SynthBank.EnsureLoaded(audio, Name, Build);

    public static SoundBank Build()
    {
        var bank = new SoundBank(Name);

        Looping(bank, ColonySounds.Music, AudioSystem.MusicBusPath, "music", SoundSynth.MusicLoop, volume: 0.35f, fade: 1f);
        Looping(bank, ColonySounds.Atmosphere, AudioSystem.SfxBusPath, "atmosphere", ColonySynth.AtmosphereLoop, volume: 0.3f, fade: 1.5f);
        Looping(bank, ColonySounds.MainAreaAmbience, AudioSystem.SfxBusPath, "pond", ColonySynth.PondLoop, volume: 0.35f, fade: 1f);
        Looping(bank, ColonySounds.StorageAreaAmbience, AudioSystem.SfxBusPath, "storage", ColonySynth.StorageLoop, volume: 0.35f, fade: 1f);

        Quacks(bank, ColonySounds.Quack, "quack", t => SoundSynth.Quack(t));
        Quacks(bank, ColonySounds.QuackHole, "hole-quack", ColonySynth.HoleQuack);

        Looping(bank, ColonySounds.DuckHold, AudioSystem.SfxBusPath, "hold", ColonySynth.HoldLoop, volume: 0.5f, fade: 0.25f);
        SynthBank.OneShot(bank, ColonySounds.DuckDropGround, "thud", ColonySynth.Thud, 0.8f);
        SynthBank.OneShot(bank, ColonySounds.DuckDropHole, "drop-hole", ColonySynth.DropIntoHole, 0.9f);
        SynthBank.OneShot(bank, ColonySounds.DuckFlyBack, "fly-back", ColonySynth.FlyBack, 0.7f);

        SynthBank.OneShot(bank, ColonySounds.EggLay, "lay", ColonySynth.Lay, 0.8f);
        // Routed to the timer bus instead of the default effects bus, so the snapshot at the end
        // of Build can silence it alone.
        SynthBank.OneShot(bank, ColonySounds.EggReady, "egg-ready", ColonySynth.EggReady, 0.7f, ColonySounds.TimersBus);
        SynthBank.OneShot(bank, ColonySounds.EggCrack, "crack", ColonySynth.Crack, 0.9f);
        SynthBank.OneShot(bank, ColonySounds.EggHatch, "hatch", ColonySynth.Hatch, 0.9f);

        SynthBank.OneShot(bank, ColonySounds.StorageButton, "click", ColonySynth.Click, 0.8f);
        SynthBank.OneShot(bank, ColonySounds.StorageIn, "whoosh-in", ColonySynth.WhooshIn, 0.8f);
        SynthBank.OneShot(bank, ColonySounds.StorageOut, "whoosh-out", ColonySynth.WhooshOut, 0.8f);
        SynthBank.OneShot(bank, ColonySounds.StorageFull, "denied", ColonySynth.Denied, 0.7f);
        // Both toggles reuse the "click" clip of the storage button and differ only in volume.
        // Clips are keyed by name and the first maker registered wins, so a different sound needs
        // a different name.
        SynthBank.OneShot(bank, ColonySounds.ToggleOn, "click", ColonySynth.Click, 0.6f);
        SynthBank.OneShot(bank, ColonySounds.ToggleOff, "click", ColonySynth.Click, 0.45f);

        SynthBank.OneShot(bank, ColonySounds.HoleOpen, "hole-open", ColonySynth.HoleOpen, 0.8f);
        SynthBank.OneShot(bank, ColonySounds.HoleSacrifice, "sacrifice", ColonySynth.Sacrifice, 0.9f);
        SynthBank.OneShot(bank, ColonySounds.HoleSpitEgg, "spit-egg", ColonySynth.SpitEgg, 0.9f);

        SynthBank.OneShot(bank, ColonySounds.MonsterAppear, "monster-appear", ColonySynth.MonsterAppear, 0.9f);
        SynthBank.OneShot(bank, ColonySounds.MonsterHit, "monster-hit", ColonySynth.MonsterHit, 0.9f);
        SynthBank.OneShot(bank, ColonySounds.MonsterDamage, "monster-damage", ColonySynth.MonsterDamage, 0.9f);
        SynthBank.OneShot(bank, ColonySounds.MonsterOutro, "monster-outro", ColonySynth.MonsterOutro, 0.9f);

        // Scaling by zero mutes whatever plays on the timer bus while the snapshot is active.
        bank.AddSnapshot(ColonySounds.MuteTimersSnapshot).Scale(ColonySounds.TimersBus, 0f);
        return bank;
    }

    /// <summary>
    /// The fade, in seconds, applies when an instance is stopped with a fade-out, as
    /// ColonySounds.Stop can ask; an immediate stop skips it.
    /// </summary>
    private static void Looping(SoundBank bank, string path, string bus, string clip, Func<SoundClip> make, float volume, float fade)
    {
        var e = bank.AddEvent(path, bus).AddVariant(SynthBank.Shared(clip, make));
        e.Loop = true;
        e.Volume = volume;
        e.FadeOutSeconds = fade;
    }

    /// <summary>One variant per quack voice, picked by "QuackType"; "QuackPitch" bends it around the centre.</summary>
    private static void Quacks(SoundBank bank, string path, string clip, Func<int, SoundClip> make)
    {
        var e = bank.AddEvent(path, AudioSystem.QuacksBusPath);
        for (int type = 0; type < SoundSynth.QuackTypes; type++)
        {
            // The lambda below runs after the loop has moved on, so it needs its own copy;
            // capturing the loop variable would make every voice with the final value, QuackTypes.
            int t = type;
            e.AddVariant(SynthBank.Shared(clip + t, () => make(t)));
        }
        e.PickVariantBy(ColonySounds.QuackTypeParameter)
         .BendPitchBy(ColonySounds.QuackPitchParameter, QuackSemitonesPerPitch);
        // Lowers the base by the bend the centre value adds: 2 × 2 = 4 semitones, a factor of
        // 2^(-4/12), about 0.794. A "QuackPitch" of 2 then lands back on 1.
        e.Pitch = MathF.Pow(2f, -QuackPitchCentre * QuackSemitonesPerPitch / 12f);
        e.Volume = 0.9f;
    }
}
