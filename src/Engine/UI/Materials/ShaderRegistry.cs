namespace Engine.UI;

/// <summary>
/// The shaders by name (with aliases) and their compiled variants, one per shader and keyword set.
/// The engine's UI shaders are registered at start; the game adds its own with <see cref="Register"/>.
/// Main thread only.
/// </summary>
public static class ShaderRegistry
{
    private static readonly Dictionary<string, Shader> s_shaders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Shader, string), ShaderVariant> s_variants = new();
    private static int s_nextVariantId;

    static ShaderRegistry()
    {
        BuiltinShaders.RegisterAll();
    }

    /// <summary>Makes sure the built-in shaders are registered (the static constructor does it).</summary>
    internal static void EnsureRegistered()
    {
    }

    public static void Register(Shader shader) => s_shaders[shader.Name] = shader;

    /// <summary>Makes <paramref name="alias"/> another name of a registered shader.</summary>
    public static void RegisterAlias(string alias, string target)
    {
        if (s_shaders.TryGetValue(target, out var shader))
        {
            s_shaders[alias] = shader;
        }
        else
        {
            EngineLog.LogError($"Shader alias '{alias}' names the unknown shader '{target}'.");
        }
    }

    public static Shader? TryGet(string name) => s_shaders.TryGetValue(name, out var shader) ? shader : null;

    public static Shader Find(string name)
    {
        if (s_shaders.TryGetValue(name, out var shader))
        {
            return shader;
        }
        if (s_reportedMissing.Add(name))
        {
            EngineLog.LogError($"Shader '{name}' is not registered; the default UI shader is used instead.");
        }
        return BuiltinShaders.UIDefault;
    }

    /// <summary>The variant of <paramref name="shader"/> for the enabled keywords it knows (others are ignored).</summary>
    public static ShaderVariant GetVariant(Shader shader, IReadOnlyCollection<string> enabledKeywords)
    {
        var known = new List<string>(enabledKeywords.Count);
        foreach (var k in enabledKeywords)
        {
            if (shader.HasKeyword(k))
            {
                known.Add(k);
            }
        }
        known.Sort(StringComparer.Ordinal);
        string key = string.Join(' ', known);
        if (!s_variants.TryGetValue((shader, key), out var variant))
        {
            variant = new ShaderVariant(++s_nextVariantId, shader, known.ToArray());
            s_variants.Add((shader, key), variant);
        }
        return variant;
    }

    /// <summary>How many variants were made so far (tests: one per shader and keyword set).</summary>
    public static int VariantCount => s_variants.Count;
}
