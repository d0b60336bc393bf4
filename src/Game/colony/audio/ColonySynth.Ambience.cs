/*
 * Synthesises the colony's three background loops: open air, pond and storage house. Each fills a
 * buffer with filtered noise, mixes short calls, bubbles or quacks in at fixed times, then passes
 * the result through Loop and Clip. The buffer runs LoopFade seconds past the loop's length,
 * giving Loop an overlap to hide the seam. Slow movements repeat a whole number of times within
 * the length, so the overlap matches the start.
 */
using Engine;
using static Tav.SynthKit;

namespace Tav;

internal static partial class ColonySynth
{
    /// <summary>
    /// Seconds of overlap; the buffer length and the Loop call must use the same value.
    /// </summary>
    private const float LoopFade = 0.5f;

    /// <summary>The open air over the whole game: a soft breeze with a few distant birds.</summary>
    public static SoundClip AtmosphereLoop()
    {
        const float seconds = 12f;
        var samples = Buffer(seconds + LoopFade);
        var noise = new Noise(71);
        var breeze = new LowPass();
        var body = new LowPass();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            // Swings between 0.2 and 1 every 6 s, twice in the 12 s loop; a length that is not a
            // multiple of 6 would make the wind jump at the seam.
            float gust = 0.6f + (0.4f * MathF.Sin(2f * MathF.PI * t / 6f));
            float cutoff = 250f + (350f * gust);
            // Two low-passes in series cut the highs more steeply than one; the factor of 3 makes
            // up for the level they remove.
            samples[i] = body.Next(breeze.Next(noise.Next(), cutoff), cutoff) * gust * 3f;
        }
        ReadOnlySpan<float> birds = stackalloc float[] { 1.3f, 4.9f, 5.3f, 9.1f };
        for (int b = 0; b < birds.Length; b++)
        {
            // Pitches step 2600, 2900, 3200, 3500 Hz with 2, 3, 2, 3 chirps. The last call ends
            // near 9.4 s, well clear of the overlap.
            Mix(samples, ChirpSamples(2600f + (300f * b), calls: 2 + (b % 2)), birds[b], 0.12f);
        }
        return Clip("atmosphere", Loop(samples, LoopFade), 0.5f);
    }

    /// <summary>The pond of the main area: lapping water and the odd bubble.</summary>
    public static SoundClip PondLoop()
    {
        const float seconds = 8f;
        var samples = Buffer(seconds + LoopFade);
        var noise = new Noise(81);
        var water = new BandPass();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            // Waves of 2 s and 4 s multiply into uneven laps that repeat every 4 s, so twice in
            // the 8 s loop.
            float lap = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * t / 2f) * MathF.Sin(2f * MathF.PI * t / 4f));
            samples[i] = water.Next(noise.Next(), 450f + (250f * lap), 0.8f) * (0.3f + (0.7f * lap));
        }
        ReadOnlySpan<float> bubbles = stackalloc float[] { 0.7f, 2.2f, 3.9f, 5.6f, 6.1f, 7.3f };
        for (int b = 0; b < bubbles.Length; b++)
        {
            Mix(samples, BubbleSamples(380f + (70f * (b % 3))), bubbles[b], 0.25f);
        }
        return Clip("pond", Loop(samples, LoopFade), 0.45f);
    }

    /// <summary>Inside the storage house: a warm room tone and muffled quacks from the other ducks.</summary>
    public static SoundClip StorageLoop()
    {
        const float seconds = 10f;
        var samples = Buffer(seconds + LoopFade);
        var noise = new Noise(91);
        var room = new LowPass();
        var hum = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            // The 98 Hz hum completes 980 whole cycles in 10 s, so its phase agrees at the seam.
            samples[i] = (room.Next(noise.Next(), 180f) * 2.5f) + (hum.Sine(98f) * 0.04f);
        }
        ReadOnlySpan<float> quacks = stackalloc float[] { 1.8f, 5.5f, 7.9f };
        for (int q = 0; q < quacks.Length; q++)
        {
            var muffled = SoundSynth.Quack(q, 0.9f + (0.1f * q)).Samples;
            // A new filter for each quack keeps the tail of one from leaking into the next.
            var wall = new LowPass();
            for (int i = 0; i < muffled.Length; i++)
            {
                // Overwrites the quack's array in place, so this must stay an array that no
                // playing clip shares.
                muffled[i] = wall.Next(muffled[i], 700f);
            }
            Mix(samples, muffled, quacks[q], 0.35f);
        }
        return Clip("storage", Loop(samples, LoopFade), 0.4f);
    }

    /// <summary>A bird's call: quick upward chirps.</summary>
    private static float[] ChirpSamples(float frequency, int calls)
    {
        var samples = Buffer(0.09f * calls);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            float local = t % 0.09f;
            // Rises 35% over the 0.06 s a chirp sounds, for example 2600 to 3510 Hz; the rest of
            // each 0.09 s slot is the gap between chirps.
            float f = frequency * (1f + (0.35f * local / 0.06f));
            samples[i] = tone.Sine(f) * Envelope(local, 0.008f, 0.06f);
        }
        return samples;
    }

    /// <summary>
    /// The pitch climbs by 32% over the 0.08 s, for example from 380 to about 502 Hz, which gives
    /// the bubble its upward blip.
    /// </summary>
    private static float[] BubbleSamples(float frequency)
    {
        var samples = Buffer(0.08f);
        var tone = new Oscillator();
        for (int i = 0; i < samples.Length; i++)
        {
            float t = TimeOf(i);
            samples[i] = tone.Sine(frequency * (1f + (4f * t))) * Envelope(t, 0.004f, 0.08f);
        }
        return samples;
    }
}
