namespace Engine.UI;

/// <summary>
/// The canvas part of a draw back end: a back end that can draw canvases implements it beside the
/// sprite part; one that does not is handed no canvas.
/// </summary>
public interface ICanvasDrawBackend
{
    /// <summary>One canvas's draw list, after the sprites and before the screen overlay; canvases come in sorting order.</summary>
    void DrawCanvas(CanvasDrawList drawList);
}
