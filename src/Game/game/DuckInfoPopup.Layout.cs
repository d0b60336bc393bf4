using System.Numerics;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;
using Engine.UI;
using Tav.Art;
using Tav.Localisation;

namespace Tav;

public sealed partial class DuckInfoPopup
{
    public static readonly Color ExpandedBackdropColor = new(0f, 0f, 0f, 0.3f);
    public static readonly Color FieldColor = Color.White;

    internal static readonly Vector2 RenameSize = new(190f, 90f);
    internal static readonly Vector2 CloseSize = new(150f, 90f);
    internal const int HeaderCaptionSize = 34;

    public static void Register() => Scenes.Register(SceneName, Build);

    /// <summary>
    /// The popup's scene: the backdrop (and a second one while expanded) that keeps presses from the colony,
    /// and the panel with, from the top, the name with its rename button and field, the picture between
    /// the previous and next arrows, the weight, the favourite, share and details buttons, the clone offer,
    /// and the details (description and traits) that open on expanding.
    /// </summary>
    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<DuckInfoPopup>(ViewName, ViewKit.PopupSortingOrder);
        var root = popup.SceneObject;
        var backdrop = ViewKit.Fill(root, "HitBlocker");
        ViewKit.Panel(backdrop, ViewKit.BackdropColor, blocksPresses: true);
        var expandedBackdrop = ViewKit.Fill(root, "HitBlockerExpanded");
        ViewKit.Panel(expandedBackdrop, ExpandedBackdropColor, blocksPresses: true);
        expandedBackdrop.SceneObject.SetActive(false);

        var panelRect = ViewKit.Area(root, "Panel", new Vector2(0.05f, 0.07f), new Vector2(0.95f, 0.93f));
        ViewKit.Panel(panelRect, ViewKit.PanelColor, blocksPresses: true);
        var panel = panelRect.SceneObject;

        // Name, rename and close.
        // A long name shrinks on its one line rather than running under the rename button.
        var name = ViewKit.ShrinkToFit(ViewKit.Text(ViewKit.Area(panel, "Name", new Vector2(0.04f, 0.9f), new Vector2(0.62f, 0.975f)), 60, ViewKit.TextColor), oneLine: true);
        ViewKit.Button(ViewKit.Box(panel, "Rename", new Vector2(0.73f, 0.937f), RenameSize), "duck.info_rename", ViewKit.ButtonColor, popup.OnRename, HeaderCaptionSize);
        ViewKit.Button(ViewKit.Box(panel, "Close", new Vector2(0.915f, 0.937f), CloseSize), "duck.info_close", new Color(0.55f, 0.58f, 0.62f), popup.ClosePopup, HeaderCaptionSize);
        var field = RenameField(ViewKit.Area(panel, "RenameField", new Vector2(0.04f, 0.9f), new Vector2(0.62f, 0.975f)));
        field.OnEndEdit.AddListener(popup.OnSetName);
        field.OnEditCancelled.AddListener(popup.OnRenameCancelled);
        field.SceneObject.SetActive(false);

        // The picture between the arrows.
        var pictureRect = ViewKit.Box(panel, "Picture", new Vector2(0.5f, 0.72f), new Vector2(520f, 480f));
        var picture = UIDuckImage.Build(pictureRect, 460f, animated: true, tappable: false);
        var pictureHit = pictureRect.SceneObject.AddComponent<Engine.UI.Image>();
        pictureHit.Color = new Color(1f, 1f, 1f, 0f);
        pictureHit.RaycastTarget = true;
        var pictureButton = pictureRect.SceneObject.AddComponent<Engine.UI.Button>();
        pictureButton.TargetGraphic = pictureHit;
        pictureButton.OnClick.AddListener(popup.OnClickedDuck);
        Arrow(ViewKit.Box(panel, "Previous", new Vector2(0.08f, 0.72f), new Vector2(120f, 160f)), left: true, () => popup.OnNextDuck(-1));
        Arrow(ViewKit.Box(panel, "Next", new Vector2(0.92f, 0.72f), new Vector2(120f, 160f)), left: false, () => popup.OnNextDuck(1));

