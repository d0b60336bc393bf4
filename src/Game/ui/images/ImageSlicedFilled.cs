using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// A nine-sliced image of which only a part shows: the visible part grows from one edge across the whole
/// drawn extent, borders and centre alike, as <see cref="FillAmount"/> goes from 0 to 1, so a bar with
/// rounded ends fills through its caps instead of stretching them. A sprite without a border fills as one quad.
/// Touches can be filtered by the fill and by texture alpha. An image whose sprite has no texture yet waits
/// in a class-wide list and redraws when an atlas that holds the sprite arrives.
/// Lifecycle: enabling tracks the image when its sprite waits; disabling and destroying untrack it.
/// Mesh building shares scratch arrays between all instances: main thread only.
/// </summary>
public class ImageSlicedFilled : SlicedImage
{
    public enum FillDirection
    {
        Right = 0,
        Left = 1,
        Up = 2,
        Down = 3,
    }

    private static readonly Vector3[] s_Vertices = new Vector3[4];
    private static readonly Vector2[] s_UVs = new Vector2[4];
    private static readonly Vector2[] s_SlicedVertices = new Vector2[4];
    private static readonly Vector2[] s_SlicedUVs = new Vector2[4];
    private static readonly List<ImageSlicedFilled> m_TrackedTexturelessImages = new();
    private static bool s_Initialized;

    private FillDirection m_FillDirection = FillDirection.Right;
    private float m_FillAmount = 1f;
    private float m_PixelsPerUnitMultiplier = 1f;
    private bool m_Tracked;

    /// <summary>The images waiting for their sprite's texture (tests).</summary>
    internal static IReadOnlyList<ImageSlicedFilled> TrackedTexturelessImages => m_TrackedTexturelessImages;

