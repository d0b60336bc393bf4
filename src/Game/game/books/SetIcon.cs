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
public sealed class SetIcon : Component
{
    public const string OpenTrigger = "GoToSetInfo";

    internal SmartText? m_nameText;
    internal SmartText? m_completionCount;
    internal SceneObject? m_completedParent;
    internal SceneObject? m_inProgressParent;
    internal SceneObject? m_badgeParent;
    internal Engine.UI.Image? m_mascotImage;
    internal DuckSetDatabase.DuckSet? m_set;

    public DuckSetDatabase.DuckSet? Set => m_set;

    public SmartText? NameText { get => m_nameText; set => m_nameText = value; }

    public SmartText? CompletionCount { get => m_completionCount; set => m_completionCount = value; }

    public SceneObject? CompletedParent { get => m_completedParent; set => m_completedParent = value; }

    public SceneObject? InProgressParent { get => m_inProgressParent; set => m_inProgressParent = value; }

    public SceneObject? BadgeParent { get => m_badgeParent; set => m_badgeParent = value; }

    public Engine.UI.Image? MascotImage { get => m_mascotImage; set => m_mascotImage = value; }

    public void Initialize(DuckSetDatabase.DuckSet set)
    {
        m_badgeParent?.SetActive(false);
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

        if (m_completionCount != null)
        {
            m_completionCount.text = LocalisationUtils.OutOf(collected, total);
        }
        m_completedParent?.SetActive(collected >= total);
        m_inProgressParent?.SetActive(collected < total);
        if (m_nameText != null)
        {
            m_nameText.text = LocalisationManager.Instance.Translate(m_set.SetName);
        }
        if (m_mascotImage != null)
        {
            var head = mascot != null ? GameContext.Instance?.ToyManager?.GetTrait(PartType.Head, mascot.HeadPartId) : null;
            m_mascotImage.Sprite = head?.GetSprite;
            m_mascotImage.Enabled = m_mascotImage.Sprite != null;
        }
    }

    public void RefreshBadge()
    {
        var collection = GameContext.Instance?.CollectionManager;
        m_badgeParent?.SetActive(m_set != null && collection != null && collection.IsSetBadged(m_set));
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
