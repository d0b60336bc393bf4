using System.Numerics;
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

    public static readonly Color BarColor = new(0.3f, 0.3f, 0.35f);
    public static readonly Color SkipFillColor = new(0.55f, 0.82f, 0.95f);
    public static readonly Color ProgressFillColor = new(0.35f, 0.72f, 0.35f);
    public static readonly Color OfferColor = new(0.95f, 0.65f, 0.2f);

    internal UIDuckImage? m_motherImage;
    internal UIDuckImage? m_fatherImage;

    /// <summary>The popup's scene: the frame, the egg between its parents, and the two panels below.</summary>
    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<EggHatchInfoPopup>(SceneName, ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.08f, 0.22f), new Vector2(0.92f, 0.78f));
        var root = panel.SceneObject;
        var animator = popup.AddComponent<SpriteAnimator>();
        animator.Graph = HatchAnimations.Popup;
        popup.m_animator = animator;

        var rarity = ViewKit.Area(root, "Rarity", new Vector2(0.05f, 0.87f), new Vector2(0.95f, 0.97f));
        popup.m_rarityText = ViewKit.ShrinkToFit(ViewKit.Text(rarity, 64, ViewKit.TextColor));
        popup.m_eggImage = EggImage(ViewKit.Box(root, "Egg", new Vector2(0.5f, 0.67f), new Vector2(260f, 330f)));
        popup.m_motherImage = UIDuckImage.Build(ViewKit.Box(root, "Mother", new Vector2(0.17f, 0.69f), new Vector2(230f, 230f)), 220f);
        popup.m_fatherImage = UIDuckImage.Build(ViewKit.Box(root, "Father", new Vector2(0.83f, 0.69f), new Vector2(230f, 230f)), 220f);
        ViewKit.Localised(ViewKit.Area(root, "MotherLabel", new Vector2(0.02f, 0.52f), new Vector2(0.32f, 0.58f)), MotherKey, 38, ViewKit.TextColor);
        ViewKit.Localised(ViewKit.Area(root, "FatherLabel", new Vector2(0.68f, 0.52f), new Vector2(0.98f, 0.58f)), FatherKey, 38, ViewKit.TextColor);
        var close = ViewKit.Box(root, "Close", new Vector2(0.93f, 0.95f), new Vector2(100f, 100f));
        ViewKit.Button(close, CloseKey, ViewKit.ButtonColor, popup.ClosePopup, fontSize: 52);
        ViewKit.KeepClearOf(rarity, close);

        // Incubating: the time left, the bar with the skip's reach under the progress, and the offer.
        var incubating = ViewKit.Area(root, "Incubating", new Vector2(0f, 0f), new Vector2(1f, 0.5f));
        ViewKit.Localised(ViewKit.Area(incubating.SceneObject, "Label", new Vector2(0.05f, 0.8f), new Vector2(0.95f, 0.96f)), IncubatingKey, 42, ViewKit.TextColor);
        var timer = ViewKit.Text(ViewKit.Area(incubating.SceneObject, "Timer", new Vector2(0.05f, 0.6f), new Vector2(0.95f, 0.8f)), 72, ViewKit.TextColor);
        var bar = ViewKit.Box(incubating.SceneObject, "Bar", new Vector2(0.5f, 0.47f), new Vector2(760f, 56f));
        ViewKit.Panel(bar, BarColor);
        var skipFill = ViewKit.Fill(bar.SceneObject, "SkipFill");
        ViewKit.Panel(skipFill, SkipFillColor);
        var fill = ViewKit.Fill(bar.SceneObject, "Fill");
        ViewKit.Panel(fill, ProgressFillColor);
        var incubation = incubating.SceneObject.AddComponent<EggPopupUIIncubation>();
        incubation.Bind(timer, fill, skipFill);
        popup.m_incubatingPanel = incubation;
        popup.m_skipFill = skipFill.SceneObject;
        popup.m_skipButton = ViewKit.Button(ViewKit.Box(incubating.SceneObject, "Skip", new Vector2(0.5f, 0.19f), new Vector2(600f, 140f)), SkipKey, OfferColor, popup.OnAdClicked);

        // Ready: the egg again and the button to the reveal screen.
        var ready = ViewKit.Area(root, "Ready", new Vector2(0f, 0f), new Vector2(1f, 0.5f));
        ViewKit.Localised(ViewKit.Area(ready.SceneObject, "Label", new Vector2(0.05f, 0.66f), new Vector2(0.95f, 0.92f)), ReadyKey, 58, ViewKit.TextColor);
        popup.m_readyEggImage = EggImage(ViewKit.Box(ready.SceneObject, "ReadyEgg", new Vector2(0.5f, 0.5f), new Vector2(110f, 140f)));
        var readyPanel = ready.SceneObject.AddComponent<EggPopupUIReady>();
        ViewKit.Button(ViewKit.Box(ready.SceneObject, "Hatch", new Vector2(0.5f, 0.19f), new Vector2(600f, 150f)), HatchKey, ProgressFillColor, readyPanel.OnHatchEgg);
        popup.m_readyPanel = readyPanel;

        incubating.SceneObject.SetActive(false);
        ready.SceneObject.SetActive(false);
    }

    private static Engine.UI.Image EggImage(RectTransform rect)
    {
        var image = ViewKit.Panel(rect, Color.White);
        image.PreserveAspect = true;
        return image;
    }

    /// <summary>The parents' pictures; a missing parent shows the picture's own placeholder.</summary>
    private void ShowParents()
    {
        m_fatherImage?.Initialize(m_egg?.FatherDNA);
        m_motherImage?.Initialize(m_egg?.MotherDNA);
    }
}
