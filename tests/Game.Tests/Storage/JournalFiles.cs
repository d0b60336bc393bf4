using Corvel.Core.Storage;

namespace Game.Tests.Storage;

/// <summary>Writes and reads journal files directly, with the test key and zero randomness.</summary>
public static class JournalFiles
{
    public static Journal Open(string path) => new(path, StoreFixture.TestKey, LocalFileSystem.Instance, new ZeroRandom());

    public static byte[] Write(string path, params (string Command, string Key, Value[] Args)[] records)
    {
        Journal journal = Open(path);
        using (journal.OpenWrite(true, -1))
        {
            foreach (var r in records)
            {
                journal.AddCommand(r.Command, r.Key, r.Args);
            }
        }
        return File.ReadAllBytes(path);
    }

    /// <summary>Each record as "NAME key arg arg", plus how the read ended.</summary>
    public static (List<string> Records, JournalReadEndState End) Read(string path)
    {
        Journal journal = Open(path);
        var records = new List<string>();
        foreach (Journal.Command c in journal.ReadCommands())
        {
            records.Add(Describe(c));
        }
        return (records, journal.LastReadEndState);
    }

    public static string Describe(Journal.Command c) =>
        string.Join(" ", new[] { c.Name, c.Key }.Concat(c.Arguments.Select(a => a == null ? "<none>" : a.GetTypeCode() + ":" + (string?)a)));

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>Byte offsets at which each record of a journal file starts, and the file length last.</summary>
    public static List<int> RecordStarts(byte[] file)
    {
        // Walked by the items' lengths, since hash bytes may hold any value: a record ends 30 bytes after its '@'.
        var starts = new List<int>();
        int pos = 4;
        while (pos < file.Length)
        {
            starts.Add(pos);
            int at = pos + 1;
            int count = Varint(file, ref at);
            for (int i = 0; i < count; i++)
            {
                at++;
                int length = Varint(file, ref at);
                at += length;
            }
            pos = at + 1 + 8 + 1 + 20 + 1;
        }
        starts.Add(file.Length);
        return starts;
    }

    private static int Varint(byte[] file, ref int at)
    {
        int value = 0;
        for (int shift = 0; ; shift += 7)
        {
            byte b = file[at++];
            value |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                return value;
            }
        }
    }
}
