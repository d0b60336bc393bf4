/*
 * Checks the desktop game's command line: which options are refused and with what message, what an
 * accepted request holds, and when it takes effect. Most tests go through the Parse helper, which
 * returns a request, or null together with the error text. Parsing leaves the static language and
 * backend settings alone; only Apply on the request writes them. Two further tests cover the
 * printed list of demo scenes and the check that a screenshot path can be written.
 */
using Corvel.Localisation;
using Corvel.Vantor;
using Tav.Desktop;
using Tav.Desktop.Demo;

namespace Game.Tests.Platform;

public sealed class DesktopCommandLineTests
{
    /// <summary>
    /// Collects errors in a StringWriter so a test can read them as text; the parser's out value is
    /// not needed here and is dropped.
    /// </summary>
    private static (GameCommandLine.Request? Request, string Errors) Parse(params string[] args)
    {
        var errors = new StringWriter();
        var request = new GameCommandLine().Parse(args, errors, out _);
        return (request, errors.ToString());
    }

    /// <summary>
    /// Each row pairs arguments with text that must occur in the errors, so some rows hold a
    /// fragment only. Several values sit just past a limit: 2147483648 is one above the largest
    /// int, 3601 one second above the maximum, and 269 one pixel below the smallest width. The rows
    /// with a bad --screenshot-at value also pass --screenshot, so that the missing partner is not
    /// what gets reported.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        { new[] { "--data-dir", "" }, "--data-dir needs a path, not an empty one." },
        { new[] { "--screenshot", "" }, "--screenshot needs a path, not an empty one." },
        { new[] { "--verify-png", " " }, "--verify-png needs a path, not an empty one." },
        { new[] { "--verify-store", "" }, "--verify-store needs a path, not an empty one." },
        { new[] { "--data-dir", "a\0b" }, "--data-dir: a path cannot hold a NUL character." },
        { new[] { "--frames", "99999999999" }, "--frames 99999999999 is too large: at most 2147483647." },
        { new[] { "--frames", "2147483648" }, "--frames 2147483648 is too large: at most 2147483647." },
        { new[] { "--frames", "0" }, "--frames needs a positive whole number, not '0'." },
        { new[] { "--frames", "-3" }, "--frames needs a positive whole number, not '-3'." },
        { new[] { "--frames", "ten" }, "--frames needs a positive whole number, not 'ten'." },
        { new[] { "--language", "klingon" }, "Unknown language 'klingon'." },
        { new[] { "--language", "chinese" }, "Language 'chinese' has variants: chinese_simplified, chinese_traditional; name one of them." },
        { new[] { "--backend", "http://example.com" }, "plain http is only used for the loopback interface" },
        { new[] { "--backend", "https://user@example.com" }, "user information" },
        { new[] { "--screenshot", "x.png", "--screenshot-at", "0" }, "--screenshot-at needs seconds above 0 and at most 3600 (for example 0.3), not '0'." },
        { new[] { "--screenshot", "x.png", "--screenshot-at", "NaN" }, "not 'NaN'." },
        { new[] { "--screenshot", "x.png", "--screenshot-at", "3601" }, "not '3601'." },
        { new[] { "--screenshot-at", "0.3" }, "--screenshot-at goes with --screenshot PATH." },
        { new[] { "--window-size", "269x480" }, "--window-size needs WIDTHxHEIGHT from 270x480 to 8192x8192 (for example 1080x1920), not '269x480'." },
        { new[] { "--window-size", "540x9000" }, "not '540x9000'." },
        { new[] { "--window-size", "540" }, "not '540'." },
        { new[] { "--window-size", "-540x960" }, "not '-540x960'." },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void BadOptionsAreRefusedWithAMessageThatSaysWhy(string[] args, string message)
    {
        var (request, errors) = Parse(args);
        // A refused option yields no request at all, so a caller cannot go on with half of the
        // options.
        Assert.Null(request);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }

    [Fact]
    public void AScreenshotMomentIsTakenInSecondsWithItsScreenshot()
    {
        var (request, errors) = Parse("--screenshot", "x.png", "--screenshot-at", "0.3");
        Assert.Equal(string.Empty, errors);
        Assert.Equal(0.3, request!.Desktop.ScreenshotAtSeconds);
        // Without --screenshot-at the moment is null rather than a default number, which keeps
        // "not given" distinguishable.
        Assert.Null(Parse("--screenshot", "x.png").Request!.Desktop.ScreenshotAtSeconds);
    }

    [Fact]
    public void TheWindowOpensAtTheSizeAskedForOrTheDefault()
    {
        // 270x480 is the smallest size allowed, so this also shows that the lower limit is
        // inclusive.
        var asked = Parse("--window-size", "270x480").Request!.Desktop;
        Assert.Equal((270, 480), (asked.Width, asked.Height));
        var plain = Parse().Request!.Desktop;
        Assert.Equal((540, 960), (plain.Width, plain.Height));
    }

