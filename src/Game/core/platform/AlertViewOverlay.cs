using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Core.Platform;

/// <summary>
/// Shows the desktop's front dialog over the game as a canvas of its own, above every other canvas:
/// a dimming backdrop that takes every press (so nothing behind the dialog is touched), the panel, and
/// one button per present choice; a press and a release on the same button answer the dialog. The
/// title, the message lines and the button captions are canvas labels in the shipped font. The canvas
/// scales with windows larger than the default one (<see cref="AlertViewLayout.ScaleFor"/>). It is
/// created when the first dialog is shown.
/// </summary>
public sealed class AlertViewOverlay : SingletonBehaviour<AlertViewOverlay>
{
    /// <summary>Above every game canvas.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color s_backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_panel = new(0.96f, 0.96f, 0.94f, 1f);
    private static readonly Color s_button = new(0.25f, 0.5f, 0.85f, 1f);
    private static readonly Color s_buttonHeld = new(0.16f, 0.36f, 0.66f, 1f);
    private static readonly Color s_text = new(0.1f, 0.1f, 0.12f, 1f);

    private World? m_world;
    private Canvas? m_canvas;
    private Engine.UI.Image? m_panel;
    private Label? m_title;
    private readonly List<Label> m_lines = new();
    private readonly List<AlertButton> m_buttons = new();

    // The layout is kept while the same dialog shows on the same screen size: no work per frame.
    private DesktopAlertViews.Modal? m_layoutModal;
    private int m_layoutWidth;
    private int m_layoutHeight;
    private AlertViewLayout m_layout;

    internal static void EnsureRunning()
    {
        if (World.Current != null && !Exists)
        {
            _ = Instance;
        }
    }

    /// <summary>The dialog's canvas (tests look at what it draws).</summary>
    public Canvas? Canvas => m_canvas;

    protected override void OnEnabled()
    {
        m_world = SceneObject.World;
        EnsureCanvas();
    }

    protected override void OnDisabled()
    {
        m_world = null;
    }

    protected override void OnUpdate()
    {
        var modal = DesktopAlertViews.Top;
        var canvasObject = EnsureCanvas().SceneObject;
        if (modal == null)
        {
            canvasObject.SetActive(false);
            m_layoutModal = null;
            return;
        }
        canvasObject.SetActive(true);
        int width = Screen.Width;
        int height = Screen.Height;
        float scale = AlertViewLayout.ScaleFor(width, height);
        m_canvas!.ScaleFactor = scale;
        LayoutFor(modal, width, height, scale);
        bool held = Input.PointerHeld;
        for (int slot = 0; slot < m_buttons.Count; slot++)
        {
            var button = m_buttons[slot];
            button.Image.Color = button.Pressed && held ? s_buttonHeld : s_button;
        }
    }

    private Canvas EnsureCanvas()
    {
        if (m_canvas != null && !m_canvas.IsDestroyed)
        {
            return m_canvas;
        }
        m_canvas = CanvasKit.RootCanvas(SceneObject, "Alert Canvas", SortingOrder);
        var root = m_canvas.SceneObject;
        root.AddComponent<GraphicRaycaster>();
        if (EventSystem.Current == null)
        {
            SceneObject.AddComponent<EventSystem>();
        }
        var backdrop = Child(root, "Backdrop");
        backdrop.RectTransform.AnchorMin = Vector2.Zero;
        backdrop.RectTransform.AnchorMax = Vector2.One;
        backdrop.RectTransform.SizeDelta = Vector2.Zero;
        backdrop.Color = s_backdrop;
        m_panel = Child(root, "Panel");
        m_panel.Color = s_panel;
        m_title = Text(root, "Title", (int)AlertViewLayout.TitleSize, s_text, TextAnchor.UpperLeft);
        m_lines.Clear();
        root.SetActive(DesktopAlertViews.Top != null);
        return m_canvas;
    }

    // Every box takes presses: the backdrop shields what is behind, the buttons answer.
    private static Engine.UI.Image Child(SceneObject parent, string name) => CanvasKit.Panel(CanvasKit.Pixels(parent, name), Color.White, blocksPresses: true);

    private static Label Text(SceneObject parent, string name, int size, Color color, TextAnchor alignment)
        => CanvasKit.Label(CanvasKit.Pixels(parent, name), size, color, alignment);

