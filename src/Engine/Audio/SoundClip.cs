/*
 * Turns WAV bytes into a mono clip and hands its samples back as floats or 16-bit integers.
 * FromWavFile reads the whole file and passes it to FromWav, which walks the chunks, checks the
 * format, averages the channels and ends in the constructor. ToPcm16 builds a new array on each
 * call. The only state shared between clips is the id counter.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A short mono sound as float samples in -1..1: synthesised by <see cref="SoundSynth"/> or read
/// from one of our own WAV files. Immutable once made; the desktop host uploads it on first play.
/// </summary>
public sealed class SoundClip
{
    /// <summary>
    /// Last id given out, shared by all clips. It is raised atomically so clips made on different
    /// threads get different ids; the first gets 1.
    /// </summary>
    private static int s_nextId;

    public SoundClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound needs a positive sample rate.");
        }
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>
    /// Holds the array passed in, not a copy, so later writes to that array change the clip.
    /// </summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Seconds at normal pitch.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>Reads a PCM WAV file (8, 16, 24 or 32-bit integers, or 32-bit floats; channels are mixed to mono).</summary>
    public static SoundClip FromWavFile(string path) => FromWav(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));

    public static SoundClip FromWav(string name, byte[] bytes)
    {
        var data = bytes.AsSpan();
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"Sound '{name}' is not a WAV file.");
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        ReadOnlySpan<byte> pcm = default;
        int offset = 12;
        // Chunks may come in any order, and those with other ids are skipped. Needing 8 bytes left
        // keeps the id and size reads in range.
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset + 4, 4));
            int body = offset + 8;
            if (size < 0 || body + size > data.Length)
            {
                size = data.Length - body; // a truncated last chunk: take what is there
            }
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2)); // extensible: the sub-format
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = data.Slice(body, size);
            }
            // Chunk bodies are padded to an even length, so a 5-byte body moves the offset on by
            // 6.
            offset = body + size + (size & 1);
        }
        bool integer = format == 1 && bits is 8 or 16 or 24 or 32;
        bool floating = format == 3 && bits == 32;
        // A missing fmt chunk leaves the zeros set above and is rejected here, before frameBytes
        // could become a zero divisor.
        if ((!integer && !floating) || channels <= 0 || rate <= 0)
        {
            throw new InvalidDataException($"Sound '{name}' has an unsupported WAV format ({format}, {bits} bits, {channels} channels).");
        }
        int frameBytes = bits / 8 * channels;
        // Whole frames only: 10 bytes of 16-bit stereo, at 4 bytes a frame, give 2 frames and the
        // last 2 bytes are dropped.
        int frames = pcm.Length / frameBytes;
        var samples = new float[frames];
        for (int f = 0; f < frames; f++)
        {
            float sum = 0;
            for (int c = 0; c < channels; c++)
            {
                var s = pcm.Slice((f * frameBytes) + (c * bits / 8), bits / 8);
                // 8-bit samples are unsigned around 128, so 0 becomes -1. The 24-bit shifts left
                // then right by 8 copy the sign bit down, so bytes FF FF FF read as -1 rather than
                // 16777215.
                sum += floating ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                {
                    8 => (s[0] - 128) / 128f,
                    16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    24 => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
            }
            samples[f] = Math.Clamp(sum / channels, -1f, 1f);
        }
        return new SoundClip(name, samples, rate);
    }

    /// <summary>The samples as 16-bit PCM, for outputs that take integers.</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            // The constructor does not check sample range, so the clamp matters: 1.5 scales to
            // about 49150 and is held at 32767 instead of wrapping negative in the cast.
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Samples[i] * 32767f), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
