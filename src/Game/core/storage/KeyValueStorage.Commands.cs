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
        handlers[Command.Generic.Remove] = c => Remove(c.Key);
        handlers[Command.Generic.Clear] = _ => Clear();
        handlers[Command.Single.Set] = c => SetValue(c.Key, Argument(c, 0));
        handlers[Command.List.BulkSet] = c => SetList(c.Key, Arguments(c));
        handlers[Command.List.Insert] = c => WithList(c, list => list.Insert(Argument(c, 0), Argument(c, 1)));
        handlers[Command.List.Remove] = c => WithList(c, list => list.Remove(Argument(c, 0)));
        handlers[Command.List.RemoveAt] = c => WithList(c, list => list.RemoveAt(Argument(c, 0)));
        handlers[Command.List.Add] = c => WithList(c, list => list.Add(Argument(c, 0)));
        handlers[Command.List.Clear] = c => WithList(c, list => list.Clear());
        handlers[Command.Dictionary.BulkSet] = c => SetDictionary(c.Key, Arguments(c));
        handlers[Command.Dictionary.Add] = c => WithDictionary(c, map => map[EntryKey(c)] = Argument(c, 1));
        handlers[Command.Dictionary.Remove] = c => WithDictionary(c, map => map.Remove(EntryKey(c)));
        handlers[Command.Dictionary.Clear] = c => WithDictionary(c, map => map.Clear());
    }

    // A value of a type this build does not know replays as an empty value.
    private static Value Argument(Journal.Command command, int index) => command.Arguments[index] ?? new Value();

    private static Value[] Arguments(Journal.Command command)
    {
        var values = new Value[command.Arguments.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = command.Arguments[i] ?? new Value();
        }
        return values;
    }

    private static string EntryKey(Journal.Command command) =>
        (string?)Argument(command, 0) ?? throw new InvalidDataException("Dictionary entry key is none.");

    private static void WithList(Journal.Command command, Action<ListValue> change)
    {
        if (TryGetKeyValue(command.Key, out ListValue? list))
        {
            change(list!);
        }
    }

    private static void WithDictionary(Journal.Command command, Action<DictionaryValue> change)
    {
        if (TryGetKeyValue(command.Key, out DictionaryValue? map))
        {
            change(map!);
        }
    }
}
