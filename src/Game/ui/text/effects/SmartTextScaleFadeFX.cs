/*
 * Drives the scale shader from two sides: material properties carry how large a hidden glyph is,
 * and rewritten mesh quads carry the point it scales about. The setters store a scale and push it
 * to the materials in HandedOut, while SetExtraProperties writes both stored scales to one
 * material. Both ModifyQuads overloads copy four vertices at a time into a shared buffer, let
 * Rewrite change them there and write them back.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Corvel.UI;

/// <summary>The fade with each glyph scaled about its own centre while its edge passes.</summary>
public sealed class SmartTextScaleFadeFX : SmartTextFadeFX
{
    public static readonly int FADE_IN_SCALE_PROP = Shader.PropertyToID("_fadeInScale");
    public static readonly int FADE_OUT_SCALE_PROP = Shader.PropertyToID("_fadeOutScale");

    /// <summary>
    /// Scratch space for both overloads, overwritten quad by quad, so nothing in it outlives one
    /// pass of the loop.
    /// </summary>
    private static readonly UIVertex[] s_quad = new UIVertex[4];

    /// <summary>
    /// Scale of a glyph not yet shown. The shader adds 1 back, so 0 is sent as -1 and a half-shown
    /// glyph is drawn at 0.5.
    /// </summary>
    private float m_fadeInScale;
    private float m_fadeOutScale = 2;

    public float FadeInScale
    {
        get => m_fadeInScale;
        set
        {
            m_fadeInScale = value;
            foreach (Material material in HandedOut)
            {
                material.SetFloat(FADE_IN_SCALE_PROP, value - 1);
            }
        }
    }

    public float FadeOutScale
    {
        get => m_fadeOutScale;
        set
        {
            m_fadeOutScale = value;
            foreach (Material material in HandedOut)
            {
                material.SetFloat(FADE_OUT_SCALE_PROP, value - 1);
            }
        }
    }

    protected override void SetExtraProperties(Material material)
    {
        material.SetFloat(FADE_IN_SCALE_PROP, m_fadeInScale - 1);
        material.SetFloat(FADE_OUT_SCALE_PROP, m_fadeOutScale - 1);
    }

    protected override void ModifyQuads(VertexHelper vh)
    {
        UIVertex[] quad = s_quad;
        // A trailing group of fewer than four vertices stays as it is: of 6 vertices, 0 to 3 are
        // rewritten.
        for (int q = 0; q + 3 < vh.CurrentVertCount; q += 4)
        {
            for (int i = 0; i < 4; i++)
            {
                vh.PopulateUIVertex(ref quad[i], q + i);
            }
            Rewrite(quad);
            for (int i = 0; i < 4; i++)
            {
                vh.SetUIVertex(quad[i], q + i);
            }
        }
    }

    protected override void ModifyQuads(SubmeshVertexHelper vh)
    {
        UIVertex[] quad = s_quad;
        for (int q = 0; q + 3 < vh.currentVertCount; q += 4)
        {
            for (int i = 0; i < 4; i++)
            {
                vh.PopulateUIVertex(ref quad[i], q + i);
            }
            Rewrite(quad);
            for (int i = 0; i < 4; i++)
            {
                vh.SetUIVertex(quad[i], q + i);
            }
        }
    }

    // One t per glyph, and each corner's offset from the glyph's centre in the normal.
    private static void Rewrite(UIVertex[] quad)
    {
        Vector3 centre = (quad[0].Position + quad[1].Position + quad[2].Position + quad[3].Position) / 4f;
        float t = quad[0].Uv1.X;
        for (int i = 0; i < 4; i++)
        {
            quad[i].Uv1.X = t;
            quad[i].Normal = quad[i].Position - centre;
        }
    }
}
