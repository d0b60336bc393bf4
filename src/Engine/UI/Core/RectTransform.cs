using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The rectangle of a canvas object, laid out in its parent's rectangle. Y points up.
/// <list type="bullet">
/// <item>Anchors (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>) are fractions of the parent's rectangle;
/// the rectangle's size is the anchors' span of the parent plus <see cref="SizeDelta"/>.</item>
/// <item><see cref="AnchoredPosition"/> is where the <see cref="Pivot"/> sits relative to the anchor point
/// (the point of the anchor span at the pivot's fractions).</item>
/// <item><see cref="Rect"/> is local to the pivot: x = -pivot.x * width.</item>
/// </list>
/// Position, rotation and scale live in the object's <see cref="Engine.Transform"/>: a move through
/// either one is seen by the other. A size change reaches the object's <see cref="UIBehaviour"/>s as
/// <see cref="UIBehaviour.OnRectTransformDimensionsChange"/> and re-lays out the child rectangles.
/// A parent without a rectangle counts as an empty rectangle at its origin.
/// </summary>
public sealed class RectTransform : Component, ITransformParentChangedReceiver
{
    private static int s_nextRevision;

    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100f, 100f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Rect m_rect = new(-50f, -50f, 100f, 100f);
    private Vector2 m_anchorReference;
    private int m_writtenVersion = -1;

    private RectTransform? m_parentRect;
    private bool m_parentRectKnown;

    // World pose cache: valid while our own transform and the parent's pose are the ones it was made from.
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    private bool m_worldValid;
    private int m_worldOwnVersion;
    private int m_worldParentRevision;
    private int m_worldRevision;
    private bool m_hasChanged = true;

