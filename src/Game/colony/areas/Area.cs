using System.Numerics;
using Engine;
using Profile;

namespace Tav;

/// <summary>
/// One play area: where its ducks and eggs live in the scene, its walkable rectangle, its background
/// colour in normal and dark mode, and the ambience that plays while it is shown.
/// </summary>
public sealed class Area : Component
{
    internal SceneObject? m_objectLocation;
    internal Color m_color = Color.White;
    internal Color m_darkModeColor = Color.Black;
    internal AreaTags m_areaTag;
    internal BoundaryRect? m_boundaries;
    internal string m_audio = string.Empty;

    [NotCopied] private SoundInstance? m_activeAudio;
    [NotCopied] private Action<bool>? m_darkModeHandler;
    private Color m_activeColor = Color.White;
    private Rect m_worldBoundariesRect;
    private float m_boundariesXMin;
    private float m_boundariesXMax;
    private float m_boundariesYMin;
    private float m_boundariesYMax;
    private readonly Vector3[] m_corners = new Vector3[4];

    /// <summary>The parent of the ducks and eggs of this area (the area's own object when none is set).</summary>
    public SceneObject ObjectLocation => m_objectLocation ?? SceneObject;

    public AreaTags Tag => m_areaTag;

    public BoundaryRect? Boundaries => m_boundaries;

    public Rect WorldBoundaries => m_worldBoundariesRect;

    public float BoundariesXMin => m_boundariesXMin;

    public float BoundariesXMax => m_boundariesXMax;

    public float BoundariesYMin => m_boundariesYMin;

    public float BoundariesYMax => m_boundariesYMax;

    /// <summary>The background colour for the current mode.</summary>
    public Color ActiveColor => m_activeColor;

    /// <summary>The world rectangle from the rectangle's first corner (bottom left) to its third (top right).</summary>
    public void RefreshBoundaries()
    {
        if (m_boundaries == null)
        {
            return;
        }
        m_boundaries.GetWorldCorners(m_corners);
        var bottomLeft = m_corners[0];
        var topRight = m_corners[2];
        m_worldBoundariesRect = new Rect(bottomLeft.X, bottomLeft.Y, topRight.X - bottomLeft.X, topRight.Y - bottomLeft.Y);
        m_boundariesXMin = bottomLeft.X;
        m_boundariesXMax = topRight.X;
        m_boundariesYMin = bottomLeft.Y;
        m_boundariesYMax = topRight.Y;
    }

    /// <summary>True inside the bounds, every bound included.</summary>
    public bool Contains(float x, float y)
        => x >= m_boundariesXMin && x <= m_boundariesXMax && y >= m_boundariesYMin && y <= m_boundariesYMax;

    /// <summary>A uniform point of the bounds, both ends of each range included (x drawn first).</summary>
    public Vector2 RandomInBounds()
    {
        float x = GameRandom.Range(m_boundariesXMin, m_boundariesXMax);
        float y = GameRandom.Range(m_boundariesYMin, m_boundariesYMax);
        return new Vector2(x, y);
    }

    /// <summary>Shows the area's colour behind the scene and takes the bounds afresh.</summary>
    public void SetActive()
    {
        if (Camera.Main is { } camera)
        {
            camera.BackgroundColor = m_activeColor;
        }
        RefreshBoundaries();
    }

    protected override void OnEnabled()
    {
        m_darkModeHandler ??= OnDarkModeChanged;
        // A bare colony (tests, tools) has no settings: it stays in the normal look.
        bool dark = false;
        if (SettingsManager.Exists)
        {
            SettingsManager.Instance.OnDarkModeChanged += m_darkModeHandler;
            dark = SettingsManager.Instance.IsDarkMode;
        }
        OnDarkModeChanged(dark);
        if (!string.IsNullOrEmpty(m_audio))
        {
            m_activeAudio = ColonySounds.PlayLooping(m_audio);
        }
    }

    protected override void OnDisabled()
    {
        if (SettingsManager.Exists && m_darkModeHandler != null)
        {
            SettingsManager.Instance.OnDarkModeChanged -= m_darkModeHandler;
        }
        if (m_activeAudio != null && m_activeAudio.IsValid)
        {
            ColonySounds.Stop(m_activeAudio, fadeOut: true);
        }
        m_activeAudio = null;
    }

    private void OnDarkModeChanged(bool isDarkMode)
    {
        m_activeColor = isDarkMode ? m_darkModeColor : m_color;
        if (SceneObject.ActiveSelf && Camera.Main is { } camera)
        {
            camera.BackgroundColor = m_activeColor;
        }
    }
}
