/*
 * Guards a layering rule by reading the engine's source text: C# files outside the UI folder must
 * not name the Engine.UI namespace. NamesCanvasLayer first blanks out comments, strings and
 * character literals, then searches what is left. One test tries that check on small samples, the
 * other runs it over the real files, which SourceRoot finds by walking up from the test's output
 * folder.
 */
using System.Text.RegularExpressions;

namespace Engine.Tests;

/// <summary>The engine's kernel stands on its own: no file outside the canvas layer's folder names that layer.</summary>
public partial class KernelLayeringTests
{
    /// <summary>
    /// The closing word boundary keeps Engine.UInt from matching, and the optional spaces let
    /// "Engine . UI" match. A comment between the parts has become a space by then, so it does not
    /// hide a use.
    /// </summary>
    [GeneratedRegex(@"\bEngine\s*\.\s*UI\b")]
    private static partial Regex UiNamespace();

    // Comments, strings and characters, so that prose about the canvas layer is not taken for a use of it.
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|""(?:\\.|[^""\\\n])*""|'(?:\\.|[^'\\\n])+'", RegexOptions.Singleline)]
    private static partial Regex NonCode();

    /// <summary>Whether the source names a type of the canvas layer (its namespaces are the only way to reach one).</summary>
    public static bool NamesCanvasLayer(string source) => UiNamespace().IsMatch(NonCode().Replace(source, " "));

    [Theory]
    [InlineData("using Engine.UI;\nclass A { }", true)]
    [InlineData("using Engine.UI.Extra;\nclass A { }", true)]
    [InlineData("using M = Engine.UI.Material;", true)]
    [InlineData("class A { global::Engine.UI.Canvas? c; }", true)]
    [InlineData("namespace Engine.UI;\nclass A { }", true)]
    [InlineData("class A { Engine . UI.Canvas? c; }", true)]
    [InlineData("// the Engine.UI layer adds itself\nclass A { }", false)]
    [InlineData("/* Engine.UI */ class A { }", false)]
    [InlineData("class A { string s = \"Engine.UI.Canvas\"; }", false)]
    [InlineData("class A { string s = @\"Engine.UI\"; }", false)]
    [InlineData("namespace Engine.UInt;\nclass A { }", false)]
    public void TheCheckTellsAUseOfTheCanvasLayerFromProseAboutIt(string source, bool names)
        => Assert.Equal(names, NamesCanvasLayer(source));

    [Fact]
    public void NoKernelFileNamesATypeOfTheCanvasLayer()
    {
        string engine = Path.Combine(SourceRoot(), "src", "Engine");
        // The separator at the end limits the exception to this folder; without it a sibling whose
        // name merely starts with UI would be skipped too.
        string ui = Path.Combine(engine, "UI") + Path.DirectorySeparatorChar;
        var kernelFiles = Directory.EnumerateFiles(engine, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(ui, StringComparison.Ordinal) && !IsBuildOutput(f))
            .ToList();
        // With no files there would be no offenders either, and the test would pass without having
        // checked anything.
        Assert.NotEmpty(kernelFiles);
        var offenders = kernelFiles
            .Where(f => NamesCanvasLayer(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(engine, f))
            .ToList();
        Assert.True(offenders.Count == 0, "These kernel files name the canvas layer (Engine.UI): " + string.Join(", ", offenders));
    }

    /// <summary>
    /// The separators on both sides make whole folder names match, so a folder such as "objects" is
    /// still checked.
    /// </summary>
    private static bool IsBuildOutput(string path)
        => path.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
            || path.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal);

    private static string SourceRoot()
    {
        // Climbs one parent at a time until the folder holds src/Engine/UI; past the root of the
        // drive Parent is null and the search fails with an exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (Directory.Exists(Path.Combine(dir.FullName, "src", "Engine", "UI")))
            {
                return dir.FullName;
            }
        }
        throw new DirectoryNotFoundException("The sources are not above " + AppContext.BaseDirectory);
    }
}
