using System.Numerics;
using Corvel.Core;
using Corvel.Core.GameObjectPool;
using Corvel.UI;
using Engine;
using Engine.UI;

namespace Game.Tests.UI;

/// <summary>
/// A headless canvas with an object pool, a scroll view (990 high and 600 wide unless told) whose content
/// hangs from its leading edge, and a scroll grid on the view fed by a <see cref="RecordingProvider"/>.
/// Cells are 100 high (or wide, across a horizontal grid) with 10 units of spacing and 10 of leading
/// padding, so rows start 110 apart at 10. Nothing runs until <see cref="Start"/>.
/// </summary>
public sealed class ScrollGridWorld : IDisposable
{
    public const float Pitch = 110f;
    public const float Lead = 10f;

    public ScrollGridWorld(float viewWidth = 600, float viewHeight = 990, bool horizontal = false)
    {
        SingletonSlots.ResetAllForTests();
        Ui = new UiWorld();
        var poolNode = new SceneObject("ObjectPool");
        poolNode.SetActive(false);
        Pool = poolNode.AddComponent<ObjectPoolManager>();
        poolNode.SetActive(true);

        var viewObject = new SceneObject("Scroll View");
        var viewRect = viewObject.AddComponent<RectTransform>();
        viewObject.SetParent(Ui.Canvas.SceneObject);
        viewRect.SizeDelta = new Vector2(viewWidth, viewHeight);
        View = viewObject.AddComponent<ScrollRect>();
        View.Horizontal = horizontal;
        View.Vertical = !horizontal;
        var contentObject = new SceneObject("Content");
        Content = contentObject.AddComponent<RectTransform>();
        contentObject.SetParent(viewObject);
        Content.AnchorMin = horizontal ? Vector2.Zero : new Vector2(0, 1);
        Content.AnchorMax = horizontal ? new Vector2(0, 1) : Vector2.One;
        Content.Pivot = new Vector2(0, 1);
        Content.SizeDelta = Vector2.Zero;
        Content.AnchoredPosition = Vector2.Zero;
        View.Content = Content;

        Grid = viewObject.AddComponent<ScrollGrid>();
        Grid.IsHorizontal = horizontal;
        Grid.ScrollRect = View;
        Grid.CellSpacing = new Vector2(10, 10);
        if (horizontal)
        {
            Grid.PaddingLeft = Lead;
        }
        else
        {
            Grid.PaddingTop = Lead;
        }
        Listener = viewObject.AddComponent<ScrollGridDragListener>();
        Listener.SetScrollGrid(Grid);
    }

    public UiWorld Ui { get; }

    public ObjectPoolManager Pool { get; }

    public ScrollRect View { get; }

    public RectTransform Content { get; }

    public ScrollGrid Grid { get; }

    public ScrollGridDragListener Listener { get; }

    public RecordingProvider Provider { get; } = new();

    public World World => Ui.World;

    /// <summary>A cell template outside the scene.</summary>
    public static ScrollGridObject Template(string name, float width, float height, int span = 1)
    {
        var obj = SceneObject.CreateTemplate(name);
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(width, height);
        var cell = obj.AddComponent<ScrollGridObject>();
        cell.ColumnSpan = span;
        return cell;
    }

    /// <summary><paramref name="count"/> items of one 100 x 100 template in <paramref name="columns"/> equal columns, started.</summary>
    public ScrollGridWorld WithCards(int count, int columns = 3)
    {
        var card = Template("Card", 100, 100);
        for (int i = 0; i < count; i++)
        {
            Provider.Templates.Add(card);
        }
        Grid.SetColumnPreferences(Equal(columns));
        Grid.SetProvider(Provider);
        return this;
    }

    public static ScrollGrid.ColumnPreference[] Equal(int columns) =>
        Enumerable.Repeat(new ScrollGrid.ColumnPreference(1, false), columns).ToArray();

    /// <summary>Runs the first frame (the grid starts and lays out at its end) and the one that fills it.</summary>
    public void Start() => Step(2);

    public void Step(int frames = 1) => Ui.Step(frames);

    public float ContentExtent => Grid.IsHorizontal ? Content.Rect.Width : Content.Rect.Height;

    public float ViewExtent => Grid.IsHorizontal ? View.RectTransform.Rect.Width : View.RectTransform.Rect.Height;

    /// <summary>Scrolls so that the view's leading edge is <paramref name="units"/> into the content, and fills the grid.</summary>
    public void ScrollTo(float units)
    {
        Grid.NormalisedScrollPosition = units / (ContentExtent - ViewExtent);
        Step();
    }

    /// <summary>Where the view's leading edge is, in units from the content's leading edge.</summary>
    public float ViewStart => Math.Clamp(Grid.NormalisedScrollPosition, 0f, 1f) * (ContentExtent - ViewExtent);

    /// <summary>The cells made so far: the pool puts them under the content, shown or kept.</summary>
    public int CellsMade => Content.SceneObject.ChildCount;

    /// <summary>The items that hold a live cell.</summary>
    public List<int> LiveItems() => Enumerable.Range(0, Provider.Templates.Count).Where(i => Grid.GetVisibleObjectAtIndex(i) != null).ToList();

    /// <summary>A cell's extent along the scroll axis, in units from the view's leading edge (top or left).</summary>
    public (float Start, float End) OnView(ScrollGridObject cell)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector3> v = stackalloc Vector3[4];
        cell.RectTransform.GetWorldCorners(c);
        View.RectTransform.GetWorldCorners(v);
        return Grid.IsHorizontal ? (c[0].X - v[0].X, c[2].X - v[0].X) : (v[1].Y - c[1].Y, v[1].Y - c[0].Y);
    }

    /// <summary>A cell's rectangle relative to the content's top-left corner, y growing downwards: (left, top, width, height).</summary>
    public (float Left, float Top, float Width, float Height) InContent(ScrollGridObject cell)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Span<Vector3> k = stackalloc Vector3[4];
        cell.RectTransform.GetWorldCorners(c);
        Content.GetWorldCorners(k);
        return (c[0].X - k[1].X, k[1].Y - c[1].Y, c[2].X - c[0].X, c[1].Y - c[0].Y);
    }

    public void Dispose()
    {
        Ui.Dispose();
    }
}

/// <summary>A provider with a template per item that records what the grid tells it.</summary>
public sealed class RecordingProvider : IScrollGridProvider
{
    public List<ScrollGridObject> Templates { get; } = new();

    /// <summary>The item each live cell was last filled with.</summary>
    public Dictionary<ScrollGridObject, int> Shows { get; } = new();

    public List<(int Index, int Row)> Updates { get; } = new();

    public int HiddenCalls { get; private set; }

    public int ScrollGridObjectCount() => Templates.Count;

    public ScrollGridObject ScrollGridPrefab(int index) => Templates[index];

    public void UpdateScrollGridObject(ScrollGridObject obj, int index, int rowIndex)
    {
        Shows[obj] = index;
        Updates.Add((index, rowIndex));
    }

    public void ScrollGridObjectHidden(ScrollGridObject obj)
    {
        Shows.Remove(obj);
        HiddenCalls++;
    }
}
