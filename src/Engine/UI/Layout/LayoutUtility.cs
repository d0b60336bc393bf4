namespace Engine.UI;

/// <summary>
/// Reads the layout answers of the elements on one rectangle's object. For each value the enabled
/// element with the highest <see cref="ILayoutElement.LayoutPriority"/> that answers it (a value of 0
/// or more) wins; among answers of the same priority the largest wins. Nothing here allocates.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0);

    /// <summary>The preferred width, never below the min width.</summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(GetMinWidth(rect), GetLayoutProperty(rect, Property.PreferredWidth, 0));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0);

    /// <summary>The preferred height, never below the min height.</summary>
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(GetMinHeight(rect), GetLayoutProperty(rect, Property.PreferredHeight, 0));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0);

    /// <summary>Which layout value to read.</summary>
    public enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    /// <summary>The winning answer for <paramref name="property"/>, or <paramref name="defaultValue"/> when no element answers.</summary>
    public static float GetLayoutProperty(RectTransform? rect, Property property, float defaultValue) => GetLayoutProperty(rect, property, defaultValue, out _);

    /// <inheritdoc cref="GetLayoutProperty(RectTransform?, Property, float)"/>
    public static float GetLayoutProperty(RectTransform? rect, Property property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        if (rect == null || rect.IsDestroyed)
        {
            return defaultValue;
        }
        float best = defaultValue;
        int bestPriority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !components[i].IsActiveAndEnabled)
            {
                continue;
            }
            float value = Read(element, property);
            // Negative means "no answer"; a NaN answer is a broken element and counts as none.
            if (!(value >= 0))
            {
                continue;
            }
            int priority = element.LayoutPriority;
            if (priority > bestPriority || (priority == bestPriority && value > best))
            {
                best = value;
                bestPriority = priority;
                source = element;
            }
        }
        return float.IsFinite(best) ? best : defaultValue;
    }

    private static float Read(ILayoutElement element, Property property) => property switch
    {
        Property.MinWidth => element.MinWidth,
        Property.PreferredWidth => element.PreferredWidth,
        Property.FlexibleWidth => element.FlexibleWidth,
        Property.MinHeight => element.MinHeight,
        Property.PreferredHeight => element.PreferredHeight,
        _ => element.FlexibleHeight,
    };
}
