/*
 * Loads the palette from its stored JSON rows and defines the entries and override sets it is made
 * of. Once the JSON has been read, OnDeserialized turns each row into a MasterColour, appends it
 * to the palette's lists and drops the rows. An override set keeps its entries both as an ordered
 * list and as a dictionary by key. The dictionary stays empty until the palette's
 * InitDictionaryCache fills it, which GetColour triggers while the base cache is empty.
 */
using System.Text.Json.Serialization;
using Corvel.Core.Logging;
using Engine;
namespace Corvel.UI;

public sealed partial class MasterColourList
{
    // Stored form: colours as HTML colour texts, read once into the lists above.
    [JsonInclude]
    [JsonPropertyName("m_masterColours")]
    private List<ColourRow>? m_storedColours;

    [JsonInclude]
    [JsonPropertyName("m_overrideColourSets")]
    private List<OverrideRow>? m_storedOverrides;

    /// <summary>
    /// A missing or null list in the JSON counts as empty. Only the lists are filled here, not the
    /// lookup caches.
    /// </summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        foreach (ColourRow row in m_storedColours ?? new List<ColourRow>())
        {
            m_masterColours.Add(row.ToColour());
        }
        foreach (OverrideRow set in m_storedOverrides ?? new List<OverrideRow>())
        {
            m_overrideColourSets.Add(new OverrideColourList(set.Name ?? string.Empty, (set.Colours ?? new List<ColourRow>()).Select(r => r.ToColour())));
        }
        // The converted lists are the only copy from here on.
        m_storedColours = null;
        m_storedOverrides = null;
    }

    private sealed class ColourRow
    {
        public string? Key { get; set; }
        public string? Colour { get; set; }
        /// <summary>
        /// A row that omits this keeps true, so the palette's alpha is applied rather than the
        /// item's default alpha.
        /// </summary>
        public bool OverrideAlpha { get; set; } = true;

        // A colour text that does not parse is drawn magenta, like a missing key.
        public MasterColour ToColour()
        {
            // A missing colour text fails here too and gets the same warning.
            if (!HtmlColour.TryParse(Colour, out Color colour))
            {
                Log.Warning(LogID.UI, "Palette colour '{0}' has the colour text '{1}', which is not an HTML colour.", Key ?? string.Empty, Colour ?? string.Empty);
                colour = Color.Magenta;
            }
            // An entry left with an empty key stays in the list, but FillCache skips it with a
            // warning, so no lookup finds it.
            return new MasterColour(Key ?? string.Empty, colour, OverrideAlpha);
        }
    }

    private sealed class OverrideRow
    {
        public string? Name { get; set; }
        public List<ColourRow>? Colours { get; set; }
    }

    /// <summary>A named colour; OverrideAlpha says whether its alpha replaces the alpha of whatever it colours.</summary>
    [Serializable]
    public readonly struct MasterColour
    {
        private readonly string m_key;
        private readonly Color m_colour;
        private readonly bool m_overrideAlpha;

        public MasterColour(string key, Color colour)
            : this(key, colour, true)
        {
        }

        public MasterColour(string key, Color colour, bool overrideAlpha)
        {
            m_key = key;
            m_colour = colour;
            m_overrideAlpha = overrideAlpha;
        }

        /// <summary>
        /// A default value of the struct bypasses the constructors and leaves m_key null, as when a
        /// lookup misses.
        /// </summary>
        public string Key => m_key ?? string.Empty;
        public Color Colour => m_colour;
        public bool OverrideAlpha => m_overrideAlpha;

        public override string ToString() => Key;
    }

    /// <summary>A named set of colours that replace base colours of the same keys while it is active.</summary>
    [Serializable]
    public sealed class OverrideColourList
    {
        private readonly string m_name;
        private readonly List<MasterColour> m_overrideColours;
        private readonly Dictionary<string, MasterColour> m_overrideColourDictionaryCache = new(StringComparer.Ordinal);

        public OverrideColourList(string name, IEnumerable<MasterColour> overrideColours)
        {
            m_name = name ?? string.Empty;
            // Copying also runs the lazy Select from OnDeserialized, so each row is converted, and
            // warned about, once.
            m_overrideColours = new List<MasterColour>(overrideColours);
        }

        public string Name => m_name;

        public IReadOnlyList<MasterColour> OverrideColours => m_overrideColours;

        internal void InitDictionaryCache() => FillCache(m_overrideColourDictionaryCache, m_overrideColours, "override set '" + m_name + "'");

        /// <summary>
        /// Finds nothing before InitDictionaryCache has run, and GetColour then falls back to the
        /// base entry. The key must not be null; GetColour checks that first.
        /// </summary>
        internal bool TryGetColour(string key, out MasterColour colour) => m_overrideColourDictionaryCache.TryGetValue(key, out colour);
    }
}
