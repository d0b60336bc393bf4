using System.Numerics;

namespace Engine;

/// <summary>
/// What every frame's pose reads and writes for one animator target, side by side: what it keys, where it
/// rests and the objects written. Sprites and the rarely read rest of the resting pose stay in the animator.
/// </summary>
internal struct AnimatorSlot
{
    public Transform? Transform;
    public SpriteRenderer? Renderer;
    public int Index; // of the transform's pose in the world's store
    public int Mask; // 0 when the target is missing or keyed on nothing it has
    public float RestX;
    public float RestY;
    public float RestScaleX;
    public float RestScaleY;
    public float RestAlpha;
    public Quaternion RestRotation;

    // The last write put the target at rest, and its entry's version after it: while no clip keys the
    // target and nothing else wrote its pose, writing the same values again is skipped.
    public bool Steady;
    public int SteadyVersion;

    // The renderer's alpha and sprite as the last write left them, while no one else has set them since
    // (the renderer tells its watching slot of every write): an unchanged keyed value then reads nothing.
    public bool Watches; // this slot is the one the renderer tells
    public bool Known;
    public int KnownAlphaBits;
    public Sprite? KnownSprite;

    // The rotation last written for an angle, so an unchanged angle costs no trigonometry.
    public bool HasAngle;
    public int AngleBits;
    public Quaternion AngleRotation;
}

/// <summary>
/// The pose slots of a world's animators in one array, each animator's targets in a run of its own: the
/// animators update one after the other in the order they were enabled, so a frame that poses thousands
/// of them walks one dense array instead of a small array per animator scattered over the heap. A
/// released run is kept for the next animator with as many targets.
/// </summary>
internal sealed class AnimatorSlotStore
{
    internal AnimatorSlot[] m_slots = new AnimatorSlot[64];

    // One pose's sampled values, shared by the world's animators: a pose lives only while one animator
    // poses, so the values stay in the cache instead of taking room in each animator.
    internal SpriteAnimator.Channels[] m_values = new SpriteAnimator.Channels[16];
    internal Sprite?[] m_sprites = new Sprite?[16];
    internal bool[] m_keyed = new bool[16];
    private int m_count;
    private Dictionary<int, Stack<int>>? m_free; // run starts by length, made on the first release

    /// <summary>Makes slot <paramref name="index"/>, just filled for <paramref name="renderer"/>, the one the renderer
    /// tells of its writes, unless another live slot already watches it (that one then reads it each time).</summary>
    public void Watch(int index, SpriteRenderer renderer)
    {
        ref var slot = ref m_slots[index];
        slot.Known = false;
        var store = renderer.m_watch;
        int at = renderer.m_watchSlot;
        bool takenElsewhere = store != null && (store != this || at != index)
            && at < store.m_slots.Length && ReferenceEquals(store.m_slots[at].Renderer, renderer) && store.m_slots[at].Watches;
        slot.Watches = !takenElsewhere;
        if (slot.Watches)
        {
            renderer.m_watch = this;
            renderer.m_watchSlot = index;
        }
    }

    /// <summary>A write to <paramref name="renderer"/>: the slot watching it no longer knows what it shows.</summary>
    public void Forget(int index, SpriteRenderer renderer)
    {
        if (index < m_slots.Length && ReferenceEquals(m_slots[index].Renderer, renderer))
        {
            m_slots[index].Known = false;
        }
    }

    /// <summary>Room in the pose scratch for an animator of <paramref name="targets"/> targets.</summary>
    public void GrowScratch(int targets)
    {
        int length = Math.Max(targets, m_keyed.Length * 2);
        m_values = new SpriteAnimator.Channels[length];
        m_sprites = new Sprite?[length];
        m_keyed = new bool[length];
    }

    /// <summary>The start of a run of <paramref name="length"/> cleared slots.</summary>
    public int Rent(int length)
    {
        if (length <= 0)
        {
            return 0;
        }
        if (m_free != null && m_free.TryGetValue(length, out var starts) && starts.Count > 0)
        {
            return starts.Pop();
        }
        if (m_count + length > m_slots.Length)
        {
            Array.Resize(ref m_slots, Math.Max(m_count + length, m_slots.Length * 2));
        }
        int start = m_count;
        m_count += length;
        return start;
    }

    /// <summary>Gives a run back; its slots are cleared so they hold on to no object.</summary>
    public void Return(int start, int length)
    {
        if (length <= 0)
        {
            return;
        }
        Array.Clear(m_slots, start, length);
        m_free ??= new Dictionary<int, Stack<int>>();
        if (!m_free.TryGetValue(length, out var starts))
        {
            m_free[length] = starts = new Stack<int>();
        }
        starts.Push(start);
    }
}