        var weightRect = ViewKit.Area(panel, "Weight", new Vector2(0.05f, 0.515f), new Vector2(0.95f, 0.565f));
        var weight = ViewKit.Localised(weightRect, "duck.info_weight", 44, ViewKit.TextColor);

        // Favourite, share and details.
        var favourite = ViewKit.Toggle(ViewKit.Box(panel, "Favourite", new Vector2(0.1f, 0.465f), new Vector2(90f, 90f)), new Color(0.86f, 0.84f, 0.8f), FavouriteColor);
        favourite.OnValueChanged.AddListener(_ => popup.ToggleFavourite());
        ViewKit.Localised(ViewKit.Area(panel, "FavouriteLabel", new Vector2(0.16f, 0.44f), new Vector2(0.42f, 0.49f)), "duck.info_favourite", 36, ViewKit.TextColor, TextAnchor.MiddleLeft);
        var particles = ViewKit.Box(panel, "FavouriteSparkle", new Vector2(0.1f, 0.465f), new Vector2(130f, 130f));
        var sparkle = particles.SceneObject.AddComponent<Engine.UI.Image>();
        sparkle.Sprite = SparkleSprite();
        sparkle.RaycastTarget = false;
        particles.SceneObject.AddComponent<FadeOut>();
        particles.SceneObject.SetActive(false);
        ViewKit.Button(ViewKit.Box(panel, "Share", new Vector2(0.56f, 0.465f), new Vector2(220f, 90f)), "duck.info_share", ViewKit.ButtonColor, popup.OnShare, 36);
        ViewKit.Button(ViewKit.Box(panel, "Expand", new Vector2(0.83f, 0.465f), new Vector2(220f, 90f)), "duck.info_more", ViewKit.ButtonColor, popup.OnExpand, 36);