    /// <summary>
    /// Input matches in any case, but the request holds the lower-case key. An exact name is enough
    /// even when variants exist, whereas "chinese" is refused because only its variants are
    /// languages.
    /// </summary>
    [Theory]
    [InlineData("Arabic", "arabic")]
    [InlineData("THAI", "thai")]
    [InlineData("japanese", "japanese")]
    [InlineData("spanish", "spanish")] // the name itself wins over its variant spanish_mexican
    [InlineData("Chinese_Simplified", "chinese_simplified")]
    public void LanguageNamesAreTakenInAnyCase(string given, string key)
    {
        var (request, errors) = Parse("--language", given);
        Assert.Equal(string.Empty, errors);
        Assert.Equal(key, request!.Language);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5123")]
    [InlineData("http://127.0.0.2:5123")]
    [InlineData("http://localhost:5123")]
    [InlineData("http://[::1]:5123")]
    [InlineData("https://backend.example.com")]
    public void TheBackendIsHttpsOrPlainHttpOnTheLoopbackInterface(string address)
    {
        var (request, errors) = Parse("--backend", address);
        Assert.Equal(string.Empty, errors);
        Assert.Equal(address, request!.Backend);
    }

    [Fact]
    public void ParsingChangesNothingUntilTheRequestIsApplied()
    {
        // Both settings are static and outlive the test, so the finally block must put them back
        // even when an assertion fails.
        string? language = LocalisationManager.StartLanguage;
        try
        {
            LocalisationManager.StartLanguage = "english";
            ConnectionConfig.ServerUrlOverride = null;

            // The language and backend are valid here and only "--frames 0" is wrong. Had the
            // parser applied options as it read them, the two checks below would find "german" and
            // the address.
            Assert.Null(Parse("--language", "german", "--backend", "http://127.0.0.1:9", "--frames", "0").Request);
            var (request, _) = Parse("--language", "German", "--backend", "http://127.0.0.1:9/");
            Assert.Equal("english", LocalisationManager.StartLanguage);
            Assert.Null(ConnectionConfig.ServerUrlOverride);

            request!.Apply();
            Assert.Equal("german", LocalisationManager.StartLanguage);
            // The address was given with a trailing slash and is applied without it; the language
            // "German" likewise arrives as its key.
            Assert.Equal("http://127.0.0.1:9", ConnectionConfig.ServerUrlOverride);
        }
        finally
        {
            LocalisationManager.StartLanguage = language;
            ConnectionConfig.ServerUrlOverride = null;
        }
    }

    [Fact]
    public void TheDemonstrationListLinesUpEveryDescription()
    {
        var output = new StringWriter();
        DemoScenes.PrintList(output);
        // Skips the heading line, and trims the carriage return that remains where lines end in CR
        // LF.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Skip(1).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains(lines, l => l.StartsWith("  achievements ", StringComparison.Ordinal));
        // Each description starts in the same column: after the longest name and one space.
        int column = lines.Max(l => l.IndexOf(' ', 2)) + 1;
        // Names start at index 2, so "achievements", 12 letters long, ends before index 14 and
        // puts the column at 15 or later. A space just before the column and none on it means the
        // description starts exactly there.
        Assert.All(lines, l => Assert.True(l[column - 1] == ' ' && l[column] != ' ', l));
    }

    [Fact]
    public void AScreenshotIsRefusedBeforeTheRunWhereItCannotBeWritten()
    {
        string folder = Directory.CreateTempSubdirectory("screenshot-target").FullName;
        try
        {
            string file = Path.Combine(folder, "file");
            File.WriteAllText(file, "x");
            // The folder "new" does not exist yet and CanWrite creates it; otherwise GetFiles on
            // the next line would throw.
            Assert.True(ScreenshotTarget.CanWrite(Path.Combine(folder, "new", "shot.png"), out _));
            Assert.Empty(Directory.GetFiles(Path.Combine(folder, "new"))); // the probe leaves nothing behind

            // A path below an ordinary file can never be created, so this fails whatever rights
            // the user running the tests has.
            Assert.False(ScreenshotTarget.CanWrite(Path.Combine(file, "shot.png"), out string underFile));
            Assert.Contains("cannot be written", underFile, StringComparison.Ordinal);
            Assert.False(ScreenshotTarget.CanWrite(folder, out string isFolder));
            Assert.Contains("that is a folder", isFolder, StringComparison.Ordinal);
        }
        finally
        {
            // Must be recursive, because the folder now holds a file and the subfolder made by the
            // probe.
            Directory.Delete(folder, recursive: true);
        }
    }
}
