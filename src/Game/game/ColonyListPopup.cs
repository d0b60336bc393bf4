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
public sealed class ColonyListPopup : UIPopup
{
    public const string ViewName = "ColonyListPopup";
    public const string SceneName = "ColonyListPopup";
    public const string EnterTrigger = "GoToColonyList";

    /// <summary>The sacrifice button's colour when it can be pressed, and the engine's grey when not.</summary>
    public static readonly Color SacrificeColor = new(0.9176471f, 0.4117647f, 0.4117647f);
    public static readonly Color DisabledColor = new(0.5f, 0.5f, 0.5f, 1f);
    public static readonly Color CancelColor = new(0.55f, 0.58f, 0.62f);

    internal ColonyListItem? m_templatePrefab;
    internal RectTransform? m_contentParent;
    internal DuckLimitUI? m_limit;
    internal SceneObject? m_confirmPopup;
    internal TavButton? m_sacrificeButton;
    internal List<ColonyListItem> m_items = new();
    internal ScrollRect? m_scroll;

    public IReadOnlyList<ColonyListItem> Items => m_items;

    public static void Register() => Scenes.Register(SceneName, Build);

    public static void Build(Scene scene)
    {
        var popup = ViewKit.Root<ColonyListPopup>(ViewName, ViewKit.PopupSortingOrder);
        var panel = ViewKit.PopupFrame(popup, new Vector2(0.04f, 0.06f), new Vector2(0.96f, 0.94f));
        var root = panel.SceneObject;

        ViewKit.Localised(ViewKit.Area(root, "Title", new Vector2(0.05f, 0.935f), new Vector2(0.8f, 0.99f)), "colony.list_title", 64, ViewKit.TextColor);
        ViewKit.Button(ViewKit.Box(root, "Close", new Vector2(0.9f, 0.962f), new Vector2(150f, 90f)), "colony.list_close", ViewKit.ButtonColor, popup.ClosePopup, 36);
        var limit = DuckLimitUI.Build(root, "Count", "colony.label_ducks", new Vector2(0.5f, 0.93f), 44f, maxWidthShare: 0.6f);

        var list = ViewKit.Area(root, "List", new Vector2(0.03f, 0.13f), new Vector2(0.97f, 0.87f));
        ViewKit.Panel(ViewKit.Fill(list.SceneObject, "ListBackground"), new Color(0.9f, 0.88f, 0.82f));
        var scroll = ViewKit.ScrollList(ViewKit.Fill(list.SceneObject, "Scroll"));

        var sacrifice = ViewKit.Button(ViewKit.Box(root, "Sacrifice", new Vector2(0.5f, 0.065f), new Vector2(560f, 130f)), "colony.list_sacrifice", SacrificeColor, popup.OnSacrifice, 50);

        // The confirmation covers the popup, so nothing behind it can be pressed while it asks.
        var confirm = ViewKit.Fill(root, "Confirm");
        ViewKit.Panel(confirm, ViewKit.BackdropColor, blocksPresses: true);
        var ask = ViewKit.Area(confirm.SceneObject, "Panel", new Vector2(0.08f, 0.34f), new Vector2(0.92f, 0.66f));
        ViewKit.Panel(ask, ViewKit.PanelColor, blocksPresses: true);
        ViewKit.Localised(ViewKit.Area(ask.SceneObject, "Question", new Vector2(0.06f, 0.4f), new Vector2(0.94f, 0.94f)), "colony.list_confirm_text", 46, ViewKit.TextColor);
        ViewKit.Button(ViewKit.Box(ask.SceneObject, "Yes", new Vector2(0.28f, 0.2f), new Vector2(320f, 120f)), "colony.list_confirm", SacrificeColor, popup.OnSacrificeConfirm, 40);
        ViewKit.Button(ViewKit.Box(ask.SceneObject, "No", new Vector2(0.72f, 0.2f), new Vector2(320f, 120f)), "colony.list_cancel", CancelColor, popup.OnSacrificeCancel, 40);
        confirm.SceneObject.SetActive(false);

        popup.m_templatePrefab = ColonyListItem.BuildTemplate(popup.SceneObject);
        popup.m_contentParent = scroll.Content;
        popup.m_scroll = scroll;
        popup.m_limit = limit;
        popup.m_confirmPopup = confirm.SceneObject;
        popup.m_sacrificeButton = sacrifice;
    }

    public override void OnViewEnter(ViewEnterParams? viewEnterParams)
    {
        base.OnViewEnter(viewEnterParams);
        ViewKit.DrawOnTop(this);
        var toys = GameContext.Instance?.ToyManager;
        var ducks = toys?.DuckList;
        if (toys != null)
        {
            m_limit?.UpdateText(toys.DuckList.Count, toys.Parameters.DuckMaxLimit);
        }
        // A confirmation left open by an earlier visit would act on rows that are gone.
        m_confirmPopup?.SetActive(false);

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
        if (ducks != null && m_templatePrefab != null && m_contentParent != null)
        {
            for (int i = 0; i < ducks.Count; i++)
            {
                var item = Instantiate(m_templatePrefab, m_contentParent.SceneObject);
                var rect = item.GetComponent<RectTransform>()!;
                rect.AnchoredPosition = new Vector2(0f, -i * ColonyListItem.Height);
                item.SceneObject.Name = "Row" + i;
                item.SceneObject.SetActive(true);
                item.Initialize(ducks[i]);
                m_items.Add(item);
            }
            m_contentParent.SizeDelta = new Vector2(0f, ducks.Count * ColonyListItem.Height);
        }
        if (m_scroll != null)
        {
            m_scroll.NormalizedPosition = new Vector2(1f, 1f);
        }
        UpdateSacrificeButton();
    }

    protected override void OnUpdate() => UpdateSacrificeButton();

    /// <summary>Asks for confirmation.</summary>
    public void OnSacrifice() => m_confirmPopup?.SetActive(true);

    /// <summary>Closes the confirmation without sacrificing.</summary>
    public void OnSacrificeCancel() => m_confirmPopup?.SetActive(false);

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
        m_confirmPopup?.SetActive(false);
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
        m_limit?.UpdateText(toys.DuckList.Count, toys.Parameters.DuckMaxLimit);
        ClosePopup();
    }

    /// <summary>Pressable, in red, exactly while at least one row is ticked and at least one is not.</summary>
    private void UpdateSacrificeButton()
    {
        if (m_sacrificeButton == null)
        {
            return;
        }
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
        if (m_sacrificeButton.Interactable != anyKept)
        {
            m_sacrificeButton.Interactable = anyKept;
        }
        if (m_sacrificeButton.TargetGraphic is { } graphic)
        {
            var colour = anyKept ? SacrificeColor : DisabledColor;
            if (graphic.Color != colour)
            {
                graphic.Color = colour;
            }
        }
    }
}
