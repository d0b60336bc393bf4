using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvel.Core.GameObjectPool;
using Corvel.UI;
using Engine;
using Engine.UI;
using UIImage = Engine.UI.Image;

namespace Bench;

/// <summary>
/// A grid of 1,000 image cards in three columns on a headless canvas, scrolled by one row per frame (down
/// to the end, then back up). Each operation is one whole frame: the grid releases the row that left,
/// fills the one that entered from the kept cells, and the canvas redraws. Goal: 0 B per frame once warm.
/// </summary>
[MemoryDiagnoser]
public class ScrollGridBenchmarks
{
    private const int Items = 1000;
    private const float Pitch = 110f;

    private HeadlessHost m_host = null!;
    private ScrollGrid m_grid = null!;
    private RectTransform m_content = null!;
    private RectTransform m_view = null!;
    private float m_units;
    private float m_step = Pitch;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(captureLog: false);
        m_host.World.Screen.SetSize(1080, 1920);
        m_host.World.DrawBackend = new RecordingCanvasBackend { KeepItems = false };
        var poolNode = new SceneObject("ObjectPool");
        poolNode.AddComponent<ObjectPoolManager>();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();

        var viewObject = new SceneObject("Scroll View");
        m_view = viewObject.AddComponent<RectTransform>();
        viewObject.SetParent(canvas.SceneObject);
        m_view.SizeDelta = new Vector2(600, 990);
        viewObject.AddComponent<RectMask2D>();
        var scroll = viewObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        var contentObject = new SceneObject("Content");
        m_content = contentObject.AddComponent<RectTransform>();
        contentObject.SetParent(viewObject);
        m_content.AnchorMin = new Vector2(0, 1);
        m_content.AnchorMax = Vector2.One;
        m_content.Pivot = new Vector2(0.5f, 1);
        m_content.SizeDelta = Vector2.Zero;
        scroll.Content = m_content;

        var card = SceneObject.CreateTemplate("Card");
        card.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        card.AddComponent<UIImage>();
        var cell = card.AddComponent<ScrollGridObject>();
        cell.HorizontalAnchor = ScrollGridObject.Anchor.ExpandSize;

        m_grid = viewObject.AddComponent<ScrollGrid>();
        m_grid.ScrollRect = scroll;
        m_grid.CellSpacing = new Vector2(10, 10);
        m_grid.PaddingTop = 10;
        m_grid.SetColumnPreferences(new[] { new ScrollGrid.ColumnPreference(1, false), new ScrollGrid.ColumnPreference(1, false), new ScrollGrid.ColumnPreference(1, false) });
        m_grid.SetProvider(new Cards(cell));
        m_host.StepFrames(2);

        // Warm: one trip down and back, so every list has grown to its size.
        for (int i = 0; i < 700; i++)
        {
            ScrollOneRow();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public void ScrollOneRowPerFrame() => ScrollOneRow();

    private void ScrollOneRow()
    {
        float hidden = m_content.Rect.Height - m_view.Rect.Height;
        m_units += m_step;
        if (m_units > hidden || m_units < 0f)
        {
            m_step = -m_step;
            m_units += 2 * m_step;
        }
        m_grid.NormalisedScrollPosition = m_units / hidden;
        m_host.Step();
    }

    /// <summary>Colours each card by its item, as a real list fills its cells.</summary>
    private sealed class Cards : IScrollGridProvider
    {
        private static readonly Color[] s_colours = { new(0.9f, 0.35f, 0.35f), new(0.35f, 0.7f, 0.4f), new(0.3f, 0.5f, 0.9f) };
        private readonly ScrollGridObject m_card;

        public Cards(ScrollGridObject card)
        {
            m_card = card;
        }

        public int ScrollGridObjectCount() => Items;

        public ScrollGridObject ScrollGridPrefab(int index) => m_card;

        public void UpdateScrollGridObject(ScrollGridObject obj, int index, int rowIndex) =>
            obj.GetComponent<UIImage>()!.Color = s_colours[index % s_colours.Length];

        public void ScrollGridObjectHidden(ScrollGridObject obj)
        {
        }
    }
}
