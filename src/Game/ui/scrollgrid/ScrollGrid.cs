using System.Collections;
using System.Numerics;
using Corvel.Core.GameObjectPool;
using Corvel.Core.Logging;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// Turns a scroll view into a virtualised grid: a provider names the items and their templates, the grid
/// lays them out in rows of columns, and only the rows that meet the viewport hold live cells. Cells of
/// rows that leave the view are kept per template and handed to rows that enter; new ones come from the
/// object pool only when no kept cell of that template is left.
/// Lifecycle:
/// <list type="number">
/// <item>Start: listens to the view's moves and, at the end of that first frame, takes the view's size as
/// known and lays the grid out (<see cref="ResetAll"/> waits until then, so a provider set early applies there).</item>
/// <item>Late pass of every frame: re-lays out when the content's cross size changed (or, with spring
/// snap, the view's extent), populates when dirty (a move, a reset, a jump) or the view's extent
/// changed, then runs a requested spring snap.</item>
/// <item>Destroyed: stops listening and its tween and, with <see cref="DespawnPooledObjectsOnDestroy"/>,
/// gives every cell back to the pool.</item>
/// </list>
/// Kept cells belong to the grid until it despawns them; live cells are owned by their slots.
/// Positions along the scroll axis run from the content's leading edge (its top, or its left for a
/// horizontal grid). Main thread only.
/// </summary>
[ExecutionOrder(1)]
public partial class ScrollGrid : UIBehaviour
{
    public const float HIDDEN_OBJECT_POSITION = -10000f;

    private static readonly ColumnPreference[] s_noColumns = Array.Empty<ColumnPreference>();
    private static readonly ScrollGridObject?[] s_noObjects = Array.Empty<ScrollGridObject?>();

    // Settings.
    private bool m_isHorizontal;
    private ColumnProfile[] m_columnProfiles = Array.Empty<ColumnProfile>();
    private bool m_springSnap;
    private float m_springSnapVelocityBelow = 500f;
    private float m_springSnapDuration = 0.3f;
    private Ease m_springSnapEaseType = Ease.OutCubic;
    private Vector2 m_cellSpacing;
    private float m_paddingTop;
    private float m_paddingBottom;
    private float m_paddingLeft;
    private float m_paddingRight;
    private bool m_maintainZOrder;
    private bool m_reverseZOrderOfRows;
    private bool m_reverseZOrderWithinRows;
    private ScrollRect? m_scrollRect;
    private bool m_despawnPooledObjectsOnDestroy = true;

    // State.
    private ColumnPreference[] m_columnPreferences = s_noColumns;
    private IScrollGridProvider? m_provider;
    private float[] m_columnPositions = Array.Empty<float>();
    private float[] m_columnWidths = Array.Empty<float>();
    private int m_prevFirstVisibleRowIdx = int.MaxValue;
    private int m_prevLastVisibleRowIdx = int.MinValue;
    private ScrollGridObject?[] m_scrollGridObjects = s_noObjects;
    private ScrollGridObject?[] m_scrollGridPrefabs = s_noObjects;
    private readonly List<GridRow> m_gridRows = new();
    private readonly Dictionary<ScrollGridObject, List<ScrollGridObject>> m_reusableListsDict = new();
    private bool m_scrollWidthIsSet;
    private bool m_isInitialised;
    private bool m_beginSnapToMiddleRow;
    private ScrollOnInit? m_scrollOnInit;
    private bool m_dirty;
    private Tween m_currentTween;

    private ScrollRect? m_listenedView;
    private float m_laidOutCrossSize = float.NaN;
    private float m_laidOutViewExtent = float.NaN;
    private readonly Action<Vector2> m_onViewMoved;
    private readonly Func<float> m_getPosition;
    private readonly Action<float> m_setPosition;
    private bool m_missingPoolReported;

    public ScrollGrid()
    {
        m_onViewMoved = _ => OnViewMoved();
        m_getPosition = () => NormalisedScrollPosition;
        m_setPosition = v => NormalisedScrollPosition = v;
    }

    public event ScrollGridInitialisedDelegate? ScrollGridInitialised;

    // ------------------------------------------------------------ settings

    public bool IsHorizontal
    {
        get => m_isHorizontal;
        set => m_isHorizontal = value;
    }

