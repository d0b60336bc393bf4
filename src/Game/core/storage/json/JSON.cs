using System.Buffers;
using System.Text;

namespace Corvel.Core;

/// <summary>
/// Reader and writer between UTF-8 JSON text and a loose object model: objects become
/// <see cref="Dictionary{TKey,TValue}"/> of string to object (insertion order kept, a repeated key
/// keeps the last value), arrays <see cref="List{T}"/> of object, strings, <see cref="long"/> for
/// numbers without '.' or exponent, <see cref="double"/> otherwise, booleans and null.
/// Safe to call from any thread. Reading never throws on malformed input: it gives null.
/// </summary>
public static partial class JSON
{
    /// <summary>Deepest nesting of objects and arrays that is written or read.</summary>
    public const int MaxDepth = 256;

    private const int InitialBufferSize = 65536;
    // A buffer that grew to this size or more is not kept as the thread's own after the write, so
    // that one big document does not pin its memory for the life of the thread.
    private const int KeptBufferLimit = 524288;

    private static readonly byte[] s_falseToken = "false"u8.ToArray();
    private static readonly byte[] s_trueToken = "true"u8.ToArray();
    private static readonly byte[] s_nullToken = "null"u8.ToArray();

    [ThreadStatic]
    private static byte[]? s_buffer;

    // The last buffer that grew past the kept limit, held weakly: the next large document on this
    // thread starts in it instead of growing a new one through every size again, and the collector
    // may still take it back, so it pins nothing.
    [ThreadStatic]
    private static WeakReference<byte[]>? s_largeBuffer;

    /// <summary>The JSON text of <paramref name="obj"/>.</summary>
    public static string Serialise(object? obj, bool applyFormatting = false, bool disableCharacterReEncoding = false)
    {
        var writer = Write(obj, applyFormatting, disableCharacterReEncoding, out byte[] original);
        try
        {
            return Encoding.UTF8.GetString(writer.Buffer!, 0, writer.Offset);
        }
        finally
        {
            KeepBuffer(writer.Buffer!, original, writer.Offset);
        }
    }

    /// <summary>The JSON of <paramref name="obj"/> as UTF-8 bytes, in an array of exactly its length.</summary>
    public static byte[] SerialiseToUtf8(object? obj, bool applyFormatting = false, bool disableCharacterReEncoding = false)
    {
        var writer = Write(obj, applyFormatting, disableCharacterReEncoding, out byte[] original);
        try
        {
            return writer.Buffer.AsSpan(0, writer.Offset).ToArray();
        }
        finally
        {
            KeepBuffer(writer.Buffer!, original, writer.Offset);
        }
    }

    private const int MaxUncountedText = 16 << 20;

    /// <summary>The first JSON value of the text, or null when there is none or it is malformed.</summary>
    public static object? Deserialise(string? json)
    {
        if (json == null)
        {
            return null;
        }
        // Room for the longest the text can encode to, rather than a counting pass over it first; the
        // buffer is borrowed. Very long text is counted first, so the buffer is not three times its size.
        int length = json.Length <= MaxUncountedText ? Encoding.UTF8.GetMaxByteCount(json.Length) : Encoding.UTF8.GetByteCount(json);
        byte[] bytes = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            int written = Encoding.UTF8.GetBytes(json, 0, json.Length, bytes, 0);
            return Deserialise(bytes.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>The first JSON value of the UTF-8 bytes, or null when there is none or it is malformed.</summary>
    public static object? Deserialise(byte[]? json) => json == null ? null : Deserialise(json.AsSpan());

    internal static object? Deserialise(ReadOnlySpan<byte> json)
    {
        var parser = new Parser(json);
        try
        {
            return parser.ParseDocument();
        }
        finally
        {
            parser.Dispose();
        }
    }

    private static UTF8StringBuilder Write(object? obj, bool applyFormatting, bool disableCharacterReEncoding, out byte[] original)
    {
        // Taken out of the thread slot while in use, so that a value whose text form itself
        // serialises JSON on this thread gets a buffer of its own.
        byte[] buffer = s_buffer ?? new byte[InitialBufferSize];
        s_buffer = null;
        original = buffer;
        // A large buffer kept from an earlier document is written into first; the small one stays the
        // thread's own, so it is what the thread keeps whatever happens to the large one.
        byte[] start = TakeLargeBuffer() ?? buffer;
        var serialiser = new Serialiser(start, applyFormatting, !disableCharacterReEncoding);
        try
        {
            serialiser.WriteValue(obj);
        }
        catch
        {
            s_buffer = buffer;
            if (!ReferenceEquals(start, buffer))
            {
                s_largeBuffer?.SetTarget(start);
            }
            throw;
        }
        return serialiser.Result;
    }

    private static byte[]? TakeLargeBuffer()
    {
        if (s_largeBuffer == null || !s_largeBuffer.TryGetTarget(out byte[]? large))
        {
            return null;
        }
        // Out of the slot while in use, like the small buffer.
        s_largeBuffer.SetTarget(null!);
        return large;
    }

    private static void KeepBuffer(byte[] grown, byte[] original, int length)
    {
        if (grown.Length < KeptBufferLimit)
        {
            s_buffer = grown;
            return;
        }
        // A document the thread's own buffer would have grown to hold, written into the large
        // buffer instead: the thread's buffer grows as it would have.
        s_buffer = length > original.Length && length < KeptBufferLimit
            ? new byte[Math.Min((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)length), KeptBufferLimit - 1)]
            : original;
        if (s_largeBuffer == null)
        {
            s_largeBuffer = new WeakReference<byte[]>(grown);
        }
        else
        {
            s_largeBuffer.SetTarget(grown);
        }
    }

    /// <summary>Length of this thread's kept write buffer (0 before the first write).</summary>
    internal static int ThreadBufferLength => s_buffer?.Length ?? 0;
}
