using System.Globalization;
using System.Numerics;
using Engine;

namespace Corvel.Advertising;

/// <summary>
/// The desktop's rewarded "video": a full-window panel counting down, then a close button; closing
/// it reports the video watched. One at a time.
/// </summary>
public sealed class RewardedVideoPanel : Component
{
    public const float Seconds = 5f;

    private static readonly Color s_backdrop = new(0.05f, 0.06f, 0.08f, 0.96f);
    private static readonly Color s_text = new(1f, 1f, 1f, 1f);
    private static readonly Color s_button = new(0.25f, 0.5f, 0.85f, 1f);

    private Action? m_onClosed;
    private string m_placement = string.Empty;
    private float m_left;
    private bool m_pressed;
    private World? m_world;

    /// <summary>The panel showing now, if any.</summary>
    public static RewardedVideoPanel? Current { get; private set; }

    public float SecondsLeft => m_left;

    public bool CanClose => m_left <= 0f;

    public static void Open(string placement, Action onClosed)
    {
        var obj = new SceneObject(nameof(RewardedVideoPanel));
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
        var closed = m_onClosed;
        m_onClosed = null;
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
        m_left = MathF.Max(0f, m_left - SceneObject.World.TimeState.UnscaledDeltaTime);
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
            if (m_pressed && button.Contains(Input.PointerPosition))
            {
                Close();
            }
            m_pressed = false;
        }
    }

    private static Rect ButtonRect(float width, float height) => new(width - 140f, height - 80f, 120f, 60f);

    private void Draw(IDrawBackend backend)
    {
        if (m_world == null)
        {
            return;
        }
        float width = m_world.Screen.Width;
        float height = m_world.Screen.Height;
        backend.DrawScreenRect(new Rect(0, 0, width, height), s_backdrop);
        backend.DrawScreenText("Rewarded video: " + m_placement, new Vector2(40f, (height / 2f) + 60f), 32f, s_text);
        string status = CanClose ? "Thanks for watching!" : "Reward in " + MathF.Ceiling(m_left).ToString(CultureInfo.InvariantCulture) + "...";
        backend.DrawScreenText(status, new Vector2(40f, height / 2f), 28f, s_text);
        if (CanClose)
        {
            var button = ButtonRect(width, height);
            backend.DrawScreenRect(button, s_button);
            backend.DrawScreenText("Close", new Vector2(button.X + 28f, button.Y + 44f), 26f, s_text);
        }
    }
}
