namespace Engine.UI;

/// <summary>Something that clips graphics below it every frame (the rectangle mask).</summary>
public interface IClipper
{
    /// <summary>Works out the clip rectangle and hands it to its clippables when it changed.</summary>
    void PerformClipping();
}

/// <summary>The enabled clippers of a world, run by the canvas rebuild between layout and graphics.</summary>
public sealed class ClipperRegistry
{
    private readonly List<IClipper> m_clippers = new();

    public static void Register(IClipper clipper)
    {
        var list = World.RequireCurrent().Canvases.Clippers.m_clippers;
        if (!list.Contains(clipper))
        {
            list.Add(clipper);
        }
    }

    public static void Unregister(IClipper clipper) => World.Current?.CanvasesIfCreated?.Clippers.m_clippers.Remove(clipper);

    internal void Cull()
    {
        for (int i = 0; i < m_clippers.Count; i++)
        {
            try
            {
                m_clippers[i].PerformClipping();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }
}
