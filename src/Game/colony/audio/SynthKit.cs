using Engine;

namespace Tav;

/// <summary>
/// Small building blocks for the colony's synthesised sounds: buffers, noise, filters, envelopes,
/// mixing and seamless loops. Everything is deterministic, so a sound is the same on every run.
/// </summary>
internal static class SynthKit
{
    public const int Rate = SoundSynth.SampleRate;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    public static float TimeOf(int sample) => sample / (float)Rate;

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls to zero exactly at <paramref name="length"/>.</summary>
    public static float Envelope(float t, float attack, float length)
    {
        if (t < 0f || t >= length)
        {
            return 0f;
        }
        if (t < attack)
        {
            return t / attack;
        }
        float u = (t - attack) / Math.Max(1e-4f, length - attack);
        return (1f - u) * (1f - u);
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="atSeconds"/>, cut at the end.</summary>
    public static void Mix(float[] target, float[] source, float atSeconds, float gain)
    {
        int from = (int)(atSeconds * Rate);
        int count = Math.Min(source.Length, target.Length - from);
        for (int i = 0; i < count; i++)
        {
            target[from + i] += source[i] * gain;
        }
    }

    /// <summary>Adds delayed, quieter copies of the sound onto itself (a hollow room or a deep hole).</summary>
    public static void Echo(float[] samples, float delaySeconds, float feedback, int repeats)
    {
        int delay = Math.Max(1, (int)(delaySeconds * Rate));
        for (int r = 0; r < repeats; r++)
        {
            for (int i = samples.Length - 1; i >= delay; i--)
            {
                samples[i] += samples[i - delay] * feedback;
            }
        }
    }

    /// <summary>
    /// Makes a loop without a click at its seam: the last <paramref name="fadeSeconds"/> are faded
    /// into the start, and the result is that much shorter.
    /// </summary>
    public static float[] Loop(float[] samples, float fadeSeconds)
    {
        int fade = Math.Min((int)(fadeSeconds * Rate), samples.Length / 2);
        int length = samples.Length - fade;
        var loop = new float[length];
        Array.Copy(samples, loop, length);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = (samples[i] * w) + (samples[length + i] * (1f - w));
        }
        return loop;
    }

    /// <summary>Plays the samples at a playback rate sliding from one factor to another (below 1 is lower and longer).</summary>
    public static float[] Glide(float[] source, float fromRate, float toRate)
    {
        float meanRate = Math.Max(0.05f, (fromRate + toRate) * 0.5f);
        var result = new float[(int)(source.Length / meanRate)];
        double position = 0;
        for (int i = 0; i < result.Length; i++)
        {
            int index = (int)position;
            if (index + 1 >= source.Length)
            {
                break;
            }
            float frac = (float)(position - index);
            result[i] = source[index] + ((source[index + 1] - source[index]) * frac);
            float u = i / (float)result.Length;
            position += fromRate + ((toRate - fromRate) * u);
        }
        return result;
    }


    public static SoundClip Clip(string name, float[] samples, float peak)
    {
        SoundSynth.Normalise(samples, peak);
        return new SoundClip(name, samples, Rate);
    }

    /// <summary>White noise in -1..1 from a fixed seed.</summary>
    public struct Noise
    {
        private uint m_state;

        public Noise(int seed) => m_state = ((uint)seed * 2654435761u) | 1u;

        public float Next()
        {
            m_state ^= m_state << 13;
            m_state ^= m_state >> 17;
            m_state ^= m_state << 5;
            return (m_state / (float)uint.MaxValue * 2f) - 1f;
        }

        /// <summary>A value in [0, 1).</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>One-pole low-pass; its cutoff may move from sample to sample.</summary>
    public struct LowPass
    {
        private float m_y;

        public float Next(float x, float cutoff)
        {
            float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 1f, Rate * 0.45f) / Rate);
            m_y += a * (x - m_y);
            return m_y;
        }
    }

    /// <summary>Two-pole resonance around a frequency; the frequency may move from sample to sample.</summary>
    public struct BandPass
    {
        private float m_y1;
        private float m_y2;

        public float Next(float x, float frequency, float q)
        {
            float w = 2f * MathF.PI * Math.Clamp(frequency, 20f, Rate * 0.45f) / Rate;
            float r = MathF.Exp(-w / (2f * q));
            float y = ((1f - r) * x) + (2f * r * MathF.Cos(w) * m_y1) - (r * r * m_y2);
            m_y2 = m_y1;
            m_y1 = y;
            return y;
        }
    }

    /// <summary>A sine whose frequency may move from sample to sample without clicks.</summary>
    public struct Oscillator
    {
        private float m_phase;

        public float Sine(float frequency)
        {
            Advance(frequency);
            return MathF.Sin(2f * MathF.PI * m_phase);
        }

        public float Saw(float frequency)
        {
            Advance(frequency);
            return (2f * m_phase) - 1f;
        }

        private void Advance(float frequency)
        {
            m_phase += frequency / Rate;
            m_phase -= MathF.Floor(m_phase);
        }
    }
}
