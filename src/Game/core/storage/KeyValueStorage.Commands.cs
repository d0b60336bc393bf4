using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

// The command names of the journal and their replay handlers. Replay goes through the same public
// operations callers use; while the journal replays, its reader records nothing.
public sealed partial class KeyValueStorage
{
    public static class Command
    {
        public static class Generic
        {
            public const string Remove = "REM";
            public const string Clear = "CLR";
        }

        public static class Single
        {
            public const string Set = "SSET";
        }

        public static class List
        {
            public const string BulkSet = "LBLK";
            public const string Insert = "LINS";
            public const string Remove = "LREM";
            public const string RemoveAt = "LRAT";
            public const string Add = "LADD";
            public const string Clear = "LCLR";
        }

        public static class Dictionary
        {
            public const string BulkSet = "DBLK";
            public const string Add = "DADD";
            public const string Remove = "DREM";
            public const string Clear = "DCLR";
        }
    }

    public static void SetupCommand(Journal journal)
    {
        var handlers = journal.CommandHandlers;
        handlers[Command.Generic.Remove] = static c => Remove(c.Key);
        handlers[Command.Generic.Clear] = static _ => Clear();
        journal.SetHandler(Command.Single.Set, s_set, s_setDirect, s_setPrepare, s_setApply);
        journal.SetRawHandler(Command.Single.Set, s_set, s_setRaw);
        handlers[Command.List.BulkSet] = static c => SetList(c.Key, Arguments(c));
        handlers[Command.List.Insert] = static c => WithList(c, static (list, c) => list.Insert(Argument(c, 0), Argument(c, 1)));
        handlers[Command.List.Remove] = static c => WithList(c, static (list, c) => list.Remove(Argument(c, 0)));
        handlers[Command.List.RemoveAt] = static c => WithList(c, static (list, c) => list.RemoveAt(Argument(c, 0)));
        handlers[Command.List.Add] = static c => WithList(c, static (list, c) => list.Add(Argument(c, 0)));
        handlers[Command.List.Clear] = static c => WithList(c, static (list, _) => list.Clear());
        handlers[Command.Dictionary.BulkSet] = static c => SetDictionary(c.Key, Arguments(c));
        handlers[Command.Dictionary.Add] = static c => WithDictionary(c, static (map, c) => map[EntryKey(c)] = Argument(c, 1));
        handlers[Command.Dictionary.Remove] = static c => WithDictionary(c, static (map, c) => map.Remove(EntryKey(c)));
        handlers[Command.Dictionary.Clear] = static c => WithDictionary(c, static (map, _) => map.Clear());
    }

    private static readonly Action<Journal.Command> s_set = static c => SetValue(c.Key, Argument(c, 0));
    private static readonly Action<string, Value?> s_setDirect = [MethodImpl(MethodImplOptions.AggressiveOptimization)] static (key, value) => SetValue(key, value ?? new Value());

    // The direct set in two steps for a whole-file replay: the entry is made where its record is
    // decoded, and only put in place on the replay's thread. Made only while the store's journal takes
    // no records, so making it appends nothing from another thread.
    private static readonly Func<string, Value?, object?> s_setPrepare = static (key, value) =>
        s_instance is { } storage && !storage.m_journal.IsWriting ? new SingleValue(key, storage, storage.m_journal, value ?? new Value()) : null;

    // The entry is not read here: it was made on another core, so reading it would wait for memory.
    // Only s_setPrepare makes what comes here, and it makes nothing but entries.
    private static readonly Action<object, Journal.PreparedKey> s_setApply = [MethodImpl(MethodImplOptions.AggressiveOptimization)] static (made, key) =>
        Instance.m_collection.Set(key.Key, key.Hash, Unsafe.As<KeyValue>(made), key.After);

    // The set in a whole-file replay, kept as the record's bytes until someone asks for the entry: most
    // entries a start loads are never asked for before the next compaction writes them out as they lie.
    // Only while the store's journal takes no records: an entry made later records nothing.
    private static readonly Journal.RawSetHandler s_setRaw = [MethodImpl(MethodImplOptions.AggressiveOptimization)] static (in Journal.RawSet record) =>
    {
        if (s_instance is not { } storage || storage.m_journal.IsWriting || !storage.m_collection.RawFits(record.Key.Length + record.Value.Length + 16))
        {
            return false;
        }
        storage.m_collection.SetRaw(record, storage);
        return true;
    };

    // A value of a type this build does not know replays as an empty value.
    private static Value Argument(Journal.Command command, int index) => command.ArgumentAt(index) ?? new Value();

    private static Value[] Arguments(Journal.Command command)
    {
        var values = new Value[command.ArgumentCount];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = command.ArgumentAt(i) ?? new Value();
        }
        return values;
    }

    private static string EntryKey(Journal.Command command) =>
        (string?)Argument(command, 0) ?? throw new InvalidDataException("Dictionary entry key is none.");

    private static void WithList(Journal.Command command, Action<ListValue, Journal.Command> change)
    {
        if (TryGetKeyValue(command.Key, out ListValue? list))
        {
            change(list!, command);
        }
    }

    private static void WithDictionary(Journal.Command command, Action<DictionaryValue, Journal.Command> change)
    {
        if (TryGetKeyValue(command.Key, out DictionaryValue? map))
        {
            change(map!, command);
        }
    }
}