    /// <summary>Column layouts chosen by the cross size when no preferences are set; see <see cref="SetColumnPreferences"/>.</summary>
    public ColumnProfile[] ColumnProfiles
    {
        get => m_columnProfiles;
        set => m_columnProfiles = value ?? Array.Empty<ColumnProfile>();
    }

    /// <summary>After a drag, centre the row nearest the viewport's middle.</summary>
    public bool SpringSnap
    {
        get => m_springSnap;
        set => m_springSnap = value;
    }

    /// <summary>Spring snap when scroll velicty drops below this speed.</summary>
    public float SpringSnapVelocityBelow
    {
        get => m_springSnapVelocityBelow;
        set => m_springSnapVelocityBelow = value;
    }

    public float SpringSnapDuration
    {
        get => m_springSnapDuration;
        set => m_springSnapDuration = value;
    }

    public Ease SpringSnapEaseType
    {
        get => m_springSnapEaseType;
        set => m_springSnapEaseType = value;
    }

    /// <summary>Spacing between columns and rows: x across a vertical grid's columns, y between its rows (the other way round when horizontal).</summary>
    public Vector2 CellSpacing
    {
        get => m_cellSpacing;
        set => m_cellSpacing = value;
    }

    public float PaddingTop
    {
        get => m_paddingTop;
        set => m_paddingTop = value;
    }

    public float PaddingBottom
    {
        get => m_paddingBottom;
        set => m_paddingBottom = value;
    }

    public float PaddingLeft
    {
        get => m_paddingLeft;
        set => m_paddingLeft = value;
    }

    public float PaddingRight
    {
        get => m_paddingRight;
        set => m_paddingRight = value;
    }

    /// <summary>Maintain object z order. Should only enable if objects overlap.</summary>
    public bool MaintainZOrder
    {
        get => m_maintainZOrder;
        set => m_maintainZOrder = value;
    }

    public bool ReverseZOrderOfRows
    {
        get => m_reverseZOrderOfRows;
        set => m_reverseZOrderOfRows = value;
    }

    public bool ReverseZOrderWithinRows
    {
        get => m_reverseZOrderWithinRows;
        set => m_reverseZOrderWithinRows = value;
    }

    /// <summary>The scrolling view with its viewport and content; the one on this object when not set.</summary>
    public ScrollRect? ScrollRect
    {
        get => m_scrollRect != null && !m_scrollRect.IsDestroyed ? m_scrollRect : null;
        set => m_scrollRect = value;
    }

    public bool DespawnPooledObjectsOnDestroy
    {
        get => m_despawnPooledObjectsOnDestroy;
        set => m_despawnPooledObjectsOnDestroy = value;
    }

    // ------------------------------------------------------------ state

    public bool IsInitialised => m_isInitialised;

    /// <summary>The first item of the first shown row; -1 while nothing is shown.</summary>
    public int FirstVisibleIndex => HasShownRows ? m_gridRows[m_prevFirstVisibleRowIdx].FirstIdx : -1;

    /// <summary>The last item of the last shown row; -1 while nothing is shown.</summary>
    public int LastVisibleIndex => HasShownRows ? m_gridRows[m_prevLastVisibleRowIdx].LastIdx : -1;

    public IReadOnlyList<GridRow> GridRows => m_gridRows;

    /// <summary>The widths of the columns now laid out.</summary>
    public IReadOnlyList<float> ColumnWidths => m_columnWidths;

    /// <summary>The cross-axis positions of the columns now laid out.</summary>
    public IReadOnlyList<float> ColumnPositions => m_columnPositions;

    public Tween CurrentTween => m_currentTween;

    /// <summary>Whether a spring snap waits for the view to slow down.</summary>
    public bool IsSpringSnapPending => m_beginSnapToMiddleRow;

    private bool HasShownRows => m_prevFirstVisibleRowIdx >= 0 && m_prevLastVisibleRowIdx >= m_prevFirstVisibleRowIdx && m_prevLastVisibleRowIdx < m_gridRows.Count;

