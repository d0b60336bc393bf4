using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite at its object's transform, on a sorting layer and at an order within it.</summary>
public sealed class SpriteRenderer : Component
{
    private int m_sortingLayerId = SortingLayers.NameToId(SortingLayers.DefaultName);

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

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

    /// <summary>Order within the layer; higher is drawn later (in front).</summary>
    public int SortingOrder { get; set; }

    internal long m_registrationOrder;

    protected internal override void OnEnabled() => SceneObject.World.Renderers.Add(this);

    protected internal override void OnDisabled() => SceneObject.World.Renderers.Remove(this);
}
