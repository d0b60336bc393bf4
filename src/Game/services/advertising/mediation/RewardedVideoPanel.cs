/*
 * Runs a countdown and then waits for a click on the close button. Open creates a scene object
 * with this component, fills in the placement, callback and time, and makes it Current. Each
 * update lowers the time, refreshes the canvas and, once the time is up, handles the pointer; a
 * press and release on the button leads to Close, which destroys the object and calls back once.
 * The m_laidOut and m_shown fields remember what is on screen, so Refresh can skip unchanged
 * parts.
 */
using System.Globalization;
using System.Numerics;
using Corvel.Core.Platform;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Corvel.Advertising;

/// <summary>
/// The desktop's rewarded "video": a full-window panel counting down, then a close button; closing
/// it reports the video watched. One at a time; drawn on a canvas of its own above every other.
/// </summary>
public sealed class RewardedVideoPanel : Component
{
    public const float Seconds = 5f;

    private static readonly Color s_backdrop = new(0.05f, 0.06f, 0.08f, 0.96f);
    private static readonly Color s_text = new(1f, 1f, 1f, 1f);
    private static readonly Color s_button = new(0.25f, 0.5f, 0.85f, 1f);

    /// <summary>
    /// Null before Open sets it and again after closing; Close refuses in both cases.
    /// </summary>
    private Action? m_onClosed;
    private string m_placement = string.Empty;
    private float m_left;
    /// <summary>
    /// True when the latest press began on the button after the countdown ended.
    /// </summary>
    private bool m_pressed;
    private World? m_world;
    private Canvas? m_canvas;
    private Engine.UI.Image? m_backdrop;
    private Label? m_heading;
    private Label? m_status;
    private Engine.UI.Image? m_button;
    private Label? m_buttonCaption;
    /// <summary>
    /// No screen has a negative size, so -1 forces a layout on the first Refresh; m_shownSeconds
    /// uses -1 in the same way.
    /// </summary>
    private float m_laidOutWidth = -1f;
    private float m_laidOutHeight = -1f;
    private int m_shownSeconds = -1;
    private string? m_shownPlacement;

    /// <summary>The panel showing now, if any.</summary>
    public static RewardedVideoPanel? Current { get; private set; }

    public float SecondsLeft => m_left;

    public bool CanClose => m_left <= 0f;

    public static void Open(string placement, Action onClosed)
    {
        var obj = new SceneObject(nameof(RewardedVideoPanel));
        // Keeps a scene change from removing the panel, which would leave the caller waiting for
        // onClosed.
        obj.KeepAcrossScenes();
        var panel = obj.AddComponent<RewardedVideoPanel>();
        panel.m_placement = placement;
        panel.m_onClosed = onClosed;
        panel.m_left = Seconds;
        Current = panel;
    }

    /// <summary>Closes the panel once the countdown has run out, as its button does.</summary>
    public bool Close()
    {
        if (!CanClose || m_onClosed == null)
        {
            return false;
        }
        // Taken and cleared before it is called, so a second Close, even from inside the callback,
        // returns false and the reward is reported once.
        var closed = m_onClosed;
        m_onClosed = null;
        // A newer panel may have become Current; it must not be cleared by an older one closing.
        // Clearing comes before the callback, so the callback may open another panel.
        if (Current == this)
        {
            Current = null;
        }
        Destroy(SceneObject);
        closed();
        return true;
    }

    protected override void OnEnabled()
    {
        m_world = SceneObject.World;
        EnsureCanvas();
        m_canvas!.SceneObject.SetActive(true);
        Refresh();
    }

    protected override void OnDisabled()
    {
        // Makes Refresh return early until the component is enabled again.
        m_world = null;
        // The canvas may already be gone when the panel is disabled as part of its destruction.
        if (m_canvas != null && !m_canvas.IsDestroyed)
        {
            m_canvas.SceneObject.SetActive(false);
        }
    }

