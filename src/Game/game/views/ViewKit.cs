using System.Numerics;
using Corvel.Localisation.UI;
using Corvel.UI;
using Engine;
using Engine.UI;
using Tav.Localisation;
using Tav.Utils;

namespace Tav;

/// <summary>
/// How the game's screens and popups build their pieces in code: a scaled canvas per view, rectangles
/// anchored in fractions of their parent, plain panels, rich-text labels in the language's own face
/// (translated by key or given as text), and buttons with their caption. Panels and words whose colour
/// has a dark-mode shade in the <see cref="Palette"/> follow dark mode by themselves. Layouts are authored against
/// a 1080 × 1920 portrait canvas that scales with the window's width.
/// </summary>
public static class ViewKit
{
    /// <summary>The size the views are laid out for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    /// <summary>Popups draw above the colony's own canvases, each opened one above the last.</summary>
    public const int PopupSortingOrder = 1000;

    /// <summary>Screens other than the colony draw above its canvases and below the popups.</summary>
    public const int ScreenSortingOrder = 500;

    public static readonly Color PanelColor = Palette.Panel;
    public static readonly Color BackdropColor = Palette.Backdrop;
    public static readonly Color ButtonColor = Palette.Button;
    public static readonly Color TextColor = Palette.Text;

    /// <summary>Room kept between a button's caption and its left and right edges, in canvas units.</summary>
    public const float CaptionInset = 12f;

    /// <summary>How far a button's caption may shrink, as a share of its size, to fit a long translation.</summary>
    public const float SmallestCaptionShare = 0.55f;

    /// <summary>
    /// The root of a view's scene: an object holding the view component <typeparamref name="TView"/>, a
    /// canvas at <paramref name="sortingOrder"/> scaled from the reference size and a raycaster, with an
    /// event system in the scene when there is none yet.
    /// </summary>
    public static TView Root<TView>(string name, int sortingOrder) where TView : Component, new()
        => RootObject(name, sortingOrder).AddComponent<TView>();

    /// <summary>
    /// As <see cref="Root{TView}"/> without the view component: for a view whose parts must be set before
    /// it wakes (deactivate the root, add the view, set its parts, activate the root).
    /// </summary>
    public static SceneObject RootObject(string name, int sortingOrder)
    {
        var root = CanvasKit.RootCanvas(null, name, sortingOrder).SceneObject;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0f;
        // A window wider than the portrait layout keeps it whole and shares out the extra width.
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        root.AddComponent<GraphicRaycaster>();
        EnsureEventSystem();
        return root;
    }

    /// <summary>
    /// Puts a popup's canvas above every popup opened before it: called from its enter hook, when the flow
    /// manager already has it on the stack.
    /// </summary>
    public static void DrawOnTop(Component view)
    {
        var canvas = view.GetComponent<Canvas>();
        if (canvas != null)
        {
            int depth = global::FlowManager.Instance?.PopupStack.Count ?? 0;
            canvas.SortingOrder = PopupSortingOrder + (10 * depth);
        }
    }

    /// <summary>An event system for the scene's canvases, unless one is already running.</summary>
    public static void EnsureEventSystem()
    {
        if (EventSystem.Current == null)
        {
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        }
    }

    /// <summary>A child rectangle spanning <paramref name="anchorMin"/>..<paramref name="anchorMax"/> of its parent (fractions), inset by nothing.</summary>
    public static RectTransform Area(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax) => CanvasKit.Area(parent, name, anchorMin, anchorMax);

    /// <summary>The name of a view's child that keeps its controls inside the screen's safe area.</summary>
    public const string SafeAreaName = "SafeArea";

    /// <summary>
    /// A child of <paramref name="root"/> that covers the screen's safe area and follows its changes:
    /// controls placed in it stay clear of a phone's notch, rounded corners and gesture bar, while
    /// backdrops placed beside it still reach the screen's borders.
    /// </summary>
    public static RectTransform SafeArea(SceneObject root)
    {
        var area = Fill(root, SafeAreaName);
        area.SceneObject.AddComponent<TitleSafeArea>();
        return area;
    }

    /// <summary>A child rectangle filling its parent.</summary>
    public static RectTransform Fill(SceneObject parent, string name) => CanvasKit.Fill(parent, name);

    /// <summary>A child rectangle of a fixed <paramref name="size"/> (canvas units) centred on the point <paramref name="anchor"/> of its parent.</summary>
    public static RectTransform Box(SceneObject parent, string name, Vector2 anchor, Vector2 size) => CanvasKit.Box(parent, name, anchor, size);

    /// <summary>
    /// A plain image over <paramref name="rect"/>; it takes presses only when <paramref name="blocksPresses"/>.
    /// A frame colour with a dark-mode shade (a popup's panel, a row, a list's background) follows dark mode.
    /// </summary>
    public static Engine.UI.Image Panel(RectTransform rect, Color color, bool blocksPresses = false)
    {
        var image = CanvasKit.Panel(rect, color, blocksPresses);
        if (Palette.TryDarkFrame(color, out var dark))
        {
            FollowDarkMode(image, color, dark);
        }
        return image;
    }

