using System.Numerics;
using Corvel.Localisation;
using Engine;

namespace Tav;

/// <summary>
/// A count over its limit, two digits each ("07/45"), after its translated caption, drawn over the
/// colony. It remembers the pair and writes it again when the language changes: the caption is
/// translated anew and Arabic reverses the pair.
/// </summary>
public sealed class DuckLimitUI : Component
{
    internal Vector2 m_anchor = new(0.5f, 0.97f);
    internal float m_fontSize = 30f;
    /// <summary>Translation key of the caption before the count; none when empty.</summary>
    internal string m_captionKey = string.Empty;

    private int m_duckCount;
    private int m_duckLimit;
    private bool m_hasValue;
    private Action<IDrawBackend>? m_draw;
    private Action? m_languageChanged;

    /// <summary>The text shown, "" before the first update.</summary>
    public string Text { get; private set; } = string.Empty;

    public void UpdateText(int duckCount, int duckLimit)
    {
        if (m_hasValue && duckCount == m_duckCount && duckLimit == m_duckLimit)
        {
            return;
        }
        m_duckCount = duckCount;
        m_duckLimit = duckLimit;
        m_hasValue = true;
        Refresh();
    }

    protected override void OnEnabled()
    {
        m_draw ??= Draw;
        m_languageChanged ??= Refresh;
        SceneObject.World.ScreenOverlay += m_draw;
        LocalisationManager.OnLanguageChangedEvent += m_languageChanged;
    }

    protected override void OnDisabled()
    {
        SceneObject.World.ScreenOverlay -= m_draw;
        LocalisationManager.OnLanguageChangedEvent -= m_languageChanged;
    }

    private void Refresh()
    {
        if (m_hasValue)
        {
            Text = m_captionKey.Length > 0
                ? LocalisationManager.Instance.Translate(m_captionKey) + " " + LocalisationUtils.OutOfPadded(m_duckCount, m_duckLimit)
                : LocalisationUtils.OutOfPadded(m_duckCount, m_duckLimit);
        }
    }

    private void Draw(IDrawBackend backend)
    {
        if (Text.Length == 0)
        {
            return;
        }
        var screen = SceneObject.World.Screen;
        float width = (Text.Length * m_fontSize * 0.55f) + 28f;
        float height = m_fontSize + 16f;
        float x = (screen.Width * m_anchor.X) - (width / 2f);
        float top = screen.Height * m_anchor.Y;
        backend.DrawScreenRect(new Rect(x, top - height, width, height), new Color(0.13f, 0.18f, 0.25f, 0.72f));
        backend.DrawScreenText(Text, new Vector2(x + 14f, top - 8f), m_fontSize, Color.White);
    }
}
