using System.Numerics;

namespace Engine;

/// <summary>
/// The local poses of a world's transforms in one array, in creation order: an object's parts sit side
/// by side, so a frame that poses thousands of them (the animators) walks dense memory instead of one
/// scattered object per part. A destroyed object's transform moves its pose into a store of its own and
/// frees its entry for the next new object.
/// </summary>
internal sealed class TransformStore
{
    internal struct Entry
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 Scale;
        public int Version;

        /// <summary>The transform the entry belongs to now; null while free.</summary>
        public Transform? Owner;
    }

    internal Entry[] m_entries;
    private int m_count;
    private Stack<int>? m_free; // made on the first release (a destroyed object's own store never has one)

    public TransformStore(int capacity = 64)
    {
        m_entries = new Entry[Math.Max(1, capacity)];
    }

    public int Add(Transform owner)
    {
        int i;
        if (m_free is { Count: > 0 })
        {
            i = m_free.Pop();
        }
        else
        {
            if (m_count == m_entries.Length)
            {
                Array.Resize(ref m_entries, m_entries.Length * 2);
            }
            i = m_count++;
        }
        m_entries[i] = new Entry { Rotation = Quaternion.Identity, Scale = Vector3.One, Owner = owner };
        return i;
    }

    /// <summary>Goes up whenever an entry is freed: a copy of entry places holds while it stays the same.</summary>
    public int Releases { get; private set; }

    public void Release(int i)
    {
        Releases++;
        m_entries[i] = default;
        (m_free ??= new Stack<int>()).Push(i);
    }
}
