namespace Engine;

/// <summary>
/// A layer above the kernel that takes its turn at set points of every frame (the canvas user
/// interface is one). A world holds at most one system of each type; systems run in the order they
/// were added, and a throw is logged without stopping the frame.
/// </summary>
public interface IFrameSystem
{
    /// <summary>After the late updates and their destroys, before drawing.</summary>
    void OnLateFrame();

    /// <summary>After the world's sprites and before the screen overlay, inside the back end's frame.</summary>
    void OnDraw(IDrawBackend backend);
}

public sealed partial class World
{
    private static int s_nextSystemSlot;

    // Indexed by a slot each system type takes once per process, so finding a world's system is an
    // array read (the canvas layer asks for its own on every dirty mark).
    private IFrameSystem?[] m_systemsBySlot = Array.Empty<IFrameSystem?>();
    private readonly List<IFrameSystem> m_systems = new();

    /// <summary>This world's system of type <typeparamref name="T"/>, made by <paramref name="create"/> and added on first use.</summary>
    public T GetOrAddSystem<T>(Func<World, T> create) where T : class, IFrameSystem
    {
        if (GetSystem<T>() is { } found)
        {
            return found;
        }
        var made = create(this) ?? throw new InvalidOperationException($"The factory for {typeof(T).Name} made nothing.");
        int slot = SystemSlot<T>.Index;
        if (slot >= m_systemsBySlot.Length)
        {
            Array.Resize(ref m_systemsBySlot, Math.Max(slot + 1, m_systemsBySlot.Length * 2));
        }
        m_systemsBySlot[slot] = made;
        m_systems.Add(made);
        return made;
    }

    /// <summary>This world's system of type <typeparamref name="T"/>, or null when none was added.</summary>
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        int slot = SystemSlot<T>.Index;
        return slot < m_systemsBySlot.Length ? m_systemsBySlot[slot] as T : null;
    }

    private void RunLateFrameSystems()
    {
        // By index: a system added from another's turn takes its own turn this frame.
        for (int i = 0; i < m_systems.Count; i++)
        {
            try
            {
                m_systems[i].OnLateFrame();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    internal void RunDrawSystems(IDrawBackend backend)
    {
        for (int i = 0; i < m_systems.Count; i++)
        {
            try
            {
                m_systems[i].OnDraw(backend);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private static class SystemSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_nextSystemSlot) - 1;
    }
}
