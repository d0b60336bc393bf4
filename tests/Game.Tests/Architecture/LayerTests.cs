using System.Text.RegularExpressions;

namespace Game.Tests.Architecture;

/// <summary>
/// Reads the game's sources and keeps the layers apart: the frameworks know nothing of the game, and
/// the colony uses of the front end only the popups' enter records and the duck-count label.
/// </summary>
public sealed partial class LayerTests
{
    private static readonly string[] s_frameworks = { "core", "ui", "localisation", "flow", "backend", "services" };

    /// <summary>The front end's types the colony may name: the two popups (for their enter records) and the count label.</summary>
    private static readonly string[] s_colonyMayName = { "EggHatchInfoPopup", "DuckInfoPopup", "DuckLimitUI" };

    [Fact]
    public void TheColonyNamesOfTheFrontEndOnlyTheEnterRecordsAndTheCountLabel()
    {
        var sources = GameSources.Load();
        var frontEnd = sources.TypesOf("game").Except(sources.TypesOutside("game")).Except(s_colonyMayName).ToHashSet();
        Assert.Empty(Uses(sources.FilesOf("colony"), frontEnd));
    }

    [Fact]
    public void TheFrameworksNameNoTypeOfTheColonyOrTheFrontEnd()
    {
        var sources = GameSources.Load();
        var game = sources.TypesOf("colony").Concat(sources.TypesOf("game"))
            .Except(s_frameworks.SelectMany(sources.TypesOf)).ToHashSet();
        Assert.Empty(Uses(s_frameworks.SelectMany(sources.FilesOf), game));
    }

    public static TheoryData<string, string[]> UseCases => new()
    {
        { "var boot = new SceneObject(\"Boot\").AddComponent<BootScript>();", new[] { "BootScript" } },
        { "Corvel.Tutorial.TavTutorialInitialiser.Create();", new[] { "TavTutorialInitialiser" } },
        { "public const string Name = MainScreen.SceneName;", new[] { "MainScreen" } },
        { "if (x is MainScreen screen) { }", new[] { "MainScreen" } },
        // Comments, texts and a member that happens to share a type's name are no uses.
        { "// builds the MainScreen\n/* BootScript */ string s = \"MainScreen\";", Array.Empty<string>() },
        { "notification.SetIcon(icon); public void SetIcon(string icon) { }", Array.Empty<string>() },
        { "var icon = new SetIcon();", new[] { "SetIcon" } },
    };

    [Theory]
    [MemberData(nameof(UseCases))]
    public void AUseIsATypeNamedInCodeNotInACommentATextOrAMemberName(string code, string[] expected)
    {
        var types = new HashSet<string> { "BootScript", "MainScreen", "SetIcon", "TavTutorialInitialiser" };
        Assert.Equal(expected, GameSources.TypesUsedIn(code, types));
    }

    private static List<string> Uses(IEnumerable<string> files, HashSet<string> types)
    {
        var uses = new List<string>();
        foreach (string file in files)
        {
            var used = GameSources.TypesUsedIn(File.ReadAllText(file), types);
            if (used.Count > 0)
            {
                uses.Add(GameSources.Relative(file) + " names " + string.Join(", ", used));
            }
        }
        return uses;
    }
}

/// <summary>The sources of src/Game by folder, and the top-level types each folder declares.</summary>
internal sealed partial class GameSources
{
    private readonly string m_root;
    private readonly Dictionary<string, HashSet<string>> m_types = new();

    private GameSources(string root)
    {
        m_root = root;
        foreach (string folder in Directory.GetDirectories(root))
        {
            string name = Path.GetFileName(folder);
            m_types[name] = FilesIn(folder).SelectMany(f => TopLevelTypes(File.ReadAllText(f))).ToHashSet();
        }
    }

    public static string RepositoryRoot { get; } = FindRoot();

    public static GameSources Load() => new(Path.Combine(RepositoryRoot, "src", "Game"));

    public IEnumerable<string> TypesOf(string folder) => m_types[folder];

    public IEnumerable<string> TypesOutside(string folder) => m_types.Where(p => p.Key != folder).SelectMany(p => p.Value);

    public IEnumerable<string> FilesOf(string folder) => FilesIn(Path.Combine(m_root, folder));

    public static string Relative(string file) => Path.GetRelativePath(RepositoryRoot, file).Replace('\\', '/');

    /// <summary>The names of <paramref name="types"/> that the code names as types, in order of first use.</summary>
    public static List<string> TypesUsedIn(string code, HashSet<string> types)
    {
        string bare = CommentOrTextPattern().Replace(code, m => m.Value.StartsWith('"') || m.Value.StartsWith('$') || m.Value.StartsWith('@') ? "\"\"" : " ");
        var used = new List<string>();
        foreach (Match m in IdentifierPattern().Matches(bare))
        {
            string name = m.Value;
            if (!types.Contains(name) || used.Contains(name) || IsMemberName(bare, m))
            {
                continue;
            }
            used.Add(name);
        }
        return used;
    }

    // A method called or declared with a type's name: followed by "(" and not made with "new".
    private static bool IsMemberName(string code, Match m)
    {
        int after = m.Index + m.Length;
        while (after < code.Length && code[after] == ' ')
        {
            after++;
        }
        if (after >= code.Length || code[after] != '(')
        {
            return false;
        }
        string before = code[..m.Index].TrimEnd();
        return !before.EndsWith("new", StringComparison.Ordinal);
    }

    // A block namespace indents its types once; a file-scoped one not at all.
    private static IEnumerable<string> TopLevelTypes(string code)
    {
        string indent = BlockNamespacePattern().IsMatch(code) ? "    " : "";
        foreach (Match m in DeclarationPattern().Matches(code))
        {
            if (m.Groups[1].Value == indent)
            {
                yield return m.Groups[2].Value;
            }
        }
    }

    private static IEnumerable<string> FilesIn(string folder)
        => Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal)
                && !f.Contains(Path.DirectorySeparatorChar + "bin" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "src", "Game", "Game.csproj")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("No src/Game/Game.csproj above " + AppContext.BaseDirectory);
    }

    // Type declarations with their indent. Only top-level ones count: nested types' short names, such
    // as "Parts" or "State", are shared by members everywhere.
    [GeneratedRegex(@"^( *)(?:public |internal )?(?:static |sealed |abstract |partial |readonly |ref )*(?:class|struct|enum|interface|record(?: struct| class)?) +([A-Z]\w*)", RegexOptions.Multiline)]
    private static partial Regex DeclarationPattern();

    [GeneratedRegex(@"^namespace [\w.]+\s*$", RegexOptions.Multiline)]
    private static partial Regex BlockNamespacePattern();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|[$@]*""(?:[^""\\\n]|\\.)*""|'(?:[^'\\\n]|\\.)'", RegexOptions.Singleline)]
    private static partial Regex CommentOrTextPattern();

    [GeneratedRegex(@"\b[A-Z]\w*\b")]
    private static partial Regex IdentifierPattern();
}
