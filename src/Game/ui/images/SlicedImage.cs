using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// What the sliced images share: the sprite and its override (a change marks everything dirty), the
/// filled centre, the alpha hit threshold, the split-alpha material and texture, and the layout answers
/// from the sprite's minimum size. Setters mark the graphic dirty only on a change.
/// </summary>
public abstract class SlicedImage : MaskableGraphic, ILayoutElement, ICanvasRaycastFilter
{
    private Sprite? m_sprite;
    private Sprite? m_overrideSprite;
    private bool m_fillCenter = true;
    private float m_alphaHitTestMinimumThreshold;

    public Sprite? Sprite
    {
        get => m_sprite;
        set
        {
            if (SetPropertyUtility.SetClass(ref m_sprite, value))
            {
                SetAllDirty();
                OnSpriteChanged();
            }
        }
    }

    /// <summary>Drawn instead of <see cref="Sprite"/> when set; reads the active sprite.</summary>
    public Sprite? OverrideSprite
    {
        get => ActiveSprite;
        set
        {
            if (SetPropertyUtility.SetClass(ref m_overrideSprite, value))
            {
                SetAllDirty();
                OnSpriteChanged();
            }
        }
    }

    public Sprite? ActiveSprite => m_overrideSprite ?? m_sprite;

    public bool FillCenter
    {
        get => m_fillCenter;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_fillCenter, value))
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Touches on pixels with less alpha than this are ignored (0: every touch counts; above 1: none).</summary>
    public float AlphaHitTestMinimumThreshold
    {
        get => m_alphaHitTestMinimumThreshold;
        set => m_alphaHitTestMinimumThreshold = value;
    }

    public bool HasBorder => ActiveSprite != null && ActiveSprite.Border.LengthSquared() > 0f;

    /// <summary>The sprite's pixels per unit over the canvas's reference.</summary>
    public abstract float PixelsPerUnit { get; }

    public override Texture MainTexture => ActiveSprite?.Texture ?? Material.MainTexture ?? Texture.White;

    /// <summary>Without a material of its own: the split-alpha material for a sprite that has a split alpha texture.</summary>
    public override Material DefaultMaterial
        => ActiveSprite?.AssociatedAlphaSplitTexture != null ? Engine.UI.Canvas.GetETC1SupportedCanvasMaterial() : base.DefaultMaterial;

    /// <summary>After <see cref="Sprite"/> or <see cref="OverrideSprite"/> changed and the graphic was marked dirty.</summary>
    protected virtual void OnSpriteChanged()
    {
    }

    protected override void UpdateMaterial()
    {
        base.UpdateMaterial();
        if (!IsActive())
        {
            return;
        }
        var sprite = ActiveSprite;
        if (sprite == null)
        {
            CanvasRenderer.SetAlphaTexture(null);
        }
        else if (sprite.AssociatedAlphaSplitTexture is { } alpha)
        {
            CanvasRenderer.SetAlphaTexture(alpha);
        }
    }

    public void OnBeforeSerialize()
    {
    }

    public virtual void OnAfterDeserialize()
    {
    }

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual float MinWidth => 0;

    public virtual float PreferredWidth => ActiveSprite == null ? 0 : ActiveSprite.MinSize.X / PixelsPerUnit;

    public virtual float FlexibleWidth => -1;

    public virtual float MinHeight => 0;

    public virtual float PreferredHeight => ActiveSprite == null ? 0 : ActiveSprite.MinSize.Y / PixelsPerUnit;

    public virtual float FlexibleHeight => -1;

    public virtual int LayoutPriority => 0;

    public abstract bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);

    /// <summary>
    /// The four cell edges of the nine-slice across <paramref name="r"/> (padding, the fitted
    /// <paramref name="border"/>, the far border, the far padding; canvas units) and their texture coordinates.
    /// </summary>
    protected static void SliceEdges(Sprite sprite, Rect r, Vector4 border, float pixelsPerUnit, Span<Vector2> edges, Span<Vector2> uvs)
    {
        var p = sprite.Padding / pixelsPerUnit;
        var origin = new Vector2(r.X, r.Y);
        edges[0] = new Vector2(p.X, p.Y) + origin;
        edges[1] = new Vector2(border.X, border.Y) + origin;
        edges[2] = new Vector2(r.Width - border.Z, r.Height - border.W) + origin;
        edges[3] = new Vector2(r.Width - p.Z, r.Height - p.W) + origin;
        var outer = sprite.OuterUV;
        var inner = sprite.InnerUV;
        uvs[0] = new Vector2(outer.X, outer.Y);
        uvs[1] = new Vector2(inner.X, inner.Y);
        uvs[2] = new Vector2(inner.Z, inner.W);
        uvs[3] = new Vector2(outer.Z, outer.W);
    }
}
