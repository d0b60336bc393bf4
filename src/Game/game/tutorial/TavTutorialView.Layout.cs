using System.Numerics;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;

namespace Tav.Tutorial;

public sealed partial class TavTutorialView
{
    /// <summary>The view's named parts: the dimmed blocker that answers taps, the card, its text and the hint to tap on.</summary>
    public sealed record ViewParts(TavButton HitBlocker, SceneObject Card, LocaliseTextBase Text, SceneObject TapToContinue);

    /// <summary>
    /// The card's objects in code: its own canvas above the popups, a full-screen dimmed blocker that
    /// answers taps, and a light card low on the screen holding the text and the hint.
    /// </summary>
    public static TavTutorialView Create()
    {
        var rootObject = ViewKit.RootObject("TutorialView", SortingOrder);
        rootObject.SetActive(false);
        var view = rootObject.AddComponent<TavTutorialView>();
        view.Parts = Lay(view);
        rootObject.SetActive(true);
        return view;
    }

    private static ViewParts Lay(TavTutorialView view)
    {
        var root = view.SceneObject;
        var blocker = ViewKit.Button(ViewKit.Fill(root, "HitBlocker"), string.Empty, Palette.TutorialBlocker, view.OnClicked);

        var card = ViewKit.Area(root, "Card", new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.3f));
        ViewKit.Panel(card, Palette.Panel);
        var text = ViewKit.Localised(ViewKit.Area(card.SceneObject, "Text", new Vector2(0.06f, 0.28f), new Vector2(0.94f, 0.94f)), string.Empty, 46, Palette.Text);
        // The text slides in character by character while the card waits for its first tap.
        text.AddComponent<SmartTextSlideFadeFX>().ShaderFX = SmartTextFadeShaders.SlideFade;
        var reveal = text.AddComponent<SmartTextFadeController>();
        (reveal.ShowTimingMode, reveal.ShowTiming) = (SmartTextFadeController.TimingMode.CompleteInSeconds, ContinueDelay);
        var hint = ViewKit.Localised(ViewKit.Area(card.SceneObject, "TapToContinue", new Vector2(0.06f, 0.04f), new Vector2(0.94f, 0.26f)), TapToContinueKey, 34, Palette.HintText);
        return new ViewParts(blocker, card.SceneObject, text, hint.SceneObject);
    }
}