    /// <summary>0 at the leading end (top, or left when horizontal), 1 at the trailing end.</summary>
    public float NormalisedScrollPosition
    {
        get
        {
            var view = ScrollRect;
            if (view == null)
            {
                return 0f;
            }
            return m_isHorizontal ? view.HorizontalNormalizedPosition : 1f - view.VerticalNormalizedPosition;
        }
        set
        {
            var view = ScrollRect;
            if (view == null)
            {
                return;
            }
            if (m_isHorizontal)
            {
                view.HorizontalNormalizedPosition = value;
            }
            else
            {
                view.VerticalNormalizedPosition = 1f - value;
            }
        }
    }

    /// <summary>The live cell of item <paramref name="index"/>, or null when it is not shown.</summary>
    public ScrollGridObject? GetVisibleObjectAtIndex(int index) =>
        (uint)index < (uint)m_scrollGridObjects.Length ? m_scrollGridObjects[index] : null;

    // ------------------------------------------------------------ set-up

    public void SetProvider(IScrollGridProvider? provider)
    {
        if (!ReferenceEquals(m_provider, provider))
        {
            m_provider = provider;
            ResetAll(true);
        }
    }

    /// <summary>Fixes the column layout (profiles are no longer consulted) and lays the grid out again.</summary>
    public void SetColumnPreferences(ColumnPreference[] columns)
    {
        m_columnPreferences = columns ?? s_noColumns;
        ResetAll(true);
    }