    // Plain labels draw characters as given: a right-to-left line is shaped and put in drawing order,
    // and set against the right edge, where it starts.
    private static string Shown(Label label, string text, TextAnchor leftToRight)
    {
        string shown = Corvel.UI.DisplayLine.Of(text, out bool rightToLeft);
        label.Alignment = rightToLeft && leftToRight == TextAnchor.UpperLeft ? TextAnchor.UpperRight : leftToRight;
        return shown;
    }

    private static void Place(Graphic graphic, Rect rect) => CanvasKit.Place(graphic.RectTransform, rect);

    private void LayoutFor(DesktopAlertViews.Modal modal, int width, int height, float scale)
    {
        if (!ReferenceEquals(modal, m_layoutModal) || width != m_layoutWidth || height != m_layoutHeight)
        {
            m_layout = AlertViewLayout.Compute(width / scale, height / scale, modal);
            m_layoutModal = modal;
            m_layoutWidth = width;
            m_layoutHeight = height;
            Rebuild(m_layout);
        }
    }

    /// <summary>The canvas pieces for a new layout, in canvas units from the bottom-left.</summary>
    private void Rebuild(AlertViewLayout layout)
    {
        var root = EnsureCanvas().SceneObject;
        var modal = m_layoutModal!;
        Place(m_panel!, layout.Panel);
        float textWidth = layout.Panel.XMax - layout.TitlePosition.X - (layout.TitlePosition.X - layout.Panel.X);
        float titleHeight = AlertViewLayout.TitleLineHeight * layout.TitleLines.Count;
        m_title!.Text = layout.TitleLines.Count == 1
            ? Shown(m_title, layout.TitleLines[0], TextAnchor.UpperLeft)
            : string.Join('\n', layout.TitleLines.Select(line => Shown(m_title, line, TextAnchor.UpperLeft)));
        Place(m_title, new Rect(layout.TitlePosition.X, layout.TitlePosition.Y - titleHeight, textWidth, titleHeight));
        var lines = layout.MessageLines;
        while (m_lines.Count < lines.Count)
        {
            m_lines.Add(Text(root, "Message " + m_lines.Count, (int)AlertViewLayout.MessageSize, s_text, TextAnchor.UpperLeft));
        }
        float top = layout.MessageTop;
        for (int i = 0; i < m_lines.Count; i++)
        {
            var line = m_lines[i];
            bool shown = i < lines.Count;
            line.SceneObject.SetActive(shown);
            if (shown)
            {
                line.Text = Shown(line, lines[i], TextAnchor.UpperLeft);
                Place(line, new Rect(layout.TitlePosition.X, top - AlertViewLayout.LineHeight, textWidth, AlertViewLayout.LineHeight));
                top -= AlertViewLayout.LineHeight;
            }
        }
        while (m_buttons.Count < layout.ButtonCount)
        {
            var image = Child(root, "Button " + m_buttons.Count);
            var button = image.SceneObject.AddComponent<AlertButton>();
            button.Image = image;
            button.Caption = Text(image.SceneObject, "Caption", (int)AlertViewLayout.ButtonTextSize, Color.White, TextAnchor.MiddleCenter);
            var captionRect = button.Caption.RectTransform;
            captionRect.AnchorMax = Vector2.One;
            captionRect.SizeDelta = Vector2.Zero;
            m_buttons.Add(button);
        }
        for (int slot = 0; slot < m_buttons.Count; slot++)
        {
            var button = m_buttons[slot];
            bool shown = slot < layout.ButtonCount;
            button.SceneObject.SetActive(shown);
            if (shown)
            {
                Place(button.Image, layout.ButtonRect(slot));
                button.Index = layout.ButtonIndex(slot);
                button.Caption.Text = Shown(button.Caption, modal.Buttons[button.Index] ?? string.Empty, TextAnchor.MiddleCenter);
                button.Caption.FontSize = layout.CaptionSize;
                button.Image.Color = s_button;
            }
        }
    }

    /// <summary>One dialog button: answers the front dialog when pressed and released on it.</summary>
    private sealed class AlertButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public Engine.UI.Image Image = null!;
        public Label Caption = null!;
        public int Index;
        public bool Pressed;

        public void OnPointerDown(PointerEventData eventData) => Pressed = true;

        public void OnPointerUp(PointerEventData eventData) => Pressed = false;

        public void OnPointerClick(PointerEventData eventData)
        {
            if (DesktopAlertViews.Top != null)
            {
                DesktopAlertViews.Press(Index);
            }
        }
    }
}
