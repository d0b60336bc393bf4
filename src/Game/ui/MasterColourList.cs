using System.Text.Json.Serialization;
using Corvel.Core;
using Corvel.Core.Logging;
using Engine;

namespace Corvel.UI;

/// <summary>
/// The interface's palette: named base colours and named override sets that can replace some of them.
/// Screens and texts name colours by key; a missing key is drawn magenta.
/// </summary>
public sealed partial class MasterColourList : DataAsset, IJsonOnDeserialized
{
    private static MasterColourList? s_instance;
    private static bool s_tryGetInstance = true;

    private readonly List<MasterColour> m_masterColours;
    private readonly List<OverrideColourList> m_overrideColourSets;
    private readonly Dictionary<string, MasterColour> m_masterColoursDictionaryCache = new(StringComparer.Ordinal);

    public MasterColourList()
        : this(Array.Empty<MasterColour>(), Array.Empty<OverrideColourList>())
    {
    }

    public MasterColourList(IEnumerable<MasterColour> masterColours, IEnumerable<OverrideColourList> overrideColourSets)
    {
        m_masterColours = new List<MasterColour>(masterColours);
        m_overrideColourSets = new List<OverrideColourList>(overrideColourSets);
    }

    /// <summary>Raised after the active override set changed.</summary>
    public event Action? OverrideSetChanged;

    /// <summary>The palette of the configuration, looked up once; null when there is none.</summary>
    public static MasterColourList? Instance
    {
        get
        {
            if (s_tryGetInstance)
            {
                s_tryGetInstance = false;
                s_instance = FindInConfiguration();
            }
            return s_instance;
        }
    }

    /// <summary>-1 while no override set is active.</summary>
    public int ActiveOverrideIndex { get; private set; } = -1;

    public IReadOnlyList<MasterColour> MasterColours => m_masterColours;

    public int OverrideSetsCount => m_overrideColourSets.Count;

    private static MasterColourList? FindInConfiguration() => ConfigManager.Instance.GetConfig<MasterColourList>();

    /// <summary>
    /// Forgets the palette so that the next use asks the configuration again (tests); the configuration
    /// keeps the object, so the override set it had active is dropped, silently: its followers are gone.
    /// </summary>
    internal static void ResetInstance()
    {
        if (s_instance != null)
        {
            s_instance.ActiveOverrideIndex = -1;
        }
        s_instance = null;
        s_tryGetInstance = true;
    }

    /// <summary>Makes list the process's palette (null: none) without consulting the configuration.</summary>
    internal static void SetInstance(MasterColourList? list)
    {
        s_instance = list;
        s_tryGetInstance = false;
    }

    /// <summary>The active override set's entry for key, else the base entry, else magenta (with a warning).</summary>
    public MasterColour GetColour(string colourKey)
    {
        if (m_masterColoursDictionaryCache.Count == 0)
        {
            InitDictionaryCache(false);
        }
        if (colourKey != null)
        {
            if (ActiveOverrideIndex >= 0 && m_overrideColourSets[ActiveOverrideIndex].TryGetColour(colourKey, out MasterColour overridden))
            {
                return overridden;
            }
            if (m_masterColoursDictionaryCache.TryGetValue(colourKey, out MasterColour colour))
            {
                return colour;
            }
        }
        Log.Warning(LogID.UI, "Couldn't find Colour: " + colourKey);
        return new MasterColour(string.Empty, Color.Magenta, true);
    }

    public void SetActiveOverride(int index)
    {
        if (index < 0 || index >= OverrideSetsCount)
        {
            Log.Warning(LogID.UI, "Requested colour set override outside bounds.");
            return;
        }
        ActiveOverrideIndex = index;
        PublishChange();
    }

    /// <summary>The index of the override set named <paramref name="overrideName"/>, or -1 when there is none.</summary>
    public int OverrideIndexOf(string overrideName)
    {
        for (int i = 0; i < m_overrideColourSets.Count; i++)
        {
            if (string.Equals(m_overrideColourSets[i].Name, overrideName, StringComparison.Ordinal))
            {
                return i;
            }
        }
        return -1;
    }

    public void SetActiveOverride(string overrideName)
    {
        int index = OverrideIndexOf(overrideName);
        if (index >= 0)
        {
            SetActiveOverride(index);
            return;
        }
        Log.Warning(LogID.UI, "Couldn't find colour override set with name '{0}'", overrideName);
    }

    public void UnsetActiveOverride()
    {
        ActiveOverrideIndex = -1;
        PublishChange();
    }

    public void InitDictionaryCache(bool forced)
    {
        if (!forced && m_masterColoursDictionaryCache.Count > 0)
        {
            return;
        }
        FillCache(m_masterColoursDictionaryCache, m_masterColours, "the base palette");
        foreach (OverrideColourList set in m_overrideColourSets)
        {
            set.InitDictionaryCache();
        }
    }

    // Authored lists should hold each key once; when one does not, the first entry wins.
    internal static void FillCache(Dictionary<string, MasterColour> cache, List<MasterColour> colours, string listName)
    {
        cache.Clear();
        foreach (MasterColour colour in colours)
        {
            if (string.IsNullOrEmpty(colour.Key))
            {
                Log.Warning(LogID.UI, "A colour without a key in {0} is ignored.", listName);
            }
            else if (!cache.TryAdd(colour.Key, colour))
            {
                Log.Warning(LogID.UI, "Colour '{0}' appears more than once in {1}; the first one is used.", colour.Key, listName);
            }
        }
    }

    private void PublishChange()
    {
        // Styles resolve their colours through the palette, so their cached colours are stale now.
        CustomStylesList.Instance?.InvalidateColourCache();
        OverrideSetChanged?.Invoke();
    }
}
