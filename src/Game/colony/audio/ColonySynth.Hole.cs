using Engine;
using static Tav.SynthKit;

namespace Tav;

internal static partial class ColonySynth
{
    /// <summary>
    /// A quack falling away into the hole: the ordinary voice sliding down in pitch, with the hollow
    /// echo of the shaft.
    /// </summary>
    public static SoundClip HoleQuack(int type)
    {
        var quack = SoundSynth.Quack(type).Samples;
        var falling = Glide(quack, 1.1f, 0.55f);
        var samples = new float[falling.Length + (int)(0.5f * Rate)];
        Mix(samples, falling, 0f, 1f);
        Echo(samples, 0.13f, 0.4f, 2);
        return Clip($"hole-quack{type}", samples, 0.8f);
    }

    /// <summary>The ground rumbling as the hole opens.</summary>
    public static SoundClip HoleOpen()
    {
        const float seconds = 0.9f;
        var samples = Buffer(seconds);
        var noise = new Noise(101);
        var rumble = new LowPass();
        var deep = new LowPass();
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float swell = MathF.Sin(MathF.PI * t / seconds);
            samples[i] = ((deep.Next(rumble.Next(noise.Next(), 160f), 160f) * 6f) + (tone.Sine(42f) * 0.5f)) * swell;
        }
        return Clip("hole-open", samples, 0.8f);
    }

    /// <summary>A duck gone for good: a deep splash and a puff of feathers.</summary>
    public static SoundClip Sacrifice()
    {
        var samples = Buffer(1.1f);
        var plop = PlopSamples(seed: 111);
        Echo(plop, 0.15f, 0.45f, 2);
        Mix(samples, plop, 0f, 1f);
        Mix(samples, SweepSamples(0.4f, 1500f, 3000f, 1200f, seed: 112), 0.25f, 0.5f);
        return Clip("sacrifice", samples, 0.8f);
    }

    /// <summary>The hole spitting out an egg: a hollow "ptoo" and a sparkle.</summary>
    public static SoundClip SpitEgg()
    {
        var samples = Buffer(1.4f);
        var spit = Buffer(0.2f);
        var tone = new Oscillator();
        for (int i = 0; i < spit.Length; i++)
        {
            float t = TimeOf(i);
            spit[i] = tone.Sine(260f + (1400f * t * 5f)) * Envelope(t, 0.004f, 0.2f);
        }
        Echo(spit, 0.08f, 0.3f, 1);
        Mix(samples, spit, 0f, 1f);
        Mix(samples, SoundSynth.Pop().Samples, 0.12f, 0.7f);
        Mix(samples, SoundSynth.Chime(2093f).Samples, 0.2f, 0.4f);
        return Clip("spit-egg", samples, 0.8f);
    }

    /// <summary>The monster rising from the hole: a long, wobbling growl.</summary>
    public static SoundClip MonsterAppear() => Clip("monster-appear", GrowlSamples(1.3f, 70f, 55f, seed: 121), 0.8f);

    /// <summary>A tap landing on the monster: a thump and a grunt.</summary>
    public static SoundClip MonsterHit()
    {
        var samples = Buffer(0.35f);
        Mix(samples, Thud().Samples, 0f, 1f);
        Mix(samples, GrowlSamples(0.22f, 110f, 90f, seed: 122), 0.02f, 0.6f);
        return Clip("monster-hit", samples, 0.8f);
    }

    /// <summary>The monster hurt: a higher squeal.</summary>
    public static SoundClip MonsterDamage() => Clip("monster-damage", GrowlSamples(0.4f, 320f, 210f, seed: 123), 0.8f);

    /// <summary>The monster defeated: a growl sinking away and a puff of smoke.</summary>
    public static SoundClip MonsterOutro()
    {
        var samples = Buffer(1.6f);
        Mix(samples, GrowlSamples(1.1f, 90f, 35f, seed: 124), 0f, 1f);
        Mix(samples, SweepSamples(0.5f, 300f, 900f, 200f, seed: 125), 1f, 0.8f);
        return Clip("monster-outro", samples, 0.8f);
    }

    private static float[] GrowlSamples(float seconds, float from, float to, int seed)
    {
        var samples = Buffer(seconds);
        var noise = new Noise(seed);
        var voice = new Oscillator();
        var throat = new BandPass();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float u = t / seconds;
            float f = (from + ((to - from) * u)) * (1f + (0.06f * MathF.Sin(t * 2f * MathF.PI * 7f)));
            float source = voice.Saw(f) + (noise.Next() * 0.35f);
            samples[i] = throat.Next(source, 5f * f + 250f, 3f) * Envelope(t, 0.05f, seconds);
        }
        return samples;
    }
}
