/*
 * Pins what the static Parameters class reports about the app, the device and the install. Each
 * test opens a PlatformTestHost, changes an input such as the culture, the screen size, a stored
 * value or the layer factory, and then reads properties. The order matters because the first read
 * of a fact such as DeviceName or AppName creates the platform layer, and that creation itself
 * raises the stored session count. ResetForTests lets a test repeat such a first read within one
 * world.
 */
using System.Globalization;
using Corvel.Core;
using Corvel.Core.Platform;
using Corvel.Core.Storage;
using Engine;

namespace Game.Tests.Platform;

public class ParametersTests
{
    /// <summary>
    /// The "de" row has a language but no region, so the locale falls back to "unknown" rather than
    /// to an empty text or a guessed country.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr", "FR")]
    [InlineData("zh-TW", "zh", "TW")]
    [InlineData("es-MX", "es", "MX")]
    [InlineData("de", "de", "unknown")]
    public void LanguageAndLocaleAreIsoCodesOfTheDeviceCulture(string culture, string language, string locale)
    {
        using var t = new PlatformTestHost();
        AppInfo.DeviceCulture = new CultureInfo(culture);

        Assert.Equal(language, Parameters.Language);
        Assert.Equal(locale, Parameters.Locale);
    }

    [Fact]
    public void DesktopHasNoAdvertisingIdNoTrackingAndStillEveryOtherFact()
    {
        using var t = new PlatformTestHost();

        Assert.Equal("", Parameters.AdvertisingID);
        Assert.False(Parameters.IsAdvertisingTrackingEnabled);
        // This is a fixed answer and not the running system: PlatformUtility reports PC for the
        // same desktop build.
        Assert.Equal("android", Parameters.OS);
        Assert.Equal(AppInfo.Identifier, Parameters.BundleIdentifier);
        Assert.Equal("unknown", Parameters.Carrier);
        Assert.Equal(AppInfo.DeviceModel, Parameters.DeviceName);
        Assert.Equal("phone", Parameters.DeviceType);
        Assert.False(Parameters.IsTablet);
        Assert.False(string.IsNullOrEmpty(Parameters.OsVersion));
        Assert.Equal(0, Parameters.SecurityScore);
        Assert.Equal(ProjectConfig.Instance.AppShortName, Parameters.AppShortName);
        Assert.Equal(ProjectConfig.Instance.BuildVersion, Parameters.AppVersion);
    }

    /// <summary>
    /// The rows fit a rule on long side over short side, whichever way the screen is turned:
    /// 960/540 is 1.78 and 2400/1080 is 2.22, both phones, while 2048/1536 is 1.33 and 1280/800 is
    /// 1.6, both tablets. Pixel count does not decide, since 1280 by 800 is a tablet and the larger
    /// 1080 by 2400 is a phone.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "phone")]
    [InlineData(1080, 2400, "phone")]
    [InlineData(1536, 2048, "tablet")]
    [InlineData(1280, 800, "tablet")]
    public void DeviceTypeFollowsTheScreenShape(int width, int height, string expected)
    {
        using var t = new PlatformTestHost();
        t.World.Screen.SetSize(width, height);

        Assert.Equal(expected, Parameters.DeviceType);
        Assert.Equal(expected == "tablet", Parameters.IsTablet);
    }

    [Fact]
    public void DeviceIdIsRandomPerInstallAndKeptInTheDataDirectory()
    {
        using var t = new PlatformTestHost();
        string first = Parameters.UDID;
        string path = Path.Combine(t.Host.DataDirectory, DeviceId.FileName);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(path));
        // The reset forces the next read back to the file, so an equal id proves that it was kept
        // on disk and not just in memory.
        Parameters.ResetForTests();
        Assert.Equal(first, Parameters.UDID);

