using System.Globalization;
using Corvel.Achievements;
using Corvel.Achievements.Data;
using Corvel.Analytics;
using Corvel.Core;
using Corvel.Core.Logging;
using Corvel.Localisation;
using Engine;

namespace Tav.Achievements;

/// <summary>
/// The player's progress towards the authored achievements, raised by hatching and by the
/// collection. Changed achievements are handed to the achievement manager in batches, only while
/// the platform's player is signed in; until a subscriber has taken a batch nothing is forgotten.
/// Progress never goes down.
/// </summary>
public sealed class TavAchievementManager : SceneSingleton<TavAchievementManager>, ISavable, IAchievementStateStore
{
    private readonly Dictionary<string, int> m_progress = new(StringComparer.Ordinal);
    private readonly List<string> m_updated = new();
    private List<TypeData>? m_typeData;
    private IAchievementPlatform? m_platform;
    private bool m_subscribedToHatching;

    public event Action<IReadOnlyList<string>>? OnChanged;

    /// <summary>The rows of text keys per requirement kind; the packaged table unless the scene sets others.</summary>
    public List<TypeData> TypeData
    {
        get => m_typeData ??= Resources.Load<AchievementTypeTable>(AchievementTypeTable.Resource)?.Types ?? new List<TypeData>();
        set => m_typeData = value;
    }

    /// <summary>Common ids changed and not yet handed over, each once.</summary>
    public IReadOnlyList<string> PendingHandOver => m_updated;

    public IAchievementState GetAchievementState(string commonID)
        => new State(m_progress.TryGetValue(commonID, out int progress) ? progress : 0);

    /// <summary>Adds <paramref name="delta"/> to every achievement of the kind. Progress never goes down, so a negative delta is refused.</summary>
    public void IncrementProgressForType(AchievementRequirements requirement, int delta)
    {
        if (delta < 0)
        {
            Log.Warning(Tav.LogID.COLONY, "Achievement progress of {0} cannot go down (delta {1}).", requirement, delta);
            return;
        }
        string type = requirement.ToString();
        foreach (var data in Definitions())
        {
            if (data.RequirementType != type)
            {
                continue;
            }
            int old = m_progress.TryGetValue(data.CommonID, out int stored) ? stored : 0;
            int progress = (int)Math.Min(int.MaxValue, (long)old + delta);
            m_progress[data.CommonID] = progress;
            TestCompletion(data, progress, old);
            MarkUpdated(data.CommonID);
        }
    }

    /// <summary>Raises every achievement of the kind to <paramref name="progress"/>; a value not above the stored one changes nothing.</summary>
    public void SetProgressForType(AchievementRequirements requirement, int progress)
    {
        string type = requirement.ToString();
        foreach (var data in Definitions())
        {
            if (data.RequirementType != type)
            {
                continue;
            }
            bool has = m_progress.TryGetValue(data.CommonID, out int old);
            if (has && old >= progress)
            {
                continue;
            }
            m_progress[data.CommonID] = progress;
            MarkUpdated(data.CommonID);
            TestCompletion(data, progress, has ? old : 0);
        }
    }

    /// <summary>Sets the discovery, set and monster achievements from the collection.</summary>
    public void UpdateCollectionAchievements()
    {
        var collection = GameContext.Instance?.CollectionManager;
        if (collection == null || GameContext.Instance?.ToyManager == null)
        {
            return;
        }
        SetProgressForType(AchievementRequirements.DiscoverBodies, collection.GetPartsSeenCount(PartType.Body));
        SetProgressForType(AchievementRequirements.DiscoverHeads, collection.GetPartsSeenCount(PartType.Head));
        SetProgressForType(AchievementRequirements.DiscoverWings, collection.GetPartsSeenCount(PartType.Wing));
        SetProgressForType(AchievementRequirements.DiscoverCursedParts, collection.GetPartsSeenCount(PartType.Head, DuckRarity.Cursed));
        SetProgressForType(AchievementRequirements.CompleteSets, collection.CompletedSetCount());
        SetProgressForType(AchievementRequirements.DiscoverMonsters, collection.MonstersSeenCount());
    }

    /// <summary>
    /// While the platform's player is signed in, hands the changed ids to the subscribers and
    /// forgets them. With nobody subscribed the ids are kept for a later call.
    /// </summary>
    public void TryUpdateWithSystem()
    {
        if (m_platform is not { IsLocalUserAuthenticated: true } || m_updated.Count == 0)
        {
            return;
        }
        var handlers = OnChanged;
        if (handlers == null)
        {
            return;
        }
        var batch = m_updated.ToArray();
        m_updated.Clear();
        handlers(batch);
    }

    public void OnAuthenticated(bool success)
    {
        if (success)
        {
            TryUpdateWithSystem();
        }
    }

    public void SetUpProgressForOldSave()
    {
        UpdateCollectionAchievements();
        TryUpdateWithSystem();
    }

    /// <summary>A newly hatched duck: the egg's counts, the most parts of one rarity, then the collection.</summary>
    internal void OnNewDuckSpawned(DuckDNA duck, HatchedEgg? egg)
    {
        if (egg is { } hatched)
        {
            IncrementProgressForType(AchievementRequirements.HatchEggs, 1);
            AchievementRequirements? byRarity = hatched.Rarity switch
            {
                DuckRarity.Rare => AchievementRequirements.HatchRareEggs,
                DuckRarity.Epic => AchievementRequirements.HatchEpicEggs,
                DuckRarity.Legendary => AchievementRequirements.HatchLegendaryEggs,
                DuckRarity.Exotic => AchievementRequirements.HatchMythicEggs,
                DuckRarity.Cursed => AchievementRequirements.HatchCursedEggs,
                _ => null,
            };
            if (byRarity != null)
            {
                IncrementProgressForType(byRarity.Value, 1);
            }
            if (hatched.HasUpgraded)
            {
                IncrementProgressForType(AchievementRequirements.UpgradeEggRarity, 1);
            }
        }

        SetMostParts(duck, DuckRarity.Rare, AchievementRequirements.HatchWithRareParts);
        SetMostParts(duck, DuckRarity.Epic, AchievementRequirements.HatchWithEpicParts);
        SetMostParts(duck, DuckRarity.Legendary, AchievementRequirements.HatchWithLegendaryParts);
        SetMostParts(duck, DuckRarity.Exotic, AchievementRequirements.HatchWithMythicParts);

        UpdateCollectionAchievements();
        TryUpdateWithSystem();
    }

