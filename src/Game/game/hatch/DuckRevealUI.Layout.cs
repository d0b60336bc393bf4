using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class DuckRevealUI
{
    /// <summary>
    /// The panel's named parts: the egg panel with the egg's picture (a tap cracks it further) and its
    /// animator, the duck panel (a tap closes it), and the display duck and egg the reveal shows, when given.
    /// </summary>
    public sealed record ViewParts(SceneObject EggPanel, Engine.UI.Image EggImage, SpriteAnimator EggAnimator, SceneObject DuckPanel, DuckV2? Duck, Egg? Egg);

    /// <summary>
    /// The two panels over <paramref name="rect"/>, both hidden until a duck of an egg spawns:
    /// <paramref name="duck"/> and <paramref name="egg"/> are the display-only duck and egg it shows.
    /// </summary>
    public static DuckRevealUI Build(RectTransform rect, DuckV2? duck = null, Egg? egg = null)
    {
        var obj = rect.SceneObject;
        return obj.AddComponentAsleep<DuckRevealUI>(reveal => reveal.Parts = Lay(obj, reveal, duck, egg));
    }

    private static ViewParts Lay(SceneObject obj, DuckRevealUI reveal, DuckV2? duck, Egg? egg)
    {
        var eggPanel = ViewKit.Fill(obj, "EggPanel");
        var eggRect = ViewKit.Box(eggPanel.SceneObject, "Egg", new Vector2(0.5f, 0.5f), new Vector2(260f, 330f));
        var eggButton = ViewKit.Button(eggRect, string.Empty, Color.White, reveal.ShakeEgg);
        var eggImage = (Engine.UI.Image)eggButton.TargetGraphic!;
        eggImage.PreserveAspect = true;
        eggPanel.SceneObject.SetActive(false);

        var duckPanel = ViewKit.Fill(obj, "DuckPanel");
        ViewKit.Button(duckPanel, string.Empty, Palette.Clear, reveal.CloseDuckPanel);
        duckPanel.SceneObject.SetActive(false);
        // The egg shakes at each tap, as on the reveal screen (the same egg path).
        var animator = obj.AddComponent<SpriteAnimator>();
        animator.Graph = HatchAnimations.RevealEgg;
        return new ViewParts(eggPanel.SceneObject, eggImage, animator, duckPanel.SceneObject, duck, egg);
    }
}