    protected override void OnUpdate()
    {
        // Unscaled time keeps the countdown running when game time is slowed or stopped. Stopping
        // at 0 keeps SecondsLeft from going negative.
        m_left = MathF.Max(0f, m_left - SceneObject.World.TimeState.UnscaledDeltaTime);
        Refresh();
        // Pointer input is ignored during the countdown, so a press begun then cannot close the
        // panel when it is released later.
        if (!CanClose)
        {
            return;
        }
        var button = ButtonRect(SceneObject.World.Screen.Width, SceneObject.World.Screen.Height);
        if (Input.PointerPressed)
        {
            m_pressed = button.Contains(Input.PointerPosition);
        }
        if (Input.PointerReleased)
        {
            // Both ends of the click must be on the button; dragging onto it or off it does
            // nothing.
            if (m_pressed && button.Contains(Input.PointerPosition))
            {
                Close();
            }
            m_pressed = false;
        }
    }

    /// <summary>
    /// Used for both drawing and hit testing, so the two cannot drift apart. On a 1280 by 720
    /// screen it covers x 1140 to 1260 and y 640 to 700.
    /// </summary>
    private static Rect ButtonRect(float width, float height) => new(width - 140f, height - 80f, 120f, 60f);

    /// <summary>The panel's canvas, above every other one: backdrop, the two lines and the close button.</summary>
    private void EnsureCanvas()
    {
        if (m_canvas != null && !m_canvas.IsDestroyed)
        {
            return;
        }
        // The offset of 100 places this canvas above the alert overlay's sorting order.
        m_canvas = ScreenLabels.Canvas(SceneObject, "Rewarded Video Canvas", AlertViewOverlay.SortingOrder + 100);
        var root = m_canvas.SceneObject;
        m_backdrop = ScreenLabels.Box(root, "Backdrop", s_backdrop);
        m_heading = ScreenLabels.Text(root, "Heading", 32, s_text);
        m_status = ScreenLabels.Text(root, "Status", 28, s_text);
        m_button = ScreenLabels.Box(root, "Close button", s_button);
        m_buttonCaption = ScreenLabels.Text(m_button.SceneObject, "Caption", 26, s_text, TextAnchor.MiddleCenter);
        var caption = m_buttonCaption.RectTransform;
        caption.AnchorMax = Vector2.One;
        // With no size of its own, the caption takes its extent from its anchors and follows the
        // button when that is placed.
        caption.SizeDelta = Vector2.Zero;
        m_buttonCaption.Text = "Close";
    }

    /// <summary>Places the pieces for the screen's size and writes the countdown; only what changed is touched.</summary>
    private void Refresh()
    {
        if (m_world == null || m_canvas == null)
        {
            return;
        }
        float width = m_world.Screen.Width;
        float height = m_world.Screen.Height;
        if (width != m_laidOutWidth || height != m_laidOutHeight)
        {
            m_laidOutWidth = width;
            m_laidOutHeight = height;
            ScreenLabels.Place(m_backdrop!, new Rect(0, 0, width, height));
            ScreenLabels.PlaceLine(m_heading!, 40f, (height / 2f) + 60f, width - 80f);
            ScreenLabels.PlaceLine(m_status!, 40f, height / 2f, width - 80f);
            ScreenLabels.Place(m_button!, ButtonRect(width, height));
        }
        // Compares references, which is enough because Open assigns the placement once; the
        // initial null makes even an empty placement get written.
        if (!ReferenceEquals(m_shownPlacement, m_placement))
        {
            m_shownPlacement = m_placement;
            m_heading!.Text = "Rewarded video: " + m_placement;
        }
        // Rounds up, so 4.2 seconds left shows 5 and 0.3 shows 1; 0 appears only when the panel
        // can be closed.
        int seconds = CanClose ? 0 : (int)MathF.Ceiling(m_left);
        if (seconds != m_shownSeconds)
        {
            m_shownSeconds = seconds;
            m_status!.Text = CanClose ? "Thanks for watching!" : "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + "...";
        }
        // Hides the button until the same condition that lets OnUpdate accept clicks is true.
        m_button!.SceneObject.SetActive(CanClose);
    }
}
