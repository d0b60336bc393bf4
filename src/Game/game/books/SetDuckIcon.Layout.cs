using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class SetDuckIcon
{
    /// <summary>The icon's named parts: the duck's picture and its name.</summary>
    public sealed record ViewParts(UIDuckImage DuckImage, SmartText NameText);

    /// <summary>One duck of a set in the set popup's grid (a 290 × 350 cell): its picture over its name.</summary>
    public static SetDuckIcon Build(RectTransform parent)
    {
        var cell = ViewKit.Box(parent.SceneObject, "SetDuck", new Vector2(0.5f, 1f), new Vector2(290f, 350f));
        var obj = cell.SceneObject;
        obj.SetActive(false);
        var icon = obj.AddComponent<SetDuckIcon>();
        icon.Parts = Lay(obj);
        obj.SetActive(true);
        return icon;
    }

    private static ViewParts Lay(SceneObject obj)
    {
        var picture = UIDuckImage.Build(ViewKit.Area(obj, "Duck", new Vector2(0.05f, 0.2f), new Vector2(0.95f, 1f)), 250f, animated: true);
        var name = ViewKit.Text(ViewKit.Area(obj, "Name", Vector2.Zero, new Vector2(1f, 0.2f)), 34, Palette.Text);
        return new ViewParts(picture, name);
    }
}
