namespace Engine.UI;

/// <summary>Walks that masks and masked graphics share.</summary>
public static class MaskUtilities
{
    private static readonly List<Component> s_components = new();

    /// <summary>Tells every maskable graphic below <paramref name="mask"/> (not on its own object) that the stencil state changed.</summary>
    public static void NotifyStencilStateChanged(Component mask)
    {
        s_components.Clear();
        mask.SceneObject.GetComponentsInChildren(s_components, includeInactive: false);
        for (int i = 0; i < s_components.Count; i++)
        {
            var c = s_components[i];
            if (c.SceneObject == mask.SceneObject || c is not IMaskable maskable)
            {
                continue;
            }
            maskable.RecalculateMasking();
        }
        s_components.Clear();
    }

    /// <summary>Tells every clippable graphic below <paramref name="mask"/> to find its rectangle mask again, and the rectangle masks below to find the masks above them.</summary>
    public static void Notify2DMaskStateChanged(Component mask)
    {
        s_components.Clear();
        mask.SceneObject.GetComponentsInChildren(s_components, includeInactive: false);
        for (int i = 0; i < s_components.Count; i++)
        {
            if (s_components[i] is IClippable clippable)
            {
                clippable.RecalculateClipping();
            }
            else if (s_components[i] is RectMask2D nested && nested != mask)
            {
                nested.MarkClippersChanged();
            }
        }
        s_components.Clear();
    }

    /// <summary>The object of the nearest canvas drawn on its own (a sorting canvas or the root) at or above <paramref name="obj"/>.</summary>
    public static SceneObject? FindRootSortOverrideCanvas(SceneObject obj) => Canvas.FindDrawRoot(obj)?.SceneObject;

    /// <summary>The number of enabled stencil masks on the ancestors of <paramref name="obj"/>, up to and including <paramref name="stopAfter"/>.</summary>
    public static int GetStencilDepth(SceneObject obj, SceneObject? stopAfter)
    {
        int depth = 0;
        if (obj == stopAfter)
        {
            return depth;
        }
        for (var o = obj.Parent; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Mask mask && mask.MaskEnabled())
                {
                    depth++;
                    break;
                }
            }
            if (o == stopAfter)
            {
                break;
            }
        }
        return depth;
    }

    /// <summary>True when <paramref name="child"/> is <paramref name="parent"/> or below it.</summary>
    public static bool IsDescendantOrSelf(SceneObject parent, SceneObject child)
    {
        for (var o = child; o != null; o = o.Parent)
        {
            if (o == parent)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The nearest enabled rectangle mask at or above the clippable, within its drawn canvas.</summary>
    public static RectMask2D? GetRectMaskForClippable(IClippable clippable)
    {
        var stop = FindRootSortOverrideCanvas(clippable.SceneObject);
        for (var o = clippable.SceneObject; o != null; o = o.Parent)
        {
            var mask = o.GetComponent<RectMask2D>();
            if (mask != null && mask.IsActive())
            {
                return mask;
            }
            if (o == stop)
            {
                break;
            }
        }
        return null;
    }

    /// <summary>The enabled rectangle masks at and above <paramref name="clipper"/> (nearest first), within its drawn canvas.</summary>
    public static void GetRectMasksForClip(RectMask2D clipper, List<RectMask2D> masks)
    {
        masks.Clear();
        var stop = FindRootSortOverrideCanvas(clipper.SceneObject);
        for (var o = clipper.SceneObject; o != null; o = o.Parent)
        {
            var mask = o.GetComponent<RectMask2D>();
            if (mask != null && mask.IsActive())
            {
                masks.Add(mask);
            }
            if (o == stop)
            {
                break;
            }
        }
    }
}
