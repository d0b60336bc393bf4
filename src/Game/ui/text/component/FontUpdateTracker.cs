/*
 * Maps each font to the texts registered for it and passes the engine's atlas rebuild event on to
 * them. The handler is attached when the first font enters the map and removed when the last one
 * leaves. A text is filed under the font it has at that moment, so it must be untracked before its
 * font changes.
 */
using Engine;

namespace Corvel.UI;

/// <summary>Tells every enabled <see cref="SmartText"/> when its font's atlas was rebuilt.</summary>
public static class FontUpdateTracker
{
    private static readonly Dictionary<Font, List<SmartText>> m_Tracked = new();
    private static readonly Action<Font> s_rebuild = RebuildForFont;

    public static int TrackedFontCount => m_Tracked.Count;

    /// <summary>
    /// A text without a font is not registered. Repeated calls leave a single entry, so one untrack
    /// is enough.
    /// </summary>
    public static void TrackText(SmartText t)
    {
        Font? font = t.font;
        if (font == null)
        {
            return;
        }
        if (!m_Tracked.TryGetValue(font, out List<SmartText>? texts))
        {
            if (m_Tracked.Count == 0)
            {
                Font.TextureRebuilt += s_rebuild;
            }
            texts = new List<SmartText>();
            m_Tracked.Add(font, texts);
        }
        if (!texts.Contains(t))
        {
            texts.Add(t);
        }
    }

    public static void UntrackText(SmartText t)
    {
        Font? font = t.font;
        if (font == null || !m_Tracked.TryGetValue(font, out List<SmartText>? texts))
        {
            return;
        }
        texts.Remove(t);
        // Empty lists are dropped so that the number of fonts tells whether the event is still
        // needed.
        if (texts.Count == 0)
        {
            m_Tracked.Remove(font);
            if (m_Tracked.Count == 0)
            {
                Font.TextureRebuilt -= s_rebuild;
            }
        }
    }

    /// <summary>Forgets every tracked text: a test world that ends leaves its texts enabled, never untracked.</summary>
    internal static void ResetForTests()
    {
        if (m_Tracked.Count > 0)
        {
            Font.TextureRebuilt -= s_rebuild;
        }
        m_Tracked.Clear();
    }

    public static void RebuildForFont(Font f)
    {
        if (!m_Tracked.TryGetValue(f, out List<SmartText>? texts))
        {
            return;
        }
        // A text may leave the list during the loop.
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i].FontTextureChanged();
        }
    }
}
