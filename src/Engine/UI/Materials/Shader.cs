namespace Engine.UI;

/// <summary>
/// A GLSL 330 program known by name: its vertex and fragment sources (without the version line),
/// the uniforms it declares, the keywords it is compiled with, its tags and a fallback shader whose
/// tags it inherits. Materials refer to it; the window host compiles one variant per keyword set.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> s_propertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> s_propertyNames = new();

    private readonly HashSet<int> m_properties = new();
    private readonly HashSet<string> m_keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_tags = new(StringComparer.Ordinal);

    public Shader(string name, string vertexSource, string fragmentSource, IEnumerable<string> properties, IEnumerable<string>? keywords = null, IReadOnlyDictionary<string, string>? tags = null, string? fallback = null)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Fallback = fallback;
        foreach (var p in properties)
        {
            m_properties.Add(PropertyToID(p));
        }
        if (keywords != null)
        {
            foreach (var k in keywords)
            {
                m_keywords.Add(k);
            }
        }
        if (tags != null)
        {
            foreach (var (k, v) in tags)
            {
                m_tags[k] = v;
            }
        }
    }

    public string Name { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Name of the shader whose tags are read when this one lacks a tag.</summary>
    public string? Fallback { get; }

    /// <summary>The keywords this shader has variants for; others are ignored.</summary>
    public IReadOnlyCollection<string> Keywords => m_keywords;

    /// <summary>A process-wide id for a property name.</summary>
    public static int PropertyToID(string name)
    {
        if (!s_propertyIds.TryGetValue(name, out int id))
        {
            id = s_propertyNames.Count;
            s_propertyNames.Add(name);
            s_propertyIds.Add(name, id);
        }
        return id;
    }

    public static string PropertyName(int id) => (uint)id < (uint)s_propertyNames.Count ? s_propertyNames[id] : string.Empty;

    /// <summary>The registered shader of that name; an unknown name logs one error and answers the default UI shader.</summary>
    public static Shader Find(string name) => ShaderRegistry.Find(name);

    public bool HasProperty(int id) => m_properties.Contains(id);

    public bool HasProperty(string name) => HasProperty(PropertyToID(name));

    public bool HasKeyword(string keyword) => m_keywords.Contains(keyword);

    /// <summary>A tag of this shader or of its fallback chain; <paramref name="defaultValue"/> when none has it.</summary>
    public string FindTag(string tag, string defaultValue = "")
    {
        var shader = this;
        for (int guard = 0; shader != null && guard < 16; guard++)
        {
            if (shader.m_tags.TryGetValue(tag, out var value))
            {
                return value;
            }
            shader = shader.Fallback != null ? ShaderRegistry.TryGet(shader.Fallback) : null;
        }
        return defaultValue;
    }

    public override string ToString() => Name;
}

/// <summary>One compiled form of a shader: its sources with a #define line per enabled keyword it knows.</summary>
public sealed class ShaderVariant
{
    internal ShaderVariant(int id, Shader shader, string[] keywords)
    {
        Id = id;
        Shader = shader;
        Keywords = keywords;
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var k in keywords)
        {
            defines.Append("#define ").Append(k).Append(" 1\n");
        }
        VertexSource = defines + shader.VertexSource;
        FragmentSource = defines + shader.FragmentSource;
    }

    /// <summary>Unique among variants; the host caches compiled programs by it.</summary>
    public int Id { get; }

    public Shader Shader { get; }

    /// <summary>The keywords compiled in, sorted.</summary>
    public IReadOnlyList<string> Keywords { get; }

    public string VertexSource { get; }

    public string FragmentSource { get; }
}
