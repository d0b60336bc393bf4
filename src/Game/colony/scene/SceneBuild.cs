using System.Numerics;
using Engine;

namespace Tav;

/// <summary>Small helpers for building the colony's scene objects and templates in code.</summary>
internal static class SceneBuild
{
    /// <summary>A child object under <paramref name="parent"/> at a local position (a template's child stays a template).</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.SetParent(parent);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    public static SceneObject Child(SceneObject parent, string name, float x, float y) => Child(parent, name, new Vector3(x, y, 0f));

    public static SpriteRenderer Sprite(SceneObject obj, Sprite? sprite, string layer, int order = 0)
    {
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingLayerName = layer;
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>A picture on its own child object.</summary>
    public static SpriteRenderer Picture(SceneObject parent, string name, Sprite sprite, float x, float y, string layer, int order = 0, float scale = 1f)
    {
        var obj = Child(parent, name, x, y);
        obj.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return Sprite(obj, sprite, layer, order);
    }

    /// <summary>The sorting order that draws lower things in front, as ducks are ordered.</summary>
    public static int OrderForHeight(float y) => (int)(-1000f * y);
}
