/*
 * Backs the generator's line, word and vertex buffers, which are emptied and refilled again and
 * again without new allocations. The length is kept apart from the storage, so clearing only
 * resets a count, and the adding methods go through EnsureCapacity before they write past the
 * storage.
 */
using System.Numerics;

namespace Corvel.UI;

public partial class SmartTextGenerator
{
    /// <summary>A growable array whose storage is kept when emptied; grows to powers of two of at least 128.</summary>
    public sealed class SimpleDynamicArray<T>
    {
        public const int DEFAULT_CAPACITY = 128;

        private T[] m_items;
        private int m_length;

        public SimpleDynamicArray()
            : this(DEFAULT_CAPACITY)
        {
        }

        public SimpleDynamicArray(int capacity)
        {
            m_items = new T[Math.Max(capacity, 0)];
        }

        /// <summary>
        /// The raw storage, usually longer than Length. Growth replaces it, so fetch it again after
        /// any call that may grow the array.
        /// </summary>
        public T[] Items => m_items;

        public int Length
        {
            get => m_length;
            // Neither grows nor checks: the caller must have reserved the room with EnsureCapacity
            // first.
            set => m_length = value;
        }

        public void EnsureCapacity(int size)
        {
            if (m_items.Length >= size)
            {
                return;
            }
            // A request for 5 gives 128, one for 129 gives 256.
            int capacity = Math.Max((int)BitOperations.RoundUpToPowerOf2((uint)size), DEFAULT_CAPACITY);
            var items = new T[capacity];
            Array.Copy(m_items, items, m_length);
            m_items = items;
        }

        /// <summary>Items beyond the old length keep whatever the storage held.</summary>
        public void Resize(int size)
        {
            EnsureCapacity(size);
            m_length = size;
        }

        public void Clear() => m_length = 0;

        public void Add(T item)
        {
            if (m_length == m_items.Length)
            {
                EnsureCapacity(m_length + 1);
            }
            m_items[m_length++] = item;
        }

        public void Add(ref T item)
        {
            if (m_length == m_items.Length)
            {
                EnsureCapacity(m_length + 1);
            }
            m_items[m_length++] = item;
        }

        public void AddRange(SimpleDynamicArray<T> other) => AddRange(other, 0, other.m_length);

        public void AddRange(SimpleDynamicArray<T> other, int start, int length)
        {
            if (length <= 0)
            {
                return;
            }
            EnsureCapacity(m_length + length);
            // other.m_items is read after the growth, so an array can also be appended to itself.
            Array.Copy(other.m_items, start, m_items, m_length, length);
            m_length += length;
        }

        public ReadOnlySpan<T> AsSpan() => m_items.AsSpan(0, m_length);
    }
}
