/*
 * Builds a screen of interactive widgets entirely in code and registers it under a scene name.
 * Build makes the camera, event system and canvas, then stacks the widgets downwards by lowering a
 * running height, and leaves what remains at the bottom to BuildList. Listeners attached to the
 * widgets hold the labels in their closures and rewrite them when a value is reported. Box and
 * Label place objects by their bottom-left corner through DemoLayout.Place; Stretch then replaces
 * that placing for parts that must fill their parent.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// The standard canvas widgets on one screen: a button that counts its clicks, a toggle, a slider whose
/// fill changes colour, a name field (type, select, backspace; Enter or a click elsewhere ends the edit)
/// and a scroll view of twenty rows with a scrollbar, moved by dragging or the wheel. Each widget's line
/// shows what it last reported. The lines are drawn with the input field's text view until the plain
/// label graphic takes over.
/// </summary>
public static class WidgetsDemo
{
    public const string SceneName = "WidgetsDemo";

    private static readonly Color s_panel = new(0.93f, 0.91f, 0.84f);
    private static readonly Color s_ink = new(0.16f, 0.18f, 0.2f);
    private static readonly Color s_accent = new(1f, 0.8235294f, 0.4509804f);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.93f);
        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var root = new SceneObject("Widgets Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        float width = Engine.Screen.Width;
        // Y grows upwards, so top falls as sections are added, and each rectangle is given as an
        // offset below it. For a screen 960 high it runs 920, 770, 680, 550, 420. A section that
        // grows needs a larger step after it, or it runs into the next one.
        float top = Engine.Screen.Height - 40;

        var clicks = Label(root, "Click the button", new Rect(20, top - 40, width - 40, 36));
        var button = Box(root, "Button", new Rect(20, top - 110, 220, 60), s_accent).AddComponent<Button>();
        Label(button.SceneObject, "Quack", new Rect(20, 12, 180, 36));
        // The listener captures this variable itself, not a copy, so the count lasts between
        // clicks. It is raised before the comparison: the first click reads 1 and gets the
        // singular wording.
        int count = 0;
        button.OnClick.AddListener(() => clicks.Text = ++count == 1 ? "Clicked once" : $"Clicked {count} times");

        top -= 150;
        var toggleLine = Label(root, "The toggle is off", new Rect(90, top - 50, width - 110, 36));
        var toggleBox = Box(root, "Toggle", new Rect(20, top - 60, 50, 50), Color.White);
        var tick = Box(toggleBox, "Tick", new Rect(10, 10, 30, 30), s_ink).GetComponent<UIImage>()!;
        // Keeps the tick out of pointer hits, so a press in the middle of the box meets the box
        // that carries the Toggle.
        tick.RaycastTarget = false;
        var toggle = toggleBox.AddComponent<Toggle>();
        toggle.Graphic = tick;
        toggle.OnValueChanged.AddListener(on => toggleLine.Text = on ? "The toggle is on" : "The toggle is off");

        top -= 90;
        var sliderLine = Label(root, "Slider 0.50", new Rect(20, top - 40, width - 40, 36));
        var track = Box(root, "Slider", new Rect(20, top - 90, width - 40, 30), new Color(0.8f, 0.8f, 0.8f));
        var fill = Box(track, "Fill", new Rect(0, 0, 0, 30), s_accent).GetComponent<UIImage>()!;
        fill.RaycastTarget = false;
        Stretch(fill.RectTransform);
        var handle = Box(track, "Handle", new Rect(0, 0, 24, 0), s_ink);
        var handleRect = handle.GetComponent<RectTransform>()!;
        // The box was placed by its corner. With the pivot moved to the middle, the position has
        // to be cleared as well, since it is measured from the pivot.
        handleRect.Pivot = new Vector2(0.5f, 0.5f);
        handleRect.AnchoredPosition = Vector2.Zero;
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handleRect;
        // Attached before the starting value is set below, so a change raised by that assignment
        // already reaches the label and the fill. At 0.5 the fill is halfway between the two
        // colours, about (0.96, 0.62, 0.43).
        slider.OnValueChanged.AddListener(v =>
        {
            sliderLine.Text = $"Slider {v:0.00}";
            fill.Color = Color.Lerp(s_accent, new Color(0.9176471f, 0.4117647f, 0.4117647f), v);
        });
        slider.Value = 0.5f;

        top -= 130;
        var nameLine = Label(root, "Name the duck:", new Rect(20, top - 40, width - 40, 36));
        var fieldBox = Box(root, "Name field", new Rect(20, top - 100, width - 40, 50), Color.White);
        var field = fieldBox.AddComponent<InputField>();
        field.CharacterLimit = 24;
        field.ContentType = InputContentType.Name;
        var text = Label(fieldBox, string.Empty, new Rect(10, 7, width - 60, 36));
        // Label turns pointer hits off; the text inside the field needs them back on. Its width of
        // width - 60 is the field's width - 40 less a margin of 10 on both sides.
        text.RaycastTarget = true;
        field.TextView = text;
        var placeholder = Label(fieldBox, "Type a name", new Rect(10, 7, width - 60, 36));
        placeholder.Color = new Color(0.5f, 0.5f, 0.5f);
        field.Placeholder = placeholder;
        // An edit that ends with an empty name puts the prompt back instead of showing a sentence
        // without a name.
        field.OnEndEdit.AddListener(name => nameLine.Text = name.Length == 0 ? "Name the duck:" : "The duck is called " + name);

        top -= 130;
        // With top at 420 the list is 380 high and starts at 20, so it ends at 400, just under the
        // name field's section.
        BuildList(root, new Rect(20, 20, width - 40, top - 40));
    }

    private static void BuildList(SceneObject root, Rect area)
    {
        // The view gives up 24 units on the right: 16 for the scrollbar and a gap of 8.
        var view = Box(root, "Scroll View", new Rect(area.X, area.Y, area.Width - 24, area.Height), s_panel);
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var content = new SceneObject("Content");
        var rt = content.AddComponent<RectTransform>();
        content.SetParent(view);
        const int Rows = 20;
        const float RowHeight = 56;
        // Anchored along the parent's top edge with the pivot at the top, the content starts at
        // its first row and hangs down past the view. The zero width in SizeDelta means as wide as
        // the parent; the height is 20 * 56 = 1120.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, Rows * RowHeight);
        rt.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < Rows; i++)
        {
            // Rows are placed from the content's bottom, so the index is turned round: row 0 sits
            // at 19 * 56 + 4 = 1068 and the last at 4. The 4 and the 8 leave a gap of 8 between
            // neighbours.
            var row = Box(content, "Row " + (i + 1), new Rect(8, (Rows - 1 - i) * RowHeight + 4, area.Width - 40, RowHeight - 8), i % 2 == 0 ? Color.White : new Color(0.85f, 0.9f, 0.95f));
            // With hits off for the row and its label, a press on the list meets the panel that
            // carries the ScrollRect.
            row.GetComponent<UIImage>()!.RaycastTarget = false;
            Label(row, $"Duckling {i + 1}", new Rect(12, 6, area.Width - 80, 36));
        }
        scroll.Content = rt;

        var barObject = Box(root, "Scrollbar", new Rect(area.XMax - 16, area.Y, 16, area.Height), new Color(0.8f, 0.8f, 0.8f));
        var bar = barObject.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.BottomToTop;
        var handle = Box(barObject, "Handle", new Rect(0, 0, 16, 0), s_ink).GetComponent<RectTransform>()!;
        Stretch(handle);
        bar.HandleRect = handle;
        scroll.VerticalScrollbar = bar;
    }

    /// <summary>A coloured box placed by its bottom-left corner in the parent's rectangle.</summary>
    private static SceneObject Box(SceneObject parent, string name, Rect rect, Color color)
    {
        var obj = DemoLayout.Place(parent, name, rect);
        obj.AddComponent<UIImage>().Color = color;
        return obj;
    }

    private static InputFieldTextView Label(SceneObject parent, string text, Rect rect)
    {
        // The text also names the object; an empty text falls back to a fixed name.
        var view = DemoLayout.Place(parent, text.Length > 0 ? text : "Text", rect).AddComponent<InputFieldTextView>();
        view.FontSize = 24;
        view.Color = s_ink;
        view.RaycastTarget = false;
        view.Text = text;
        return view;
    }

    /// <summary>
    /// Ties all four edges to the parent's, so the part follows the parent's size. It overwrites
    /// the fixed rectangle given by Box and must therefore run after it.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