    /// <summary>
    /// Sets <paramref name="label"/>'s colour to the text colour <paramref name="color"/>, following dark mode
    /// when the colour has a dark-mode shade: for a label built other than by <see cref="Text"/>.
    /// </summary>
    public static T TextColour<T>(T label, Color color) where T : Graphic
    {
        label.Color = color;
        if (Palette.TryDarkText(color, out var dark) || label.GetComponent<DarkModeSpriteColorSwapper>() != null)
        {
            FollowDarkMode(label, color, dark);
        }
        return label;
    }

    /// <summary>
    /// Makes <paramref name="graphic"/> show <paramref name="normal"/> in normal mode and <paramref name="dark"/>
    /// in dark mode, from now on (a swapper on its object, following the settings while it is enabled).
    /// </summary>
    public static T FollowDarkMode<T>(T graphic, Color normal, Color dark) where T : Graphic
    {
        var swapper = graphic.GetComponent<DarkModeSpriteColorSwapper>() ?? graphic.SceneObject.AddComponent<DarkModeSpriteColorSwapper>();
        swapper.SetColors(normal, dark);
        return graphic;
    }

    /// <summary>Where <see cref="PopupFrame"/> puts a popup's panel, under the popup's root.</summary>
    public const string PanelPath = SafeAreaName + "/Panel";

    /// <summary>
    /// A popup's usual frame under its root: a dimmed backdrop over the whole screen that takes every
    /// press (nothing behind reacts) and a light panel spanning <paramref name="anchorMin"/>..<paramref name="anchorMax"/>
    /// of the screen's safe area (<see cref="PanelPath"/> under the root); returns the panel.
    /// </summary>
    public static RectTransform PopupFrame(Component root, Vector2 anchorMin, Vector2 anchorMax)
    {
        Panel(Fill(root.SceneObject, "Backdrop"), BackdropColor, blocksPresses: true);
        var panel = Area(SafeArea(root.SceneObject).SceneObject, "Panel", anchorMin, anchorMax);
        Panel(panel, PanelColor, blocksPresses: true);
        return panel;
    }

    /// <summary>
    /// A rich-text label filling <paramref name="rect"/> in the language's face, following the global text
    /// direction; it takes no presses. Its text is set by the caller (or by <see cref="Localised"/>).
    /// </summary>
    public static SmartText Text(RectTransform rect, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = RichLabels.Add(rect, GameFonts.Find(GameFonts.Default) ?? ShippedFonts.Default, fontSize, color, alignment, s_addFontSwapper);
        // Dark words turn light on the dark panels of dark mode.
        if (Palette.TryDarkText(color, out var dark))
        {
            FollowDarkMode(label, color, dark);
        }
        return label;
    }

    // The swapper remembers the label's font when it wakes, so it is added once the font is set.
    private static readonly Action<SmartText> s_addFontSwapper = static label => label.SceneObject.AddComponent<FontSwapperSmartText>();

    /// <summary>
    /// Makes <paramref name="label"/> one that shows text other than a translation (a duck's name as the
    /// player typed it, a version number): each text reads in its own direction, so a Latin name keeps its
    /// order and its brackets on a right-to-left screen while an Arabic one still reads right to left.
    /// </summary>
    public static SmartText OwnDirection(SmartText label)
    {
        label.bidiSetting = SmartText.BidiSetting.DetectFromText;
        return label;
    }

    /// <summary>A label showing the translation of <paramref name="key"/>, kept in step with the language.</summary>
    public static LocaliseSmartText Localised(RectTransform rect, string key, int fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        Text(rect, fontSize, color, alignment);
        var localise = rect.SceneObject.AddComponent<LocaliseSmartText>();
        localise.Key = key;
        return localise;
    }

    /// <summary>
    /// A <see cref="TavButton"/> over <paramref name="rect"/> in <paramref name="color"/> with a centred white
    /// caption translated from <paramref name="captionKey"/> (none when empty); <paramref name="onClick"/> runs at each click.
    /// </summary>
    public static TavButton Button(RectTransform rect, string captionKey, Color color, Action? onClick, int fontSize = 44)
        => Button<TavButton>(rect, captionKey, color, onClick, fontSize);