    /// <summary>The object's rectangle, added when missing.</summary>
    public static RectTransform Ensure(SceneObject obj) => obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set
        {
            if (m_anchorMin != value)
            {
                SyncFromTransform();
                m_anchorMin = value;
                Recalculate();
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set
        {
            if (m_anchorMax != value)
            {
                SyncFromTransform();
                m_anchorMax = value;
                Recalculate();
            }
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return m_anchoredPosition;
        }
        set
        {
            SyncFromTransform();
            if (m_anchoredPosition != value)
            {
                m_anchoredPosition = value;
                Recalculate();
            }
        }
    }

    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            if (m_sizeDelta != value)
            {
                SyncFromTransform();
                m_sizeDelta = value;
                Recalculate();
            }
        }
    }

    /// <summary>The pivot as fractions of the rectangle; changing it keeps <see cref="AnchoredPosition"/>, so the rectangle moves.</summary>
    public Vector2 Pivot
    {
        get => m_pivot;
        set
        {
            if (m_pivot != value)
            {
                SyncFromTransform();
                m_pivot = value;
                Recalculate();
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get
        {
            SyncFromTransform();
            return m_anchoredPosition - (m_sizeDelta * m_pivot);
        }
        set
        {
            var delta = value - OffsetMin;
            if (delta == Vector2.Zero)
            {
                return;
            }
            m_sizeDelta -= delta;
            m_anchoredPosition += delta * (Vector2.One - m_pivot);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get
        {
            SyncFromTransform();
            return m_anchoredPosition + (m_sizeDelta * (Vector2.One - m_pivot));
        }
        set
        {
            var delta = value - OffsetMax;
            if (delta == Vector2.Zero)
            {
                return;
            }
            m_sizeDelta += delta;
            m_anchoredPosition += delta * m_pivot;
            Recalculate();
        }
    }

    public Vector3 LocalPosition
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public Quaternion LocalRotation
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect => m_rect;

    /// <summary>Set when the rectangle or its pose changed; whoever watches it clears it.</summary>
    public bool HasChanged
    {
        get
        {
            Validate();
            return m_hasChanged;
        }
        set => m_hasChanged = value;
    }

    /// <summary>What a layout or fitter component drives (a record; see <see cref="DrivenRectTransformTracker"/>).</summary>
    public DrivenTransformProperties DrivenProperties { get; internal set; }

    public Component? DrivenBy { get; internal set; }

    /// <summary>The parent's rectangle, or null when the parent has none (or there is no parent).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (!m_parentRectKnown || (m_parentRect != null && m_parentRect.IsDestroyed))
            {
                m_parentRect = SceneObject.Parent?.GetComponent<RectTransform>();
                m_parentRectKnown = true;
            }
            return m_parentRect;
        }
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Validate();
            return m_localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Validate();
            return m_worldToLocal;
        }
    }

    /// <summary>Changes whenever the world pose is recomputed to a new value; cheap to compare.</summary>
    public int WorldRevision
    {
        get
        {
            Validate();
            return m_worldRevision;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>World corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Local corners in the order bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = m_rect;
        corners[0] = new Vector3(r.X, r.Y, 0);
        corners[1] = new Vector3(r.X, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.Y, 0);
    }

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size) => SetSizeWithCurrentAnchors((int)axis, size);

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> in from it, <paramref name="size"/> across that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool fromMax = edge is Edge.Top or Edge.Right;
        float anchor = fromMax ? 1f : 0f;
        var anchorMin = m_anchorMin;
        var anchorMax = m_anchorMax;
        var sizeDelta = m_sizeDelta;
        var position = AnchoredPosition;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = anchor;
            sizeDelta.X = size;
            position.X = fromMax ? -inset - (size * (1f - m_pivot.X)) : inset + (size * m_pivot.X);
        }
        else
        {
            anchorMin.Y = anchorMax.Y = anchor;
            sizeDelta.Y = size;
            position.Y = fromMax ? -inset - (size * (1f - m_pivot.Y)) : inset + (size * m_pivot.Y);
        }
        m_anchorMin = anchorMin;
        m_anchorMax = anchorMax;
        m_sizeDelta = sizeDelta;
        m_anchoredPosition = position;
        Recalculate();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var delta = m_sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (m_anchorMax.X - m_anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (m_anchorMax.Y - m_anchorMin.Y));
        }
        SizeDelta = delta;
    }

    /// <summary>Re-lays out this rectangle and its children now (after the parent's rectangle was changed directly).</summary>
    public void ForceUpdateRectTransforms()
    {
        SyncFromTransform();
        Recalculate(force: true);
    }

    public void OnTransformParentChanged()
    {
        m_parentRectKnown = false;
        m_worldValid = false;
        SyncFromTransform();
        Recalculate(force: true);
    }

    protected internal override void OnWake()
    {
        SyncFromTransform();
        Recalculate(force: true);
        // Children laid out before this rectangle existed measured an empty parent.
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GetComponent<RectTransform>()?.OnTransformParentChanged();
        }
    }

    /// <summary>Used by a root canvas to pin its rectangle to the screen.</summary>
    internal void SetRootPose(Vector2 size, Vector3 position, float scale)
    {
        bool changed = m_anchorMin != Vector2.Zero || m_anchorMax != Vector2.Zero || m_pivot != new Vector2(0.5f, 0.5f) || m_sizeDelta != size;
        m_anchorMin = Vector2.Zero;
        m_anchorMax = Vector2.Zero;
        m_pivot = new Vector2(0.5f, 0.5f);
        m_sizeDelta = size;
        if (Transform.LocalScale != new Vector3(scale, scale, 1f))
        {
            Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (Transform.LocalPosition != position || Transform.LocalRotation != Quaternion.Identity)
        {
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition = position;
        }
        m_writtenVersion = Transform.Version;
        if (changed)
        {
            Recalculate(force: false, keepTransform: true);
        }
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent == null ? Vector2.Zero : new Vector2(parent.m_rect.Width, parent.m_rect.Height);
    }

    /// <summary>Adopts a position that was written to the transform directly.</summary>
    private void SyncFromTransform()
    {
        if (Transform.Version == m_writtenVersion)
        {
            return;
        }
        var p = Transform.LocalPosition;
        m_anchoredPosition = new Vector2(p.X, p.Y) - m_anchorReference;
        m_writtenVersion = Transform.Version;
    }

    private void Recalculate(bool force = false, bool keepTransform = false)
    {
        var parent = ParentRect;
        Rect parentRect = parent?.m_rect ?? default;
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var span = m_anchorMax - m_anchorMin;
        var size = (parentSize * span) + m_sizeDelta;
        var rect = new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        var reference = new Vector2(parentRect.X, parentRect.Y) + (parentSize * (m_anchorMin + (span * m_pivot)));
        m_anchorReference = reference;
        if (!keepTransform)
        {
            var position = reference + m_anchoredPosition;
            var current = Transform.LocalPosition;
            if (current.X != position.X || current.Y != position.Y)
            {
                Transform.LocalPosition = new Vector3(position, current.Z);
            }
            m_writtenVersion = Transform.Version;
        }
        m_hasChanged = true;
        bool rectChanged = rect != m_rect;
        m_rect = rect;
        if (!rectChanged && !force)
        {
            return;
        }
        if (rectChanged)
        {
            NotifyDimensionsChanged();
        }
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GetComponent<RectTransform>();
            if (child != null)
            {
                child.SyncFromTransform();
                child.Recalculate();
            }
        }
    }

    private void NotifyDimensionsChanged()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIBehaviour behaviour && !behaviour.IsDestroyed)
            {
                try
                {
                    behaviour.OnRectTransformDimensionsChange();
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e);
                }
            }
        }
    }

    private void Validate()
    {
        var parentObject = SceneObject.Parent;
        var parent = parentObject == null ? null : ParentRect;
        int parentRevision;
        Matrix4x4 parentWorld;
        Matrix4x4 parentInverse;
        bool plainParent = parentObject != null && parent == null;
        if (parent != null)
        {
            parent.Validate();
            parentRevision = parent.m_worldRevision;
            parentWorld = parent.m_localToWorld;
            parentInverse = parent.m_worldToLocal;
        }
        else if (plainParent)
        {
            parentRevision = 0;
            parentWorld = WorldMatrixOfPlain(parentObject!);
            parentInverse = Invert(parentWorld);
        }
        else
        {
            parentRevision = 0;
            parentWorld = Matrix4x4.Identity;
            parentInverse = Matrix4x4.Identity;
        }
        var t = Transform;
        if (m_worldValid && !plainParent && m_worldOwnVersion == t.Version && m_worldParentRevision == parentRevision)
        {
            return;
        }
        var local = LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var localInverse = LocalInverse(t.LocalPosition, t.LocalRotation, t.LocalScale);
        var world = local * parentWorld;
        if (!m_worldValid || world != m_localToWorld)
        {
            m_worldRevision = ++s_nextRevision;
            m_hasChanged = true;
        }
        m_localToWorld = world;
        m_worldToLocal = parentInverse * localInverse;
        m_worldValid = true;
        m_worldOwnVersion = t.Version;
        m_worldParentRevision = parentRevision;
    }

    internal static Matrix4x4 LocalMatrix(Vector3 position, Quaternion rotation, Vector3 scale)
        => Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    /// <summary>The inverse of a local pose; a zero scale maps to zero rather than to infinity.</summary>
    internal static Matrix4x4 LocalInverse(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var inverseScale = new Vector3(SafeInverse(scale.X), SafeInverse(scale.Y), SafeInverse(scale.Z));
        return Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation)) * Matrix4x4.CreateScale(inverseScale);
    }

    private static float SafeInverse(float v) => v == 0f || !float.IsFinite(v) ? 0f : 1f / v;

    private static Matrix4x4 WorldMatrixOfPlain(SceneObject obj)
    {
        var m = Matrix4x4.Identity;
        for (var o = obj; o != null; o = o.Parent)
        {
            var t = o.Transform;
            m *= LocalMatrix(t.LocalPosition, t.LocalRotation, t.LocalScale);
        }
        return m;
    }

    private static Matrix4x4 Invert(Matrix4x4 m) => Matrix4x4.Invert(m, out var inverse) ? inverse : new Matrix4x4();
}
