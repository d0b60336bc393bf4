using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class EggPopupUIIncubation
{
    /// <summary>The panel's named parts: the time left, the progress fill, the skip's reach under it and the skip offer.</summary>
    public sealed record ViewParts(SmartText Timer, RectTransform Fill, RectTransform SkipFill, TavButton Skip);

    /// <summary>
    /// The incubating panel over the lower half of <paramref name="root"/>: its caption, the time left, the bar
    /// with the skip's reach under the progress, and the skip offer, whose press calls <paramref name="onSkip"/>.
    /// </summary>
    public static EggPopupUIIncubation Build(SceneObject root, Action onSkip)
    {
        var incubating = ViewKit.Area(root, "Incubating", new Vector2(0f, 0f), new Vector2(1f, 0.5f)).SceneObject;
        incubating.SetActive(false);
        var panel = incubating.AddComponent<EggPopupUIIncubation>();
        panel.Parts = Lay(incubating, onSkip);
        incubating.SetActive(true);
        return panel;
    }

    private static ViewParts Lay(SceneObject incubating, Action onSkip)
    {
        ViewKit.Localised(ViewKit.Area(incubating, "Label", new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.96f)), EggHatchInfoPopup.IncubatingKey, 42, Palette.Text);
        var timer = ViewKit.Text(ViewKit.Area(incubating, "Timer", new Vector2(0.05f, 0.6f), new Vector2(0.95f, 0.8f)), 72, Palette.Text);
        var bar = ViewKit.Box(incubating, "Bar", new Vector2(0.5f, 0.47f), new Vector2(760f, 56f));
        ViewKit.Panel(bar, Palette.Bar);
        var skipFill = ViewKit.Fill(bar.SceneObject, "SkipFill");
        ViewKit.Panel(skipFill, Palette.SkipFill);
        var fill = ViewKit.Fill(bar.SceneObject, "Fill");
        ViewKit.Panel(fill, Palette.ProgressFill);
        var skip = ViewKit.Button(ViewKit.Box(incubating, "Skip", new Vector2(0.5f, 0.19f), new Vector2(600f, 140f)), EggHatchInfoPopup.SkipKey, Palette.Offer, onSkip);
        return new ViewParts(timer, fill, skipFill, skip);
    }
}
