using System.Numerics;
using Engine;
using Engine.UI;

namespace Tav;

public sealed partial class DuckRevealScreen
{
    public const string TapHintKey = "reveal.tap_hint";
    public const string UpgradeKey = "reveal.upgrade";
    public const string FamilyTreeKey = "reveal.family_tree";
    public const string CloseKey = "reveal.close";
    public const string ShareKey = "reveal.share";
    public const string BackKey = "reveal.back";

    public static readonly Color BackgroundColor = new(0.16f, 0.22f, 0.32f);
    public static readonly Color SpotlightColor = new(0.98f, 0.88f, 0.55f);
    public static readonly Color TreeColor = new(0.2f, 0.27f, 0.38f);
    public static readonly Color UpgradeColor = new(0.62f, 0.36f, 0.85f);
    public static readonly Color LightText = new(0.97f, 0.97f, 0.95f);

    internal UIDuckImage? m_duckPicture;
    internal UIDuckImage? m_motherPicture;
    internal UIDuckImage? m_fatherPicture;

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>The screen's scene: a backdrop over the colony, the egg panel, the duck panel and the family tree over it.</summary>
    public static void Build(Scene scene)
    {
        var screen = ViewKit.Root<DuckRevealScreen>(SceneName, ViewKit.ScreenSortingOrder);
        var root = screen.SceneObject;
        ViewKit.Panel(ViewKit.Fill(root, "Backdrop"), BackgroundColor, blocksPresses: true);
        screen.m_egg = new SceneObject("DisplayEgg").AddComponent<Egg>();
        screen.m_egg.SceneObject.SetParent(root);
        screen.m_debugRoot = new SceneObject("Debug");
        screen.m_debugRoot.SetParent(root);

        // The egg, tapped through its crack pictures, with the rarity above and the upgrade offer below.
        var eggPanel = ViewKit.Fill(root, "EggPanel");
        screen.m_eggPanel = eggPanel.SceneObject;
        screen.m_rarityText = ViewKit.Localised(ViewKit.Area(eggPanel.SceneObject, "Rarity", new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.88f)), string.Empty, 84, LightText);
        var eggRect = ViewKit.Box(eggPanel.SceneObject, "Egg", new Vector2(0.5f, 0.52f), new Vector2(460f, 580f));
        var eggImage = ViewKit.Panel(eggRect, Color.White, blocksPresses: true);
        eggImage.PreserveAspect = true;
        var eggButton = eggRect.SceneObject.AddComponent<Engine.UI.Button>();
        eggButton.TargetGraphic = eggImage;
        eggButton.Transition = SelectableTransition.None;
        eggButton.OnClick.AddListener(screen.ShakeEgg);
        screen.m_eggImage = eggImage;
        ViewKit.Localised(ViewKit.Area(eggPanel.SceneObject, "Hint", new Vector2(0.05f, 0.24f), new Vector2(0.95f, 0.31f)), TapHintKey, 52, LightText);
        screen.m_upgradeRarityButton = ViewKit.Button(ViewKit.Box(eggPanel.SceneObject, "Upgrade", new Vector2(0.5f, 0.13f), new Vector2(680f, 150f)), UpgradeKey, UpgradeColor, screen.UpgradeRarityButtonClicked);
        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = HatchAnimations.RevealEgg;
        screen.m_eggAnimator = animator;

