/*
 * Turns a pointer position into hits by walking the draw list of the canvas under which this
 * object's graphics are drawn. Raycast appends to the caller's list and leaves its existing
 * entries alone. The canvas on this object decides which graphics belong to it, while the draw
 * root supplies the list and the two priorities copied into each hit.
 */
namespace Engine.UI;

/// <summary>
/// Raycasts the graphics of the canvas on its object (those whose nearest canvas it is): graphics with
/// <see cref="Graphic.RaycastTarget"/> that are drawn (as of the last drawn frame), contain the point and
/// pass <see cref="Graphic.Raycast"/>, top-most (drawn last) first.
/// </summary>
[ExecutionOrder(-900)]
public sealed class GraphicRaycaster : BaseRaycaster
{
    private Canvas? m_canvas;

    /// <summary>
    /// The found canvas is cached and looked up again once it is destroyed; while there is none,
    /// each read searches anew.
    /// </summary>
    public Canvas? Canvas => m_canvas != null && !m_canvas.IsDestroyed ? m_canvas : m_canvas = GetComponent<Canvas>();

    public override Camera? EventCamera
    {
        get
        {
            var canvas = Canvas;
            // An overlay canvas answers null even if it has a WorldCamera set.
            return canvas == null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        }
    }

    /// <summary>The canvas whose draw list holds this canvas's graphics.</summary>
    private Canvas? DrawRoot
    {
        get
        {
            var canvas = Canvas;
            // A canvas that overrides sorting is its own draw root; otherwise the root is searched
            // for from the canvas's object.
            return canvas == null ? null : canvas.OverrideSorting ? canvas : Canvas.FindDrawRoot(canvas.SceneObject);
        }
    }

    /// <summary>
    /// Without a draw root the lowest possible value is given, so it compares below any other
    /// order.
    /// </summary>
    public override int SortOrderPriority => DrawRoot?.SortingOrder ?? int.MinValue;

    public override int RenderOrderPriority => DrawRoot?.RenderOrder ?? int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        var root = DrawRoot;
        if (canvas == null || root == null || !canvas.IsActiveAndEnabled)
        {
            return;
        }
        var list = root.DrawList;
        var camera = EventCamera;
        var point = eventData.Position;
        // Walks from the last drawn entry to the first, which puts hits in top-most-first order
        // without sorting. It doesn't stop at the first hit, so covered graphics are reported too.
        for (int i = list.EntryCount - 1; i >= 0; i--)
        {
            if (list.EntryIsPop(i))
            {
                continue;
            }
            var renderer = list.EntryRenderer(i);
            if (renderer.IsDestroyed || renderer.Cull || renderer.Mesh == null)
            {
                continue;
            }
            var graphic = renderer.SceneObject.GetComponent<Graphic>();
            // The root's list can hold graphics of other canvases drawn under it; comparing with
            // this canvas keeps them out of these results.
            if (graphic == null || !graphic.RaycastTarget || !graphic.IsActiveAndEnabled || graphic.Canvas != canvas)
            {
                continue;
            }
            // The rectangle test comes first, so the graphic's own Raycast is asked only about
            // points inside its rectangle.
            if (!RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, point, camera))
            {
                continue;
            }
            if (!graphic.Raycast(point, camera))
            {
                continue;
            }
            resultAppendList.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Graphic = graphic,
                Module = this,
                Depth = renderer.AbsoluteDepth,
                SortingOrder = SortOrderPriority,
                RenderOrder = RenderOrderPriority,
                ScreenPosition = point,
            });
        }
    }
}
