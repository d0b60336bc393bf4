using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>Sits on a grid's scroll view and tells the grid when a drag begins and ends, for the spring snap.</summary>
public sealed class ScrollGridDragListener : Component, IBeginDragHandler, IEndDragHandler
{
    private ScrollGrid? m_scrollGrid;

    public void SetScrollGrid(ScrollGrid? grid) => m_scrollGrid = grid;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_scrollGrid != null && !m_scrollGrid.IsDestroyed)
        {
            m_scrollGrid.OnBeginDrag();
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_scrollGrid != null && !m_scrollGrid.IsDestroyed)
        {
            m_scrollGrid.OnEndDrag();
        }
    }
}
