using System.Numerics;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class EggHatchInfoPopup
{
    public const string IncubatingKey = "egg.incubating";
    public const string SkipKey = "egg.skip";
    public const string ReadyKey = "egg.ready";
    public const string HatchKey = "egg.hatch";
    public const string MotherKey = "egg.mother";
    public const string FatherKey = "egg.father";
    public const string CloseKey = "egg.close";

    public static readonly Color BarColor = Palette.Bar;
    public static readonly Color SkipFillColor = Palette.SkipFill;
    public static readonly Color ProgressFillColor = Palette.ProgressFill;
    public static readonly Color OfferColor = Palette.Offer;

    private static readonly Vector2 ParentSize = new(230f, 230f);

    /// <summary>
    /// The popup's named parts: its animator, the rarity line, the egg between its mother and father and the
    /// close button; the incubating panel with the skip's reach on its bar and the skip offer; the ready panel
    /// with its egg and the hatch button.
    /// </summary>
    public sealed record ViewParts(
        SpriteAnimator Animator,
        SmartText Rarity,
        Engine.UI.Image EggImage,
        UIDuckImage Mother,
        UIDuckImage Father,
        TavButton Close,
        EggPopupUIIncubation Incubation,
        SceneObject SkipFill,
        TavButton Skip,
        EggPopupUIReady Ready,
        Engine.UI.Image ReadyEggImage,
        TavButton Hatch);

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>The popup's scene: the frame, the egg between its parents, and the two panels below.</summary>
    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<EggHatchInfoPopup>(SceneName, ViewKit.PopupSortingOrder);
        popup.m_parts = Lay(popup);
    }

    private static ViewParts Lay(EggHatchInfoPopup popup)
    {
        var root = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.22f), new Vector2(0.92f, 0.78f)).SceneObject;
        var animator = popup.AddComponent<SpriteAnimator>();
        animator.Graph = HatchAnimations.Popup;

        var rarityRect = ViewKit.Area(root, "Rarity", new Vector2(0.05f, 0.87f), new Vector2(0.95f, 0.97f));
        var rarity = ViewKit.ShrinkToFit(ViewKit.Text(rarityRect, 64, Palette.Text));
        var egg = EggImage(ViewKit.Box(root, "Egg", new Vector2(0.5f, 0.67f), new Vector2(260f, 330f)));
        var mother = UIDuckImage.Build(ViewKit.Box(root, "Mother", new Vector2(0.17f, 0.69f), ParentSize), 220f);
        var father = UIDuckImage.Build(ViewKit.Box(root, "Father", new Vector2(0.83f, 0.69f), ParentSize), 220f);
        ViewKit.Localised(ViewKit.Area(root, "MotherLabel", new Vector2(0.02f, 0.52f), new Vector2(0.32f, 0.58f)), MotherKey, 38, Palette.Text);
        ViewKit.Localised(ViewKit.Area(root, "FatherLabel", new Vector2(0.68f, 0.52f), new Vector2(0.98f, 0.58f)), FatherKey, 38, Palette.Text);
        var closeRect = ViewKit.Box(root, "Close", new Vector2(0.93f, 0.95f), new Vector2(100f, 100f));
        var close = ViewKit.Button(closeRect, CloseKey, Palette.Button, popup.ClosePopup, fontSize: 52);
        ViewKit.KeepClearOf(rarityRect, closeRect);

        var incubation = EggPopupUIIncubation.Build(root, popup.OnAdClicked);
        var ready = EggPopupUIReady.Build(root);

        // The two take the same place in turn: the caption keeps its size when the egg becomes ready.
        CaptionRow.Share(root, incubation.Parts.Skip, ready.Parts.Hatch);
        incubation.SceneObject.SetActive(false);
        ready.SceneObject.SetActive(false);
        return new ViewParts(
            animator, rarity, egg, mother, father, close,
            incubation, incubation.Parts.SkipFill.SceneObject, incubation.Parts.Skip, ready, ready.Parts.Egg, ready.Parts.Hatch);
    }

    internal static Engine.UI.Image EggImage(RectTransform rect)
    {
        var image = ViewKit.Panel(rect, Color.White);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The parents' pictures; a missing parent shows the picture's own placeholder.</summary>
    private void ShowParents()
    {
        Parts.Father.Initialize(m_egg?.FatherDNA);
        Parts.Mother.Initialize(m_egg?.MotherDNA);
    }
}
