/*
 * Builds the scene of the duck information popup in code and wires its controls to the popup's
 * handlers. Register hands Build to the scene registry; when the scene is built, Build creates the
 * popup's root, and Lay creates the tree beneath it and returns the parts the popup keeps in
 * m_parts. Parts that depend on the popup's state, such as the rename field, the clone offer and
 * the sparkle, are left inactive here. Arrow and sparkle pictures are drawn once and kept in
 * static fields, and FadeOut plays the sparkle each time its object is activated.
 */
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
    public static readonly Color ExpandedBackdropColor = Palette.LightBackdrop;
    public static readonly Color FieldColor = Color.White;

    /// <summary>
    /// Box sizes are fixed while their anchors are fractions of the panel, so a narrower panel
    /// brings the boxes closer together. Rename and close have their anchors 0.185 of the width
    /// apart and half-widths of 95 and 75, so they need a panel about 919 units wide or more to
    /// stay clear of each other.
    /// </summary>
    internal static readonly Vector2 RenameSize = new(190f, 90f);
    internal static readonly Vector2 CloseSize = new(150f, 90f);
    internal const int HeaderCaptionSize = 34;

    private static readonly Vector2 ArrowSize = new(120f, 160f);
    private static readonly Vector2 RowButtonSize = new(220f, 90f);

    /// <summary>
    /// The popup's named parts: the two backdrops; the name with its rename button and field and the close
    /// button; the picture (a button, with its animator) between the previous and next arrows; the weight;
    /// the favourite tick box with its sparkle, the share and details buttons; the clone offer with the
    /// reasons it cannot be taken and its pending line; the details' description and traits; the popup's animator.
    /// </summary>
    public sealed record ViewParts(
        SceneObject HitBlocker,
        SceneObject HitBlockerExpanded,
        SmartText Name,
        TavButton Rename,
        TavButton Close,
        InputField RenameField,
        UIDuckImage Picture,
        Engine.UI.Button PictureButton,
        SpriteAnimator? DuckAnimator,
        TavButton Previous,
        TavButton Next,
        SmartText Weight,
        Engine.UI.Toggle Favourite,
        SceneObject FavouriteSparkle,
        TavButton Share,
        TavButton Expand,
        TavButton CloneOffer,
        SmartText CannotClone,
        SmartText ClonePending,
        SmartText Description,
        DuckTraitsUI Traits,
        SpriteAnimator Animator);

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
        // The parts are stored only once Root has returned and Lay has finished, so code that runs
        // while the component is being added finds m_parts not yet set.
        popup.m_parts = Lay(popup);
    }

    /// <summary>
    /// Needs the popup component to exist already, as its methods become the listeners. Positions
    /// are fractions of the parent with y growing upwards, so the name at 0.9 to 0.975 is at the
    /// top and the details at 0.015 to 0.32 at the bottom.
    /// </summary>
    private static ViewParts Lay(DuckInfoPopup popup)
    {
        var root = popup.SceneObject;
        // Both backdrops hang from the root rather than the safe area, so they cover the whole
        // popup, and they are created before the panel so that it lies over them.
        var backdrop = ViewKit.Fill(root, "HitBlocker");
        ViewKit.Panel(backdrop, Palette.Backdrop, blocksPresses: true);
        var expandedBackdrop = ViewKit.Fill(root, "HitBlockerExpanded");
        ViewKit.Panel(expandedBackdrop, Palette.LightBackdrop, blocksPresses: true);
        expandedBackdrop.SceneObject.SetActive(false);

        // The panel keeps inside the safe area, so a phone's notch never covers the name, rename or close.
        var safe = ViewKit.SafeArea(root).SceneObject;
        var panelRect = ViewKit.Area(safe, "Panel", new Vector2(0.05f, 0.07f), new Vector2(0.95f, 0.93f));
        ViewKit.Panel(panelRect, Palette.Panel, blocksPresses: true);
        var panel = panelRect.SceneObject;

        // Name, rename and close.
        // A long name shrinks on its one line rather than running under the rename button.
        var name = ViewKit.ShrinkToFit(ViewKit.Text(ViewKit.Area(panel, "Name", new Vector2(0.04f, 0.9f), new Vector2(0.62f, 0.975f)), 60, Palette.Text), oneLine: true);
        var rename = ViewKit.Button(ViewKit.Box(panel, "Rename", new Vector2(0.73f, 0.937f), RenameSize), "duck.info_rename", Palette.Button, popup.OnRename, HeaderCaptionSize);
        var close = ViewKit.Button(ViewKit.Box(panel, "Close", new Vector2(0.915f, 0.937f), CloseSize), "duck.info_close", Palette.SecondaryButton, popup.ClosePopup, HeaderCaptionSize);
        // The field takes exactly the rectangle of the name label, so the two are meant to be
        // shown in turn; it starts inactive, leaving the name visible.
        var field = RenameField(ViewKit.Area(panel, "RenameField", new Vector2(0.04f, 0.9f), new Vector2(0.62f, 0.975f)));
        field.OnEndEdit.AddListener(popup.OnSetName);
        field.OnEditCancelled.AddListener(popup.OnRenameCancelled);
        field.SceneObject.SetActive(false);

        // The picture between the arrows.
        var pictureRect = ViewKit.Box(panel, "Picture", new Vector2(0.5f, 0.72f), new Vector2(520f, 480f));
        var picture = UIDuckImage.Build(pictureRect, 460f, animated: true, tappable: false);
        // The picture is built as not tappable, so this clear image over its rectangle is what
        // receives the press for the button added below.
        var pictureHit = pictureRect.SceneObject.AddComponent<Engine.UI.Image>();
        pictureHit.Color = Palette.Clear;
        pictureHit.RaycastTarget = true;
        var pictureButton = pictureRect.SceneObject.AddComponent<Engine.UI.Button>();
        pictureButton.TargetGraphic = pictureHit;
        pictureButton.OnClick.AddListener(popup.OnClickedDuck);
        // The argument is the step through the ducks: -1 for the previous one, 1 for the next.
        var previous = Arrow(ViewKit.Box(panel, "Previous", new Vector2(0.08f, 0.72f), ArrowSize), left: true, () => popup.OnNextDuck(-1));
        var next = Arrow(ViewKit.Box(panel, "Next", new Vector2(0.92f, 0.72f), ArrowSize), left: false, () => popup.OnNextDuck(1));

        var weightRect = ViewKit.Area(panel, "Weight", new Vector2(0.05f, 0.515f), new Vector2(0.95f, 0.565f));
        var weight = ViewKit.Localised(weightRect, "duck.info_weight", 44, Palette.Text);

        // Favourite, share and details.
        var favourite = ViewKit.Toggle(ViewKit.Box(panel, "Favourite", new Vector2(0.1f, 0.465f), new Vector2(90f, 90f)), Palette.TickBox, Palette.Favourite);
        // The tick box's new value is dropped, so ToggleFavourite runs on each raised change
        // without being told which state was chosen.
        favourite.OnValueChanged.AddListener(_ => popup.ToggleFavourite());
        ViewKit.Localised(ViewKit.Area(panel, "FavouriteLabel", new Vector2(0.16f, 0.44f), new Vector2(0.42f, 0.49f)), "duck.info_favourite", 36, Palette.Text, TextAnchor.MiddleLeft);
        var particles = ViewKit.Box(panel, "FavouriteSparkle", new Vector2(0.1f, 0.465f), new Vector2(130f, 130f));
        var sparkle = particles.SceneObject.AddComponent<Engine.UI.Image>();
        sparkle.Sprite = SparkleSprite();
        // The sparkle is centred on the tick box and reaches 20 units past it on each side, so as
        // a raycast target it could take the presses meant for the box.
        sparkle.RaycastTarget = false;
        particles.SceneObject.AddComponent<FadeOut>();
        particles.SceneObject.SetActive(false);
        var share = ViewKit.Button(ViewKit.Box(panel, "Share", new Vector2(0.56f, 0.465f), RowButtonSize), "duck.info_share", Palette.Button, popup.OnShare, 36);
        var expand = ViewKit.Button(ViewKit.Box(panel, "Expand", new Vector2(0.83f, 0.465f), RowButtonSize), "duck.info_more", Palette.Button, popup.OnExpand, 36);
        CaptionRow.Share(panel, rename, close);
        CaptionRow.Share(panel, share, expand);

        // The clone offer in its three states.
        var clone = ViewKit.Button(ViewKit.Box(panel, "Clone", new Vector2(0.5f, 0.385f), new Vector2(560f, 100f)), "duck.info_clone_offer", Palette.Clone, popup.CloneButtonClicked, 40);
        var cannot = ViewKit.Text(ViewKit.Area(panel, "CannotClone", new Vector2(0.05f, 0.325f), new Vector2(0.95f, 0.36f)), 34, Palette.WarningText);
        // This line shares the band around 0.385 with the clone button, so showing both would
        // overlap them. The reason text sits lower, from 0.325 to 0.36. All three start inactive.
        var pendingRect = ViewKit.Area(panel, "ClonePending", new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.41f));
        var pending = ViewKit.Localised(pendingRect, "duck.info_clone_pending", 40, Palette.Clone);
        pendingRect.SceneObject.SetActive(false);

        // The details, shown while expanded.
        var details = ViewKit.Area(panel, "Details", new Vector2(0.04f, 0.015f), new Vector2(0.96f, 0.32f));
        // With the pivot on the top edge, scaling or resizing the details keeps that edge in place
        // and moves the bottom one.
        details.Pivot = new Vector2(0.5f, 1f);
        ViewKit.Panel(details, Palette.Details);
        var description = ViewKit.Text(ViewKit.Area(details.SceneObject, "Description", new Vector2(0.04f, 0.72f), new Vector2(0.96f, 0.98f)), 34, Palette.Text);
        var traits = DuckTraitsUI.Build(ViewKit.Area(details.SceneObject, "Traits", new Vector2(0.1f, 0.03f), new Vector2(0.9f, 0.7f)), animateOpen: false, fontSize: 36);

        var animator = root.AddComponent<SpriteAnimator>();
        animator.Graph = Graph;

        clone.SceneObject.SetActive(false);
        cannot.SceneObject.SetActive(false);
        // The arguments are positional and many neighbours share a type, so two swapped buttons or
        // labels would still compile; keep this order in step with the record.
        return new ViewParts(
            backdrop.SceneObject, expandedBackdrop.SceneObject, ViewKit.OwnDirection(name), rename, close, field,
            picture, pictureButton, picture.Parts.Animator, previous, next, weight.TextComponent!, favourite, particles.SceneObject,
            share, expand, clone, cannot, pending.TextComponent!, description, traits, animator);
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
        // Falls back to the shipped font when the game's default cannot be found, so the view is
        // given a font either way.
        view.Font = GameFonts.Find(GameFonts.Default) ?? ShippedFonts.Default;
        view.FontSize = 52;
        view.Color = Palette.Text;
        view.RaycastTarget = true;
        field.TextView = view;
        return field;
    }

    /// <summary>
    /// The button has no caption; the arrow is a child image that ignores raycasts, so presses
    /// reach the button. In a 120 by 160 box the child's area is 84 by 96, and the square sprite,
    /// keeping its aspect, is drawn 84 by 84.
    /// </summary>
    private static TavButton Arrow(RectTransform rect, bool left, Action onClick)
    {
        var button = ViewKit.Button(rect, string.Empty, Palette.Button, onClick);
        var image = ViewKit.Area(rect.SceneObject, "Arrow", new Vector2(0.15f, 0.2f), new Vector2(0.85f, 0.8f)).SceneObject.AddComponent<Engine.UI.Image>();
        image.Sprite = ArrowSprite(left);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return button;
    }

    private static Sprite? s_leftArrow;
    private static Sprite? s_rightArrow;
    private static Sprite? s_sparkle;

    private static Sprite ArrowSprite(bool left)
    {
        // The ref local stands for the chosen static field itself, so the assignment below fills
        // the cache; a plain local would be lost and the sprite drawn again on each call.
        ref var cached = ref left ? ref s_leftArrow : ref s_rightArrow;
        if (cached == null)
        {
            var c = new ArtCanvas(64, 64);
            // The right arrow mirrors the left one across the 64-pixel canvas: each x becomes 64 -
            // x, so the tip moves from 12 to 52.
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
            c.Fill(Shapes.Star(48f, 48f, 46f, 12f, 4), Palette.FavouriteSparkle);
            s_sparkle = Sprite.FromImage("ui_favourite_sparkle", c.Image, TraitArt.PixelsPerUnit);
        }
        return s_sparkle;
    }

    /// <summary>A short burst: fades and grows, then puts itself away until shown again.</summary>
    internal sealed class FadeOut : Component
    {
        private const float Seconds = 0.6f;
        private float m_time;

        /// <summary>
        /// Restarts the burst on each showing; otherwise a second one would begin past its end and
        /// vanish at its first update.
        /// </summary>
        protected override void OnEnabled() => m_time = 0f;

        protected override void OnUpdate()
        {
            // Unscaled time keeps the burst running at its normal speed when game time is slowed
            // or stopped.
            m_time += GameTime.UnscaledDeltaTime;
            // Capped at 1 so that a long frame cannot push the alpha below 0 or the scale above
            // 1.6. Halfway, at 0.3 seconds, t is 0.5, the alpha 0.5 and the scale 1.3.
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
                // Deactivating the object also ends these updates; activating it again runs
                // OnEnabled and replays the burst.
                SceneObject.SetActive(false);
            }
        }
    }
}
