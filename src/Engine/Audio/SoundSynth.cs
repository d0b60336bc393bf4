namespace Engine;

/// <summary>
/// The game's sounds, made from code: quacks in a few voices, pops, chimes and a music loop.
/// Every sound is deterministic (its noise comes from a fixed seed), so the same call gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Number of quack voices <see cref="Quack"/> knows; other types wrap around.</summary>
    public const int QuackTypes = 4;

    /// <summary>
    /// A quack: a buzzing tone through a nasal resonance, falling in pitch. <paramref name="type"/>
    /// picks the voice (0 plain, 1 short and high, 2 long and hoarse, 3 a double quack);
    /// <paramref name="pitch"/> scales the whole sound's frequencies.
    /// </summary>
    public static SoundClip Quack(int type, float pitch = 1f)
    {
        type = ((type % QuackTypes) + QuackTypes) % QuackTypes;
        pitch = Math.Clamp(pitch, 0.25f, 4f);
        (float seconds, float f0, float f1, float formant, float noise, int count) = type switch
        {
            0 => (0.22f, 520f, 380f, 1150f, 0.10f, 1),
            1 => (0.14f, 720f, 560f, 1500f, 0.06f, 1),
            2 => (0.32f, 430f, 300f, 950f, 0.30f, 1),
            _ => (0.13f, 560f, 420f, 1250f, 0.10f, 2),
        };
        float gap = 0.06f;
        float total = (seconds * count) + (gap * (count - 1));
        var samples = new float[(int)(total * SampleRate)];
        var noiseSource = new NoiseSource(1234 + type);
        var filter = new Resonator(formant * pitch, 6f);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            int which = (int)(t / (seconds + gap));
            float local = t - (which * (seconds + gap));
            if (local > seconds)
            {
                samples[i] = filter.Next(0f) * 0.5f;
                continue;
            }
            float u = local / seconds;
            float f = (f0 + ((f1 - f0) * u)) * pitch * (1f + (0.03f * MathF.Sin(local * 40f)));
            phase += f / SampleRate;
            phase -= MathF.Floor(phase);
            float saw = (2f * phase) - 1f;
            float source = saw + (noiseSource.Next() * noise);
            float envelope = Envelope(local, 0.012f, seconds);
            samples[i] = filter.Next(source * envelope) * 0.5f;
        }
        Normalise(samples, 0.8f);
        return new SoundClip($"quack{type}", samples, SampleRate);
    }

    /// <summary>A short bubbly pop: a quick downward sweep with a click.</summary>
    public static SoundClip Pop()
    {
        const float seconds = 0.12f;
        var samples = new float[(int)(seconds * SampleRate)];
        var noise = new NoiseSource(77);
        float phase = 0f;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 950f * MathF.Exp(-t * 22f) + 180f;
            phase += f / SampleRate;
            float tone = MathF.Sin(2f * MathF.PI * phase) * MathF.Exp(-t * 30f);
            float click = t < 0.004f ? noise.Next() * (1f - (t / 0.004f)) * 0.5f : 0f;
            samples[i] = tone + click;
        }
        Normalise(samples, 0.8f);
        return new SoundClip("pop", samples, SampleRate);
    }

    /// <summary>A bell-like chime on <paramref name="baseFrequency"/>, ringing out over about a second.</summary>
    public static SoundClip Chime(float baseFrequency = 880f)
    {
        const float seconds = 1.2f;
        var samples = new float[(int)(seconds * SampleRate)];
        ReadOnlySpan<float> ratios = stackalloc float[] { 1f, 2.76f, 5.4f };
        ReadOnlySpan<float> gains = stackalloc float[] { 1f, 0.45f, 0.2f };
        ReadOnlySpan<float> decays = stackalloc float[] { 3.2f, 5f, 8f };
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float sum = 0f;
            for (int k = 0; k < ratios.Length; k++)
            {
                sum += MathF.Sin(2f * MathF.PI * baseFrequency * ratios[k] * t) * gains[k] * MathF.Exp(-t * decays[k]);
            }
            samples[i] = sum * Math.Min(1f, t / 0.003f);
        }
        Normalise(samples, 0.7f);
        return new SoundClip("chime", samples, SampleRate);
    }

    /// <summary>
    /// A gentle music loop: four bars at 100 beats a minute of bass and arpeggio. Every note dies
    /// away inside the loop, so it repeats without a seam.
    /// </summary>
    public static SoundClip MusicLoop()
    {
        const float beat = 0.6f;
        const int beats = 16;
        var samples = new float[(int)(beat * beats * SampleRate)];
        // Chord roots per bar (semitones above A2): I - vi - IV - V in C major.
        ReadOnlySpan<int> roots = stackalloc int[] { 3, 0, 8, 10 };
        ReadOnlySpan<int> arpeggio = stackalloc int[] { 0, 4, 7, 12, 7, 4, 0, 7 };
        for (int bar = 0; bar < 4; bar++)
        {
            float barStart = bar * 4 * beat;
            float root = 110f * MathF.Pow(2f, roots[bar] / 12f);
            bool minor = bar == 1;
            AddNote(samples, barStart, beat * 3.8f, root, 0.35f, triangle: false);
            for (int step = 0; step < 8; step++)
            {
                int semis = arpeggio[step];
                if (minor && semis % 12 == 4)
                {
                    semis -= 1;
                }
                AddNote(samples, barStart + (step * beat / 2f), beat * 0.45f, root * 4f * MathF.Pow(2f, semis / 12f), 0.18f, triangle: true);
            }
        }
        Normalise(samples, 0.6f);
        return new SoundClip("music", samples, SampleRate);
    }

    private static void AddNote(float[] samples, float start, float length, float frequency, float gain, bool triangle)
    {
        int from = (int)(start * SampleRate);
        int count = Math.Min((int)(length * SampleRate), samples.Length - from);
        for (int i = 0; i < count; i++)
        {
            float t = i / (float)SampleRate;
            float p = frequency * t;
            p -= MathF.Floor(p);
            float wave = triangle ? (4f * MathF.Abs(p - 0.5f)) - 1f : MathF.Sin(2f * MathF.PI * p);
            samples[from + i] += wave * gain * Envelope(t, 0.01f, length);
        }
    }

    /// <summary>Quick rise, then a fall that reaches zero exactly at <paramref name="length"/>.</summary>
    private static float Envelope(float t, float attack, float length)
    {
        if (t < attack)
        {
            return t / attack;
        }
        float u = Math.Clamp((t - attack) / Math.Max(1e-4f, length - attack), 0f, 1f);
        return (1f - u) * (1f - u);
    }

    /// <summary>Scales the samples so the loudest one reaches <paramref name="peak"/>; silence stays silent.</summary>
    public static void Normalise(float[] samples, float peak)
    {
        float max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        if (max <= 0f)
        {
            return;
        }
        float gain = peak / max;
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] *= gain;
        }
    }

    private struct NoiseSource
    {
        private uint m_state;

        public NoiseSource(int seed) => m_state = (uint)seed | 1u;

        public float Next()
        {
            m_state ^= m_state << 13;
            m_state ^= m_state >> 17;
            m_state ^= m_state << 5;
            return (m_state / (float)uint.MaxValue * 2f) - 1f;
        }
    }

    /// <summary>A two-pole band-pass resonance (the "nasal" part of a quack).</summary>
    private struct Resonator
    {
        private readonly float m_a1;
        private readonly float m_a2;
        private readonly float m_gain;
        private float m_y1;
        private float m_y2;

        public Resonator(float frequency, float q)
        {
            float w = 2f * MathF.PI * Math.Min(frequency, SampleRate * 0.45f) / SampleRate;
            float r = MathF.Exp(-w / (2f * q));
            m_a1 = 2f * r * MathF.Cos(w);
            m_a2 = -r * r;
            m_gain = 1f - r;
            m_y1 = 0f;
            m_y2 = 0f;
        }

        public float Next(float x)
        {
            float y = (m_gain * x) + (m_a1 * m_y1) + (m_a2 * m_y2);
            m_y2 = m_y1;
            m_y1 = y;
            return y;
        }
    }
}