        // The revealed duck in its spotlight, its name, description and traits, and the way on.
        var duckPanel = ViewKit.Fill(root, "DuckPanel");
        screen.m_duckPanel = duckPanel.SceneObject;
        screen.m_spotlight = ViewKit.Box(duckPanel.SceneObject, "Spotlight", new Vector2(0.5f, 0.6f), screen.m_spotlightClosed);
        ViewKit.Panel(screen.m_spotlight, SpotlightColor);
        var picture = ViewKit.Box(duckPanel.SceneObject, "Duck", new Vector2(0.5f, 0.6f), new Vector2(520f, 520f));
        screen.m_duck = DisplayRecord(duckPanel.SceneObject);
        screen.m_duckPicture = UIDuckImage.Build(picture, 500f);
        screen.m_duckName = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(duckPanel.SceneObject, "Name", new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.9f)), 76, LightText));
        screen.m_duckDescription = ViewKit.Text(ViewKit.Area(duckPanel.SceneObject, "Description", new Vector2(0.08f, 0.33f), new Vector2(0.92f, 0.41f)), 42, LightText);
        screen.m_duckTraitsUI = DuckTraitsUI.Build(ViewKit.Area(duckPanel.SceneObject, "Traits", new Vector2(0.1f, 0.14f), new Vector2(0.9f, 0.32f)), animateOpen: true);
        screen.m_closeButton = ViewKit.Button(ViewKit.Box(duckPanel.SceneObject, "Close", new Vector2(0.2f, 0.065f), new Vector2(300f, 130f)), CloseKey, ViewKit.ButtonColor, screen.Close).SceneObject;
        // The way into the family tree appears once the traits have opened.
        screen.m_duckTraitsUI.m_parentButton = ViewKit.Button(ViewKit.Box(duckPanel.SceneObject, "FamilyTree", new Vector2(0.5f, 0.065f), new Vector2(300f, 130f)), FamilyTreeKey, UpgradeColor, screen.OpenParentPopup, fontSize: 38).SceneObject;
        screen.m_shareButton = ViewKit.Button(ViewKit.Box(duckPanel.SceneObject, "Share", new Vector2(0.8f, 0.065f), new Vector2(300f, 130f)), ShareKey, ViewKit.ButtonColor, screen.OnShare).SceneObject;

        // A share captures the whole screen as shown, without the buttons along its foot.
        var shareHolder = new SceneObject("ShareLogic");
        shareHolder.SetActive(false);
        shareHolder.SetParent(root);
        var shareLogic = shareHolder.AddComponent<ShareLogic>();
        shareLogic.NonShareObjects = new[] { screen.m_closeButton, screen.m_duckTraitsUI.m_parentButton, screen.m_shareButton };
        shareHolder.SetActive(true);
        screen.m_shareLogic = shareLogic;

        // The family tree over the duck panel, leaving the spotlight in view: the centre's number above,
        // the parents (tap one to put it at the centre), the centre's traits and the tree's close below.
        var tree = ViewKit.Fill(root, "ParentsPanel");
        screen.m_parentsPanel = tree.SceneObject;
        var top = ViewKit.Area(tree.SceneObject, "Top", new Vector2(0f, 0.8f), new Vector2(1f, 1f));
        ViewKit.Panel(top, TreeColor, blocksPresses: true);
        screen.m_duckName2 = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(top.SceneObject, "Name", new Vector2(0.05f, 0.1f), new Vector2(0.8f, 0.6f)), 70, LightText));
        ViewKit.Button(ViewKit.Box(top.SceneObject, "Back", new Vector2(0.9f, 0.35f), new Vector2(150f, 110f)), BackKey, ViewKit.ButtonColor, screen.CloseFamilyTree, fontSize: 40);
        var bottom = ViewKit.Area(tree.SceneObject, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0.4f));
        ViewKit.Panel(bottom, TreeColor, blocksPresses: true);
        (screen.m_duckMother, screen.m_motherPicture) = Parent(bottom.SceneObject, "Mother", 0.22f, screen.TryOpenMother);
        (screen.m_duckFather, screen.m_fatherPicture) = Parent(bottom.SceneObject, "Father", 0.78f, screen.TryOpenFather);
        screen.m_duckNameMother = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(bottom.SceneObject, "MotherName", new Vector2(0.02f, 0.4f), new Vector2(0.45f, 0.5f)), 40, LightText));
        screen.m_duckNameFather = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(bottom.SceneObject, "FatherName", new Vector2(0.55f, 0.4f), new Vector2(0.98f, 0.5f)), 40, LightText));
        screen.m_duckTraitsUIParents = DuckTraitsUI.Build(ViewKit.Area(bottom.SceneObject, "Traits", new Vector2(0.1f, 0.03f), new Vector2(0.9f, 0.38f)));

        duckPanel.SceneObject.SetActive(false);
        tree.SceneObject.SetActive(false);
    }

    private static (DuckV2, UIDuckImage) Parent(SceneObject parent, string name, float x, Action onTap)
    {
        var rect = ViewKit.Box(parent, name, new Vector2(x, 0.75f), new Vector2(300f, 300f));
        var hit = ViewKit.Panel(rect, new Color(1f, 1f, 1f, 0f), blocksPresses: true);
        var button = rect.SceneObject.AddComponent<Engine.UI.Button>();
        button.TargetGraphic = hit;
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(onTap);
        // The parent's record stays on the button (showing or hiding a parent shows or hides the whole
        // button); its picture, with the picture's own animator, goes on a child.
        var display = rect.SceneObject.AddComponent<DuckV2>();
        return (display, UIDuckImage.Build(ViewKit.Fill(rect.SceneObject, "Picture"), 280f));
    }

    /// <summary>
    /// A duck record for a picture, on its own object beside the picture rather than on it: a duck drives
    /// the animator it finds on its object as a colony duck's, and the picture's animator is the picture's.
    /// </summary>
    private static DuckV2 DisplayRecord(SceneObject parent)
    {
        var record = new SceneObject("DuckRecord");
        record.SetParent(parent);
        return record.AddComponent<DuckV2>();
    }

    internal DuckTraitsUI? m_duckTraitsUI;
    internal DuckTraitsUI? m_duckTraitsUIParents;

    /// <summary>A display duck takes the genome and its picture shows it.</summary>
    private static void ShowGenome(DuckV2? display, UIDuckImage? picture, DuckDNA dna)
    {
        display?.InitializeInUI(dna);
        picture?.Initialize(dna);
    }

    private void PopulateTraits(DuckV2 duck, bool showMutation, bool showButton, bool parents)
        => (parents ? m_duckTraitsUIParents : m_duckTraitsUI)?.Populate(duck, showMutation, showButton);
}