    /// <summary>As <see cref="Button(RectTransform, string, Color, Action?, int)"/>, for a button kind of the caller's.</summary>
    public static TButton Button<TButton>(RectTransform rect, string captionKey, Color color, Action? onClick, int fontSize = 44)
        where TButton : Engine.UI.Button, new()
    {
        var image = Panel(rect, color, blocksPresses: true);
        var button = rect.SceneObject.AddComponent<TButton>();
        button.TargetGraphic = image;
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }
        if (captionKey.Length > 0)
        {
            // A longer translation shrinks to fit the button rather than running past its edges.
            var caption = Fill(rect.SceneObject, "Caption");
            caption.OffsetMin = new Vector2(CaptionInset, 0f);
            caption.OffsetMax = new Vector2(-CaptionInset, 0f);
            ShrinkToFit(Localised(caption, captionKey, fontSize, Color.White));
        }
        return button;
    }

    /// <summary>
    /// Lets a localised label shrink (down to <see cref="SmallestCaptionShare"/> of its size) where a translation
    /// would not fit its rectangle. A <paramref name="oneLine"/> label (a short tag) never wraps: it shrinks to
    /// its rectangle's width instead, so a word is never broken across two lines.
    /// </summary>
    public static LocaliseSmartText ShrinkToFit(LocaliseSmartText localised, bool oneLine = false)
    {
        ShrinkToFit(localised.TextComponent!, oneLine);
        return localised;
    }

    /// <summary>As <see cref="ShrinkToFit(LocaliseSmartText, bool)"/>, for a label whose text the caller sets.</summary>
    public static SmartText ShrinkToFit(SmartText label, bool oneLine = false)
    {
        int size = label.fontSize;
        label.resizeTextMinSize = Math.Max(1, (int)(size * SmallestCaptionShare));
        label.resizeTextMaxSize = size;
        label.resizeTextForBestFit = true;
        if (oneLine)
        {
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
        }
        return label;
    }

    /// <summary>Room kept between a title and a button beside it, in canvas units.</summary>
    public const float TitleGap = 8f;

    /// <summary>
    /// Narrows <paramref name="title"/>, a rectangle across its parent, so that it keeps clear of
    /// <paramref name="button"/>, a <see cref="Box"/> in the same parent near one side (a popup's close
    /// button in a top corner), by the same amount on both sides so that the title stays centred.
    /// </summary>
    public static RectTransform KeepClearOf(RectTransform title, RectTransform button)
    {
        float centre = MathF.Min(button.AnchorMin.X, 1f - button.AnchorMin.X);
        float reach = (button.SizeDelta.X / 2f) + TitleGap;
        title.AnchorMin = new Vector2(centre, title.AnchorMin.Y);
        title.AnchorMax = new Vector2(1f - centre, title.AnchorMax.Y);
        title.OffsetMin = new Vector2(reach, title.OffsetMin.Y);
        title.OffsetMax = new Vector2(-reach, title.OffsetMax.Y);
        return title;
    }

    /// <summary>
    /// A horizontal slider from 0 to 1 over <paramref name="rect"/>: the track in <paramref name="trackColor"/>,
    /// the filled part from the left in <paramref name="fillColor"/> (returned, to recolour it) and a handle.
    /// </summary>
    public static (Slider Slider, Engine.UI.Image Fill) Slider(RectTransform rect, Color trackColor, Color fillColor, Color handleColor)
    {
        Panel(rect, trackColor, blocksPresses: true);
        var fillArea = Fill(rect.SceneObject, "Fill Area");
        var fillRect = Fill(fillArea.SceneObject, "Fill");
        var fill = Panel(fillRect, fillColor);
        var handleArea = Fill(rect.SceneObject, "Handle Area");
        var handle = Area(handleArea.SceneObject, "Handle", Vector2.Zero, new Vector2(0f, 1f));
        handle.SizeDelta = new Vector2(36f, 24f);
        Panel(handle, handleColor);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.FillRect = fillRect;
        slider.HandleRect = handle;
        return (slider, fill);
    }

    /// <summary>
    /// A tick box over <paramref name="rect"/>: a <paramref name="boxColor"/> square that takes presses and a
    /// <paramref name="tickColor"/> mark inside it, shown while the toggle is on.
    /// </summary>
    public static Engine.UI.Toggle Toggle(RectTransform rect, Color boxColor, Color tickColor, bool isOn = false)
    {
        var box = Panel(rect, boxColor, blocksPresses: true);
        var tick = Panel(Area(rect.SceneObject, "Tick", new Vector2(0.2f, 0.2f), new Vector2(0.8f, 0.8f)), tickColor);
        var toggle = rect.SceneObject.AddComponent<Engine.UI.Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = tick;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>
    /// A vertical scroll view over <paramref name="rect"/>, clipped to it: its content is a strip anchored
    /// to the top edge, as wide as the view, whose height the caller sets (rows placed from the top).
    /// </summary>
    public static ScrollRect ScrollList(RectTransform rect)
    {
        var hit = Panel(rect, Palette.Clear, blocksPresses: true);
        hit.RaycastTarget = true;
        rect.SceneObject.AddComponent<RectMask2D>();
        var scroll = rect.SceneObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = Area(rect.SceneObject, "Content", new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        return scroll;
    }
}
