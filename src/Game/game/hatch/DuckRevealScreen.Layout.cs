using System.Numerics;
using Corvel.Localisation.UI;
using Corvel.UI;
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

    /// <summary>The spotlight's size behind the revealed duck, and while the family tree opens over it.</summary>
    public static readonly Vector2 SpotlightClosedSize = new(620f, 620f);
    public static readonly Vector2 SpotlightOpenSize = new(1000f, 1000f);

    internal static readonly Vector2 WayOnSize = new(300f, 130f);

    /// <summary>The words over each parent's place in the family tree.</summary>
    public const string MotherKey = "egg.mother";
    public const string FatherKey = "egg.father";

    // Where the parents stand in the tree's lower strip, below their role's word.
    private const float ParentHeight = 0.72f;

    /// <summary>
    /// The screen's named parts. The egg: its panel, picture (tapped), animator, rarity line and upgrade
    /// offer, and the display egg that plays the hatch. The duck: its panel, spotlight, display record and
    /// picture, name, description, traits and the buttons along the foot. The family tree: its panel, the
    /// centre's name and traits, the back button and each parent (a button holding its display record).
    /// </summary>
    public sealed record ViewParts(
        SceneObject EggPanel,
        Engine.UI.Image EggImage,
        SpriteAnimator EggAnimator,
        LocaliseTextBase RarityText,
        TavButton Upgrade,
        Egg Egg,
        SceneObject DebugRoot,
        SceneObject DuckPanel,
        RectTransform Spotlight,
        DuckV2 Duck,
        UIDuckImage DuckPicture,
        SmartText DuckName,
        SmartText DuckDescription,
        DuckTraitsUI DuckTraits,
        TavButton Close,
        TavButton FamilyTree,
        TavButton Share,
        ShareLogic ShareLogic,
        SceneObject ParentsPanel,
        SmartText TreeName,
        TavButton Back,
        DuckV2 Mother,
        UIDuckImage MotherPicture,
        SmartText MotherName,
        DuckV2 Father,
        UIDuckImage FatherPicture,
        SmartText FatherName,
        DuckTraitsUI TreeTraits,
        SceneObject MotherUnknown,
        SceneObject FatherUnknown);

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>The screen's scene: a backdrop over the colony, the egg panel, the duck panel and the family tree over it.</summary>
    public static void Build(Scene scene)
    {
        var screen = ViewKit.Root<DuckRevealScreen>(SceneName, ViewKit.ScreenSortingOrder);
        screen.Parts = Lay(screen);
    }

    private static ViewParts Lay(DuckRevealScreen screen)
    {
        var root = screen.SceneObject;
        ViewKit.Panel(ViewKit.Fill(root, "Backdrop"), Palette.Night, blocksPresses: true);
        var displayEgg = new SceneObject("DisplayEgg").AddComponent<Egg>();
        displayEgg.SceneObject.SetParent(root);
        var debugRoot = new SceneObject("Debug");
        debugRoot.SetParent(root);
        // The night fills the screen; everything on it keeps inside the safe area, clear of a phone's notch.
        var safe = ViewKit.SafeArea(root).SceneObject;

        // The egg, tapped through its crack pictures, with the rarity above and the upgrade offer below.
        var eggPanel = ViewKit.Fill(safe, "EggPanel").SceneObject;
        var rarity = ViewKit.Localised(ViewKit.Area(eggPanel, "Rarity", new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.88f)), string.Empty, 84, Palette.LightText);
        var eggRect = ViewKit.Box(eggPanel, "Egg", new Vector2(0.5f, 0.52f), new Vector2(460f, 580f));
        var eggImage = ViewKit.Panel(eggRect, Color.White, blocksPresses: true);
        eggImage.PreserveAspect = true;
        var eggButton = eggRect.SceneObject.AddComponent<Engine.UI.Button>();
        eggButton.TargetGraphic = eggImage;
        eggButton.Transition = SelectableTransition.None;
        eggButton.OnClick.AddListener(screen.ShakeEgg);
        ViewKit.Localised(ViewKit.Area(eggPanel, "Hint", new Vector2(0.05f, 0.24f), new Vector2(0.95f, 0.31f)), TapHintKey, 52, Palette.LightText);
        var upgrade = ViewKit.Button(ViewKit.Box(eggPanel, "Upgrade", new Vector2(0.5f, 0.13f), new Vector2(680f, 150f)), UpgradeKey, Palette.Upgrade, screen.UpgradeRarityButtonClicked);
        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = HatchAnimations.RevealEgg;

        // The revealed duck in its spotlight, its name, description and traits, and the way on.
        var duckPanel = ViewKit.Fill(safe, "DuckPanel").SceneObject;
        var spotlight = ViewKit.Box(duckPanel, "Spotlight", new Vector2(0.5f, 0.6f), screen.m_spotlightClosed);
        ViewKit.Panel(spotlight, Palette.Spotlight);
        var picture = ViewKit.Box(duckPanel, "Duck", new Vector2(0.5f, 0.6f), new Vector2(520f, 520f));
        var duck = DisplayRecord(duckPanel);
        var duckPicture = UIDuckImage.Build(picture, 500f);
        var name = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(duckPanel, "Name", new Vector2(0.05f, 0.82f), new Vector2(0.95f, 0.9f)), 76, Palette.LightText));
        var description = ViewKit.Text(ViewKit.Area(duckPanel, "Description", new Vector2(0.08f, 0.33f), new Vector2(0.92f, 0.41f)), 42, Palette.LightText);
        var traits = DuckTraitsUI.Build(ViewKit.Area(duckPanel, "Traits", new Vector2(0.1f, 0.14f), new Vector2(0.9f, 0.32f)), animateOpen: true);
        var close = ViewKit.Button(ViewKit.Box(duckPanel, "Close", new Vector2(0.2f, 0.065f), WayOnSize), CloseKey, Palette.Button, screen.Close);
        // The way into the family tree appears once the traits have opened.
        var familyTree = ViewKit.Button(ViewKit.Box(duckPanel, "FamilyTree", new Vector2(0.5f, 0.065f), WayOnSize), FamilyTreeKey, Palette.Upgrade, screen.OpenParentPopup, fontSize: 38);
        traits.ParentButton = familyTree.SceneObject;
        var share = ViewKit.Button(ViewKit.Box(duckPanel, "Share", new Vector2(0.8f, 0.065f), WayOnSize), ShareKey, Palette.Button, screen.OnShare);
        CaptionRow.Share(duckPanel, close, familyTree, share);

        // A share captures the whole screen as shown, without the buttons along its foot.
        var shareHolder = new SceneObject("ShareLogic");
        shareHolder.SetActive(false);
        shareHolder.SetParent(root);
        var shareLogic = shareHolder.AddComponent<ShareLogic>();
        shareLogic.NonShareObjects = new[] { close.SceneObject, familyTree.SceneObject, share.SceneObject };
        shareHolder.SetActive(true);

        // The family tree over the duck panel, leaving the spotlight in view: the centre's number above,
        // the parents (tap one to put it at the centre), the centre's traits and the tree's close below.
        var tree = ViewKit.Fill(safe, "ParentsPanel").SceneObject;
        var top = ViewKit.Area(tree, "Top", new Vector2(0f, 0.8f), new Vector2(1f, 1f));
        ViewKit.Panel(top, Palette.Tree, blocksPresses: true);
        var treeName = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(top.SceneObject, "Name", new Vector2(0.05f, 0.1f), new Vector2(0.8f, 0.6f)), 70, Palette.LightText));
        var back = ViewKit.Button(ViewKit.Box(top.SceneObject, "Back", new Vector2(0.9f, 0.35f), new Vector2(150f, 110f)), BackKey, Palette.Button, screen.CloseFamilyTree, fontSize: 40);
        var bottomRect = ViewKit.Area(tree, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0.4f));
        ViewKit.Panel(bottomRect, Palette.Tree, blocksPresses: true);
        var bottom = bottomRect.SceneObject;
        // Each parent's place is named, and holds a question mark when the genome remembers no parent.
        var (mother, motherPicture) = Parent(bottom, "Mother", 0.22f, screen.TryOpenMother);
        var (father, fatherPicture) = Parent(bottom, "Father", 0.78f, screen.TryOpenFather);
        var motherUnknown = UnknownParent(bottom, "MotherUnknown", 0.22f);
        var fatherUnknown = UnknownParent(bottom, "FatherUnknown", 0.78f);
        ViewKit.Localised(ViewKit.Area(bottom, "MotherRole", new Vector2(0.02f, 0.925f), new Vector2(0.45f, 0.995f)), MotherKey, 40, Palette.LightText);
        ViewKit.Localised(ViewKit.Area(bottom, "FatherRole", new Vector2(0.55f, 0.925f), new Vector2(0.98f, 0.995f)), FatherKey, 40, Palette.LightText);
        var motherName = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(bottom, "MotherName", new Vector2(0.02f, 0.4f), new Vector2(0.45f, 0.5f)), 40, Palette.LightText));
        var fatherName = ViewKit.OwnDirection(ViewKit.Text(ViewKit.Area(bottom, "FatherName", new Vector2(0.55f, 0.4f), new Vector2(0.98f, 0.5f)), 40, Palette.LightText));
        var treeTraits = DuckTraitsUI.Build(ViewKit.Area(bottom, "Traits", new Vector2(0.1f, 0.03f), new Vector2(0.9f, 0.38f)));

        duckPanel.SetActive(false);
        tree.SetActive(false);
        return new ViewParts(
            eggPanel, eggImage, animator, rarity, upgrade, displayEgg, debugRoot,
            duckPanel, spotlight, duck, duckPicture, name, description, traits, close, familyTree, share, shareLogic,
            tree, treeName, back, mother, motherPicture, motherName, father, fatherPicture, fatherName, treeTraits,
            motherUnknown, fatherUnknown);
    }

    private static SceneObject UnknownParent(SceneObject parent, string name, float x)
    {
        var rect = ViewKit.Box(parent, name, new Vector2(x, ParentHeight), new Vector2(240f, 240f));
        ViewKit.Panel(rect, Palette.Night);
        ViewKit.Text(ViewKit.Fill(rect.SceneObject, "Mark"), 150, Palette.LightText).text = "?";
        rect.SceneObject.SetActive(false);
        return rect.SceneObject;
    }

    private static (DuckV2, UIDuckImage) Parent(SceneObject parent, string name, float x, Action onTap)
    {
        var rect = ViewKit.Box(parent, name, new Vector2(x, ParentHeight), new Vector2(300f, 300f));
        var hit = ViewKit.Panel(rect, Palette.Clear, blocksPresses: true);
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
}