        // Text that is not 32 lowercase hex digits counts as no id: a new one is made and written
        // over the bad content, so the file and the property agree again.
        File.WriteAllText(path, "not an id");
        Parameters.ResetForTests();
        string replaced = Parameters.UDID;
        Assert.Matches("^[0-9a-f]{32}$", replaced);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, File.ReadAllText(path));

        // Deleting the file has the effect of a new install, and the next id differs from the one
        // before.
        File.Delete(path);
        Parameters.ResetForTests();
        Assert.NotEqual(replaced, Parameters.UDID);
    }

    [Fact]
    public void SessionCountRisesAtCreationAndOnEveryResumeButNotOnPause()
    {
        using var t = new PlatformTestHost();
        // The count is seeded before any layer exists, so the rise from 4 to 5 below can only come
        // from creating the layer.
        KeyValueStorage.SetValue(Parameters.SessionCountKey, 4);

        // Reading the count twice shows that the read itself neither creates the layer nor counts
        // a session; the DeviceName read after it does both.
        Assert.Equal(4, Parameters.SessionCount);
        Assert.Equal(4, Parameters.SessionCount);
        _ = Parameters.DeviceName;
        Assert.Equal(5, Parameters.SessionCount);

        // Going into pause leaves 5 as it is, and only the return from pause adds one, giving 6.
        t.Host.Pause(true);
        Assert.Equal(5, Parameters.SessionCount);
        t.Host.Pause(false);
        Assert.Equal(6, Parameters.SessionCount);
        // The key is spelled out here instead of using SessionCountKey, so renaming the constant's
        // value, which would lose the counts already stored, fails this test.
        Assert.Equal(6, (int)KeyValueStorage.GetValue("param:sc", 0));

        // The setter writes through to the store at once, with no flush or pause needed before the
        // value can be read there.
        Parameters.SessionCount = 40;
        Assert.Equal(40, (int)KeyValueStorage.GetValue("param:sc", 0));
    }

    [Fact]
    public void SessionCountSurvivesARestartOfTheStore()
    {
        using var t = new PlatformTestHost();
        // Reading AppName creates the layer, which raises the missing count from 0 to 1.
        _ = Parameters.AppName;
        // The flush has to come before the dispose so that the 1 is on disk when the next read
        // opens the store again from the same directory.
        KeyValueStorage.Flush();
        KeyValueStorage.Instance.Dispose();

        Assert.Equal(1, Parameters.SessionCount);
    }

    [Fact]
    public void MissingOrUnreadableCountStartsFromZero()
    {
        using var t = new PlatformTestHost();
        Assert.Equal(0, Parameters.SessionCount);

        // A stored text that is no number reads as 0 and leaves a warning quoting it, so a damaged
        // value does not throw.
        KeyValueStorage.SetValue(Parameters.SessionCountKey, "many");
        Assert.Equal(0, Parameters.SessionCount);
        Assert.Contains(t.Lines(LogSeverity.Warning), l => l.Contains("Session count 'many' is not a number"));
    }

    [Fact]
    public void StubLayerReportsUnknownExceptItsIdentifierAndLanguageName()
    {
        using var t = new PlatformTestHost();
        AppInfo.DeviceCulture = new CultureInfo("fr-FR");
        // The factory is replaced before the first fact is read, because that read is what creates
        // the layer.
        PlatformLayers.CreateParameters = static () => new ParametersPlatform_Stub();

        // The stub gives the English name of the language, where the normal layer gives the code
        // "fr" for the same culture.
        Assert.Equal("French", Parameters.Language);
        Assert.Equal(AppInfo.Identifier, Parameters.BundleIdentifier);
        Assert.All(
            new[] { Parameters.Locale, Parameters.OS, Parameters.UDID, Parameters.Carrier, Parameters.DeviceType, Parameters.AdvertisingID, Parameters.AdvertisingIDType },
            v => Assert.Equal("unknown", v));
        Assert.False(Parameters.IsTablet);
    }

    [Fact]
    public void LogAllWritesOneInfoLineWithTheSixteenFacts()
    {
        using var t = new PlatformTestHost();
        // Only three facts are set, so the expected line also fixes what unset ones look like,
        // such as "unknown" for Carrier and nothing at all for BuildTime.
        var layer = new ParametersPlatform { DeviceName = "Pixel", Language = "fr", UDID = "id1" };
        PlatformLayers.CreateParameters = () => layer;

        Parameters.LogAll();

        var line = Assert.Single(t.Lines(LogSeverity.Normal), l => l.Contains("Paramaters: "));
        Assert.StartsWith("[Parameters]", line);
        // Comparing the whole end of the line fixes the order and the spelling of all sixteen
        // facts, so adding, renaming or moving one must be matched here.
        Assert.EndsWith(
            "Paramaters: AppName: Duck Colony, AppShortName: Tav, AppVersion: 1.0.0, AppVersionCode: unknown, BuildNumber: 1, BuildTime: , Carrier: unknown, DeviceName: Pixel, DeviceShortName: unknown, DeviceType: unknown, IsTablet: False, Language: fr, Locale: unknown, OS: unknown, OsVersion: unknown, UDID: id1",
            line);
    }
}
