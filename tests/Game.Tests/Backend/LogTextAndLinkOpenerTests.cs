using System.ComponentModel;
using System.Diagnostics;
using Corvel.Core.Logging;
using Corvel.Core.Platform;
using Engine;
using Tav;

namespace Game.Tests.Backend;

public sealed class LogTextAndLinkOpenerTests
{
    public static TheoryData<string, string> Escapes => new()
    {
        { "plain words stay", "plain words stay" },
        { "two\nlines\r\tand a tab", "two\\nlines\\r\\tand a tab" },
        { "\u001b[2Jclear", "\\u001B[2Jclear" },
        { "del\u007F c1\u0085 nul\0", "del\\u007F c1\\u0085 nul\\u0000" },
        { "abc\u202Edcb\u2066\u2028", "abc\\u202Edcb\\u2066\\u2028" },
        { "a pair \uD83E\uDD86 stays", "a pair \uD83E\uDD86 stays" },
        { "Arabic \u0628\u0637\u0629 and Thai \u0E40\u0E1B\u0E47\u0E14 stay", "Arabic \u0628\u0637\u0629 and Thai \u0E40\u0E1B\u0E47\u0E14 stay" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void OutsideTextIsShownWithItsControlsEscaped(string text, string logged)
        => Assert.Equal(logged, LogText.Of(text));

    [Fact]
    public void LongTextIsCutWithItsFullLengthNotedAndEscapesCountTowardsTheBound()
    {
        Assert.Equal("null", LogText.Of(null));
        // (Built here: a theory's data would not carry a lone surrogate through.)
        Assert.Equal("lone \\uD800 surrogate", LogText.Of("lone " + (char)0xD800 + " surrogate"));
        Assert.Equal(new string('a', 10) + "... (1000000 characters)", LogText.Of(new string('a', 1_000_000), 10));
        string controls = LogText.Of(new string('\u001b', 100_000));
        Assert.True(controls.Length < LogText.DefaultMaxLength + 40, controls.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.EndsWith("(100000 characters)", controls);
        // A pair is never split at the cut.
        Assert.Equal("\uD83E\uDD86... (3 characters)", LogText.Of("\uD83E\uDD86x", 1));
    }

    public static TheoryData<string, string> Addresses => new()
    {
        { "https://user:secret@example.com:8443/base?q=1", "https://example.com:8443/base?q=1" },
        { "http://a@b@127.0.0.1/x@y", "http://127.0.0.1/x@y" },
        { "user:secret@host/path", "host/path" },
        { "https://example.com/p", "https://example.com/p" },
        { "http://u:p@[::1\n]", "http://[::1\\n]" },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void AddressesAreLoggedWithoutUserInformation(string address, string logged)
        => Assert.Equal(logged, LogText.Address(address));

    public static TheoryData<string, string?, Exception?, bool> Openers => new()
    {
        // (search path, an opener program to put on it, what starting it throws, opened)
        { "none on the path", null, null, false },
        { "a relative folder only", "relative", null, false },
        { "present", "absolute", null, true },
        { "present but failing", "absolute", new Win32Exception(2, "No such file or directory"), false },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void WithoutAWorkingBrowserOpenerAPageGivesOneWarningAndThePlayerAnAlert(string what, string? opener, Exception? failure, bool opened)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        using var host = new HeadlessHost();
        var alerts = new RecordingAlertPlatform();
        PlatformLayers.CreateAlertView = () => alerts;
        string folder = Path.Combine(host.DataDirectory, "bin");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, OperatingSystem.IsMacOS() ? "open" : "xdg-open"), string.Empty);
        var started = new List<ProcessStartInfo>();
        var previousOpener = AppInfo.UrlOpener;
        try
        {
            SystemBrowser.SearchPath = () => opener switch
            {
                null => Path.Combine(host.DataDirectory, "empty"),
                "relative" => "bin",
                _ => folder,
            };
            SystemBrowser.Starter = info =>
            {
                started.Add(info);
                return failure == null ? true : throw failure;
            };
            AppInfo.UrlOpener = SystemBrowser.Open;

            bool result = WebLinks.OpenSecure("https://user:pw@support.example.com/help");

            Assert.Equal(opened, result);
            Assert.Equal(opener == "absolute" ? 1 : 0, started.Count);
            if (started.Count == 1)
            {
                Assert.Equal("https://user:pw@support.example.com/help", Assert.Single(started[0].ArgumentList));
                Assert.True(Path.IsPathFullyQualified(started[0].FileName), what);
            }
            Assert.DoesNotContain(host.Log!.Lines, l => l.Severity is LogSeverity.Exception or LogSeverity.Error);
            Assert.Equal(opened ? 0 : 1, host.Log.Messages(LogSeverity.Warning).Count());
            Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("pw@"));
            Assert.Equal(opened ? 0 : 1, alerts.Shown.Count);
            if (!opened)
            {
                Assert.Equal(WebLinks.PageNotOpenedMessage, alerts.Shown[0].Message);
            }
        }
        finally
        {
            AppInfo.UrlOpener = previousOpener;
            SystemBrowser.ResetForTests();
            PlatformLayers.Reset();
        }
    }
}
