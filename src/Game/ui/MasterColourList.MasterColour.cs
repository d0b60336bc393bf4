using Engine;
namespace Corvel.UI;

public sealed partial class MasterColourList
{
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
            m_overrideColours = new List<MasterColour>(overrideColours);
        }

        public string Name => m_name;

        public IReadOnlyList<MasterColour> OverrideColours => m_overrideColours;

        internal void InitDictionaryCache() => FillCache(m_overrideColourDictionaryCache, m_overrideColours, "override set '" + m_name + "'");

        internal bool TryGetColour(string key, out MasterColour colour) => m_overrideColourDictionaryCache.TryGetValue(key, out colour);
    }
}
