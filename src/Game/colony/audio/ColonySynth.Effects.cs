using Engine;
using static Tav.SynthKit;

namespace Tav;

/// <summary>The colony's own sounds, made from code (ducks, eggs, storage, the hole, ambience).</summary>
internal static partial class ColonySynth
{
    /// <summary>A short, dry crack of shell: three ticks of bright noise.</summary>
    public static SoundClip Crack() => Clip("crack", CrackSamples(seed: 11), 0.8f);

    /// <summary>The shell giving way: cracks, a pop and a little chime.</summary>
    public static SoundClip Hatch()
    {
        var samples = Buffer(1.1f);
        Mix(samples, CrackSamples(seed: 12), 0f, 1f);
        Mix(samples, CrackSamples(seed: 13), 0.14f, 0.8f);
        Mix(samples, SoundSynth.Pop().Samples, 0.3f, 0.9f);
        Mix(samples, SoundSynth.Chime(1568f).Samples, 0.34f, 0.35f);
        return Clip("hatch", samples, 0.8f);
    }

    /// <summary>A soft landing on grass: a low thump with a little rustle.</summary>
    public static SoundClip Thud()
    {
        var samples = Buffer(0.25f);
        var noise = new Noise(21);
        var rustle = new LowPass();
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float body = tone.Sine(55f + (95f * MathF.Exp(-t * 30f))) * MathF.Exp(-t * 18f);
            float grass = rustle.Next(noise.Next(), 2500f) * Envelope(t, 0.003f, 0.09f);
            samples[i] = body + (grass * 0.8f);
        }
        return Clip("thud", samples, 0.8f);
    }

    /// <summary>A falling whistle ending in a hollow plop far below.</summary>
    public static SoundClip DropIntoHole()
    {
        var samples = Buffer(1.3f);
        var whistle = new Oscillator();
        for (int i = 0; i < (int)(0.6f * Rate); i++)
        {
            float t = TimeOf(i);
            float f = 1400f * MathF.Pow(0.25f, t / 0.6f);
            samples[i] = whistle.Sine(f) * Envelope(t, 0.05f, 0.6f) * 0.5f;
        }
        var plop = PlopSamples(seed: 31);
        Echo(plop, 0.11f, 0.35f, 2);
        Mix(samples, plop, 0.6f, 0.8f);
        return Clip("drop-hole", samples, 0.8f);
    }

    /// <summary>A handful of quick wing beats (a duck flying back to safe ground).</summary>
    public static SoundClip FlyBack() => Clip("fly-back", FlapSamples(0.7f, beatsPerSecond: 11f, seed: 41, fadeOut: true), 0.7f);

    /// <summary>Wings flapping while the duck is held; loops without a seam (a whole number of beats).</summary>
    public static SoundClip HoldLoop() => Clip("hold", FlapSamples(1f, beatsPerSecond: 8f, seed: 42, fadeOut: false), 0.5f);

    /// <summary>A bright button tick.</summary>
    public static SoundClip Click()
    {
        var samples = Buffer(0.06f);
        var noise = new Noise(51);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            samples[i] = (tone.Sine(2200f) * MathF.Exp(-t * 90f)) + (noise.Next() * MathF.Exp(-t * 400f) * 0.4f);
        }
        return Clip("click", samples, 0.7f);
    }

    /// <summary>An airy sweep up and down (a duck leaving the storage house).</summary>
    public static SoundClip WhooshOut() => Clip("whoosh-out", SweepSamples(0.5f, 350f, 2400f, 700f, seed: 61), 0.7f);

    /// <summary>A sweep down into the house and a soft landing inside.</summary>
    public static SoundClip WhooshIn()
    {
        var samples = Buffer(0.6f);
        Mix(samples, SweepSamples(0.45f, 2000f, 1400f, 300f, seed: 62), 0f, 1f);
        Mix(samples, Thud().Samples, 0.4f, 0.6f);
        return Clip("whoosh-in", samples, 0.7f);
    }

    /// <summary>Two low buzzes: the storage house has no room.</summary>
    public static SoundClip Denied()
    {
        var samples = Buffer(0.42f);
        var tone = new Oscillator();
        var soften = new LowPass();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float gate = Envelope(t, 0.01f, 0.16f) + Envelope(t - 0.22f, 0.01f, 0.18f);
            samples[i] = soften.Next(MathF.Sign(tone.Sine(150f)), 1200f) * gate;
        }
        return Clip("denied", samples, 0.6f);
    }

    /// <summary>An egg plopping into the nest.</summary>
    public static SoundClip Lay()
    {
        var samples = Buffer(0.3f);
        Mix(samples, SoundSynth.Pop().Samples, 0f, 1f);
        Mix(samples, Thud().Samples, 0.02f, 0.4f);
        return Clip("lay", samples, 0.8f);
    }

    /// <summary>Two rising chimes: an egg is ready to hatch.</summary>
    public static SoundClip EggReady()
    {
        var samples = Buffer(1.5f);
        Mix(samples, SoundSynth.Chime(1318.5f).Samples, 0f, 0.8f);
        Mix(samples, SoundSynth.Chime(1975.5f).Samples, 0.16f, 0.7f);
        return Clip("egg-ready", samples, 0.7f);
    }

    private static float[] CrackSamples(int seed)
    {
        var samples = Buffer(0.2f);
        var noise = new Noise(seed);
        var tone = new BandPass();
        ReadOnlySpan<float> ticks = stackalloc float[] { 0f, 0.045f, 0.11f };
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float gate = 0f;
            foreach (var at in ticks)
            {
                if (t >= at)
                {
                    gate += MathF.Exp(-(t - at) * 160f);
                }
            }
            samples[i] = tone.Next(noise.Next() * gate, 2800f + (800f * noise.Unit()), 3f);
        }
        return samples;
    }

    /// <summary>A drop into water: a rising bubble tone over a burst of spray.</summary>
    private static float[] PlopSamples(int seed)
    {
        var samples = Buffer(0.5f);
        var noise = new Noise(seed);
        var spray = new LowPass();
        var bubble = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float tone = bubble.Sine(280f + (900f * (1f - MathF.Exp(-t * 25f)))) * MathF.Exp(-t * 22f);
            float water = spray.Next(noise.Next(), 3000f * MathF.Exp(-t * 6f) + 300f) * Envelope(t, 0.005f, 0.45f);
            samples[i] = tone + (water * 0.9f);
        }
        return samples;
    }

    private static float[] FlapSamples(float seconds, float beatsPerSecond, int seed, bool fadeOut)
    {
        var samples = Buffer(seconds);
        var noise = new Noise(seed);
        var air = new BandPass();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float phase = t * beatsPerSecond;
            phase -= MathF.Floor(phase);
            float beat = MathF.Exp(-phase * 9f) * (1f - MathF.Exp(-phase * 200f));
            float whole = fadeOut ? Envelope(t, 0.02f, seconds) : 1f;
            samples[i] = air.Next(noise.Next(), 700f, 1.2f) * beat * whole;
        }
        return samples;
    }

    private static float[] SweepSamples(float seconds, float from, float peak, float to, int seed)
    {
        var samples = Buffer(seconds);
        var noise = new Noise(seed);
        var air = new BandPass();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float u = t / seconds;
            float f = u < 0.5f ? from + ((peak - from) * u * 2f) : peak + ((to - peak) * (u - 0.5f) * 2f);
            samples[i] = air.Next(noise.Next(), f, 2f) * MathF.Sin(MathF.PI * u);
        }
        return samples;
    }
}
