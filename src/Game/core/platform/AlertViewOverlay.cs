using Engine;

namespace Corvel.Core.Platform;

/// <summary>
/// Draws the desktop's front dialog over the game through the screen overlay and answers a click:
/// a press and a release on the same button. It is created when the first dialog is shown.
/// </summary>
public sealed class AlertViewOverlay : SingletonBehaviour<AlertViewOverlay>
{
    private static readonly Color s_backdrop = new(0f, 0f, 0f, 0.55f);
    private static readonly Color s_panel = new(0.96f, 0.96f, 0.94f, 1f);
    private static readonly Color s_button = new(0.25f, 0.5f, 0.85f, 1f);
    private static readonly Color s_buttonHeld = new(0.16f, 0.36f, 0.66f, 1f);
    private static readonly Color s_text = new(0.1f, 0.1f, 0.12f, 1f);

    private World? m_world;
    private int m_pressedIndex = -1;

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

    protected override void OnEnabled()
    {
        m_world = SceneObject.World;
        m_world.ScreenOverlay += Draw;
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
        if (modal == null)
        {
            m_pressedIndex = -1;
            return;
        }
        var layout = LayoutFor(modal, Screen.Width, Screen.Height);
        var pointer = Input.PointerPosition;
        if (Input.PointerPressed)
        {
            m_pressedIndex = layout.HitTest(pointer);
        }
        if (Input.PointerReleased)
        {
            int released = layout.HitTest(pointer);
            if (released >= 0 && released == m_pressedIndex)
            {
                DesktopAlertViews.Press(released);
            }
            m_pressedIndex = -1;
        }
    }

    private void Draw(IDrawBackend backend)
    {
        var modal = DesktopAlertViews.Top;
        if (modal == null || m_world == null)
        {
            return;
        }
        int width = m_world.Screen.Width;
        int height = m_world.Screen.Height;
        var layout = LayoutFor(modal, width, height);
        backend.DrawScreenRect(new Rect(0, 0, width, height), s_backdrop);
        backend.DrawScreenRect(layout.Panel, s_panel);
        backend.DrawScreenText(modal.Title, layout.TitlePosition, AlertViewLayout.TitleSize, s_text);
        float top = layout.MessageTop;
        var lines = layout.MessageLines;
        for (int i = 0; i < lines.Count; i++)
        {
            backend.DrawScreenText(lines[i], new System.Numerics.Vector2(layout.TitlePosition.X, top), AlertViewLayout.MessageSize, s_text);
            top -= AlertViewLayout.LineHeight;
        }
        for (int slot = 0; slot < layout.ButtonCount; slot++)
        {
            var rect = layout.ButtonRect(slot);
            int index = layout.ButtonIndex(slot);
            backend.DrawScreenRect(rect, index == m_pressedIndex && m_world.Input.PointerHeld ? s_buttonHeld : s_button);
            string label = modal.Buttons[index] ?? string.Empty;
            float textWidth = AlertViewLayout.EstimateWidth(label, AlertViewLayout.ButtonTextSize);
            var position = new System.Numerics.Vector2(
                rect.X + ((rect.Width - textWidth) / 2f),
                rect.Y + ((rect.Height + AlertViewLayout.ButtonTextSize) / 2f));
            backend.DrawScreenText(label, position, AlertViewLayout.ButtonTextSize, Color.White);
        }
    }

    private AlertViewLayout LayoutFor(DesktopAlertViews.Modal modal, int width, int height)
    {
        if (!ReferenceEquals(modal, m_layoutModal) || width != m_layoutWidth || height != m_layoutHeight)
        {
            m_layout = AlertViewLayout.Compute(width, height, modal);
            m_layoutModal = modal;
            m_layoutWidth = width;
            m_layoutHeight = height;
        }
        return m_layout;
    }
}
