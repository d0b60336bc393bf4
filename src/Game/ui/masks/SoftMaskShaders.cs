using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// The soft-masked UI shaders: the default UI shader that also multiplies alpha by up to four masks.
/// The host gives <c>_UICanvasWorldToLocal</c> (screen pixels → root-canvas units) so that each mask's
/// <c>_SoftMask_WorldToMask[i]</c> (root canvas → mask local) places the vertex in mask space. Per mask the
/// fragment samples the mask texture's alpha inside <c>_SoftMask_Rect[i]</c> (UVs from <c>_SoftMask_UVRect[i]</c>,
/// or per span from the 16-entry-per-mask span arrays for sliced and tiled masks); outside the rectangle
/// the mask is 0, or 1 with inverted outsides. Keywords: SOFTMASK_DEPTH_1..4 (how many masks), SOFTMASK_SIMPLE
/// (no span lookups), and the default shader's clip-rectangle and alpha-clip keywords.
/// </summary>
public static class SoftMaskShaders
{
    public const string DefaultName = "Hidden/UI Default (Soft Masked)";

    public const string DefaultEtc1Name = "Hidden/UI Default ETC1 (Soft Masked)";

    private static bool s_registered;

    public const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 _UICanvasWorldToLocal;
        uniform mat4 _SoftMask_WorldToMask[4];
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPosition;
        out vec4 fragMaskPos01;
        out vec4 fragMaskPos23;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition.xy;
            vec4 canvasPos = _UICanvasWorldToLocal * vec4(vertexPosition, 1.0);
            fragMaskPos01 = vec4((_SoftMask_WorldToMask[0] * canvasPos).xy, (_SoftMask_WorldToMask[1] * canvasPos).xy);
            fragMaskPos23 = vec4((_SoftMask_WorldToMask[2] * canvasPos).xy, (_SoftMask_WorldToMask[3] * canvasPos).xy);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FragmentSource = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPosition;
        in vec4 fragMaskPos01;
        in vec4 fragMaskPos23;
        uniform sampler2D texture0;
        uniform vec4 _ClipRect;
        uniform sampler2D _SoftMask0;
        uniform sampler2D _SoftMask1;
        uniform sampler2D _SoftMask2;
        uniform sampler2D _SoftMask3;
        uniform float _SoftMask_BorderMode[4];
        uniform float _SoftMask_InvertOutsides[4];
        uniform vec4 _SoftMask_Rect[4];
        uniform vec4 _SoftMask_UVRect[4];
        uniform vec4 _SoftMask_BorderRect[4];
        uniform vec4 _SoftMask_uu1_uu2[64];
        uniform vec4 _SoftMask_aa1_w[64];
        uniform vec4 _SoftMask_repeat[64];
        out vec4 finalColor;

        vec2 simpleUV(int i, vec2 p)
        {
            vec4 r = _SoftMask_Rect[i];
            vec4 uv = _SoftMask_UVRect[i];
            return mix(uv.xy, uv.zw, (p - r.xy) / max(r.zw - r.xy, vec2(1e-6)));
        }

        vec2 maskUV(int i, vec2 p)
        {
        #ifdef SOFTMASK_SIMPLE
            return simpleUV(i, p);
        #else
            if (_SoftMask_BorderMode[i] < 0.5)
            {
                return simpleUV(i, p);
            }
            // Per axis: before the first border line (P 0, Q 0), between them (1, 0), after the last (1, 1).
            vec4 b = _SoftMask_BorderRect[i];
            vec2 P = step(b.xy, p);
            vec2 Q = step(b.zw, p);
            int k = 16 * i + int(P.x + 2.0 * P.y + 4.0 * Q.x + 8.0 * Q.y);
            vec4 uu = _SoftMask_uu1_uu2[k];
            vec4 aw = _SoftMask_aa1_w[k];
            vec2 t = (p - aw.xy) / aw.zw;
            if (_SoftMask_BorderMode[i] > 1.5)
            {
                vec2 rep = _SoftMask_repeat[k].xy;
                t = mix(t, fract(t * rep), step(vec2(0.0001), rep));
            }
            return mix(uu.xy, uu.zw, t);
        #endif
        }

        float maskValue(sampler2D mask, int i, vec2 p)
        {
            vec4 r = _SoftMask_Rect[i];
            if (p.x < r.x || p.y < r.y || p.x > r.z || p.y > r.w)
            {
                return _SoftMask_InvertOutsides[i] > 0.5 ? 1.0 : 0.0;
            }
            vec2 uv = maskUV(i, p);
            return texture(mask, vec2(uv.x, 1.0 - uv.y)).a;
        }

        void main()
        {
            vec4 color = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * fragColor;
            float m = 1.0;
        #if defined(SOFTMASK_DEPTH_1) || defined(SOFTMASK_DEPTH_2) || defined(SOFTMASK_DEPTH_3) || defined(SOFTMASK_DEPTH_4)
            m *= maskValue(_SoftMask0, 0, fragMaskPos01.xy);
        #endif
        #if defined(SOFTMASK_DEPTH_2) || defined(SOFTMASK_DEPTH_3) || defined(SOFTMASK_DEPTH_4)
            m *= maskValue(_SoftMask1, 1, fragMaskPos01.zw);
        #endif
        #if defined(SOFTMASK_DEPTH_3) || defined(SOFTMASK_DEPTH_4)
            m *= maskValue(_SoftMask2, 2, fragMaskPos23.xy);
        #endif
        #if defined(SOFTMASK_DEPTH_4)
            m *= maskValue(_SoftMask3, 3, fragMaskPos23.zw);
        #endif
            color.a *= m;
        """ + BuiltinShaders.ClipAndWrite;

    public static readonly string[] Keywords =
    {
        "SOFTMASK_DEPTH_1", "SOFTMASK_DEPTH_2", "SOFTMASK_DEPTH_3", "SOFTMASK_DEPTH_4", SoftMask.SimpleKeyword,
        BuiltinShaders.ClipRectKeyword, BuiltinShaders.AlphaClipKeyword,
    };

    public static readonly string[] Properties =
    {
        "_MainTex", "_ClipRect", "_Color", "_UICanvasWorldToLocal",
        "_Stencil", "_StencilOp", "_StencilComp", "_StencilReadMask", "_StencilWriteMask", "_ColorMask",
        "_SoftMask0", "_SoftMask1", "_SoftMask2", "_SoftMask3", "_SoftMask_BorderMode", "_SoftMask_InvertOutsides",
        "_SoftMask_WorldToMask", "_SoftMask_Rect", "_SoftMask_UVRect", "_SoftMask_BorderRect",
        "_SoftMask_uu1_uu2", "_SoftMask_aa1_w", "_SoftMask_repeat",
    };

    /// <summary>Registers both names (the split-alpha one is the same program: there is no split alpha here).</summary>
    public static void EnsureRegistered()
    {
        if (s_registered && ShaderRegistry.TryGet(DefaultName) != null)
        {
            return;
        }
        s_registered = true;
        ShaderRegistry.Register(new Shader(DefaultName, VertexSource, FragmentSource, Properties, Keywords));
        ShaderRegistry.RegisterAlias(DefaultEtc1Name, DefaultName);
    }
}
