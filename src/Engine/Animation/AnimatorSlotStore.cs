using System.Numerics;

namespace Engine;

/// <summary>
/// What every frame's pose reads and writes for one animator target's transform, side by side: what it keys,
/// where it rests and the transform written. Its angle and its renderer, read only for targets keyed on them,
/// sit in arrays of their own at the same index, so the slots of a frame's many animators stay few lines.
/// </summary>
internal struct AnimatorSlot
{
    public Transform? Transform;
    public int Index; // of the transform's pose in the world's store
    public int Mask; // 0 when the target is missing or keyed on nothing it has
    public float RestX;
    public float RestY;
    public float RestScaleX;
    public float RestScaleY;

    // The last write put the target at rest, and its entry's version after it: while no clip keys the
    // target and nothing else wrote its pose, writing the same values again is skipped.
    public int SteadyVersion;
    public bool Steady;
}

/// <summary>A target's resting rotation and the rotation last written for an angle, so an unchanged angle costs no trigonometry.</summary>
internal struct AnimatorAngleSlot
{
    public Quaternion RestRotation;
    public Quaternion AngleRotation;
    public int AngleBits;
    public bool HasAngle;
}

/// <summary>
/// A target's sprite renderer, its resting alpha, and the renderer's alpha and sprite as the last write left
/// them while no one else has set them since (the renderer tells its watching slot of every write): an
/// unchanged keyed value then reads nothing.
/// </summary>
internal struct AnimatorRendererSlot
{
    public SpriteRenderer? Renderer;
    public Sprite? KnownSprite;
    public float RestAlpha;
    public int KnownAlphaBits;
    public bool Watches; // this slot is the one the renderer tells
    public bool Known;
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
    internal AnimatorAngleSlot[] m_angles = new AnimatorAngleSlot[64];
    internal AnimatorRendererSlot[] m_renderers = new AnimatorRendererSlot[64];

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
        ref var slot = ref m_renderers[index];
        slot.Known = false;
        var store = renderer.m_watch;
        int at = renderer.m_watchSlot;
        bool takenElsewhere = store != null && (store != this || at != index)
            && at < store.m_renderers.Length && ReferenceEquals(store.m_renderers[at].Renderer, renderer) && store.m_renderers[at].Watches;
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
        if (index < m_renderers.Length && ReferenceEquals(m_renderers[index].Renderer, renderer))
        {
            m_renderers[index].Known = false;
        }
    }

    /// <summary>
    /// Asks for the slots of the run from <paramref name="start"/>: the first of the hints an animator a few
    /// places ahead gets (see <see cref="SpriteAnimator.UpdateRun"/>).
    /// </summary>
    public void PrefetchSlots(int start, int count)
    {
        var slots = m_slots;
        int end = Math.Min(start + count, slots.Length);
        for (int i = start; i < end; i++)
        {
            MemoryHint.Prefetch(ref slots[i]); // a slot is under a line: some of these name the same line
        }
    }

    /// <summary>
    /// Asks for what a pose of the run from <paramref name="start"/> reads beyond its slots (asked for a step
    /// earlier, so they are here): each target's entry in the world's store, and its angle and renderer slots
    /// where it is keyed on them. The targets' entries lie apart in the store.
    /// </summary>
    public void PrefetchTargets(TransformStore poses, int start, int count)
    {
        var slots = m_slots;
        var entries = poses.m_entries;
        int end = Math.Min(start + count, slots.Length);
        for (int i = start; i < end; i++)
        {
            int mask = slots[i].Mask;
            if (mask == 0)
            {
                continue;
            }
            int index = slots[i].Index;
            if ((uint)index < (uint)entries.Length)
            {
                MemoryHint.Prefetch(ref entries[index]);
            }
            if ((mask & (1 << (int)ClipChannel.Angle)) != 0)
            {
                MemoryHint.Prefetch(ref m_angles[i]);
            }
            if ((mask & (AnimatorLayout.SpriteBit | (1 << (int)ClipChannel.Alpha))) != 0)
            {
                MemoryHint.Prefetch(ref m_renderers[i]);
            }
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
            int size = Math.Max(m_count + length, m_slots.Length * 2);
            Array.Resize(ref m_slots, size);
            Array.Resize(ref m_angles, size);
            Array.Resize(ref m_renderers, size);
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
        Array.Clear(m_angles, start, length);
        Array.Clear(m_renderers, start, length);
        m_free ??= new Dictionary<int, Stack<int>>();
        if (!m_free.TryGetValue(length, out var starts))
        {
            m_free[length] = starts = new Stack<int>();
        }
        starts.Push(start);
    }
}
