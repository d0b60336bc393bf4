using Engine;

namespace Tav;

/// <summary>
/// The bank of the screens' and popups' sounds: every path of <see cref="UISounds.Events"/> with its
/// synthesised clip, all one-shots on the effects bus. Clips are made once per process and shared
/// by every world that loads the bank.
/// </summary>
public static class UISoundBank
{
    public const string Name = "UI";

    /// <summary>Loads the bank into the middleware unless it is loaded or loading already.</summary>
    public static void EnsureLoaded(AudioSystem audio) => SynthBank.EnsureLoaded(audio, Name, Build);

    public static SoundBank Build()
    {
        var bank = new SoundBank(Name);
        SynthBank.OneShot(bank, UISounds.ButtonPress, "ui-press", UISynth.Press, 0.6f);
        SynthBank.OneShot(bank, UISounds.ButtonRelease, "ui-release", UISynth.Release, 0.6f);
        SynthBank.OneShot(bank, UISounds.Inspect, "ui-inspect", UISynth.Inspect, 0.7f);
        SynthBank.OneShot(bank, UISounds.Crack, "ui-crack", UISynth.Crack, 0.9f);
        SynthBank.OneShot(bank, UISounds.Open, "ui-open", UISynth.Open, 0.9f);
        SynthBank.OneShot(bank, UISounds.Popup, "ui-popup", UISynth.Popup, 0.6f);
        SynthBank.OneShot(bank, UISounds.FavouriteOn, "ui-favourite-on", () => UISynth.Favourite(on: true), 0.7f);
        SynthBank.OneShot(bank, UISounds.FavouriteOff, "ui-favourite-off", () => UISynth.Favourite(on: false), 0.7f);
        SynthBank.OneShot(bank, UISounds.TraitPop, "ui-trait-pop", UISynth.TraitPop, 0.7f);
        return bank;
    }
}
