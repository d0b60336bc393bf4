using System.Numerics;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Tav;

/// <summary>
/// Every duck of the main area in a scrolling list, with the colony's count over its cap. The player
/// ticks ducks and, after a confirmation, sends the ticked ones to the hole together. At least one duck
/// always stays: the sacrifice button is grey and dead while no row or every row is ticked (or there are none),
/// and the confirmation refuses too should the colony have shrunk to the ticked ducks meanwhile. A row
/// opens that duck's information popup. The rows are built anew on each entry.
/// </summary>
public sealed partial class ColonyListPopup : UIPopup
{
    public const string ViewName = "ColonyListPopup";
    public const string SceneName = "ColonyListPopup";
    public const string EnterTrigger = "GoToColonyList";

    internal List<ColonyListItem> m_items = new();

    /// <summary>The popup's named parts, built with its scene.</summary>
    public ViewParts Parts { get; private set; } = null!;

    public IReadOnlyList<ColonyListItem> Items => m_items;

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        var toys = GameContext.Instance?.ToyManager;
        var ducks = toys?.DuckList;
        if (toys != null)
        {
            Parts.Count.UpdateText(toys.DuckList.Count, toys.Parameters.DuckMaxLimit);
        }
        // A confirmation left open by an earlier visit would act on rows that are gone.
        Parts.Confirm.SetActive(false);

        foreach (var item in m_items)
        {
            if (item != null && !item.IsDestroyed)
            {
                // Straight away, so the rows of this entry are the only ones the content holds.
                item.SceneObject.SetParent(null);
                Destroy(item.SceneObject);
            }
        }
        m_items.Clear();
        var content = Parts.List.Content!;
        if (ducks != null)
        {
            for (int i = 0; i < ducks.Count; i++)
            {
                var item = Instantiate(Parts.RowTemplate, content.SceneObject);
                var rect = item.GetComponent<RectTransform>()!;
                rect.AnchoredPosition = new Vector2(0f, -i * ColonyListItem.Height);
                item.SceneObject.Name = "Row" + i;
                item.SceneObject.SetActive(true);
                item.Initialize(ducks[i]);
                m_items.Add(item);
            }
            content.SizeDelta = new Vector2(0f, ducks.Count * ColonyListItem.Height);
        }
        Parts.List.NormalizedPosition = new Vector2(1f, 1f);
        UpdateSacrificeButton();
    }

    protected override void OnUpdate() => UpdateSacrificeButton();

    /// <summary>Asks for confirmation.</summary>
    public void OnSacrifice() => Parts.Confirm.SetActive(true);

    /// <summary>Closes the confirmation without sacrificing.</summary>
    public void OnSacrificeCancel() => Parts.Confirm.SetActive(false);

    /// <summary>The ticked ducks go to the hole in list order, the count follows, and the list closes.</summary>
    public void OnSacrificeConfirm()
    {
        var toys = GameContext.Instance?.ToyManager;
        var ticked = new List<DuckV2>();
        foreach (var item in m_items)
        {
            if (item != null && item.IsChecked && item.Duck != null && toys != null && toys.DuckList.Contains(item.Duck))
            {
                ticked.Add(item.Duck);
            }
        }
        Parts.Confirm.SetActive(false);
        if (toys == null)
        {
            return;
        }
        if (ticked.Count >= toys.DuckList.Count)
        {
            // The colony is never emptied in one go, whatever the rows say.
            Log.Warning(Corvel.UI.LogID.UI, "The colony list would have sacrificed every duck; nothing was sacrificed");
            return;
        }
        if (ticked.Count > 0)
        {
            if (!DuckHoleV2.Exists)
            {
                Log.Error(Corvel.UI.LogID.UI, "The colony list cannot sacrifice: there is no hole");
                return;
            }
            var hole = DuckHoleV2.Instance;
            foreach (var duck in ticked)
            {
                hole.ForceSacrifice(duck);
            }
        }
        Parts.Count.UpdateText(toys.DuckList.Count, toys.Parameters.DuckMaxLimit);
        ClosePopup();
    }

    /// <summary>Pressable, in red, exactly while at least one row is ticked and at least one is not.</summary>
    private void UpdateSacrificeButton()
    {
        var button = Parts.Sacrifice;
        // Pressable only with a choice to confirm: some row ticked and some kept.
        bool anyKept = false;
        bool anyTicked = false;
        foreach (var item in m_items)
        {
            if (item != null)
            {
                anyKept |= !item.IsChecked;
                anyTicked |= item.IsChecked;
            }
        }
        anyKept &= anyTicked;
        if (button.Interactable != anyKept)
        {
            button.Interactable = anyKept;
        }
        if (button.TargetGraphic is { } graphic)
        {
            var colour = anyKept ? SacrificeColor : DisabledColor;
            if (graphic.Color != colour)
            {
                graphic.Color = colour;
            }
        }
    }
}
