using System.Text;
using Engine;

namespace Corvel.Core;

/// <summary>Scene-hierarchy helpers: paths of names, destroying children, setting layers.</summary>
public static class TransformUtils
{
    /// <summary>The names from the topmost ancestor down to <paramref name="target"/>, joined by '/'.</summary>
    public static string GetFullPath(Transform target) => PathBelow(target, null);

    /// <summary>
    /// As <see cref="GetFullPath"/>, but without <paramref name="root"/> and the nodes above it; the
    /// full path when root is not an ancestor of target.
    /// </summary>
    public static string GetFullPathToRoot(Transform target, Transform root) => PathBelow(target, root);

    /// <summary>Destroys the object of every child, last to first: at once, or after the current update loop.</summary>
    public static void DestroyChildren(Transform t, bool immediate)
    {
        var obj = t.SceneObject;
        for (int i = obj.ChildCount - 1; i >= 0; i--)
        {
            var child = obj.GetChild(i);
            if (immediate)
            {
                EngineObject.DestroyImmediate(child);
            }
            else
            {
                EngineObject.Destroy(child);
            }
        }
    }

    /// <summary>Sets the layer of the object, then of its children in order, depth first.</summary>
    public static void SetLayerRecusively(SceneObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Children)
        {
            SetLayerRecusively(child, layer);
        }
    }

    private static string PathBelow(Transform target, Transform? root)
    {
        using var scope = new SharedStringBuilderScope();
        var builder = scope.Builder;
        Append(builder, target, IsAncestor(root, target) ? root : null);
        return builder.ToString();
    }

    private static void Append(StringBuilder builder, Transform node, Transform? stopAt)
    {
        var parent = node.Parent;
        if (parent != null && parent != stopAt)
        {
            Append(builder, parent, stopAt);
            builder.Append('/');
        }
        builder.Append(node.SceneObject.Name);
    }

    private static bool IsAncestor(Transform? candidate, Transform node)
    {
        for (var p = node.Parent; p != null && candidate != null; p = p.Parent)
        {
            if (p == candidate)
            {
                return true;
            }
        }
        return false;
    }
}
