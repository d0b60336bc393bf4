using System.Buffers.Binary;

namespace Corvel.Core.Storage;

// Reading: a lazy sequence of verified records. Malformed item lists are skipped by scanning on for the
// next start marker; a bad trailer or hash stops the read with its end state; an end of file anywhere
// else inside a record throws, which ends the replay. No count or length from the file reserves memory
// beyond the bytes actually left in it.
public partial class Journal
{
    private byte[] m_itemBuffer = new byte[256];

    /// <summary>Verified commands in file order. Each enumeration reads the file from its start.</summary>
    public IEnumerable<Command> ReadCommands()
    {
        m_lastReadEndState = JournalReadEndState.Unknown;
        if (!m_fileSystem.Exists(m_filePath))
        {
            m_validLength = -1;
            m_lastReadEndState = JournalReadEndState.FileNotFound;
            DebugJournal.SetByteCounters(-1, -1, -1, -1);
            yield break;
        }

        using var input = new HashedBufferedStream(m_fileSystem.OpenRead(m_filePath));
        m_validLength = -1;
        if (ReadVersion(input) != Version)
        {
            Stop(input, JournalReadEndState.WrongVersion);
            yield break;
        }
        m_validLength = JournalFormat.HeaderSize;

        int ordinal = 0;
        var items = new List<Value?>();
        while (true)
        {
            JournalReadEndState stop = NextRecord(input, items, ordinal);
            if (stop != JournalReadEndState.Unknown)
            {
                Stop(input, stop);
                yield break;
            }
            ordinal++;
            m_validLength = input.Consumed;
            ReportCounters(input);
            yield return BuildCommand(items);
        }
    }

    /// <summary>Reads on to the next verified record and leaves its items in <paramref name="items"/>.
    /// Unknown when a record was found, otherwise the state the read ends in.</summary>
    private JournalReadEndState NextRecord(HashedBufferedStream input, List<Value?> items, int ordinal)
    {
        bool tornAtEnd = false;
        while (true)
        {
            input.ResetHash();
            int b = input.AtEnd ? -1 : input.ReadByte();
            if (b < 0)
            {
                return tornAtEnd ? JournalReadEndState.EndBreak : JournalReadEndState.Success;
            }
            if (b != JournalFormat.StartMarker)
            {
                continue;
            }
            items.Clear();
            ItemsResult result = ReadItems(input, items);
            if (result != ItemsResult.Complete)
            {
                tornAtEnd = result == ItemsResult.PastEnd;
                continue;
            }
            break;
        }

        if (ReadByteOrThrow(input) != JournalFormat.RandomMarker)
        {
            return JournalReadEndState.FailedAtMarker;
        }
        Span<byte> random = stackalloc byte[JournalFormat.RandomSize];
        if (input.Read(random) < random.Length)
        {
            throw new EndOfStreamException("The journal ends inside the random bytes of record " + ordinal + ".");
        }
        Span<byte> hashed = input.HashBytesWithRoom(JournalFormat.OrdinalSize);
        BinaryPrimitives.WriteInt32LittleEndian(hashed.Slice(hashed.Length - JournalFormat.OrdinalSize), ordinal);
        Span<byte> hash = stackalloc byte[JournalFormat.HashSize];
        m_hmac.TryComputeHash(hashed, hash, out _);

        if (ReadByteOrThrow(input) != JournalFormat.HashMarker)
        {
            return JournalReadEndState.FailedHashMarker;
        }
        Span<byte> stored = stackalloc byte[JournalFormat.HashSize];
        bool valid = input.Read(stored) == JournalFormat.HashSize && hash.SequenceEqual(stored);
        if (ReadByteOrThrow(input) != JournalFormat.EndMarker)
        {
            return JournalReadEndState.FailedNewLineMarker;
        }
        return valid ? JournalReadEndState.Unknown : JournalReadEndState.FailedInvalidHash;
    }

    private enum ItemsResult
    {
        Complete,
        Malformed,
        PastEnd,
    }

    private ItemsResult ReadItems(HashedBufferedStream input, List<Value?> items)
    {
        int count = ReadLength(input, "item count");
        for (int i = 0; i < count; i++)
        {
            int marker = ReadByteOrThrow(input);
            if (marker != JournalFormat.TextItem && marker != JournalFormat.ValueItem)
            {
                return ItemsResult.Malformed;
            }
            int length = ReadLength(input, "item length");
            if (length > input.Remaining)
            {
                input.SkipToEnd();
                return ItemsResult.PastEnd;
            }
            if (length > m_itemBuffer.Length)
            {
                m_itemBuffer = new byte[Math.Max(length, m_itemBuffer.Length * 2)];
            }
            Span<byte> bytes = m_itemBuffer.AsSpan(0, length);
            if (input.Read(bytes) < length)
            {
                return ItemsResult.PastEnd;
            }
            if (marker == JournalFormat.TextItem)
            {
                items.Add(new Value(JournalFormat.Utf8.GetString(bytes)));
            }
            else if (JournalFormat.TryDecodeValue(bytes, out Value? value))
            {
                items.Add(value);
            }
            else
            {
                return ItemsResult.Malformed;
            }
        }
        return ItemsResult.Complete;
    }

    private static Command BuildCommand(List<Value?> items)
    {
        string name = items.Count > 0 && items[0] is { } n ? (string?)n ?? "" : "";
        string key = items.Count > 1 && items[1] is { } k ? (string?)k ?? "" : "";
        var arguments = new List<Value?>(Math.Max(0, items.Count - 2));
        for (int i = 2; i < items.Count; i++)
        {
            arguments.Add(items[i]);
        }
        return new Command(name, key, arguments);
    }

    private static int ReadVersion(HashedBufferedStream input)
    {
        int k = input.ReadByte();
        int v = input.ReadByte();
        int lo = input.ReadByte();
        int hi = input.ReadByte();
        if (lo < 0 || hi < 0)
        {
            return -1;
        }
        short version = (short)(lo | (hi << 8));
        return k == JournalFormat.HeaderK && v == JournalFormat.HeaderV ? version : -1;
    }

    /// <summary>Up to five bytes, lowest group first; 0 when the fifth byte still has bit 7 set or the file ends inside it.</summary>
    private static uint ReadVarint(HashedBufferedStream input)
    {
        uint result = 0;
        for (int i = 0; i < JournalFormat.MaxVarintSize; i++)
        {
            int b = input.ReadByte();
            if (b < 0)
            {
                return 0;
            }
            result |= (uint)(b & 0x7F) << (7 * i);
            if ((b & 0x80) == 0)
            {
                return result;
            }
        }
        return 0;
    }

    private static int ReadLength(HashedBufferedStream input, string what)
    {
        uint value = ReadVarint(input);
        if (value > int.MaxValue)
        {
            throw new InvalidDataException("The journal holds an " + what + " of " + value + ", which is out of range.");
        }
        return (int)value;
    }

    private static int ReadByteOrThrow(HashedBufferedStream input)
    {
        int b = input.ReadByte();
        if (b < 0)
        {
            throw new EndOfStreamException("The journal ends inside a record.");
        }
        return b;
    }

    private void Stop(HashedBufferedStream input, JournalReadEndState state)
    {
        m_lastReadEndState = state;
        ReportCounters(input);
    }

    private static void ReportCounters(HashedBufferedStream input)
    {
        DebugJournal.SetByteCounters(input.FileLength, input.FilePosition, input.Length, input.Position);
    }
}
