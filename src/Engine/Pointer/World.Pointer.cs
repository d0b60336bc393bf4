namespace Engine;

public sealed partial class World
{
    private PointerRouter? m_pointer;

    /// <summary>Routes pointer presses, drags and releases to the shapes under the pointer.</summary>
    public PointerRouter Pointer
    {
        get
        {
            if (m_pointer == null)
            {
                m_pointer = new PointerRouter(this);
                EnsureServiceTicker();
            }
            return m_pointer;
        }
    }
}
