/*
 * Lets a component note on each RectTransform it controls who drives it and which properties,
 * through Add, and take those notes back through Clear.
 */
namespace Engine.UI;

/// <summary>Which properties of a rectangle a component drives (a record only; nothing is locked here).</summary>
[Flags]
public enum DrivenTransformProperties
{
    None = 0,
    AnchoredPositionX = 1 << 1,
    AnchoredPositionY = 1 << 2,
    AnchorMinX = 1 << 8,
    AnchorMinY = 1 << 9,
    AnchorMaxX = 1 << 10,
    AnchorMaxY = 1 << 11,
    SizeDeltaX = 1 << 12,
    SizeDeltaY = 1 << 13,
    PivotX = 1 << 14,
    PivotY = 1 << 15,
    ScaleX = 1 << 16,
    ScaleY = 1 << 17,
    ScaleZ = 1 << 18,
    AnchoredPosition = AnchoredPositionX | AnchoredPositionY,
    AnchorMin = AnchorMinX | AnchorMinY,
    AnchorMax = AnchorMaxX | AnchorMaxY,
    Anchors = AnchorMin | AnchorMax,
    SizeDelta = SizeDeltaX | SizeDeltaY,
    Pivot = PivotX | PivotY,
    Scale = ScaleX | ScaleY | ScaleZ,
    /// <summary>
    /// Leaves out Scale, which has to be combined in separately.
    /// </summary>
    All = AnchoredPosition | Anchors | SizeDelta | Pivot,
}

/// <summary>Records the rectangles a component drives and which of their properties; <see cref="Clear"/> forgets them.</summary>
public struct DrivenRectTransformTracker
{
    /// <summary>
    /// Created by the first Add. Copies of the struct made after that share this list.
    /// </summary>
    private List<(Component Driver, RectTransform Rect, DrivenTransformProperties Properties)>? m_entries;

    public readonly int Count => m_entries?.Count ?? 0;

    public void Add(Component driver, RectTransform rectTransform, DrivenTransformProperties properties)
    {
        m_entries ??= new List<(Component, RectTransform, DrivenTransformProperties)>(2);
        m_entries.Add((driver, rectTransform, properties));
        // Flags accumulate across drivers, but the last driver to add becomes DrivenBy.
        rectTransform.DrivenProperties |= properties;
        rectTransform.DrivenBy = driver;
    }

    public void Clear()
    {
        if (m_entries == null)
        {
            return;
        }
        foreach (var (driver, rect, _) in m_entries)
        {
            // Only the current driver resets the rectangle, and it resets all flags. If A adds
            // Pivot and then B adds SizeDelta, clearing A's tracker changes nothing on the
            // rectangle, while clearing B's removes both flags.
            if (rect.DrivenBy == driver)
            {
                rect.DrivenProperties = DrivenTransformProperties.None;
                rect.DrivenBy = null;
            }
        }
        m_entries.Clear();
    }
}