    public FillDirection Direction
    {
        get => m_FillDirection;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_FillDirection, value))
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Visible share, kept in [0, 1].</summary>
    public float FillAmount
    {
        get => m_FillAmount;
        set
        {
            if (SetPropertyUtility.SetStruct(ref m_FillAmount, Math.Clamp(value, 0f, 1f)))
            {
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Extra factor on the sprite's pixels per unit, at least 0.01.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        set => m_PixelsPerUnitMultiplier = Math.Max(0.01f, value);
    }

    public override float PixelsPerUnit => (ActiveSprite?.PixelsPerUnit ?? 100f) * m_PixelsPerUnitMultiplier / (Canvas?.ReferencePixelsPerUnit ?? 100f);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        TrackImage();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        UnTrackImage();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnTrackImage();
    }

    protected override void OnSpriteChanged() => TrackImage();

    public override void OnAfterDeserialize() => m_FillAmount = Math.Clamp(m_FillAmount, 0f, 1f);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var sprite = ActiveSprite;
        if (sprite == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        if (m_FillAmount < 0.001f)
        {
            return;
        }
        var r = GetPixelAdjustedRect();
        var outer = sprite.OuterUV;
        if (!HasBorder)
        {
            var d = SlicedGeometry.PaddedRect(sprite, r);
            GenerateFilledSprite(vh, d.X, d.Y, d.XMax, d.YMax, outer.X, outer.Y, outer.Z, outer.W, m_FillAmount);
            return;
        }
        ComputeEdges(sprite, r);
        var (start, end) = FillRange();
        float k = end - start > 0 ? 1f / (end - start) : 1f;
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (!FillCenter && x == 1 && y == 1)
                {
                    continue;
                }
                float f0, f1;
                switch (m_FillDirection)
                {
                    case FillDirection.Left:
                        f0 = 1f - ((s_SlicedVertices[x + 1].X - start) * k);
                        f1 = 1f - ((s_SlicedVertices[x].X - start) * k);
                        break;
                    case FillDirection.Up:
                        f0 = (s_SlicedVertices[y].Y - start) * k;
                        f1 = (s_SlicedVertices[y + 1].Y - start) * k;
                        break;
                    case FillDirection.Down:
                        f0 = 1f - ((s_SlicedVertices[y + 1].Y - start) * k);
                        f1 = 1f - ((s_SlicedVertices[y].Y - start) * k);
                        break;
                    default:
                        f0 = (s_SlicedVertices[x].X - start) * k;
                        f1 = (s_SlicedVertices[x + 1].X - start) * k;
                        break;
                }
                if (f0 >= m_FillAmount)
                {
                    continue;
                }
                float local = f1 - f0 != 0 ? (m_FillAmount - f0) / (f1 - f0) : 1f;
                GenerateFilledSprite(
                    vh,
                    s_SlicedVertices[x].X,
                    s_SlicedVertices[y].Y,
                    s_SlicedVertices[x + 1].X,
                    s_SlicedVertices[y + 1].Y,
                    s_SlicedUVs[x].X,
                    s_SlicedUVs[y].Y,
                    s_SlicedUVs[x + 1].X,
                    s_SlicedUVs[y + 1].Y,
                    local);
            }
        }
    }

    /// <summary>Cell edges (canvas units) and their UVs into the scratch arrays.</summary>
    private void ComputeEdges(Sprite sprite, Rect r)
    {
        float ppu = PixelsPerUnit;
        var border = SlicedGeometry.FitBorders(sprite.Border / ppu, r, RectTransform.Rect);
        SliceEdges(sprite, r, border, ppu, s_SlicedVertices, s_SlicedUVs);
    }

    private (float Start, float End) FillRange()
        => m_FillDirection is FillDirection.Right or FillDirection.Left
            ? (s_SlicedVertices[0].X, s_SlicedVertices[3].X)
            : (s_SlicedVertices[0].Y, s_SlicedVertices[3].Y);

    private void GenerateFilledSprite(VertexHelper vh, float x0, float y0, float x1, float y1, float uMin, float vMin, float uMax, float vMax, float amount)
    {
        if (m_FillAmount < 0.001f)
        {
            return;
        }
        if (amount < 1f)
        {
            switch (m_FillDirection)
            {
                case FillDirection.Right:
                    x1 = x0 + ((x1 - x0) * amount);
                    uMax = uMin + ((uMax - uMin) * amount);
                    break;
                case FillDirection.Left:
                    x0 = x1 - ((x1 - x0) * amount);
                    uMin = uMax - ((uMax - uMin) * amount);
                    break;
                case FillDirection.Up:
                    y1 = y0 + ((y1 - y0) * amount);
                    vMax = vMin + ((vMax - vMin) * amount);
                    break;
                case FillDirection.Down:
                    y0 = y1 - ((y1 - y0) * amount);
                    vMin = vMax - ((vMax - vMin) * amount);
                    break;
            }
        }
        s_Vertices[0] = new Vector3(x0, y0, 0);
        s_Vertices[1] = new Vector3(x0, y1, 0);
        s_Vertices[2] = new Vector3(x1, y1, 0);
        s_Vertices[3] = new Vector3(x1, y0, 0);
        s_UVs[0] = new Vector2(uMin, vMin);
        s_UVs[1] = new Vector2(uMin, vMax);
        s_UVs[2] = new Vector2(uMax, vMax);
        s_UVs[3] = new Vector2(uMax, vMin);
        var color = Color.ToColor32();
        int n = vh.CurrentVertCount;
        for (int i = 0; i < 4; i++)
        {
            vh.AddVert(s_Vertices[i], color, s_UVs[i]);
        }
        vh.AddTriangle(n, n + 1, n + 2);
        vh.AddTriangle(n + 2, n + 3, n);
    }

    /// <summary>
    /// Accepts a touch on the drawn part only, and where the texture is opaque enough. The fill is judged by
    /// the point's share of the drawn fill range (as the mesh is cut), not by its place in the whole texture,
    /// which differs for atlas sprites and wherever borders are stretched.
    /// </summary>
    public override bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var sprite = ActiveSprite;
        if (!SlicedGeometry.NeedsAlphaTest(AlphaHitTestMinimumThreshold, sprite, RectTransform, screenPoint, eventCamera, out var local, out bool answer))
        {
            return answer;
        }
        var r = GetPixelAdjustedRect();
        if (!IsInsideFill(sprite, r, local))
        {
            return false;
        }
        var fromCorner = new Vector2(local.X + (RectTransform.Pivot.X * r.Width), local.Y + (RectTransform.Pivot.Y * r.Height));
        var spritePixels = SlicedGeometry.MapSliced(fromCorner, r, RectTransform.Rect, sprite, PixelsPerUnit);
        var uv = SlicedGeometry.SpriteToTexture(sprite, spritePixels);
        return SlicedGeometry.AlphaAtLeast(sprite, uv, AlphaHitTestMinimumThreshold, SceneObject.Path);
    }

    /// <summary>The point's share f of the fill range, in the same units and range the mesh uses.</summary>
    private bool IsInsideFill(Sprite sprite, Rect r, Vector2 local)
    {
        float start, end;
        bool horizontal = m_FillDirection is FillDirection.Right or FillDirection.Left;
        if (HasBorder)
        {
            ComputeEdges(sprite, r);
            (start, end) = FillRange();
        }
        else
        {
            var d = SlicedGeometry.PaddedRect(sprite, r);
            (start, end) = horizontal ? (d.X, d.XMax) : (d.Y, d.YMax);
        }
        float k = end - start > 0 ? 1f / (end - start) : 1f;
        float f = ((horizontal ? local.X : local.Y) - start) * k;
        return m_FillDirection switch
        {
            FillDirection.Left or FillDirection.Down => 1f - f <= m_FillAmount,
            _ => f <= m_FillAmount,
        };
    }

    /// <summary>
    /// Puts the image on the waiting list when its sprite has no texture yet. An image is listed at most
    /// once, however often its sprite changes, so leaving the list on disable always clears it.
    /// </summary>
    private void TrackImage()
    {
        var sprite = ActiveSprite;
        if (sprite == null || sprite.HasTexture || m_Tracked || !IsActive())
        {
            return;
        }
        if (!s_Initialized)
        {
            SpriteAtlasManager.AtlasRegistered += RebuildImage;
            s_Initialized = true;
        }
        m_TrackedTexturelessImages.Add(this);
        m_Tracked = true;
    }

    private void UnTrackImage()
    {
        if (m_Tracked)
        {
            m_TrackedTexturelessImages.Remove(this);
            m_Tracked = false;
        }
    }

    /// <summary>An atlas arrived: every waiting image whose sprite it holds redraws and leaves the list.</summary>
    internal static void RebuildImage(SpriteAtlas atlas)
    {
        for (int i = m_TrackedTexturelessImages.Count - 1; i >= 0; i--)
        {
            var image = m_TrackedTexturelessImages[i];
            if (image.IsDestroyed)
            {
                m_TrackedTexturelessImages.RemoveAt(i);
                continue;
            }
            if (atlas.CanBindTo(image.ActiveSprite))
            {
                image.SetAllDirty();
                image.m_Tracked = false;
                m_TrackedTexturelessImages.RemoveAt(i);
            }
        }
    }
}
