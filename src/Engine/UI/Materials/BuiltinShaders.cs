namespace Engine.UI;

/// <summary>
/// The engine's own UI shaders. Vertex attributes use the host's names (vertexPosition,
/// vertexTexCoord, vertexTexCoord2, vertexNormal, vertexTangent, vertexColor); the host sets
/// <c>mvp</c> (canvas pixels to clip space) and binds the main texture to <c>texture0</c>.
/// Canvas vertices arrive in screen pixels, so <c>_ClipRect</c> (xMin, yMin, xMax, yMax) is in
/// screen pixels too. Stencil and colour-mask properties are render state, not uniforms.
/// </summary>
public static class BuiltinShaders
{
    public const string UIDefaultName = "UI/Default";

    /// <summary>Glyph quads: the atlas's alpha is the coverage, the vertex colour gives the colour.</summary>
    public const string UIFontName = "UI/Default Font";

    /// <summary>The split-alpha twin of the default; there is no split alpha here, so it is the same program.</summary>
    public const string UIDefaultEtc1Name = "UI/DefaultETC1";

    /// <summary>Discard pixels outside <c>_ClipRect</c>.</summary>
    public const string ClipRectKeyword = "UI_CLIP_RECT";

    /// <summary>Discard (nearly) transparent pixels, so a stencil-only draw marks only the visible shape.</summary>
    public const string AlphaClipKeyword = "UI_ALPHACLIP";

    public const string UIVertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec2 fragTexCoord2;
        out vec4 fragColor;
        out vec2 fragPosition;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragTexCoord2 = vertexTexCoord2;
            fragColor = vertexColor;
            fragPosition = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The end of a UI fragment program, after its colour is worked out: the clip rectangle and alpha
    /// clip by their keywords, then the write. Shared by every canvas shader so they clip alike.
    /// </summary>
    public const string ClipAndWrite = ClipRectTest + """

        #ifdef UI_ALPHACLIP
            if (color.a < 0.001)
            {
                discard;
            }
        #endif
            finalColor = color;
        }
        """;

    /// <summary>Discards a fragment outside the clip rectangle when the clip keyword is on.</summary>
    public const string ClipRectTest = """

        #ifdef UI_CLIP_RECT
            if (fragPosition.x < _ClipRect.x || fragPosition.y < _ClipRect.y || fragPosition.x >= _ClipRect.z || fragPosition.y >= _ClipRect.w)
            {
                discard;
            }
        #endif
        """;

    public const string UIFragmentSource = """
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec2 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 _ClipRect;
        out vec4 finalColor;
        void main()
        {
            // uv (0, 0) is the bottom-left of the picture; texture rows are stored top row first.
            vec4 color = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * fragColor;
        """ + ClipAndWrite;

    /// <summary>
    /// Glyph UVs address the atlas from its top-left pixel, the row order it is stored in, so they
    /// are sampled as they come. Only the atlas's alpha counts: the colour is the vertex colour.
    /// </summary>
    public const string UIFontFragmentSource = """
        in vec2 fragTexCoord;
        in vec2 fragTexCoord2;
        in vec4 fragColor;
        in vec2 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 _ClipRect;
        out vec4 finalColor;
        void main()
        {
            vec4 color = vec4(fragColor.rgb, fragColor.a * texture(texture0, fragTexCoord).a);
        """ + ClipAndWrite;

    /// <summary>The stencil and colour-mask properties every UI shader takes as render state.</summary>
    public static readonly string[] StencilProperties = { "_Stencil", "_StencilOp", "_StencilComp", "_StencilReadMask", "_StencilWriteMask", "_ColorMask" };

    private static Shader? s_uiDefault;
    private static Shader? s_uiFont;

    public static Shader UIDefault
    {
        get
        {
            if (s_uiDefault == null)
            {
                ShaderRegistry.EnsureRegistered();
            }
            return s_uiDefault!;
        }
    }

    public static Shader UIFont
    {
        get
        {
            if (s_uiFont == null)
            {
                ShaderRegistry.EnsureRegistered();
            }
            return s_uiFont!;
        }
    }

    internal static void RegisterAll()
    {
        var properties = new List<string> { "_MainTex", "_ClipRect", "_Color" };
        properties.AddRange(StencilProperties);
        s_uiDefault = new Shader(UIDefaultName, UIVertexSource, UIFragmentSource, properties, new[] { ClipRectKeyword, AlphaClipKeyword });
        ShaderRegistry.Register(s_uiDefault);
        ShaderRegistry.RegisterAlias(UIDefaultEtc1Name, UIDefaultName);
        ShaderRegistry.RegisterAlias("UI/Default ETC1", UIDefaultName);
        s_uiFont = new Shader(UIFontName, UIVertexSource, UIFontFragmentSource, properties, new[] { ClipRectKeyword, AlphaClipKeyword });
        ShaderRegistry.Register(s_uiFont);
    }
}
