using System.Globalization;
using System.Numerics;
using Corvel.Core.GameObjectPool;
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Tav.Desktop.Demo;

/// <summary>
/// A scroll grid of 1,000 generated duck cards in three columns, opened at duck 500 (centred), on a canvas
/// scaled from 1080 x 1920. Only the rows in view hold cards: scrolling (drag or wheel) hands the cards of
/// rows that leave to rows that enter, and the bottom line counts the cards made against the ducks shown.
/// A drag ends in a spring snap that centres the nearest row. The title sits in the safe area, so
/// <c>--safe-area</c> moves it down. Each card shows its duck's number, drawn by a canvas label, on a colour
/// that follows the number (five colours in turn).
/// </summary>
public static class ScrollGridDemo
{
    public const string SceneName = "ScrollGridDemo";

    public const int Ducks = 1000;
    /// <summary>The item centred at the start: duck number 500, in the middle of the list.</summary>
    public const int StartDuck = 499;

    public static readonly Color Sky = new(0.55f, 0.78f, 0.93f);
    public static readonly Color Title = new(0.96f, 0.93f, 0.82f);
    public static readonly Color Panel = new(0.25f, 0.3f, 0.36f);

    /// <summary>Card colours by duck number modulo five.</summary>
    public static readonly Color[] CardColours =
    {
        new(0.9f, 0.35f, 0.35f),
        new(0.35f, 0.7f, 0.4f),
        new(0.3f, 0.5f, 0.9f),
        new(0.95f, 0.6f, 0.2f),
        new(0.65f, 0.4f, 0.85f),
    };

    private static readonly Color s_duck = new(1f, 0.85f, 0.25f);
    private static readonly Color s_beak = new(0.95f, 0.5f, 0.1f);
    private static readonly Color s_ink = new(0.1f, 0.12f, 0.16f);

