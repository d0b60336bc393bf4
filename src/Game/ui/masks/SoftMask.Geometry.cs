/*
 * Turns a mask's settings, its rectangle and the canvas scale into the numbers kept in
 * m_parameters, which the material code later stages for the shaders. CalculateMaskParameters is
 * the entry: a full update first copies the settings into m_sourceParameters, then picks the
 * sprite, texture or solid path; a partial one stays on the path chosen by the last full update.
 * Sliced and tiled sprites go through a further step that builds the span records from the
 * rectangles and UVs, so it has to run after those are set.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

// What the soft-masked shaders need of one mask: computed from the settings, the mask transform and the canvas.
public partial class SoftMask
{
    /// <summary>Fills <see cref="Parameters"/>: everything on a full update, only what follows the transform otherwise.</summary>
    public void CalculateMaskParameters(bool isFullUpdate)
    {
        if (isFullUpdate)
        {
            DeduceSourceParameters();
        }
        if (m_sourceParameters.sprite != null)
        {
            if (isFullUpdate)
            {
                CalculateSpriteBased();
            }
            else
            {
                CalcualteSpriteBasedCommon();
            }
            // The spans are built from maskRect and maskBorder, which a partial update recomputes
            // too, so they are rebuilt on both kinds of update.
            if (m_parameters.borderMode != BorderMode.Simple)
            {
                CalculateSlicedAndTiledBorders();
            }
        }
        else if (m_sourceParameters.texture != null)
        {
            if (isFullUpdate)
            {
                CalculateTextureBased(m_sourceParameters.texture, m_sourceParameters.textureUVRect);
            }
            else
            {
                m_parameters.worldToMask = WorldToMask();
            }
        }
        else if (isFullUpdate)
        {
            CalculateSolidFill();
        }
        else
        {
            m_parameters.worldToMask = WorldToMask();
        }
        // Lets GetMaterialReplacement write these values into a new replacement at once instead of
        // waiting for the next full update.
        m_maskParamsHaveBeenCalculated = true;
    }

    private void DeduceSourceParameters()
    {
        switch (m_source)
        {
            case MaskSource.Sprite:
                m_sourceParameters.sprite = m_sprite;
                m_sourceParameters.spriteBorderMode = m_spriteBorderMode;
                m_sourceParameters.texture = m_sprite?.Texture;
                break;
            case MaskSource.Texture:
                // The caller tests the sprite first, so one left from an earlier sprite source
                // would win over the texture if it were not cleared here.
                m_sourceParameters.sprite = null;
                m_sourceParameters.texture = m_texture;
                m_sourceParameters.textureUVRect = m_textureUVRect;
                break;
        }
    }

    private void CalculateSpriteBased()
    {
        var sprite = m_sourceParameters.sprite;
        if (sprite == null)
        {
            CalculateSolidFill();
            return;
        }
        // Has to be set before CalcualteSpriteBasedCommon runs, since that method branches on it.
        m_parameters.borderMode = m_sourceParameters.spriteBorderMode;
        m_parameters.texture = sprite.Texture;
        m_parameters.maskRectUV = sprite.OuterUV;
        m_parameters.invertOutsides = m_invertOutsides;
        if (m_parameters.borderMode != BorderMode.Simple)
        {
            m_parameters.maskBorderUV = sprite.InnerUV;
        }
        CalcualteSpriteBasedCommon();
    }

    private void CalcualteSpriteBasedCommon()
    {
        var sprite = m_sourceParameters.sprite!;
        m_parameters.worldToMask = WorldToMask();
        var p = sprite.Padding;
        // The whole rectangle without any inset; padding and borders below are both measured from
        // it.
        var r = LocalMaskRect(Vector4.Zero);
        if (m_parameters.borderMode == BorderMode.Simple)
        {
            var spriteSize = new Vector2(sprite.PixelRect.Width, sprite.PixelRect.Height);
            // A simple sprite stretches over the rectangle, so its padding scales with it: 10
            // pixels of left padding on a sprite 100 wide, in a rectangle 50 wide, inset the mask
            // by 10 / 100 * 50 = 5.
            m_parameters.maskRect = Mathr.ApplyBorder(r, Mathr.Mul(Mathr.Div(p, spriteSize), Mathr.Size(r)));
        }
        else
        {
            // Sliced and tiled borders keep their size whatever the rectangle's, so padding and
            // borders scale by pixels per unit and not by the stretch.
            float scale = SpriteToCanvasScale(sprite);
            m_parameters.maskRect = Mathr.ApplyBorder(r, p * scale);
            m_parameters.maskBorder = LocalMaskRect(AdjustBorders(sprite.Border * scale, r));
            if (m_parameters.borderMode == BorderMode.Tiled)
            {
                m_parameters.tileRepeat = MaskRepeat(sprite, m_parameters.maskBorder);
            }
        }
    }

    private void CalculateTextureBased(Texture? texture, Rect uvRect)
    {
        m_parameters.worldToMask = WorldToMask();
        m_parameters.maskRect = LocalMaskRect(Vector4.Zero);
        m_parameters.invertOutsides = m_invertOutsides;
        m_parameters.maskRectUV = Mathr.ToVector(uvRect);
        m_parameters.texture = texture;
        // Keeps the span step and the border arrays out of use, so border values left from an
        // earlier sliced sprite have no effect.
        m_parameters.borderMode = BorderMode.Simple;
    }

    /// <summary>
    /// The null texture makes ActiveTexture return white, so only the rectangle shapes the mask.
    /// </summary>
    private void CalculateSolidFill() => CalculateTextureBased(null, DefaultUVRect);

    private void CalculateSlicedAndTiledBorders()
    {
        var p = m_parameters;
        var r0 = Mathr.Min(p.maskRect);
        var b0 = Mathr.Min(p.maskBorder);
        var b1 = Mathr.Max(p.maskBorder);
        var r1 = Mathr.Max(p.maskRect);
        var u0 = Mathr.Min(p.maskRectUV);
        var v0 = Mathr.Min(p.maskBorderUV);
        var v1 = Mathr.Max(p.maskBorderUV);
        var u1max = Mathr.Max(p.maskRectUV);
        var variants = SlicedTiledBorders.s_vectorVariants;
        var borders = p.slicedTiledBorders;
        for (int pi = 0; pi < variants.Length; pi++)
        {
            var pv = variants[pi];
            for (int qi = 0; qi < variants.Length; qi++)
            {
                var q = variants[qi];
                // Per axis one of a, b, c is 1 and picks the span: P 0, Q 0 the first border, P 1,
                // Q 0 the middle, P 1, Q 1 the last border. P 0, Q 1 leaves all three at 0, an
                // empty span.
                var a = (Vector2.One - pv) * (Vector2.One - q);
                var b = pv * (Vector2.One - q);
                var c = pv * q;
                var start = (r0 * a) + (b0 * b) + (b1 * c);
                var end = (b0 * a) + (b1 * b) + (r1 * c);
                var u = (u0 * a) + (v0 * b) + (v1 * c);
                var u1 = (v0 * a) + (v1 * b) + (u1max * c);
                var w = end - start;
                // A span with next to no extent on both axes gets size one and an end UV equal to
                // its start, so its size is not a zero vector and its UV does not vary.
                if (w.LengthSquared() < 1e-10f)
                {
                    w = Vector2.One;
                    u1 = u;
                }
                // Built from the components and not from the loop counters, which run in another
                // order: P (0, 1) is variant 1 but adds 2 to the index.
                int i = (int)(pv.X + (2 * pv.Y) + (4 * q.X) + (8 * q.Y));
                borders.borders_uu1_uu2[i] = new Vector4(u.X, u.Y, u1.X, u1.Y);
                borders.borders_aa1_w[i] = new Vector4(start.X, start.Y, w.X, w.Y);
                // When tiled, b leaves the repeat on the middle span alone and gives 0 on the
                // others.
                borders.borders_repeat[i] = p.borderMode == BorderMode.Tiled
                    ? new Vector4(b.X * p.tileRepeat.X, b.Y * p.tileRepeat.Y, 0, 0)
                    : Vector4.One;
            }
        }
    }

    /// <summary>
    /// Root-canvas local space to mask local space: the root canvas's local-to-world followed by the mask
    /// transform's world-to-local (engine matrices take row vectors, so the product reads left to right).
    /// </summary>
    public Matrix4x4 WorldToMask()
    {
        var root = Canvas?.RootCanvas;
        var rootToWorld = root != null ? root.RectTransform.LocalToWorldMatrix : Matrix4x4.Identity;
        return rootToWorld * MaskTransform.WorldToLocalMatrix;
    }

    public Vector4 LocalMaskRect(Vector4 border) => Mathr.ApplyBorder(Mathr.ToVector(MaskTransform.Rect), border);

    /// <summary>
    /// Canvas units per sprite pixel, each side falling back to 100: a canvas at 100 and a sprite
    /// at 200 give 0.5, so a 20 pixel border is 10 units wide.
    /// </summary>
    public float SpriteToCanvasScale(Sprite? sprite) => (Canvas?.ReferencePixelsPerUnit ?? 100f) / (sprite?.PixelsPerUnit ?? 100f);

    /// <summary>Borders wider than the rectangle on an axis shrink proportionally until they meet.</summary>
    public static Vector4 AdjustBorders(Vector4 border, Vector4 rect)
    {
        var size = Mathr.Size(rect);
        float sumX = border.X + border.Z;
        // With a width of 30 and borders of 20 and 40, k is 30 / 60 = 0.5 and they become 10 and
        // 20, meeting exactly. The zero test keeps the division defined.
        if (size.X < sumX && sumX != 0)
        {
            float k = size.X / sumX;
            border.X *= k;
            border.Z *= k;
        }
        float sumY = border.Y + border.W;
        if (size.Y < sumY && sumY != 0)
        {
            float k = size.Y / sumY;
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    public Vector2 MaskRepeat(Sprite sprite, Vector4 centralPart)
    {
        // The sprite's middle in pixels; only its size matters, so the rectangle starts at zero. A
        // sprite 40 wide with borders of 10 leaves 20.
        var textureCenter = Mathr.Size(Mathr.ApplyBorder(Mathr.ToVector(new Rect(0, 0, sprite.PixelRect.Width, sprite.PixelRect.Height)), sprite.Border));
        return Mathr.Div(Mathr.Size(centralPart) * SpriteToCanvasScale(sprite), textureCenter);
    }
}
