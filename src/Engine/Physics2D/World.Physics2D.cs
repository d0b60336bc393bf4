namespace Engine;

public sealed partial class World
{
    private Physics2DSystem? m_physics2D;

    /// <summary>The 2D shapes of this world and their trigger contacts.</summary>
    public Physics2DSystem Physics2D => m_physics2D ??= new Physics2DSystem(this);
}
