using System.Runtime.CompilerServices;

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

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddCommand(string command, string key, ReadOnlySpan<Value> values) { }

        public void ExecuteCommands() => m_journal.ExecuteCommands();

        public void Dispose() => m_journal.CloseAccessor(this);
    }

    /// <summary>Open for appending.</summary>
    public sealed class Writer : IAccessor
    {
        private readonly Journal m_journal;

        internal Writer(Journal journal) => m_journal = journal;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void AddCommand(string command, string key, ReadOnlySpan<Value> values) => m_journal.AppendRecord(command, key, values);

        /// <summary>Appends a record of one value given as its bytes: the key as valid UTF-8, the value item's marker and content.</summary>
        internal void AddRawCommand(string command, ReadOnlySpan<byte> key, byte marker, ReadOnlySpan<byte> value) =>
            m_journal.AppendRawRecord(command, key, marker, value);

        public void Dispose() => m_journal.CloseAccessor(this);
    }

    /// <summary>The parts of a record that tell what it did, kept from a read.</summary>
    internal readonly record struct RecordSummary(string Name, string Key, int ArgumentCount, Value? FirstArgument);

    /// <summary>One verified record: its command name, key and arguments. An argument of a type this
    /// build does not know is none.</summary>
    public sealed class Command
    {
        // A replayed record keeps its arguments as read: none, the one argument, or an array of them.
        // The list is made only when someone asks for it, and then replaces them.
        private object? m_arguments;
        private readonly int m_count;

        public Command(string name, string key, List<Value?> arguments)
        {
            Name = name;
            Key = key;
            m_arguments = arguments;
        }

        // The arguments as read: one of them, or an array of them when there are more.
        internal Command(string name, string key, int count, Value? one, Value?[]? many)
        {
            Name = name;
            Key = key;
            m_count = count;
            m_arguments = count == 1 ? one : many;
        }

        public string Name { get; }
        public string Key { get; }
        public List<Value?> Arguments => m_arguments as List<Value?> ?? (List<Value?>)(m_arguments = MakeList());

        internal int ArgumentCount => m_arguments is List<Value?> list ? list.Count : m_count;

        /// <summary>The argument at the index, as <c>Arguments[index]</c> gives it, without making the list.</summary>
        internal Value? ArgumentAt(int index)
        {
            if (m_arguments is List<Value?> list)
            {
                return list[index];
            }
            if ((uint)index >= (uint)m_count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), "The record has " + m_count + " arguments.");
            }
            return m_count == 1 ? (Value?)m_arguments : ((Value?[])m_arguments!)[index];
        }

        private List<Value?> MakeList()
        {
            var list = new List<Value?>(m_count);
            for (int i = 0; i < m_count; i++)
            {
                list.Add(ArgumentAt(i));
            }
            return list;
        }
    }
}
