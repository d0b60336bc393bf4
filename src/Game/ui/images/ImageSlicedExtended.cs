using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// An image drawn as one quad (<see cref="ImageType.Simple"/>, optionally keeping the sprite's aspect) or
/// as a nine-slice (<see cref="ImageType.Sliced"/>) whose centre can keep its native size on either axis,
/// the two border cells on that axis sharing what is left in a chosen ratio. It answers layout from the
/// sprite and can ignore touches on pixels more transparent than a threshold (the texture is read on the CPU).
/// Setters mark the graphic dirty only on a change: everything for the sprites, the vertices for the rest.
/// Mesh building shares two scratch arrays between all instances: main thread only.
/// </summary>
public class ImageSlicedExtended : SlicedImage
{
    public enum ImageType
    {
        Simple = 0,
        Sliced = 1,
    }

    private static readonly Vector2[] s_VertScratch = new Vector2[4];
    private static readonly Vector2[] s_UVScratch = new Vector2[4];

    private ImageType m_Type = ImageType.Simple;
    private bool m_PreserveAspect;
    private SlicedKeepCenterSize m_keepCenterSize;
    private float m_keepCenterPositionX = 0.5f;
    private float m_keepCenterPositionY = 0.5f;

    public ImageType Type
    {
        get => m_Type;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_Type, value))
            {
                SetVerticesDirty();
            }
        }
    }

    public bool PreserveAspect
    {
        get => m_PreserveAspect;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_PreserveAspect, value))
            {
                SetVerticesDirty();
            }
        }
    }

    public SlicedKeepCenterSize KeepCenterSize
    {
        get => m_keepCenterSize;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_keepCenterSize, value))
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Share of the free width given to the left border cell.</summary>
    public float KeepCenterPositionX
    {
        get => m_keepCenterPositionX;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_keepCenterPositionX, value))
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Share of the free height given to the bottom border cell.</summary>
    public float KeepCenterPositionY
    {
        get => m_keepCenterPositionY;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_keepCenterPositionY, value))
            {
                SetVerticesDirty();
            }
        }
    }

    public float EventAlphaThreshold
    {
        get => 1 - AlphaHitTestMinimumThreshold;
        set => AlphaHitTestMinimumThreshold = 1 - value;
    }

    /// <summary>The sprite's pixels per unit over the canvas's reference (100 for whichever is missing).</summary>
    public override float PixelsPerUnit => (ActiveSprite?.PixelsPerUnit ?? 100f) / (Canvas?.ReferencePixelsPerUnit ?? 100f);

    public virtual void SetNativeSize()
    {
        var sprite = ActiveSprite;
        if (sprite == null)
        {
            return;
        }
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(sprite.PixelRect.Width / ppu, sprite.PixelRect.Height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (ActiveSprite == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        switch (m_Type)
        {
            case ImageType.Sliced:
                GenerateSlicedSprite(vh);
                break;
            case ImageType.Simple:
                GenerateSimpleSprite(vh, m_PreserveAspect);
                break;
        }
    }

    public override float PreferredWidth
    {
        get
        {
            var sprite = ActiveSprite;
            if (sprite == null)
            {
                return 0;
            }
            return (m_Type == ImageType.Sliced ? sprite.MinSize.X : sprite.PixelRect.Width) / PixelsPerUnit;
        }
    }

    public override float PreferredHeight
    {
        get
        {
            var sprite = ActiveSprite;
            if (sprite == null)
            {
                return 0;
            }
            return (m_Type == ImageType.Sliced ? sprite.MinSize.Y : sprite.PixelRect.Height) / PixelsPerUnit;
        }
    }

    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var sprite = ActiveSprite;
        if (!SlicedGeometry.NeedsAlphaTest(AlphaHitTestMinimumThreshold, sprite, RectTransform, screenPoint, eventCamera, out var local, out bool answer))
        {
            return answer;
        }
        var rect = GetPixelAdjustedRect();
        local.X += RectTransform.Pivot.X * rect.Width;
        local.Y += RectTransform.Pivot.Y * rect.Height;
        Vector2 spritePixels = m_Type == ImageType.Sliced
            ? SlicedGeometry.MapSliced(local, rect, RectTransform.Rect, sprite, PixelsPerUnit)
            : new Vector2(
                rect.Width != 0 ? local.X * sprite.PixelRect.Width / rect.Width : 0,
                rect.Height != 0 ? local.Y * sprite.PixelRect.Height / rect.Height : 0);
        var uv = SlicedGeometry.SpriteToTexture(sprite, spritePixels);
        return SlicedGeometry.AlphaAtLeast(sprite, uv, AlphaHitTestMinimumThreshold, SceneObject.Path);
    }

    /// <summary>The quad's rectangle: inset by the padding, and with the sprite's aspect when asked.</summary>
    private Rect GetDrawingDimensions(bool shouldPreserveAspect)
    {
        var sprite = ActiveSprite;
        var r = GetPixelAdjustedRect();
        if (shouldPreserveAspect && sprite != null && sprite.PixelRect.Width > 0 && sprite.PixelRect.Height > 0 && r.Height != 0)
        {
            float q = sprite.PixelRect.Width / sprite.PixelRect.Height;
            var pivot = RectTransform.Pivot;
            if (q > r.Width / r.Height)
            {
                float h = r.Width * (1f / q);
                r = new Rect(r.X, r.Y + ((r.Height - h) * pivot.Y), r.Width, h);
            }
            else
            {
                float w = r.Height * q;
                r = new Rect(r.X + ((r.Width - w) * pivot.X), r.Y, w, r.Height);
            }
        }
        return SlicedGeometry.PaddedRect(sprite, r);
    }

    private void GenerateSimpleSprite(VertexHelper vh, bool preserveAspect)
    {
        var d = GetDrawingDimensions(preserveAspect);
        var uv = ActiveSprite?.OuterUV ?? Vector4.Zero;
        vh.Clear();
        SlicedGeometry.AddQuad(vh, new Vector2(d.X, d.Y), new Vector2(d.XMax, d.YMax), Color.ToColor32(), new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
    }

    private void GenerateSlicedSprite(VertexHelper vh)
    {
        if (!HasBorder)
        {
            GenerateSimpleSprite(vh, false);
            return;
        }
        var sprite = ActiveSprite!;
        var inner = sprite.InnerUV;
        var r = GetPixelAdjustedRect();
        float ppu = PixelsPerUnit;
        var border = sprite.Border / ppu;
        // When the rectangle is narrower than the kept centre there is no free space: the side cells
        // shrink to nothing and the centre shows only its middle part (in the position's ratio) instead
        // of reaching past the rectangle over inverted side cells.
        float centreU0 = inner.X, centreU1 = inner.Z, centreV0 = inner.Y, centreV1 = inner.W;
        if ((m_keepCenterSize & SlicedKeepCenterSize.KeepHorizontal) != 0)
        {
            float centre = (sprite.PixelRect.Width - sprite.Border.X - sprite.Border.Z) / ppu;
            KeepCentre(r.Width, centre, m_keepCenterPositionX, ref border.X, ref border.Z, ref centreU0, ref centreU1);
        }
        if ((m_keepCenterSize & SlicedKeepCenterSize.KeepVertical) != 0)
        {
            float centre = (sprite.PixelRect.Height - sprite.Border.Y - sprite.Border.W) / ppu;
            KeepCentre(r.Height, centre, m_keepCenterPositionY, ref border.Y, ref border.W, ref centreV0, ref centreV1);
        }
        border = SlicedGeometry.FitBorders(border, r, RectTransform.Rect);
        SliceEdges(sprite, r, border, ppu, s_VertScratch, s_UVScratch);
        var color = Color.ToColor32();
        vh.Clear();
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1)
                {
                    continue;
                }
                var uvMin = new Vector2(s_UVScratch[x].X, s_UVScratch[y].Y);
                var uvMax = new Vector2(s_UVScratch[x + 1].X, s_UVScratch[y + 1].Y);
                if (x == 1)
                {
                    uvMin.X = centreU0;
                    uvMax.X = centreU1;
                }
                if (y == 1)
                {
                    uvMin.Y = centreV0;
                    uvMax.Y = centreV1;
                }
                SlicedGeometry.AddQuad(vh, new Vector2(s_VertScratch[x].X, s_VertScratch[y].Y), new Vector2(s_VertScratch[x + 1].X, s_VertScratch[y + 1].Y), color, uvMin, uvMax);
            }
        }
    }

    /// <summary>Splits the space left beside a native-size centre; without any, narrows the centre's UVs instead.</summary>
    private static void KeepCentre(float size, float centre, float position, ref float first, ref float last, ref float centreUv0, ref float centreUv1)
    {
        float free = size - centre;
        if (free < 0)
        {
            float shown = centre > 0 ? size / centre : 0f;
            float cut = (1f - shown) * (centreUv1 - centreUv0);
            centreUv0 += cut * position;
            centreUv1 -= cut * (1f - position);
            free = 0;
        }
        first = position * free;
        last = free - first;
    }
}
