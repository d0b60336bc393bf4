/*
 * Checks the generated sounds and the WAV reader by looking at samples, without playing anything.
 * The synth tests make clips and measure their length, range and mean energy, and count sign
 * changes as a rough measure of pitch. The WAV tests write a file in memory, read it through
 * SoundClip.FromWav and compare the result, and check that other data is refused.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

public sealed class SynthTests
{
    public static TheoryData<string> Sounds => new() { "quack0", "quack1", "quack2", "quack3", "pop", "chime", "music" };

    /// <summary>
    /// A name outside the three fixed ones is taken as a quack whose last character is its type:
    /// "quack3" gives '3' - '0' = 3.
    /// </summary>
    private static SoundClip Make(string name) => name switch
    {
        "pop" => SoundSynth.Pop(),
        "chime" => SoundSynth.Chime(),
        "music" => SoundSynth.MusicLoop(),
        _ => SoundSynth.Quack(name[^1] - '0'),
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void SynthesisedSoundsAreAudibleBoundedAndRepeatable(string name)
    {
        var a = Make(name);
        var b = Make(name);
        Assert.Equal(a.Samples, b.Samples);
        Assert.InRange(a.Duration, 0.05f, 12f);
        Assert.All(a.Samples, s => Assert.InRange(s, -1f, 1f));
        // The mean of the squared samples; the limit of 1e-4 matches a root mean square level of
        // 0.01.
        double energy = a.Samples.Sum(s => (double)s * s) / a.Samples.Length;
        Assert.True(energy > 1e-4, $"{name} is nearly silent");
    }

    [Fact]
    public void QuackTypesSoundDifferentAndPitchRaisesTheTone()
    {
        var plain = SoundSynth.Quack(0);
        Assert.NotEqual(plain.Samples.Length, SoundSynth.Quack(3).Samples.Length);
        Assert.Equal(plain.Samples, SoundSynth.Quack(4).Samples); // types wrap around
        // The factor 1.5 asks for a clear rise without demanding an exact doubling.
        Assert.True(Crossings(SoundSynth.Quack(0, 2f)) > Crossings(plain) * 1.5);
    }

    private static int Crossings(SoundClip clip)
    {
        int n = 0;
        for (int i = 1; i < clip.Samples.Length; i++)
        {
            if ((clip.Samples[i - 1] < 0) != (clip.Samples[i] < 0))
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void OurWavFilesReadBackAsMonoSamples()
    {
        // 16-bit stereo, 3 frames: (max, 0), (min, min), (0, half).
        short[] frames = { 32767, 0, -32768, -32768, 0, 16384 };
        var data = new byte[frames.Length * 2];
        for (int i = 0; i < frames.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), frames[i]);
        }
        var wav = new MemoryStream();
        var w = new BinaryWriter(wav);
        w.Write("RIFF"u8);
        // The RIFF size counts what follows this field: 36 bytes of headers plus the data, here 36
        // + 12 = 48.
        w.Write(36 + data.Length);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(8000);
        w.Write(8000 * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        var clip = SoundClip.FromWav("test", wav.ToArray());
        Assert.Equal(8000, clip.SampleRate);
        Assert.Equal(new[] { 0.5f, -1f, 0.25f }, clip.Samples.Select(s => MathF.Round(s, 3)));
        // -1 comes back as -32767, not -32768, and 0.25 × 32767 = 8191.75 is rounded to 8192.
        Assert.Equal(new short[] { 16383, -32767, 8192 }, clip.ToPcm16());
    }

    [Fact]
    public void FilesThatAreNotWavAreRefused()
    {
        Assert.Throws<InvalidDataException>(() => SoundClip.FromWav("x", "not a sound file"u8.ToArray()));
    }
}
