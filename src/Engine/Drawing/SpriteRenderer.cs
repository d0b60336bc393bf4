using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at its object's transform, on a sorting layer and at an order within it.</summary>
public sealed class SpriteRenderer : Component
{
    private int m_sortingLayerId = SortingLayers.NameToId(SortingLayers.DefaultName);

    private Sprite? m_sprite;
    private Color m_color = Color.White;

    public Sprite? Sprite
    {
        get => m_sprite;
        set
        {
            m_sprite = value;
            m_watch?.Forget(m_watchSlot, this);
        }
    }

    public Color Color
    {
        get => m_color;
        set
        {
            m_color = value;
            m_watch?.Forget(m_watchSlot, this);
        }
    }

    // The animator slot that remembers what this renderer shows, told of every write so it never trusts a stale copy.
    [NotCopied] internal AnimatorSlotStore? m_watch;
    [NotCopied] internal int m_watchSlot;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Drawn when greater than 0 and the component is active and enabled.</summary>
    public Vector2 Size => Sprite?.WorldSize ?? Vector2.Zero;

    public int SortingLayerId
    {
        get => m_sortingLayerId;
        set => m_sortingLayerId = value;
    }

    public string SortingLayerName
    {
        get => SortingLayers.IdToName(m_sortingLayerId);
        set => m_sortingLayerId = SortingLayers.NameToId(value);
    }

    // Without a group the order itself; in one, the offset from the group's order.
    private int m_sortingOrder;
    private SortingOrderGroup? m_orderGroup;

    /// <summary>Order within the layer; higher is drawn later (in front). Setting it takes the renderer out of its group.</summary>
    public int SortingOrder
    {
        get => m_orderGroup is { } group ? group.Order + m_sortingOrder : m_sortingOrder;
        set
        {
            if (m_orderGroup is { } group)
            {
                group.Departures++;
                m_orderGroup = null;
            }
            m_sortingOrder = value;
        }
    }

    /// <summary>The group the order follows, or null.</summary>
    public SortingOrderGroup? SortingOrderGroup => m_orderGroup;

    /// <summary>From now on the order is the group's order plus <paramref name="offset"/>.</summary>
    public void JoinSortingOrder(SortingOrderGroup group, int offset)
    {
        ArgumentNullException.ThrowIfNull(group);
        m_orderGroup = group;
        m_sortingOrder = offset;
    }

    internal long m_registrationOrder;

    protected internal override void OnEnabled() => SceneObject.World.Renderers.Add(this);

    protected internal override void OnDisabled() => SceneObject.World.Renderers.Remove(this);
}
