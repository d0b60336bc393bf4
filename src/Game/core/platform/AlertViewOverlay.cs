using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.Core.Platform;

/// <summary>
/// Shows the desktop's front dialog over the game as a canvas of its own, above every other canvas:
/// a dimming backdrop that takes every press (so nothing behind the dialog is touched), the panel, and
/// one button per present choice; a press and a release on the same button answer the dialog. The
/// texts are drawn over the canvas through the screen overlay. It is created when the first dialog is shown.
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
        m_world.ScreenOverlay += Draw;
        EnsureCanvas();
    }

    protected override void OnDisabled()
    {
        if (m_world != null)
        {
            m_world.ScreenOverlay -= Draw;
            m_world = null;
        }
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
        LayoutFor(modal, Screen.Width, Screen.Height);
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
        var root = new SceneObject("Alert Canvas");
        root.AddComponent<RectTransform>();
        root.SetParent(SceneObject);
        m_canvas = root.AddComponent<Canvas>();
        m_canvas.SortingOrder = SortingOrder;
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
        root.SetActive(DesktopAlertViews.Top != null);
        return m_canvas;
    }

    private static Engine.UI.Image Child(SceneObject parent, string name)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        return obj.AddComponent<Engine.UI.Image>();
    }

    private static void Place(Engine.UI.Image image, Rect rect)
    {
        var rt = image.RectTransform;
        rt.AnchoredPosition = new Vector2(rect.X, rect.Y);
        rt.SizeDelta = new Vector2(rect.Width, rect.Height);
    }

    private void Draw(IDrawBackend backend)
    {
        var modal = DesktopAlertViews.Top;
        if (modal == null || m_world == null || m_layoutModal != modal)
        {
            return;
        }
        var layout = m_layout;
        backend.DrawScreenText(modal.Title, layout.TitlePosition, AlertViewLayout.TitleSize, s_text);
        float top = layout.MessageTop;
        var lines = layout.MessageLines;
        for (int i = 0; i < lines.Count; i++)
        {
            backend.DrawScreenText(lines[i], new Vector2(layout.TitlePosition.X, top), AlertViewLayout.MessageSize, s_text);
            top -= AlertViewLayout.LineHeight;
        }
        for (int slot = 0; slot < layout.ButtonCount; slot++)
        {
            var rect = layout.ButtonRect(slot);
            string label = modal.Buttons[layout.ButtonIndex(slot)] ?? string.Empty;
            float textWidth = AlertViewLayout.EstimateWidth(label, AlertViewLayout.ButtonTextSize);
            var position = new Vector2(
                rect.X + ((rect.Width - textWidth) / 2f),
                rect.Y + ((rect.Height + AlertViewLayout.ButtonTextSize) / 2f));
            backend.DrawScreenText(label, position, AlertViewLayout.ButtonTextSize, Color.White);
        }
    }

    private void LayoutFor(DesktopAlertViews.Modal modal, int width, int height)
    {
        if (!ReferenceEquals(modal, m_layoutModal) || width != m_layoutWidth || height != m_layoutHeight)
        {
            m_layout = AlertViewLayout.Compute(width, height, modal);
            m_layoutModal = modal;
            m_layoutWidth = width;
            m_layoutHeight = height;
            Rebuild(m_layout);
        }
    }

    /// <summary>The canvas pieces for a new layout; the canvas is one pixel per unit, origin bottom-left.</summary>
    private void Rebuild(AlertViewLayout layout)
    {
        var root = EnsureCanvas().SceneObject;
        Place(m_panel!, layout.Panel);
        while (m_buttons.Count < layout.ButtonCount)
        {
            var image = Child(root, "Button " + m_buttons.Count);
            var button = image.SceneObject.AddComponent<AlertButton>();
            button.Image = image;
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
                button.Image.Color = s_button;
            }
        }
    }

    /// <summary>One dialog button: answers the front dialog when pressed and released on it.</summary>
    private sealed class AlertButton : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public Engine.UI.Image Image = null!;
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
