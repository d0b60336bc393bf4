using System.Buffers;
using System.Runtime.CompilerServices;

namespace Corvel.Core.Storage;

// The entries in key order by place, for work that reads them all from several threads at once (a
// compaction). Taking them costs nothing while the map has no removed keys in it: the entries are read
// where they lie, without copying them out first.
public partial class KeyValueStorageCollection
{
    /// <summary>
    /// The live entries in key order, readable by place from any thread while nothing changes the
    /// collection. A walk is under way until it is disposed.
    /// </summary>
    internal EntriesByPlace ByPlace()
    {
        OrderedEntries walk = InOrder();
        if (walk.SortedKeys != null)
        {
            // A walk inside another one over keys out of order: the entries are looked up once, here.
            var copy = new KeyValuePair<string, KeyValue>[m_live];
            int n = 0;
            while (walk.MoveNext())
            {
                copy[n++] = walk.Current;
            }
            return new EntriesByPlace(this, walk, null, null, copy, n);
        }
        if (m_live == m_map.Count)
        {
            return new EntriesByPlace(this, walk, m_map, null, null, m_live);
        }
        // Removed keys keep their places: the places of the live ones, which are plain numbers to copy.
        int[] places = ArrayPool<int>.Shared.Rent(Math.Max(1, m_live));
        int count = 0;
        for (int i = 0; i < m_map.Count && count < places.Length; i++)
        {
            if (m_map.IsLive(i))
            {
                places[count++] = i;
            }
        }
        return new EntriesByPlace(this, walk, m_map, places, null, count);
    }

    /// <summary>The live entries in key order, by place; see <see cref="ByPlace"/>.</summary>
    internal sealed class EntriesByPlace : IDisposable
    {
        private readonly KeyValueStorageCollection m_owner;
        private readonly StoreKeyTable? m_map;
        private readonly int[]? m_places;
        private bool m_disposed;
        private readonly KeyValuePair<string, KeyValue>[]? m_copy;
        private OrderedEntries m_walk;

        public EntriesByPlace(KeyValueStorageCollection owner, OrderedEntries walk, StoreKeyTable? map, int[]? places, KeyValuePair<string, KeyValue>[]? copy, int count)
        {
            m_owner = owner;
            m_walk = walk;
            m_map = map;
            m_places = places;
            m_copy = copy;
            Count = count;
        }

        public int Count { get; }

        public KeyValuePair<string, KeyValue> this[int index]
        {
            [MethodImpl(MethodImplOptions.AggressiveInlining)]
            get
            {
                if ((uint)index >= (uint)Count)
                {
                    throw new ArgumentOutOfRangeException(nameof(index));
                }
                if (m_copy != null)
                {
                    return m_copy[index];
                }
                int place = m_places != null ? m_places[index] : index;
                // Each index is asked for by one thread at a time, so an entry made here from its bytes is made once.
                KeyValue entry = m_owner.EntryAt(m_map!, place)!;
                return new KeyValuePair<string, KeyValue>(m_map!.KeyAt(place), entry);
            }
        }

        /// <summary>The entry's bytes when it is still held as its record's bytes; see <see cref="StoreKeyTable.RawAt"/>.</summary>
        public bool TryGetRaw(int index, out ReadOnlySpan<byte> key, out byte marker, out ReadOnlySpan<byte> value)
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }
            int place = m_places != null ? m_places[index] : index;
            if (m_copy == null && m_map!.IsRaw(place))
            {
                m_map.RawAt(place, out key, out marker, out value);
                return true;
            }
            key = default;
            marker = 0;
            value = default;
            return false;
        }

        public void Dispose()
        {
            if (m_disposed)
            {
                return;
            }
            m_disposed = true;
            m_walk.Dispose();
            if (m_places != null)
            {
                ArrayPool<int>.Shared.Return(m_places);
            }
        }
    }
}