    public static void Register() => Scenes.Register(SceneName, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var poolNode = new SceneObject("ObjectPool");
        poolNode.SetActive(false);
        poolNode.AddComponent<ObjectPoolManager>();
        poolNode.SetActive(true);

        var root = new SceneObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<GraphicRaycaster>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = 1f;

        var safe = Stretch("Safe area", root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        safe.AddComponent<TitleSafeArea>();
        Stretch("Title bar", safe, new Vector2(0, 1), Vector2.One, new Vector2(40, -160), new Vector2(-40, -20))
            .AddComponent<UIImage>().Color = Title;

        // The list: from below the title to above the status line, 1000 wide.
        var view = Stretch("Scroll View", safe, Vector2.Zero, Vector2.One, new Vector2(40, 120), new Vector2(-40, -180));
        view.AddComponent<UIImage>().Color = Panel;
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 60f;
        var content = Stretch("Content", view, new Vector2(0, 1), Vector2.One, Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!;
        content.Pivot = new Vector2(0.5f, 1f);
        scroll.Content = content;

        var grid = view.AddComponent<ScrollGrid>();
        grid.ScrollRect = scroll;
        grid.CellSpacing = new Vector2(20, 20);
        grid.PaddingTop = grid.PaddingBottom = grid.PaddingLeft = grid.PaddingRight = 20;
        grid.SpringSnap = true;
        grid.SetColumnPreferences(new[] { new ScrollGrid.ColumnPreference(1, false), new ScrollGrid.ColumnPreference(1, false), new ScrollGrid.ColumnPreference(1, false) });
        view.AddComponent<ScrollGridDragListener>().SetScrollGrid(grid);
        grid.SetProvider(new DuckCards(CardTemplate()));
        grid.MoveToIndex(StartDuck, 0.5f);

        var status = new SceneObject("Status");
        status.AddComponent<StatusLine>().Grid = grid;
    }

    /// <summary>A card with a duck in its middle; the card's own image takes the duck's colour.</summary>
    private static ScrollGridObject CardTemplate()
    {
        var card = SceneObject.CreateTemplate("Duck card");
        card.AddComponent<RectTransform>().SizeDelta = new Vector2(300, 200);
        card.AddComponent<UIImage>();
        var cell = card.AddComponent<ScrollGridObject>();
        cell.HorizontalAnchor = ScrollGridObject.Anchor.ExpandSize;
        Part(card, "Body", new Vector2(0.5f, 0.5f), new Vector2(-70, -50), new Vector2(50, 20), s_duck);
        Part(card, "Head", new Vector2(0.5f, 0.5f), new Vector2(10, 0), new Vector2(70, 60), s_duck);
        Part(card, "Beak", new Vector2(0.5f, 0.5f), new Vector2(70, 20), new Vector2(95, 36), s_beak);
        var number = new SceneObject("Number");
        var numberRect = number.AddComponent<RectTransform>();
        number.SetParent(card);
        numberRect.AnchorMin = numberRect.AnchorMax = new Vector2(0, 1);
        numberRect.OffsetMin = new Vector2(14, -58);
        numberRect.OffsetMax = new Vector2(160, -8);
        var label = number.AddComponent<Label>();
        label.FontSize = 40;
        label.FontStyle = FontStyle.Bold;
        label.Color = s_ink;
        label.Alignment = TextAnchor.UpperLeft;
        label.RaycastTarget = false;
        return cell;
    }

    private static void Part(SceneObject parent, string name, Vector2 anchor, Vector2 offsetMin, Vector2 offsetMax, Color color)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = false;
    }

    private static SceneObject Stretch(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var obj = new SceneObject(name);
        var rt = obj.AddComponent<RectTransform>();
        obj.SetParent(parent);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return obj;
    }

    /// <summary>Colours each card by its duck's number.</summary>
    private sealed class DuckCards : IScrollGridProvider
    {
        private readonly ScrollGridObject m_card;
        private readonly string[] m_numbers = new string[Ducks];

        public DuckCards(ScrollGridObject card)
        {
            m_card = card;
            for (int i = 0; i < Ducks; i++)
            {
                m_numbers[i] = (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        public int ScrollGridObjectCount() => Ducks;

        public ScrollGridObject ScrollGridPrefab(int index) => m_card;

        public void UpdateScrollGridObject(ScrollGridObject obj, int index, int rowIndex)
        {
            obj.GetComponent<UIImage>()!.Color = CardColours[index % CardColours.Length];
            obj.GetComponentInChildren<Label>()!.Text = m_numbers[index];
        }

        public void ScrollGridObjectHidden(ScrollGridObject obj)
        {
        }
    }

    /// <summary>The ducks in view against the cards made, on a band over the bottom of the screen.</summary>
    private sealed class StatusLine : Component
    {
        private Label? m_label;
        private (int, int, int) m_shown = (-2, -2, -2);

        public ScrollGrid? Grid { get; set; }

        protected override void OnStart()
        {
            var canvas = ScreenLabels.Canvas(SceneObject, "Status Canvas", 100);
            var band = ScreenLabels.Box(canvas.SceneObject, "Band", new Color(0.08f, 0.1f, 0.14f, 1f));
            var rect = band.RectTransform;
            rect.AnchorMax = new Vector2(1, 0);
            rect.SizeDelta = new Vector2(0, 44);
            m_label = ScreenLabels.Text(band.SceneObject, "Line", 20, Color.White, TextAnchor.MiddleLeft);
            var line = m_label.RectTransform;
            line.AnchorMax = Vector2.One;
            line.OffsetMin = new Vector2(16, 0);
            line.OffsetMax = new Vector2(-16, 0);
        }

        protected override void OnUpdate()
        {
            if (m_label == null || Grid == null || Grid.IsDestroyed)
            {
                return;
            }
            int made = Grid.ScrollRect?.Content?.SceneObject.ChildCount ?? 0;
            var shown = (Grid.FirstVisibleIndex, Grid.LastVisibleIndex, made);
            if (shown != m_shown)
            {
                m_shown = shown;
                m_label.Text = string.Format(CultureInfo.InvariantCulture, "{0:N0} ducks: showing {1}-{2} on {3} cards", Ducks, shown.Item1 + 1, shown.Item2 + 1, made);
            }
        }
    }
}