    public LocalisedValue GetNameForType(AchievementDatabase.AchievementData data)
    {
        var row = RowFor(data);
        return row == null ? default : new LocalisedValue(row.Name);
    }

    public LocalisedValue FormatStringForAchievement(AchievementDatabase.AchievementData data)
    {
        var row = RowFor(data);
        if (row == null)
        {
            return default;
        }
        int n = data.RequirementValue;
        string key;
        if (!string.IsNullOrEmpty(row.DescriptionText) && n <= 1)
        {
            key = row.DescriptionText;
        }
        else if (IsMaori && n <= 9 && LocalisationManager.Instance.TryTranslateWithParameter(row.DescriptionTextPluralShortMaori, out _, n))
        {
            key = row.DescriptionTextPluralShortMaori;
        }
        else
        {
            key = row.DescriptionTextPlural;
        }
        return new LocalisedValue(key, n);
    }

    public LocalisedValue FormatCompletedForAchievement(AchievementDatabase.AchievementData data, int currentCount)
    {
        var row = RowFor(data);
        if (row == null)
        {
            return default;
        }
        string key = IsMaori && currentCount <= 9
                     && LocalisationManager.Instance.TryTranslateWithParameter(row.CompletedDescriptionShortMaori, out _, currentCount)
            ? row.CompletedDescriptionShortMaori
            : row.CompletedDescription;
        return new LocalisedValue(key, currentCount);
    }

    public void Save(Dictionary<string, string> values)
    {
        foreach (var (id, progress) in m_progress)
        {
            values[id] = progress.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Replaces the progress with the saved map (an entry that is not a number is skipped with a
    /// warning), then catches up with the collection. With no map the defaults are built and handed over.
    /// </summary>
    public void Load(Dictionary<string, object>? values)
    {
        if (values == null)
        {
            Log.Warning(Corvel.Core.Logging.LogID.CORE, "No achievement data exists, populating defaults!");
            UpdateCollectionAchievements();
            TryUpdateWithSystem();
            return;
        }
        m_progress.Clear();
        foreach (var key in values.Keys)
        {
            SaveMap.TryGetText(values, key, out string text);
            if (SaveMap.TryParseInt(text, out int progress))
            {
                m_progress[key] = progress;
            }
            else
            {
                Log.Warning(Tav.LogID.COLONY, "Achievement {0} has a progress that is not a number: '{1}'.", key, text);
            }
        }
        UpdateCollectionAchievements();
    }

    void ISavable.Load(Dictionary<string, object> values) => Load(values);

    /// <summary>The platform's achievement service; its player may be signed in before the manager follows this tracker.</summary>
    public IAchievementPlatform? Platform => m_platform;

    protected override void OnCreated()
    {
        base.OnCreated();
        m_platform = AchievementPlatformFactory.CreateAchievementPlatform();
    }

    protected override void OnStart()
    {
        AchievementManager.Instance.Initialise(this, m_platform!);
        ColonySeam.NewDuckSpawned += OnNewDuckSpawned;
        m_subscribedToHatching = true;
    }

    protected override void OnDestroyed()
    {
        if (m_subscribedToHatching)
        {
            ColonySeam.NewDuckSpawned -= OnNewDuckSpawned;
            m_subscribedToHatching = false;
        }
        base.OnDestroyed();
    }

    private static bool IsMaori => LocalisationManager.Instance.CurrentLanguage == "maori";

    private static IReadOnlyList<AchievementDatabase.AchievementData> Definitions()
        => AchievementManager.Instance.Database.PlatformAchievements;

    private TypeData? RowFor(AchievementDatabase.AchievementData data)
    {
        foreach (var row in TypeData)
        {
            if (row.Requirement.ToString() == data.RequirementType)
            {
                return row;
            }
        }
        return null;
    }

    private void SetMostParts(DuckDNA duck, DuckRarity rarity, AchievementRequirements requirement)
    {
        int count = (duck.HeadTrait?.Rarity == rarity ? 1 : 0) + (duck.BodyTrait?.Rarity == rarity ? 1 : 0) + (duck.WingTrait?.Rarity == rarity ? 1 : 0);
        if (count >= 2)
        {
            SetProgressForType(requirement, count);
        }
    }

    private void MarkUpdated(string commonId)
    {
        if (!m_updated.Contains(commonId))
        {
            m_updated.Add(commonId);
        }
    }

    private static void TestCompletion(AchievementDatabase.AchievementData data, int progress, int old)
    {
        if (progress >= data.RequirementValue && old < data.RequirementValue)
        {
            new AnalyticEvent("Progress", true)
                .AddString("Type", "Unlock")
                .AddString("Subject", "Cheevos")
                .AddString("SubjectType", data.RequirementType)
                .AddString("SubjectID", data.CommonID)
                .Send();
        }
    }

    /// <summary>The progress of one achievement.</summary>
    public readonly record struct State(int CurrentProgress) : IAchievementState;
}
