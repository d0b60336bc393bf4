namespace Corvel.Core.Storage;

public partial class Journal
{
    /// <summary>What a record is appended through while the journal is open.</summary>
    public interface IAccessor : IDisposable
    {
        void AddCommand(string command, string key, ReadOnlySpan<Value> values);
    }

    /// <summary>Open for a replay. Appending does nothing, so replayed operations record nothing.</summary>
    public sealed class Reader : IAccessor
    {
        private readonly Journal m_journal;

        internal Reader(Journal journal) => m_journal = journal;

        public void AddCommand(string command, string key, ReadOnlySpan<Value> values) { }

        public void ExecuteCommands() => m_journal.ExecuteCommands();

        public void Dispose() => m_journal.CloseAccessor(this);
    }

    /// <summary>Open for appending.</summary>
    public sealed class Writer : IAccessor
    {
        private readonly Journal m_journal;

        internal Writer(Journal journal) => m_journal = journal;

        public void AddCommand(string command, string key, ReadOnlySpan<Value> values) => m_journal.AppendRecord(command, key, values);

        public void Dispose() => m_journal.CloseAccessor(this);
    }

    /// <summary>One verified record: its command name, key and arguments. An argument of a type this
    /// build does not know is none.</summary>
    public sealed class Command
    {
        public Command(string name, string key, List<Value?> arguments)
        {
            Name = name;
            Key = key;
            Arguments = arguments;
        }

        public string Name { get; }
        public string Key { get; }
        public List<Value?> Arguments { get; }
    }
}
