using Engine;
using static Tav.SynthKit;

namespace Tav;

/// <summary>The screens' own sounds, made from code: soft ticks, blips, pops and chimes.</summary>
internal static class UISynth
{
    /// <summary>A low, soft tick as a button goes down.</summary>
    public static SoundClip Press() => Clip("ui-press", Tick(0.05f, 900f, decay: 110f, seed: 71), 0.6f);

    /// <summary>A brighter tick as the button comes back up.</summary>
    public static SoundClip Release() => Clip("ui-release", Tick(0.05f, 1500f, decay: 120f, seed: 72), 0.6f);

    /// <summary>A gentle rising shimmer: something looked at closely.</summary>
    public static SoundClip Inspect()
    {
        var samples = Buffer(0.45f);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float f = 600f + (900f * (t / 0.45f));
            samples[i] = tone.Sine(f) * Envelope(t, 0.05f, 0.45f) * 0.6f;
        }
        Mix(samples, SoundSynth.Chime(1760f).Samples, 0.2f, 0.2f);
        return Clip("ui-inspect", samples, 0.6f);
    }

    /// <summary>A sharp crack of shell with a little knock under it.</summary>
    public static SoundClip Crack()
    {
        var samples = Buffer(0.22f);
        Mix(samples, Tick(0.04f, 2600f, decay: 160f, seed: 81), 0f, 1f);
        Mix(samples, Tick(0.04f, 2100f, decay: 150f, seed: 82), 0.045f, 0.7f);
        Mix(samples, Tick(0.1f, 260f, decay: 45f, seed: 83), 0f, 0.6f);
        return Clip("ui-crack", samples, 0.8f);
    }

    /// <summary>The shell bursting: a pop and a bright three-note chime.</summary>
    public static SoundClip Open()
    {
        var samples = Buffer(1.4f);
        Mix(samples, SoundSynth.Pop().Samples, 0f, 1f);
        Mix(samples, SoundSynth.Chime(1046.5f).Samples, 0.06f, 0.6f);
        Mix(samples, SoundSynth.Chime(1318.5f).Samples, 0.14f, 0.5f);
        Mix(samples, SoundSynth.Chime(1568f).Samples, 0.22f, 0.45f);
        return Clip("ui-open", samples, 0.8f);
    }

    /// <summary>A soft upward swoop as a card comes up.</summary>
    public static SoundClip Popup()
    {
        var samples = Buffer(0.2f);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            samples[i] = tone.Sine(420f + (700f * (t / 0.2f))) * Envelope(t, 0.02f, 0.2f);
        }
        return Clip("ui-popup", samples, 0.6f);
    }

    /// <summary>A sparkle up for a new favourite, a dull blip down when it is taken off.</summary>
    public static SoundClip Favourite(bool on)
    {
        var samples = Buffer(on ? 0.9f : 0.2f);
        if (on)
        {
            Mix(samples, SoundSynth.Chime(1568f).Samples, 0f, 0.7f);
            Mix(samples, SoundSynth.Chime(2093f).Samples, 0.08f, 0.6f);
        }
        else
        {
            Mix(samples, Blip(0.08f, 700f), 0f, 1f);
            Mix(samples, Blip(0.09f, 520f), 0.08f, 0.8f);
        }
        return Clip(on ? "ui-favourite-on" : "ui-favourite-off", samples, 0.7f);
    }

    /// <summary>A little bubbly pop as a trait row opens.</summary>
    public static SoundClip TraitPop()
    {
        var samples = Buffer(0.15f);
        Mix(samples, SoundSynth.Pop().Samples, 0f, 1f);
        return Clip("ui-trait-pop", samples, 0.7f);
    }

    // A sine at the pitch with a burst of noise at its start, dying away fast.
    private static float[] Tick(float seconds, float frequency, float decay, int seed)
    {
        var samples = Buffer(seconds);
        var noise = new Noise(seed);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            samples[i] = (tone.Sine(frequency) * MathF.Exp(-t * decay)) + (noise.Next() * MathF.Exp(-t * 500f) * 0.3f);
        }
        return samples;
    }

    // A short pure tone with a quick rise and fall.
    private static float[] Blip(float seconds, float frequency)
    {
        var samples = Buffer(seconds);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = tone.Sine(frequency) * Envelope(TimeOf(i), 0.005f, seconds);
        }
        return samples;
    }
}
