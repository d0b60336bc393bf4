namespace Engine;

/// <summary>A rectangle in pixels or world units: origin at the bottom-left corner, y up.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}

/// <summary>The screen as the host reports it: size, density, safe area, and a resolution request.</summary>
public sealed class ScreenState
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    /// <summary>The density assumed until the host reports one, and where the monitor reports none.</summary>
    public const float DefaultDpi = 160f;

    /// <summary>Dots per inch of the screen, as the host reports it; where it can report none, <see cref="DefaultDpi"/> stays.</summary>
    public float Dpi { get; set; } = DefaultDpi;

    private float m_insetLeft;
    private float m_insetTop;
    private float m_insetRight;
    private float m_insetBottom;
    private bool m_hasInsets;

    /// <summary>Part of the screen not covered by notches or rounded corners. Defaults to the whole screen.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    /// <summary>Set by the host (window resize) or by <see cref="SetResolution"/>.</summary>
    public void SetSize(int width, int height)
    {
        bool fullSafeArea = SafeArea == new Rect(0, 0, Width, Height);
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        if (m_hasInsets)
        {
            ApplyInsets();
        }
        else if (fullSafeArea)
        {
            SafeArea = new Rect(0, 0, Width, Height);
        }
    }

    /// <summary>
    /// Borders in pixels that count as unsafe, as a notch or a gesture bar would make them: a desktop
    /// window has none, so a setting can put some in to show how screens avoid them. They stay in
    /// force through later resizes; all zero gives the whole screen back.
    /// </summary>
    public void SetSafeAreaInsets(float left, float top, float right, float bottom)
    {
        m_insetLeft = Clean(left);
        m_insetTop = Clean(top);
        m_insetRight = Clean(right);
        m_insetBottom = Clean(bottom);
        m_hasInsets = m_insetLeft > 0 || m_insetTop > 0 || m_insetRight > 0 || m_insetBottom > 0;
        if (m_hasInsets)
        {
            ApplyInsets();
        }
        else
        {
            SafeArea = new Rect(0, 0, Width, Height);
        }
    }

    private static float Clean(float inset) => float.IsFinite(inset) && inset > 0 ? inset : 0f;

    // Insets wider than the screen leave an empty safe area rather than a negative one.
    private void ApplyInsets()
    {
        float x = Math.Min(m_insetLeft, Width);
        float y = Math.Min(m_insetBottom, Height);
        float w = Math.Max(0f, Width - m_insetLeft - m_insetRight);
        float h = Math.Max(0f, Height - m_insetTop - m_insetBottom);
        SafeArea = new Rect(x, y, w, h);
    }

    /// <summary>The host applies a requested resolution; headless it just becomes the size.</summary>
    public event Action<int, int>? ResolutionRequested;

    /// <summary>The app renders at another resolution: simulated insets scale with it, as a real notch's pixels would.</summary>
    public void SetResolution(int width, int height)
    {
        if (m_hasInsets)
        {
            float sx = Math.Max(1, width) / (float)Width;
            float sy = Math.Max(1, height) / (float)Height;
            m_insetLeft *= sx;
            m_insetRight *= sx;
            m_insetTop *= sy;
            m_insetBottom *= sy;
        }
        SetSize(width, height);
        ResolutionRequested?.Invoke(Width, Height);
    }

    /// <summary>
    /// Screen pixels per unit of the screen canvas scaled last, as its scaler set it (1 until then). Canvases
    /// may differ: text is rasterised at the factor of its own canvas, not at this one.
    /// </summary>
    public float CanvasPixelScale { get; set; } = 1f;

    /// <summary>Screen sleep time-out in seconds; -1 means never sleep. Only recorded on the desktop.</summary>
    public int SleepTimeout { get; set; } = -2;
}

/// <summary>Static access to the running world's screen.</summary>
public static class Screen
{
    private static ScreenState State => World.RequireCurrent().Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static float Dpi => State.Dpi;
    public static Rect SafeArea => State.SafeArea;

    public static void SetResolution(int width, int height) => State.SetResolution(width, height);

    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }
}
