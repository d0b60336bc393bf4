/*
 * Declares the demo's sound events in one bank, with samples supplied by SoundSynth. The constants
 * are the names shared with code that plays the events or sets their parameters, so both sides
 * must use them.
 */
using Engine;

namespace Tav.Desktop.Demo;

/// <summary>The demonstration scene's sound bank: synthesised quacks, pops, a chime and a music loop.</summary>
internal static class WorldDemoSounds
{
    public const string Quack = "event:/Demo/Quack";
    public const string Pop = "event:/Demo/Pop";
    public const string Chime = "event:/Demo/Chime";
    public const string Music = "event:/Demo/Music";
    public const string QuackType = "QuackType";
    public const string QuackPitch = "QuackPitch";

    public static SoundBank Build()
    {
        var bank = new SoundBank("WorldDemo");
        var quack = bank.AddEvent(Quack, AudioSystem.QuacksBusPath);
        for (int type = 0; type < SoundSynth.QuackTypes; type++)
        {
            // A for loop has one variable for all its passes. Without this copy, lambdas run after
            // the loop would all ask for type QuackTypes, one past the last.
            int t = type;
            quack.AddVariant(() => SoundSynth.Quack(t));
        }
        quack.PickVariantBy(QuackType).BendPitchBy(QuackPitch, 2f);
        bank.AddEvent(Pop).AddVariant(SoundSynth.Pop);
        bank.AddEvent(Chime).AddVariant(() => SoundSynth.Chime(1046.5f)).Volume = 0.7f;
        var music = bank.AddEvent(Music, AudioSystem.MusicBusPath).AddVariant(SoundSynth.MusicLoop);
        music.Loop = true;
        music.Volume = 0.35f;
        music.FadeOutSeconds = 1f;
        return bank;
    }
}