    /// <summary>
    /// Lays the grid out again from the provider: every shown cell goes back to its template's kept list
    /// and out of view (the provider is not told). Does nothing until the view's size is known, without
    /// any column layout, or without a provider.
    /// </summary>
    public void ResetAll(bool resetScrollPosition)
    {
        if (!m_scrollWidthIsSet || (m_columnPreferences.Length == 0 && m_columnProfiles.Length == 0) || m_provider == null)
        {
            return;
        }
        var content = ScrollRect?.Content;
        if (content == null)
        {
            Log.Error(LogID.UI, "ScrollGrid {0} has no scroll view with a content rectangle.", SceneObject.Name);
            return;
        }
        KeepAllShownObjects();
        foreach (var list in m_reusableListsDict.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                HideObject(list[i]);
            }
        }
        m_prevFirstVisibleRowIdx = int.MaxValue;
        m_prevLastVisibleRowIdx = int.MinValue;
        m_laidOutViewExtent = ViewportExtent;
        SelectColumnPreferences(content);
        CreateColumnPositions(content);
        CreateGridRows();
        UpdateContentSize(content);
        if (resetScrollPosition)
        {
            NormalisedScrollPosition = 0f;
        }
        m_dirty = true;
    }

    /// <summary>Fills every shown cell again, for items whose data changed.</summary>
    public void RefreshVisibleObjects()
    {
        if (m_provider == null || !HasShownRows)
        {
            return;
        }
        for (int r = m_prevFirstVisibleRowIdx; r <= m_prevLastVisibleRowIdx; r++)
        {
            var row = m_gridRows[r];
            for (int i = row.FirstIdx; i <= row.LastIdx; i++)
            {
                var obj = m_scrollGridObjects[i];
                if (obj != null)
                {
                    m_provider.UpdateScrollGridObject(obj, i, r);
                }
            }
        }
    }

    // ------------------------------------------------------------ scrolling

    /// <summary>Jumps so that item <paramref name="index"/>'s row sits at <paramref name="alignment"/> (0 leading edge, 0.5 middle, 1 trailing edge).</summary>
    public void MoveToIndex(int index, float alignment)
    {
        if (!m_isInitialised)
        {
            m_scrollOnInit = new ScrollOnInit { ToIndex = index, Alignment = alignment };
            return;
        }
        NormalisedScrollPosition = GetScrollPositionForIndex(index, alignment);
        m_dirty = true;
    }

    /// <summary>Scrolls item <paramref name="index"/>'s row to <paramref name="alignment"/> over <paramref name="duration"/> seconds, first jumping to <paramref name="fromIndex"/> when it is not negative.</summary>
    public void TweenScrollToIndex(int index, float alignment, float duration, Ease ease, int fromIndex = -1)
    {
        m_beginSnapToMiddleRow = false;
        if (!m_isInitialised)
        {
            m_scrollOnInit = new ScrollOnInit { ToIndex = index, FromIndex = fromIndex, Alignment = alignment, Duration = duration, Ease = ease };
            return;
        }
        float target = GetScrollPositionForIndex(index, alignment);
        if (fromIndex >= 0)
        {
            MoveToIndex(fromIndex, alignment);
        }
        StopCurrentTween();
        StartTween(target, duration, ease);
    }

    public void StopCurrentTween()
    {
        m_currentTween.Kill();
        m_currentTween = default;
    }

    /// <summary>The normalised position that shows item <paramref name="index"/>'s row at <paramref name="alignment"/>.</summary>
    public float GetScrollPositionForIndex(int index, float alignment)
    {
        int count = m_scrollGridObjects.Length;
        if ((uint)index >= (uint)count || m_gridRows.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The grid has {count} items.");
        }
        return ScrollPositionForRow(FindRowIndex(index), alignment);
    }

    /// <summary>Gives every cell, shown and kept, back to the object pool (when there is one) and forgets them.</summary>
    public void DespawnAllObjects()
    {
        bool pool = ObjectPoolManager.Exists;
        for (int i = 0; i < m_scrollGridObjects.Length; i++)
        {
            var obj = m_scrollGridObjects[i];
            if (obj != null)
            {
                if (pool && obj.IsAlive)
                {
                    ObjectPoolManager.Instance.DespawnPoolable(obj);
                }
                m_scrollGridObjects[i] = null;
                m_scrollGridPrefabs[i] = null;
            }
        }
        foreach (var list in m_reusableListsDict.Values)
        {
            if (pool)
            {
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i].IsAlive)
                    {
                        ObjectPoolManager.Instance.DespawnPoolable(list[i]);
                    }
                }
            }
            list.Clear();
        }
        m_prevFirstVisibleRowIdx = int.MaxValue;
        m_prevLastVisibleRowIdx = int.MinValue;
    }

    /// <summary>A drag began on the view: the player takes over from any tween or pending snap.</summary>
    public void OnBeginDrag()
    {
        StopCurrentTween();
        m_beginSnapToMiddleRow = false;
    }

    /// <summary>A drag ended on the view: with spring snap, centre a row once the view slows down.</summary>
    public void OnEndDrag()
    {
        if (m_springSnap && m_gridRows.Count > 1)
        {
            m_beginSnapToMiddleRow = true;
        }
    }

    // ------------------------------------------------------------ lifecycle

    protected override void OnStart()
    {
        m_scrollRect ??= GetComponent<ScrollRect>();
        var view = ScrollRect;
        if (view == null)
        {
            Log.Error(LogID.UI, "ScrollGrid {0} has no scroll view.", SceneObject.Name);
        }
        else
        {
            view.OnValueChanged.AddListener(m_onViewMoved);
            m_listenedView = view;
        }
        StartRoutine(WaitForViewSize());
    }

    private IEnumerator WaitForViewSize()
    {
        yield return WaitEndOfFrame.Instance;
        m_scrollWidthIsSet = true;
        ResetAll(true);
    }

    private void OnViewMoved()
    {
        if (m_provider != null)
        {
            m_dirty = true;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!m_scrollWidthIsSet)
        {
            return;
        }
        var content = ScrollRect?.Content;
        if (content != null && m_provider != null)
        {
            if (CrossSize(content) != m_laidOutCrossSize || (m_springSnap && ViewportExtent != m_laidOutViewExtent))
            {
                // Resized or rotated: the columns follow the width, and snapping rows the view's middle.
                ResetAll(false);
            }
            else if (ViewportExtent != m_laidOutViewExtent)
            {
                m_laidOutViewExtent = ViewportExtent;
                m_dirty = true; // a taller view shows more rows
            }
        }
        if (m_dirty)
        {
            m_dirty = false;
            PopulateGrid();
        }
        if (m_beginSnapToMiddleRow)
        {
            SpringSnapToMiddleRow();
        }
    }

    protected override void OnDestroyed()
    {
        m_listenedView?.OnValueChanged.RemoveListener(m_onViewMoved);
        m_listenedView = null;
        StopCurrentTween();
        if (m_despawnPooledObjectsOnDestroy)
        {
            DespawnAllObjects();
        }
    }

    private void StartTween(float target, float duration, Ease ease)
    {
        m_currentTween = Tweens.To(m_getPosition, m_setPosition, target, duration, this).SetEase(ease);
    }
}
