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
public sealed partial class SetInfoPopup : UIPopup
{
    public const string ViewName = "SetInfoPopup";
    public const string SceneName = "SetInfoPopup";

    private readonly List<SetDuckIcon> m_icons = new();

    /// <summary>The set to show.</summary>
    public sealed class EnterParams : ViewEnterParams
    {
        public DuckSetDatabase.DuckSet? Set { get; set; }
    }

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public SmartText CompletionText => Parts.Completion;

    public SmartText CompletedDescriptionText => Parts.CompletedDescription;

    public SmartText SetNameText => Parts.SetName;

    public SceneObject CompletedParent => Parts.Completed;

    public SceneObject InProgressParent => Parts.InProgress;

    public IReadOnlyList<SetDuckIcon> Icons => m_icons;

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
        var content = Parts.Ducks.Content!;
        int collected = 0;
        foreach (var duck in set.DuckCombinations)
        {
            var icon = Parts.DuckIcon(content);
            m_icons.Add(icon);
            if (collection.IsSetElementCollected(duck.Id))
            {
                icon.Initialize(duck, true, 100f);
            }
            else
            {
                icon.Initialize(duck, false, PartsSeen(collection, duck) / 3f);
            }
            if (collection.IsSetElementCollected(duck.Id))
            {
                collected++;
            }
            collection.ClearBadgeForSetDuck(duck.Id);
        }
        int total = set.DuckCombinations.Count;
        Parts.Completion.text = LocalisationUtils.OutOf(collected, total);
        Parts.CompletedDescription.text = LocalisationManager.Instance.Translate(set.CompletedDescription);
        Parts.SetName.text = LocalisationManager.Instance.Translate(set.SetName);
        Parts.Completed.SetActive(collected >= total);
        Parts.InProgress.SetActive(collected < total);
    }

    /// <summary>The close button.</summary>
    public void Close() => ClosePopup();

    private static int PartsSeen(CollectionManager collection, DuckSetDatabase.FullDuckDefinition duck)
        => (collection.HasObtainedPart(duck.HeadPartId) ? 1 : 0)
           + (collection.HasObtainedPart(duck.BodyPartId) ? 1 : 0)
           + (collection.HasObtainedPart(duck.WingPartId) ? 1 : 0);
}
