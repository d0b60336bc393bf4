namespace Engine.UI;

/// <summary>
/// Raycasts the graphics of the canvas on its object: graphics with <see cref="Graphic.RaycastTarget"/>
/// that are drawn (as of the last drawn frame), contain the point and pass <see cref="Graphic.Raycast"/>,
/// top-most (drawn last) first.
/// </summary>
[ExecutionOrder(-900)]
public sealed class GraphicRaycaster : BaseRaycaster
{
    private Canvas? m_canvas;

    public Canvas? Canvas => m_canvas != null && !m_canvas.IsDestroyed ? m_canvas : m_canvas = GetComponent<Canvas>();

    public override Camera? EventCamera
    {
        get
        {
            var canvas = Canvas;
            return canvas == null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        }
    }

    public override int SortOrderPriority => Canvas?.RootCanvas.SortingOrder ?? int.MinValue;

    public override int RenderOrderPriority => Canvas?.RenderOrder ?? int.MinValue;

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.OverrideSorting)
        {
            return;
        }
        var list = canvas.DrawList;
        var camera = EventCamera;
        var point = eventData.Position;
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
            if (graphic == null || !graphic.RaycastTarget || !graphic.IsActiveAndEnabled)
            {
                continue;
            }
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
