/*
 * Keeps the slide distance and sends it to the shader, through the setter for materials in
 * HandedOut and through SetExtraProperties otherwise.
 */
using Engine.UI;

namespace Corvel.UI;

/// <summary>The fade with glyphs sliding by a gap while their edge passes.</summary>
public sealed class SmartTextSlideFadeFX : SmartTextFadeFX
{
    public static readonly int SLIDE_GAP_PROP = Shader.PropertyToID("_slideGap");

    /// <summary>
    /// At 20, a half-shown glyph sits 10 below its place.
    /// </summary>
    private float m_slideGap = 20;

    public float SlideGap
    {
        get => m_slideGap;
        set
        {
            m_slideGap = value;
            foreach (Material material in HandedOut)
            {
                material.SetFloat(SLIDE_GAP_PROP, value);
            }
        }
    }

    protected override void SetExtraProperties(Material material) => material.SetFloat(SLIDE_GAP_PROP, m_slideGap);
}
