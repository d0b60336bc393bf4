/*
 * Saves the three character tables of a UnicodeData to a binary stream and builds them again from
 * one. Write and Read step through the same sequence of fields, with no names or offsets stored
 * between them, so a change to one needs the matching change in the other. Read checks the header
 * first and then each table's numbers as they arrive, and passes the filled arrays to a new
 * lookup's Restore. A UnicodeData is returned only after all three tables were read.
 */
using System.Text;
using Corvel.Core.Collections;

namespace Corvel.UI;

/// <summary>
/// The binary file of the Unicode tables. Little-endian:
/// <code>
/// "UCDT"              4 bytes
/// format version      int32, 1
/// Unicode version     length-prefixed UTF-8 text, e.g. "15.0.0"
/// three tables        bidi classes, Arabic letter forms, brackets; each:
///   span count        int32, then per span Start, Count, BufferIndex (int32 each)
///   value count       int32, then the values:
///                       bidi class: 1 byte;
///                       letter forms: isolated, initial, medial, final (uint16 each);
///                       bracket: matching bracket (uint16), opening (1 byte, 0 or 1)
/// </code>
/// </summary>
public static class UnicodeDataFile
{
    /// <summary>
    /// Read accepts exactly this number, so raising it makes files written earlier unreadable until
    /// they are written again.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Kept as bytes because BinaryWriter puts a length prefix before a string but none before a
    /// byte array.
    /// </summary>
    private static readonly byte[] s_magic = "UCDT"u8.ToArray();

    // Tables are indexed by 16-bit code unit, so no table can hold more than this many entries.
    private const int MaxEntries = 0x10000;

    /// <summary>
    /// Writes from the stream's current position and leaves the stream open for the caller.
    /// </summary>
    public static void Write(Stream stream, UnicodeData data, string unicodeVersion)
    {
        using var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        writer.Write(s_magic);
        writer.Write(FormatVersion);
        writer.Write(unicodeVersion);

        WriteSpans(writer, data.BidiLookup.Spans);
        writer.Write(data.BidiLookup.Values.Length);
        foreach (UnicodeDataItem item in data.BidiLookup.Values)
        {
            // The enum's number itself is stored, so renumbering BidiType would change the meaning
            // of files already written.
            writer.Write((byte)item.BidiType);
        }

        WriteSpans(writer, data.LetterLookup.Spans);
        writer.Write(data.LetterLookup.Values.Length);
        foreach (ArabicLetterVariant letter in data.LetterLookup.Values)
        {
            writer.Write((ushort)letter.Isolated);
            writer.Write((ushort)letter.Initial);
            writer.Write((ushort)letter.Medial);
            writer.Write((ushort)letter.Final);
        }

        WriteSpans(writer, data.BracketLookup.Spans);
        writer.Write(data.BracketLookup.Values.Length);
        foreach (BracketData bracket in data.BracketLookup.Values)
        {
            writer.Write((ushort)bracket.MatchingBracket);
            writer.Write(bracket.Opening ? (byte)1 : (byte)0);
        }
    }

    /// <summary>Reads the tables; a file that is not of this format or is damaged raises InvalidDataException.</summary>
    public static UnicodeData Read(Stream stream) => Read(stream, out _);

    /// <summary>
    /// The version text is only handed back, not compared with anything; just the format version
    /// decides whether the file is accepted.
    /// </summary>
    public static UnicodeData Read(Stream stream, out string unicodeVersion)
    {
        using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
        try
        {
            // At the end of the stream ReadBytes returns fewer bytes instead of throwing, so an
            // empty or three-byte file fails the comparison and is reported as not a table file,
            // not as cut short.
            byte[] magic = reader.ReadBytes(s_magic.Length);
            if (!magic.AsSpan().SequenceEqual(s_magic))
            {
                throw new InvalidDataException("Not a Unicode table file.");
            }
            int version = reader.ReadInt32();
            if (version != FormatVersion)
            {
                throw new InvalidDataException("Unicode table file of format " + version + "; expected " + FormatVersion + ".");
            }
            unicodeVersion = reader.ReadString();

            var bidi = new UnicodeDataLookup();
            StaticCompactArraySpan[] spans = ReadSpans(reader);
            var classes = new UnicodeDataItem[ReadCount(reader)];
            for (int i = 0; i < classes.Length; i++)
            {
                byte value = reader.ReadByte();
                // PDI is the highest class number accepted; a class numbered above it could be
                // written but would be refused here.
                if (value > (byte)BidiType.PDI)
                {
                    throw new InvalidDataException("Unknown bidirectional class " + value + ".");
                }
                classes[i] = new UnicodeDataItem((BidiType)value);
            }
            bidi.Restore(spans, classes);

            var letters = new ArabicLetterVariantLookup();
            spans = ReadSpans(reader);
            var forms = new ArabicLetterVariant[ReadCount(reader)];
            for (int i = 0; i < forms.Length; i++)
            {
                // Arguments are evaluated from left to right, so the four reads follow the order
                // in which Write stores the forms.
                forms[i] = new ArabicLetterVariant((char)reader.ReadUInt16(), (char)reader.ReadUInt16(), (char)reader.ReadUInt16(), (char)reader.ReadUInt16());
            }
            letters.Restore(spans, forms);

            var brackets = new BracketDataLookup();
            spans = ReadSpans(reader);
            var pairs = new BracketData[ReadCount(reader)];
            for (int i = 0; i < pairs.Length; i++)
            {
                char matching = (char)reader.ReadUInt16();
                byte opening = reader.ReadByte();
                // A byte such as 2 is refused instead of counting as true, since Write stores only
                // 0 or 1.
                if (opening > 1)
                {
                    throw new InvalidDataException("Bracket kind " + opening + " is neither opening nor closing.");
                }
                pairs[i] = new BracketData(matching, opening == 1);
            }
            brackets.Restore(spans, pairs);

            return new UnicodeData(bidi, letters, brackets);
        }
        catch (EndOfStreamException e)
        {
            // The reader's fixed-size reads throw when the bytes run out; rethrowing lets callers
            // treat a short file like other damage, with the cause kept inside.
            throw new InvalidDataException("Unicode table file is cut short.", e);
        }
    }

    private static void WriteSpans(BinaryWriter writer, ReadOnlySpan<StaticCompactArraySpan> spans)
    {
        writer.Write(spans.Length);
        foreach (StaticCompactArraySpan span in spans)
        {
            writer.Write(span.Start);
            writer.Write(span.Count);
            writer.Write(span.BufferIndex);
        }
    }

    private static StaticCompactArraySpan[] ReadSpans(BinaryReader reader)
    {
        var spans = new StaticCompactArraySpan[ReadCount(reader)];
        for (int i = 0; i < spans.Length; i++)
        {
            var span = new StaticCompactArraySpan(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32());
            // The sum is made in long because two large ints could wrap to a negative number and
            // pass. Start 65535 with Count 1 gives 65536 and is accepted; Count 2 gives 65537 and
            // is refused.
            if (span.Start < 0 || span.Count < 1 || span.Start + (long)span.Count > MaxEntries)
            {
                throw new InvalidDataException("Unicode table run " + span + " lies outside the 16-bit range.");
            }
            spans[i] = span;
        }
        return spans;
    }

    private static int ReadCount(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        // Checked before the caller allocates its array, so a damaged count cannot ask for a huge
        // one. Zero is valid and gives an empty array.
        if (count < 0 || count > MaxEntries)
        {
            throw new InvalidDataException("Unicode table count " + count + " is out of range.");
        }
        return count;
    }
}