        // The clone offer in its three states.
        var clone = ViewKit.Button(ViewKit.Box(panel, "Clone", new Vector2(0.5f, 0.385f), new Vector2(560f, 100f)), "duck.info_clone_offer", CloneColor, popup.CloneButtonClicked, 40);
        var cannot = ViewKit.Text(ViewKit.Area(panel, "CannotClone", new Vector2(0.05f, 0.325f), new Vector2(0.95f, 0.36f)), 34, new Color(0.6f, 0.25f, 0.2f));
        var pendingRect = ViewKit.Area(panel, "ClonePending", new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.41f));
        ViewKit.Localised(pendingRect, "duck.info_clone_pending", 40, CloneColor);
        pendingRect.SceneObject.SetActive(false);

        // The details, shown while expanded.
        var details = ViewKit.Area(panel, "Details", new Vector2(0.04f, 0.015f), new Vector2(0.96f, 0.32f));
        details.Pivot = new Vector2(0.5f, 1f);
        ViewKit.Panel(details, new Color(0.93f, 0.9f, 0.82f));
        var description = ViewKit.Text(ViewKit.Area(details.SceneObject, "Description", new Vector2(0.04f, 0.72f), new Vector2(0.96f, 0.98f)), 34, ViewKit.TextColor);
        var traits = DuckTraitsUI.Build(ViewKit.Area(details.SceneObject, "Traits", new Vector2(0.1f, 0.03f), new Vector2(0.9f, 0.7f)), animateOpen: false, fontSize: 36);

        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = Graph;

        popup.m_animator = animator;
        popup.m_duckAnimator = picture.m_animator;
        popup.m_staticDuck = picture;
        popup.m_name = ViewKit.OwnDirection(name);
        popup.m_renameField = field;
        popup.m_weight = weight.TextComponent;
        popup.m_description = description;
        popup.m_duckTraitsUI = traits;
        popup.m_favParticles = particles.SceneObject;
        popup.m_favouriteToggle = favourite;
        popup.m_cloneButton = clone;
        popup.m_cannotCloneText = cannot;
        popup.m_clonePendingText = pendingRect.SceneObject.GetComponent<SmartText>();
        popup.m_hitBlocker = backdrop.SceneObject;
        popup.m_hitBlockerExpanded = expandedBackdrop.SceneObject;
        clone.SceneObject.SetActive(false);
        cannot.SceneObject.SetActive(false);
    }

    private static InputField RenameField(RectTransform rect)
    {
        var box = ViewKit.Panel(rect, FieldColor, blocksPresses: true);
        var field = rect.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = box;
        field.CharacterLimit = MaxNameLength;
        field.ContentType = InputContentType.Name;
        var textRect = ViewKit.Area(rect.SceneObject, "Text", new Vector2(0.03f, 0.1f), new Vector2(0.97f, 0.9f));
        var view = textRect.SceneObject.AddComponent<InputFieldTextView>();
        view.Font = GameFonts.Find(GameFonts.Default) ?? ShippedFonts.Default;
        view.FontSize = 52;
        view.Color = ViewKit.TextColor;
        view.RaycastTarget = true;
        field.TextView = view;
        return field;
    }

    private static void Arrow(RectTransform rect, bool left, Action onClick)
    {
        ViewKit.Button(rect, string.Empty, ViewKit.ButtonColor, onClick);
        var image = ViewKit.Area(rect.SceneObject, "Arrow", new Vector2(0.15f, 0.2f), new Vector2(0.85f, 0.8f)).SceneObject.AddComponent<Engine.UI.Image>();
        image.Sprite = ArrowSprite(left);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
    }

    private static Sprite? s_leftArrow;
    private static Sprite? s_rightArrow;
    private static Sprite? s_sparkle;

    private static Sprite ArrowSprite(bool left)
    {
        ref var cached = ref left ? ref s_leftArrow : ref s_rightArrow;
        if (cached == null)
        {
            var c = new ArtCanvas(64, 64);
            var points = left
                ? new[] { new Vector2(12f, 32f), new Vector2(52f, 8f), new Vector2(52f, 56f) }
                : new[] { new Vector2(52f, 32f), new Vector2(12f, 8f), new Vector2(12f, 56f) };
            c.Fill(Shapes.Polygon(points), Color.White);
            cached = Sprite.FromImage(left ? "ui_arrow_left" : "ui_arrow_right", c.Image, TraitArt.PixelsPerUnit);
        }
        return cached;
    }

    private static Sprite SparkleSprite()
    {
        if (s_sparkle == null)
        {
            var c = new ArtCanvas(96, 96);
            c.Fill(Shapes.Star(48f, 48f, 46f, 12f, 4), new Color(1f, 0.85f, 0.9f, 0.9f));
            s_sparkle = Sprite.FromImage("ui_favourite_sparkle", c.Image, TraitArt.PixelsPerUnit);
        }
        return s_sparkle;
    }

    /// <summary>A short burst: fades and grows, then puts itself away until shown again.</summary>
    internal sealed class FadeOut : Component
    {
        private const float Seconds = 0.6f;
        private float m_time;

        protected override void OnEnabled() => m_time = 0f;

        protected override void OnUpdate()
        {
            m_time += GameTime.UnscaledDeltaTime;
            float t = Math.Min(m_time / Seconds, 1f);
            var image = GetComponent<Engine.UI.Image>();
            if (image != null)
            {
                image.Color = new Color(1f, 1f, 1f, 1f - t);
            }
            var rect = GetComponent<RectTransform>();
            if (rect != null)
            {
                float s = 1f + (0.6f * t);
                rect.LocalScale = new Vector3(s, s, 1f);
            }
            if (t >= 1f)
            {
                SceneObject.SetActive(false);
            }
        }
    }
}
