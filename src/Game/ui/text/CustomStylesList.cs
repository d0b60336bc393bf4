using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.UI;

/// <summary>Named text styles for the &lt;cs=key&gt; tag, authored as configuration data.</summary>
public sealed class CustomStylesList : DataAsset, IJsonOnDeserialized
{
    private static CustomStylesList? s_instance;
    private static bool s_tryGetInstance = true;

    [JsonInclude]
    [JsonPropertyName("m_customStyles")]
    private List<StyleRow>? m_storedStyles;

    private readonly List<CustomStyle> m_customStyles;
    private readonly Dictionary<string, CustomStyle> m_customStylesDictionaryCache = new(StringComparer.Ordinal);

    public CustomStylesList()
        : this(Array.Empty<CustomStyle>())
    {
    }

    public CustomStylesList(IEnumerable<CustomStyle> customStyles)
    {
        m_customStyles = new List<CustomStyle>(customStyles);
    }

    /// <summary>
    /// The process's style list, or null when there is none. It is registered by whoever loads the
    /// configuration (the configuration registry, once it stands).
    /// </summary>
    public static CustomStylesList? Instance
    {
        get
        {
            if (s_tryGetInstance)
            {
                s_tryGetInstance = false;
                s_instance = ConfigManager.Instance.GetConfig<CustomStylesList>();
            }
            return s_instance;
        }
    }

    internal static void SetInstance(CustomStylesList? list)
    {
        s_instance = list;
        s_tryGetInstance = false;
    }

    /// <summary>Forgets the list so that the next use asks the configuration again (tests).</summary>
    internal static void ResetInstance()
    {
        s_instance = null;
        s_tryGetInstance = true;
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        foreach (StyleRow row in m_storedStyles ?? new List<StyleRow>())
        {
            m_customStyles.Add(new CustomStyle(row.Key ?? string.Empty, row.FontStyle, row.FontScale, row.Colour ?? string.Empty));
        }
        m_storedStyles = null;
    }

    private sealed class StyleRow
    {
        public string? Key { get; set; }
        public UIFontStyle FontStyle { get; set; }
        public float FontScale { get; set; } = 1f;
        public string? Colour { get; set; }
    }

    public List<CustomStyle> CustomStyles => m_customStyles;

    /// <summary>The style of key; an unknown key gives normal style, scale 1 and magenta without its alpha.</summary>
    public (UIFontStyle FontStyle, float Scale, Color Colour, bool OverrideAlpha) GetStyle(string key)
    {
        InitDictionaryCache(false);
        if (key != null && m_customStylesDictionaryCache.TryGetValue(key, out CustomStyle? style))
        {
            Color colour = style.Colour;
            // Read after Colour: resolving the colour decides it.
            return (style.FontStyle, style.FontScale, colour, style.OverrideAlpha);
        }
        return (UIFontStyle.Normal, 1f, Color.Magenta, false);
    }

    public void InitDictionaryCache(bool forced)
    {
        if (!forced && m_customStylesDictionaryCache.Count > 0)
        {
            return;
        }
        m_customStylesDictionaryCache.Clear();
        foreach (CustomStyle style in m_customStyles)
        {
            if (string.IsNullOrEmpty(style.Key))
            {
                Log.Warning(LogID.UI, "Custom style without a key is ignored.");
            }
            else if (!m_customStylesDictionaryCache.TryAdd(style.Key, style))
            {
                Log.Warning(LogID.UI, "Custom style '{0}' is defined more than once; the first one is used.", style.Key);
            }
        }
    }

    /// <summary>Forgets every style's resolved colour; the palette calls it when its override set changes.</summary>
    public void InvalidateColourCache()
    {
        InitDictionaryCache(false);
        foreach (CustomStyle style in m_customStyles)
        {
            style.InvalidateColourCache();
        }
    }

    [Serializable]
    public sealed class CustomStyle
    {
        private readonly string m_key;
        private readonly UIFontStyle m_fontStyle;
        private readonly float m_fontScale;

        /// <summary>An HTML colour or a key of the master colour palette.</summary>
        private readonly string m_colour;

        private Color? m_colourCache;

        public CustomStyle(string key, UIFontStyle fontStyle, float fontScale, string colour)
        {
            m_key = key;
            m_fontStyle = fontStyle;
            m_fontScale = fontScale;
            m_colour = colour;
        }

        public string Key => m_key;
        public UIFontStyle FontStyle => m_fontStyle;
        public float FontScale => m_fontScale;

        /// <summary>Whether the resolved colour's alpha replaces the alpha of the enclosing style.</summary>
        public bool OverrideAlpha { get; set; }

        /// <summary>The style's colour, resolved once: an HTML colour, else the palette's entry, else magenta.</summary>
        public Color Colour
        {
            get
            {
                if (m_colourCache.HasValue)
                {
                    return m_colourCache.Value;
                }
                Color colour;
                MasterColourList? palette;
                if (HtmlColour.TryParse(m_colour, out Color parsed))
                {
                    colour = parsed;
                    OverrideAlpha = false;
                }
                else if ((palette = MasterColourList.Instance) == null)
                {
                    colour = Color.Magenta;
                    OverrideAlpha = false;
                }
                else
                {
                    MasterColourList.MasterColour entry = palette.GetColour(m_colour);
                    colour = entry.Colour;
                    OverrideAlpha = entry.OverrideAlpha;
                }
                m_colourCache = colour;
                return colour;
            }
        }

        internal void InvalidateColourCache() => m_colourCache = null;
    }
}
