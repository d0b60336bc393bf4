using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A maskable graphic that shows a sprite (or a plain colour without one) stretched over its rectangle,
/// tinted by <see cref="Graphic.Color"/>. Sliced and filled kinds build on it elsewhere.
/// </summary>
public class Image : MaskableGraphic
{
    private Sprite? m_sprite;
    private bool m_preserveAspect;

    public Sprite? Sprite
    {
        get => m_sprite;
        set
        {
            if (!ReferenceEquals(m_sprite, value))
            {
                bool textureChanged = !ReferenceEquals(m_sprite?.Texture, value?.Texture);
                m_sprite = value;
                SetVerticesDirty();
                SetLayoutDirty();
                if (textureChanged)
                {
                    SetMaterialDirty();
                }
            }
        }
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle, centred on the pivot's fractions.</summary>
    public bool PreserveAspect
    {
        get => m_preserveAspect;
        set
        {
            if (m_preserveAspect != value)
            {
                m_preserveAspect = value;
                SetVerticesDirty();
            }
        }
    }

    public override Texture MainTexture => m_sprite?.Texture ?? Material.MainTexture ?? Texture.White;

    /// <summary>Canvas units per sprite pixel: the sprite's pixels per unit over the canvas's reference.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float spritePpu = m_sprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (m_sprite == null)
        {
            return;
        }
        float ppu = PixelsPerUnit;
        if (ppu <= 0)
        {
            return;
        }
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(m_sprite.PixelRect.Width / ppu, m_sprite.PixelRect.Height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        if (m_sprite != null && m_preserveAspect && m_sprite.PixelRect.Height > 0 && r.Height > 0)
        {
            float spriteRatio = m_sprite.PixelRect.Width / m_sprite.PixelRect.Height;
            float rectRatio = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            if (spriteRatio > rectRatio)
            {
                float h = r.Width / spriteRatio;
                r = new Rect(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
            }
            else
            {
                float w = r.Height * spriteRatio;
                r = new Rect(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
            }
        }
        var uv = OuterUv();
        var c = Color.ToColor32();
        vh.AddVert(new Vector3(r.X, r.Y, 0), c, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(r.X, r.YMax, 0), c, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(r.XMax, r.Y, 0), c, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>The sprite's UV rectangle (xMin, yMin, xMax, yMax), (0, 0) at the texture's bottom-left.</summary>
    public Vector4 OuterUv()
    {
        if (m_sprite == null || m_sprite.Texture.Width <= 0 || m_sprite.Texture.Height <= 0)
        {
            return new Vector4(0, 0, 1, 1);
        }
        float w = m_sprite.Texture.Width;
        float h = m_sprite.Texture.Height;
        var p = m_sprite.PixelRect; // top-left origin in texture pixels
        return new Vector4(p.X / w, 1f - (p.YMax / h), p.XMax / w, 1f - (p.Y / h));
    }
}
