using Corvel.Core.Logging;
using Corvel.Localisation;
using Corvel.UI;
using Engine;

namespace Tav;

/// <summary>
/// One duck set in the book: its name, how many of its ducks were collected, its mascot's head, a
/// completed or in-progress mark and a badge while a newly collected duck of it was not looked at.
/// A press opens the set.
/// </summary>
public sealed partial class SetIcon : Component
{
    public const string OpenTrigger = "GoToSetInfo";

    private DuckSetDatabase.DuckSet? m_set;

    /// <summary>The icon's named parts, set when it is built.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public DuckSetDatabase.DuckSet? Set => m_set;

    public SmartText NameText => Parts.NameText;

    public SmartText CompletionCount => Parts.CompletionCount;

    public SceneObject CompletedParent => Parts.CompletedParent;

    public SceneObject InProgressParent => Parts.InProgressParent;

    public SceneObject BadgeParent => Parts.BadgeParent;

    public Engine.UI.Image MascotImage => Parts.MascotImage;

    public void Initialize(DuckSetDatabase.DuckSet set)
    {
        Parts.BadgeParent.SetActive(false);
        m_set = set;
        Refresh();
    }

    protected override void OnEnabled()
    {
        if (m_set != null)
        {
            Refresh();
        }
    }

    public void Refresh()
    {
        var collection = GameContext.Instance?.CollectionManager;
        if (m_set == null || collection == null)
        {
            return;
        }
        string? mascotId = collection.GetMascotForSet(m_set.Id);
        int collected = 0;
        DuckSetDatabase.FullDuckDefinition? mascot = null;
        foreach (var duck in m_set.DuckCombinations)
        {
            if (collection.IsSetElementCollected(duck.Id))
            {
                collected++;
            }
            if (duck.Id == mascotId)
            {
                mascot = duck;
            }
        }
        int total = m_set.DuckCombinations.Count;
        if (mascot == null && total > 0)
        {
            // Bad set data must not take the book down: the set still shows, with its first duck.
            Log.Warning(LogID.COLONY, "The mascot '{0}' of set {1} is none of its ducks; its first duck stands in.", mascotId ?? string.Empty, m_set.Id);
            mascot = m_set.DuckCombinations[0];
        }
        else if (mascot == null)
        {
            Log.Warning(LogID.COLONY, "Set {0} has no ducks.", m_set.Id);
        }

        Parts.CompletionCount.text = LocalisationUtils.OutOf(collected, total);
        Parts.CompletedParent.SetActive(collected >= total);
        Parts.InProgressParent.SetActive(collected < total);
        Parts.NameText.text = LocalisationManager.Instance.Translate(m_set.SetName);
        var head = mascot != null ? GameContext.Instance?.ToyManager?.GetTrait(PartType.Head, mascot.HeadPartId) : null;
        Parts.MascotImage.Sprite = head?.GetSprite;
        Parts.MascotImage.Enabled = Parts.MascotImage.Sprite != null;
    }

    public void RefreshBadge()
    {
        var collection = GameContext.Instance?.CollectionManager;
        Parts.BadgeParent.SetActive(m_set != null && collection != null && collection.IsSetBadged(m_set));
    }

    /// <summary>The icon's press: the set's own popup.</summary>
    public void OnClicked()
    {
        if (m_set != null)
        {
            FlowManager.Instance?.Trigger(OpenTrigger, new SetInfoPopup.EnterParams { Set = m_set });
        }
    }
}
