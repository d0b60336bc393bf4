using System.Numerics;
using Engine;

namespace Tav;

public sealed partial class EggPopupUIReady
{
    /// <summary>The panel's named parts: the egg and the button to the reveal screen.</summary>
    public sealed record ViewParts(Engine.UI.Image Egg, TavButton Hatch);

    /// <summary>The ready panel over the lower half of <paramref name="root"/>: its caption, the egg again and the hatch button.</summary>
    public static EggPopupUIReady Build(SceneObject root)
    {
        var ready = ViewKit.Area(root, "Ready", new Vector2(0f, 0f), new Vector2(1f, 0.5f)).SceneObject;
        var panel = ready.AddComponent<EggPopupUIReady>();
        panel.Parts = Lay(ready, panel);
        return panel;
    }

    private static ViewParts Lay(SceneObject ready, EggPopupUIReady panel)
    {
        ViewKit.Localised(ViewKit.Area(ready, "Label", new Vector2(0.05f, 0.66f), new Vector2(0.95f, 0.92f)), EggHatchInfoPopup.ReadyKey, 58, Palette.Text);
        var egg = EggHatchInfoPopup.EggImage(ViewKit.Box(ready, "ReadyEgg", new Vector2(0.5f, 0.5f), new Vector2(110f, 140f)));
        var hatch = ViewKit.Button(ViewKit.Box(ready, "Hatch", new Vector2(0.5f, 0.19f), new Vector2(600f, 150f)), EggHatchInfoPopup.HatchKey, Palette.ProgressFill, panel.OnHatchEgg);
        return new ViewParts(egg, hatch);
    }
}
