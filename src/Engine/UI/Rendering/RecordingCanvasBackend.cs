namespace Engine.UI;

/// <summary>
/// A headless back end that keeps what the canvases drew in the last frame: every item (mesh,
/// material, texture, stencil state, clip and alpha) in draw order, and the batch count. Tests assert
/// on it; sprites and overlays are only counted.
/// </summary>
public sealed class RecordingCanvasBackend : IDrawBackend, ICanvasDrawBackend
{
    private readonly List<CanvasDrawItem> m_items = new();
    private readonly List<Canvas> m_canvases = new();

    /// <summary>Off: only counts (no copies), for benchmarks.</summary>
    public bool KeepItems { get; set; } = true;

    public IReadOnlyList<CanvasDrawItem> Items => m_items;

    /// <summary>The canvases drawn, in order.</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    /// <summary>Draw calls the canvases needed (one per batch).</summary>
    public int DrawCalls { get; private set; }

    public int SpriteCount { get; private set; }

    public int FrameCount { get; private set; }

    public void BeginFrame(Camera? camera, Color background)
    {
        m_items.Clear();
        m_canvases.Clear();
        DrawCalls = 0;
        SpriteCount = 0;
        FrameCount++;
    }

    public void DrawSprite(in SpriteDraw sprite) => SpriteCount++;

    public void DrawScreenRect(Rect rect, Color color)
    {
    }

    public void DrawCanvas(CanvasDrawList drawList)
    {
        DrawCalls += drawList.Batches.Count;
        if (!KeepItems)
        {
            return;
        }
        m_canvases.Add(drawList.Canvas);
        for (int i = 0; i < drawList.Items.Count; i++)
        {
            m_items.Add(drawList.Items[i]);
        }
    }

    public void EndFrame()
    {
    }
}
