/*
 * Clips by pushing one shared rectangle to a list of registered graphics. Graphics join and leave
 * through AddClippable and RemoveClippable, and PerformClipping does the per-pass work in stages:
 * rebuild the chain of masks if flagged, compare transform revisions, intersect, then push to the
 * targets. Each stage can end the pass early, so an unmoving mask costs only a few integer
 * comparisons. Enabling and disabling register the mask with ClipperRegistry and make the graphics
 * and masks below look up their chain again.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its rectangle, without the stencil: each frame between layout and
/// graphics it works out the intersection of its rectangle and those of the enabled rectangle masks
/// above it (in root-canvas units), and hands it to its graphics only when it changed. An empty
/// intersection culls them. The pointer passes only inside it.
/// </summary>
public sealed class RectMask2D : UIBehaviour, IClipper, ICanvasRaycastFilter
{
    private readonly List<IClippable> m_clipTargets = new();
    private readonly List<RectMask2D> m_clippers = new();
    /// <summary>
    /// Parallel to m_clippers: entry i holds the WorldRevision last seen for mask i, so both lists
    /// must be refilled together.
    /// </summary>
    private readonly List<int> m_clipperRevisions = new();
    private bool m_shouldRecalculateClipRects = true;
    /// <summary>
    /// Makes the next pass push to the targets even if nothing moved and the rectangle is
    /// unchanged.
    /// </summary>
    private bool m_forceClip = true;
    private Rect m_lastClipRect;
    private bool m_lastValid;
    private int m_rootRevision = -1;

    /// <summary>The rectangle in root-canvas units.</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = Canvas.FindEnabledCanvas(SceneObject)?.RootCanvas;
            return canvas == null ? RectTransform.Rect : CanvasRectOf(RectTransform, canvas);
        }
    }

    /// <summary>The clip rectangle last handed out, and whether it was non-empty.</summary>
    public Rect ClipRect => m_lastClipRect;

    public bool ClipRectValid => m_lastValid;

    public IReadOnlyList<IClippable> ClipTargets => m_clipTargets;

    public void AddClippable(IClippable clippable)
    {
        if (!m_clipTargets.Contains(clippable))
        {
            m_clipTargets.Add(clippable);
            // A new target has not received the current rectangle, which the unchanged checks
            // would otherwise withhold.
            m_forceClip = true;
        }
    }

    public void RemoveClippable(IClippable clippable)
    {
        if (m_clipTargets.Remove(clippable))
        {
            clippable.SetClipRect(default, false);
            // An empty intersection is reported as false, so true here tells the released graphic
            // that it is not being culled by one.
            clippable.Cull(default, true);
            m_forceClip = true;
        }
    }

    public void PerformClipping()
    {
        if (m_shouldRecalculateClipRects)
        {
            MaskUtilities.GetRectMasksForClip(this, m_clippers);
            m_clipperRevisions.Clear();
            for (int i = 0; i < m_clippers.Count; i++)
            {
                m_clipperRevisions.Add(-1);
            }
            m_shouldRecalculateClipRects = false;
            m_forceClip = true;
        }
        var root = Canvas.FindEnabledCanvas(SceneObject)?.RootCanvas;
        if (root == null)
        {
            // The force flag stays set on this path, so pending work is done on the first pass
            // that finds a root canvas.
            return;
        }
        bool moved = false;
        // The result is in the root's local units, so it can change when the root moves, even if
        // the masks stay still.
        int rootRevision = root.RectTransform.WorldRevision;
        if (rootRevision != m_rootRevision)
        {
            m_rootRevision = rootRevision;
            moved = true;
        }
        for (int i = 0; i < m_clippers.Count; i++)
        {
            int revision = m_clippers[i].RectTransform.WorldRevision;
            if (revision != m_clipperRevisions[i])
            {
                // The loop goes on after a change so that all revisions are recorded now; stopping
                // early would trigger needless work in later passes.
                m_clipperRevisions[i] = revision;
                moved = true;
            }
        }
        if (!moved && !m_forceClip)
        {
            return;
        }
        var clip = FindCullAndClipRect(m_clippers, root, out bool valid);
        // Movement need not change the result, for example when a larger mask above shifts but
        // still encloses this one.
        if (!m_forceClip && clip == m_lastClipRect && valid == m_lastValid)
        {
            return;
        }
        m_lastClipRect = clip;
        m_lastValid = valid;
        m_forceClip = false;
        for (int i = 0; i < m_clipTargets.Count; i++)
        {
            var target = m_clipTargets[i];
            target.SetClipRect(clip, valid);
            target.Cull(clip, valid);
        }
    }

    /// <summary>The intersection of the masks' rectangles in root-canvas units; invalid when empty.</summary>
    public static Rect FindCullAndClipRect(IReadOnlyList<RectMask2D> masks, Canvas root, out bool valid)
    {
        if (masks.Count == 0)
        {
            valid = false;
            return default;
        }
        var r = CanvasRectOf(masks[0].RectTransform, root);
        float xMin = r.X, yMin = r.Y, xMax = r.XMax, yMax = r.YMax;
        for (int i = 1; i < masks.Count; i++)
        {
            var m = CanvasRectOf(masks[i].RectTransform, root);
            xMin = Math.Max(xMin, m.X);
            yMin = Math.Max(yMin, m.Y);
            xMax = Math.Min(xMax, m.XMax);
            yMax = Math.Min(yMax, m.YMax);
        }
        // Strict comparison makes touching edges empty: x ranges 0 to 100 and 60 to 200 give 60 to
        // 100, width 40, but 0 to 100 and 100 to 200 give zero width, hence invalid.
        valid = xMax > xMin && yMax > yMin;
        return valid ? new Rect(xMin, yMin, xMax - xMin, yMax - yMin) : default;
    }

    /// <summary>The bounds of a rectangle's corners in the root canvas's local units.</summary>
    public static Rect CanvasRectOf(RectTransform rect, Canvas root)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var toCanvas = root.RectTransform.WorldToLocalMatrix;
        // The extremes start inverted so the first corner replaces them. The result is
        // axis-aligned: a 100 by 100 square turned 45 degrees against the root yields about 141 by
        // 141.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toCanvas);
            xMin = Math.Min(xMin, p.X);
            yMin = Math.Min(yMin, p.Y);
            xMax = Math.Max(xMax, p.X);
            yMax = Math.Max(yMax, p.Y);
        }
        return new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled)
        {
            return true;
        }
        // Tests this mask's own rectangle, not the intersection in m_lastClipRect.
        return RectTransformUtility.RectangleContainsScreenPoint(RectTransform, screenPoint, eventCamera);
    }

    protected internal override void OnEnabled()
    {
        m_shouldRecalculateClipRects = true;
        ClipperRegistry.Register(this);
        MaskUtilities.Notify2DMaskStateChanged(this);
    }

    protected internal override void OnDisabled()
    {
        for (int i = m_clipTargets.Count - 1; i >= 0; i--)
        {
            var target = m_clipTargets[i];
            target.SetClipRect(default, false);
            target.Cull(default, true);
        }
        // Cleared before the notification below, so a RemoveClippable call arriving from it finds
        // nothing to remove.
        m_clipTargets.Clear();
        m_clippers.Clear();
        ClipperRegistry.Unregister(this);
        MaskUtilities.Notify2DMaskStateChanged(this);
    }

    /// <summary>
    /// Called on masks nested below one whose state changed, since their chain may gain or lose it.
    /// </summary>
    internal void MarkClippersChanged() => m_shouldRecalculateClipRects = true;

    public override void OnTransformParentChanged()
    {
        m_shouldRecalculateClipRects = true;
    }

    protected internal override void OnCanvasHierarchyChanged()
    {
        m_shouldRecalculateClipRects = true;
    }
}
