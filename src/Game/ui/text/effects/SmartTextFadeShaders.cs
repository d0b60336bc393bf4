using Engine.UI;

namespace Corvel.UI;

/// <summary>
/// The three fade shaders of the text effects, GLSL 330 bodies in the host's attribute names. Per vertex
/// t (the character's place in the text, 0..1) arrives in vertexTexCoord2.x; "_fadeRange" = (x, y, z, w):
/// a character is shown as far as the appearing edge reached it, clamp((z - t) * w + 1, 0, 1), and kept
/// as far as the disappearing edge has not, clamp((t - x) * y, 0, 1).
/// </summary>
public static class SmartTextFadeShaders
{
    public const string FadeName = "Corvel/UI/SmartTextFade";
    public const string ScaleFadeName = "Corvel/UI/SmartTextScaleFade";
    public const string SlideFadeName = "Corvel/UI/SmartTextSlideFade";

    private const string Visibility = """
        uniform vec4 _fadeRange;
        float fadeIn(float t) { return clamp((_fadeRange.z - t) * _fadeRange.w + 1.0, 0.0, 1.0); }
        float fadeOut(float t) { return clamp((t - _fadeRange.x) * _fadeRange.y, 0.0, 1.0); }
        """;

    private const string Fragment = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPosition;
        in float fragVisible;
        uniform sampler2D texture0;
        uniform vec4 _ClipRect;
        out vec4 finalColor;
        void main()
        {
            vec4 color = texture(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y)) * fragColor;
        """ + BuiltinShaders.ClipRectTest + """

            color.a *= fragVisible;
            finalColor = color;
        }
        """;

    private const string VertexHead = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec2 vertexTexCoord2;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPosition;
        out float fragVisible;
        """;

    public const string FadeVertex = VertexHead + Visibility + """
        void main()
        {
            float t = vertexTexCoord2.x;
            fragVisible = fadeIn(t) * fadeOut(t);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The normal holds the vertex's offset from its glyph's centre: the glyph grows or shrinks about it.
    public const string ScaleFadeVertex = VertexHead + Visibility + """
        uniform float _fadeInScale;
        uniform float _fadeOutScale;
        void main()
        {
            float t = vertexTexCoord2.x;
            float shown = fadeIn(t);
            float kept = fadeOut(t);
            fragVisible = shown * kept;
            float scale = 1.0 + _fadeInScale * (1.0 - shown) + _fadeOutScale * (1.0 - kept);
            vec3 position = vertexPosition - vertexNormal + vertexNormal * scale;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = position.xy;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    // Appearing glyphs slide in from below by the gap; disappearing ones slide up and away.
    public const string SlideFadeVertex = VertexHead + Visibility + """
        uniform float _slideGap;
        void main()
        {
            float t = vertexTexCoord2.x;
            float shown = fadeIn(t);
            float kept = fadeOut(t);
            fragVisible = shown * kept;
            vec3 position = vertexPosition + vec3(0.0, -_slideGap * (1.0 - shown) + _slideGap * (1.0 - kept), 0.0);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPosition = position.xy;
            gl_Position = mvp * vec4(position, 1.0);
        }
        """;

    public const string FragmentSource = Fragment;

    private static Shader? s_fade;
    private static Shader? s_scaleFade;
    private static Shader? s_slideFade;

    public static Shader Fade => s_fade ??= Register(FadeName, FadeVertex, "_fadeRange");

    public static Shader ScaleFade => s_scaleFade ??= Register(ScaleFadeName, ScaleFadeVertex, "_fadeRange", "_fadeInScale", "_fadeOutScale");

    public static Shader SlideFade => s_slideFade ??= Register(SlideFadeName, SlideFadeVertex, "_fadeRange", "_slideGap");

    private static Shader Register(string name, string vertex, params string[] extra)
    {
        _ = BuiltinShaders.UIDefault;
        if (ShaderRegistry.TryGet(name) is { } existing)
        {
            return existing;
        }
        var properties = new List<string> { "_MainTex", "_ClipRect", "_Color" };
        properties.AddRange(BuiltinShaders.StencilProperties);
        properties.AddRange(extra);
        var shader = new Shader(name, vertex, Fragment, properties, new[] { BuiltinShaders.ClipRectKeyword });
        ShaderRegistry.Register(shader);
        return shader;
    }
}
