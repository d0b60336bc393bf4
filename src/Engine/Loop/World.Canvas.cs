using Engine.UI;

namespace Engine;

public sealed partial class World
{
    private CanvasSystem? m_canvases;

    /// <summary>The canvas user interface of this world, made on first use.</summary>
    public CanvasSystem Canvases => m_canvases ??= new CanvasSystem(this);

    internal CanvasSystem? CanvasesIfCreated => m_canvases;

    private void RunCanvasStep()
    {
        if (m_canvases == null)
        {
            return;
        }
        try
        {
            m_canvases.RunRebuild();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e);
        }
    }
}
