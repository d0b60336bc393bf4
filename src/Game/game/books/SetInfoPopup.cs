using Corvel.Core.Logging;
using Corvel.Localisation;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// One duck set: its name, its ducks (collected ones in colour, the others as shadows), how many
/// are collected and, once all are, the set's completed text. Looking at the set clears the badges
/// of its ducks.
/// </summary>
public sealed class SetInfoPopup : UIPopup
{
    public const string ViewName = "SetInfoPopup";
    public const string SceneName = "SetInfoPopup";

    internal SmartText? m_completionText;
    internal SmartText? m_completedDescriptionText;
    internal SmartText? m_setNameText;
    internal SceneObject? m_completedParent;
    internal SceneObject? m_inProgressParent;
    internal Func<RectTransform, SetDuckIcon>? m_template;
    internal ScrollRect? m_scrollRect;
    private readonly List<SetDuckIcon> m_icons = new();

    /// <summary>The set to show.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public DuckSetDatabase.DuckSet? Set { get; set; }
    }

    public SmartText? CompletionText { get => m_completionText; set => m_completionText = value; }

    public SmartText? CompletedDescriptionText { get => m_completedDescriptionText; set => m_completedDescriptionText = value; }

    public SmartText? SetNameText { get => m_setNameText; set => m_setNameText = value; }

    public SceneObject? CompletedParent { get => m_completedParent; set => m_completedParent = value; }

    public SceneObject? InProgressParent { get => m_inProgressParent; set => m_inProgressParent = value; }

    /// <summary>Makes one duck icon under the container given.</summary>
    public Func<RectTransform, SetDuckIcon>? Template { get => m_template; set => m_template = value; }

    public ScrollRect? ScrollRect { get => m_scrollRect; set => m_scrollRect = value; }

    public IReadOnlyList<SetDuckIcon> Icons => m_icons;

    public static void Register() => Scenes.Register(SceneName, SetInfoPopupLayout.Build);

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        // The popup stays loaded between visits: the last set's ducks go before this one's come.
        foreach (var old in m_icons)
        {
            EngineObject.Destroy(old.SceneObject);
        }
        m_icons.Clear();

        var set = (viewEnterParams as EnterParams)?.Set;
        var collection = GameContext.Instance?.CollectionManager;
        if (set == null || collection == null)
        {
            Log.Warning(LogID.COLONY, "The set popup was opened without a set; it shows none.");
            return;
        }
        var content = m_scrollRect?.Content;
        int collected = 0;
        foreach (var duck in set.DuckCombinations)
        {
            if (content != null && m_template != null)
            {
                var icon = m_template(content);
                m_icons.Add(icon);
                if (collection.IsSetElementCollected(duck.Id))
                {
                    icon.Initialize(duck, true, 100f);
                }
                else
                {
                    icon.Initialize(duck, false, PartsSeen(collection, duck) / 3f);
                }
            }
            if (collection.IsSetElementCollected(duck.Id))
            {
                collected++;
            }
            collection.ClearBadgeForSetDuck(duck.Id);
        }
        int total = set.DuckCombinations.Count;
        if (m_completionText != null)
        {
            m_completionText.text = LocalisationUtils.OutOf(collected, total);
        }
        if (m_completedDescriptionText != null)
        {
            m_completedDescriptionText.text = LocalisationManager.Instance.Translate(set.CompletedDescription);
        }
        if (m_setNameText != null)
        {
            m_setNameText.text = LocalisationManager.Instance.Translate(set.SetName);
        }
        m_completedParent?.SetActive(collected >= total);
        m_inProgressParent?.SetActive(collected < total);
    }

    /// <summary>The close button.</summary>
    public void Close() => ClosePopup();

    private static int PartsSeen(CollectionManager collection, DuckSetDatabase.FullDuckDefinition duck)
        => (collection.HasObtainedPart(duck.HeadPartId) ? 1 : 0)
           + (collection.HasObtainedPart(duck.BodyPartId) ? 1 : 0)
           + (collection.HasObtainedPart(duck.WingPartId) ? 1 : 0);
}
